namespace Ovra.Tessaro;

/// <summary>What a replay event is: a finger on the field, a lane key, or a command given to the run.</summary>
public enum ReplayEventKind : byte
{
    Touch = 1,
    LaneKey = 2,
    Command = 3,
}

/// <summary>What the run was told from outside its input: paused, resumed, continued after a game over, touch switched off or on.</summary>
public enum RunCommand : byte
{
    Pause = 1,
    Resume = 2,
    Continue = 3,
    FocusLost = 4,
    FocusBack = 5,
    TouchOff = 6,
    TouchOn = 7,
}

/// <summary>
/// One thing the run received, in the run frame it arrived in. A touch: <see cref="Id"/> the finger, <see cref="Code"/>
/// its phase, the point in field units (so it lands on the same tile when played back). A lane key: the lane, 1 down
/// or 0 up. A command: its <see cref="RunCommand"/>, and <see cref="X"/> 1 when it came after the run's frame step.
/// </summary>
public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind, int Id, byte Code, float X, float Y);

/// <summary>
/// A run as it was received: where its start tile stood and the random draws that placed its tiles, the time of
/// each of its frames, the input and commands of each frame, and the outcome it reached, for the song whose content
/// hash it names.
/// </summary>
public sealed class RunReplay
{
    public string SongHash { get; set; } = string.Empty;

    public int StartLane { get; set; }

    /// <summary>The speed ceiling the run started under (the one the run before it left), which holds its opening ramp.</summary>
    public float OpeningCeiling { get; set; } = 3f;

    /// <summary>The run's random draws in the order it made them.</summary>
    public List<float> Draws { get; } = [];

    public int Score { get; set; }

    /// <summary>Stars and crowns together, 0 to 6.</summary>
    public int Records { get; set; }

    public List<float> FrameSeconds { get; } = [];

    public List<ReplayEvent> Events { get; } = [];

    public int FrameCount => FrameSeconds.Count;

    /// <summary>
    /// Room for a run of about this many frames and tiles, made before it starts, so that writing it down allocates
    /// nothing while it is played; a run that outlasts the estimate grows the lists as before.
    /// </summary>
    public void Reserve(int frames, int tiles)
    {
        // Powers of two, the sizes the lists would grow through anyway: a run past the room grows them as often as before
        FrameSeconds.Capacity = Math.Max(FrameSeconds.Capacity, Room(frames));
        // A press and a release for each tile (two for a pair), a few commands besides
        Events.Capacity = Math.Max(Events.Capacity, Room((tiles * 4) + 64));
        Draws.Capacity = Math.Max(Draws.Capacity, Room((tiles * 2) + 64));
    }

    private static int Room(int count) => (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Clamp(count, 1, 1 << 24));

    public double Seconds
    {
        get
        {
            var total = 0.0;
            foreach (var s in FrameSeconds)
            {
                total += s;
            }

            return total;
        }
    }
}
