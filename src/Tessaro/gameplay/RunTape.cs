using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The run's input, frame by frame. While recording it passes on what the runtime received and writes it down with
/// each frame's time; while playing back it hands the run the recorded input instead, sets the runtime's frame
/// times to the recorded ones, and gives the run the recorded commands at the frames they came in.
/// </summary>
public sealed class RunTape
{
    public enum Mode
    {
        Off = 0,
        Recording = 1,
        Playing = 2,
    }

    private readonly List<TouchPoint> touches = new(10);
    private readonly List<LaneKeyEvent> keys = new(8);
    private RunReplay? tape;
    private int frame;
    private int next;
    private long lastStepTick = -1;
    private bool touchOn = true;
    private float banked;

    /// <summary>Host time owed to the replay is not kept past this, so a stall does not make it rush afterwards.</summary>
    private const float MaxBanked = 0.25f;

    public Mode Current { get; private set; }

    /// <summary>The run being recorded, or the one played back.</summary>
    public RunReplay? Replay => tape;

    /// <summary>Frames stepped since the run started.</summary>
    public int Frame => frame;

    /// <summary>Played back and every recorded frame stepped.</summary>
    public bool PlaybackDone => Current == Mode.Playing && frame >= tape!.FrameCount;

    /// <summary>The run obeys the tape only: commands from outside (a pause, the window's focus) are not taken.</summary>
    public bool IgnoresOutside => Current == Mode.Playing;

    /// <summary>Given the recorded commands as they fall due; set by whoever holds the run.</summary>
    public Action<RunCommand>? Apply { get; set; }

    public void Record(string songHash, int startLane)
    {
        tape = new RunReplay { SongHash = songHash, StartLane = startLane };
        Begin(Mode.Recording);
    }

    public void Play(RunReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        tape = replay;
        Begin(Mode.Playing);
    }

    public void Stop()
    {
        Current = Mode.Off;
        tape = null;
    }

    /// <summary>
    /// The frame time the runtime steps next: the recorded one while played back, else the host's. A host that
    /// draws faster than the run was recorded is held (a negative time) until a recorded frame's time has passed,
    /// so the replay keeps the pace it was played at; a slower one steps a recorded frame each time it draws.
    /// </summary>
    public float Pace(float hostSeconds)
    {
        if (Current != Mode.Playing || frame >= tape!.FrameCount)
        {
            return hostSeconds;
        }

        var recorded = tape.FrameSeconds[frame];
        banked = Math.Min(banked + Math.Max(hostSeconds, 0f), MaxBanked);
        if (banked + 1e-5f < recorded)
        {
            return -1f;
        }

        banked -= recorded;
        return recorded;
    }

    /// <summary>A command the run was given from outside, written down at the moment it came in.</summary>
    public void Note(RunCommand command, long tick)
    {
        if (Current != Mode.Recording)
        {
            return;
        }

        var after = tick == lastStepTick;
        tape!.Events.Add(new ReplayEvent(after ? frame - 1 : frame, ReplayEventKind.Command, 0, (byte)command, after ? 1f : 0f, 0f));
    }

    /// <summary>Before the run's step: the recorded commands that came before it.</summary>
    public void BeginStep() => ApplyCommands(after: false);

    /// <summary>
    /// This frame's input for the field: the runtime's, written down, or the recorded one. False when the field took
    /// no input this frame (touch was off while recorded).
    /// </summary>
    public bool Read(Runtime runtime, InGameUIController field, bool canTouch, out List<TouchPoint> frameTouches, out List<LaneKeyEvent> frameKeys)
    {
        if (Current != Mode.Playing)
        {
            frameTouches = runtime.Touches;
            frameKeys = runtime.LaneKeys;
            if (Current == Mode.Recording)
            {
                if (canTouch != touchOn)
                {
                    touchOn = canTouch;
                    tape!.Events.Add(new ReplayEvent(frame, ReplayEventKind.Command, 0, (byte)(canTouch ? RunCommand.TouchOn : RunCommand.TouchOff), 0f, 0f));
                }

                if (canTouch)
                {
                    Write(field, frameTouches, frameKeys);
                }
            }

            return canTouch;
        }

        touches.Clear();
        keys.Clear();
        frameTouches = touches;
        frameKeys = keys;
        var events = tape!.Events;
        while (next < events.Count && events[next].Frame == frame && events[next].Kind != ReplayEventKind.Command)
        {
            var e = events[next++];
            if (e.Kind == ReplayEventKind.Touch)
            {
                touches.Add(new TouchPoint(e.Id, (TouchPhase)e.Code, field.FieldToScreen(new Vector3(e.X, e.Y, 0f))));
            }
            else
            {
                keys.Add(new LaneKeyEvent(e.Id, e.Code != 0));
            }
        }

        return touchOn;
    }

    /// <summary>After the run's step: its time written down, the recorded commands that came after it given.</summary>
    public void EndStep(float seconds, long tick)
    {
        if (Current == Mode.Off)
        {
            return;
        }

        ApplyCommands(after: true);
        if (Current == Mode.Recording)
        {
            tape!.FrameSeconds.Add(seconds);
        }

        lastStepTick = tick;
        frame++;
    }

    private void Begin(Mode mode)
    {
        Current = mode;
        frame = 0;
        next = 0;
        lastStepTick = -1;
        touchOn = true;
        banked = 0f;
    }

    private void Write(InGameUIController field, List<TouchPoint> frameTouches, List<LaneKeyEvent> frameKeys)
    {
        var events = tape!.Events;
        foreach (var t in frameTouches)
        {
            var at = field.ScreenToField(t.Position);
            events.Add(new ReplayEvent(frame, ReplayEventKind.Touch, t.FingerId, (byte)t.Phase, at.X, at.Y));
        }

        foreach (var k in frameKeys)
        {
            events.Add(new ReplayEvent(frame, ReplayEventKind.LaneKey, k.Lane, k.Down ? (byte)1 : (byte)0, 0f, 0f));
        }
    }

    private void ApplyCommands(bool after)
    {
        if (Current != Mode.Playing)
        {
            return;
        }

        var events = tape!.Events;
        while (next < events.Count && events[next].Frame == frame && events[next].Kind == ReplayEventKind.Command && (events[next].X != 0f) == after)
        {
            var command = (RunCommand)events[next++].Code;
            switch (command)
            {
                case RunCommand.TouchOff:
                    touchOn = false;
                    break;
                case RunCommand.TouchOn:
                    touchOn = true;
                    break;
                default:
                    Apply?.Invoke(command);
                    break;
            }
        }
    }
}
