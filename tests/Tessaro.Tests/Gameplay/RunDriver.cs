using System.Numerics;
using Ovra.Tessaro;
using Ovra.Utils;

namespace Tessaro.Tests.Gameplay;

/// <summary>The piano as the run calls it: every call with the game time it came at.</summary>
internal sealed class RecordingPiano(Func<double> now) : IPianoOutput
{
    public List<string> Calls { get; } = [];

    public void PlayPianoNotes(List<NoteData> listNotes, float timeRatio, bool respectTimeStampDifferent, float delay) =>
        Calls.Add($"{now():0.00} notes {string.Join(",", listNotes.Select(n => n.nodeID))}");

    public void PlayPianoNote(int noteID, float volume) => Calls.Add($"{now():0.00} key {noteID} vol {volume:0.##}");
}

public enum InputKind
{
    Touch,
    Keys,
}

/// <summary>A run of one song on a headless host, with a player who taps, holds and presses lane keys by script.</summary>
internal sealed class RunDriver : IDisposable
{
    public const int Finger = 1;

    private readonly bool ownsHost;

    /// <param name="piano">Makes the run's piano on the new host; without it the run plays into <see cref="Piano"/>.</param>
    /// <param name="host">A host of the test's own, which outlives the driver; without it the driver makes one and disposes it.</param>
    public RunDriver(MidiData midi, SongDataModel? song = null, IGameplayServices? services = null, int seed = 1, ScreenSize? screen = null, Func<HeadlessHost, IPianoOutput>? piano = null, HeadlessHost? host = null)
    {
        ownsHost = host is null;
        Host = host ?? new HeadlessHost(seed: seed);
        if (screen is { } size)
        {
            Host.Services.Screen = size;
        }

        services ??= new StandaloneGameplayServices();
        Piano = new RecordingPiano(() => Host.Runtime.Time);
        Scene = RunScene.FromMidi(Host.Runtime, midi, song, services, piano is null ? Piano : piano(Host));
        Scene.RunEnded += () => Ended++;
        if (!Host.RunUntil(() => Scene.IsReady, 10))
        {
            throw new InvalidOperationException("tiles never became ready");
        }
    }

    public HeadlessHost Host { get; }

    /// <summary>The run's services when they are the standalone ones.</summary>
    public StandaloneGameplayServices Services => Run.services as StandaloneGameplayServices ?? throw new InvalidOperationException("the run plays with the game's own services");

    public RecordingPiano Piano { get; }

    public RunScene Scene { get; }

    public int Ended { get; private set; }

    public TessaroGamePlay Run => Scene.Gameplay;

    public InGameUIController Field => Scene.Field;

    public int Score => Counter.GetQuantity(Counter.KeyScore);

    public static MidiData TwoTrack()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "midi", "two-track.mid"));
        return MidiParser.TryParseNotesData(bytes, out var data) ? data : throw new InvalidOperationException("fixture unreadable");
    }

    public void Dispose()
    {
        if (ownsHost)
        {
            Host.Dispose();
        }
    }

    /// <summary>A song of hand-made tiles, one row per quarter note at 96 ticks a quarter.</summary>
    public static SongTileData Tiles(IEnumerable<TileData> tiles, float bpm = 120f, float maxBpm = 240f, string name = "hand", List<float>? table = null) => new()
    {
        songDataModel = new SongDataModel { name = name, tickPerTile = 96, speedModifier = 1f, maxBPM = maxBpm, speedPerStar = table },
        titledata = [.. tiles],
        BPM = bpm,
        tickPerQuarterNote = 96,
        denominator = 2,
    };

    /// <summary>A single tile (or a long one of <paramref name="ticks"/>) starting at <paramref name="start"/> seconds.</summary>
    public static TileData Tile(float start, TileType type = TileType.Normal, TileType sub = TileType.Normal, int ticks = 96) =>
        new() { type = type, subType = sub, startTime = start, duration = ticks / 192f, durationInTicks = ticks };

    /// <summary>The screen point of a field point given in field units.</summary>
    public Vector2 Screen(float x, float y) => Field.FieldToScreen(new Vector3(x, y, 0f));

    /// <summary>The middle of a note's first row on screen.</summary>
    public Vector2 Centre(NoteSimple note)
    {
        var p = note.SceneObject.LocalPosition;
        return Screen(p.X + 136f, p.Y + MathF.Min(240f, note.height / 2f));
    }

    public void TapStart()
    {
        var s = Field.startObj.SceneObject.LocalPosition;
        Host.Touches.Tap(Finger, Screen(s.X + 136f, s.Y + 240f));
        Host.Step();
        Host.Step();
    }

    /// <summary>Waits until the start tile can be tapped (its loading look is over).</summary>
    public void WaitStartable() => Host.RunUntil(() => Field.startObj.IsClickable() && Field.startObj.SceneObject.ActiveSelf, 5);

    public NoteSimple? Lowest => Field.GetLastNoteCanTouch();

    /// <summary>Steps until the lowest playable note's bottom is within a row of the screen's bottom edge.</summary>
    public bool WaitUntilLowestNear(float above = 200f, double maxSeconds = 10) =>
        Host.RunUntil(() => Lowest is { } n && n.SceneObject.LocalPosition.Y - Field.GetBottomPosition().Y < above, maxSeconds);

    public string StateLine => $"state {Scene.State}, score {Score}, records {Counter.GetQuantity(Counter.KeyStar)}, ended {Ended}";

    /// <summary>Starts the run the way the input kind does: a tap on the start tile, or the start key.</summary>
    public void Start(InputKind kind)
    {
        WaitStartable();
        if (kind == InputKind.Touch)
        {
            TapStart();
            return;
        }

        Host.LaneKeys.Down(LaneKeyEvent.StartLane);
        Host.Step();
        Host.LaneKeys.Up(LaneKeyEvent.StartLane);
        Host.Step();
    }

    /// <summary>Puts a finger (or a lane key) down in a lane, in the row of the lowest playable note.</summary>
    public void Press(InputKind kind, int lane)
    {
        if (kind == InputKind.Keys)
        {
            Host.LaneKeys.Down(lane);
        }
        else
        {
            var n = Lowest!;
            var p = n.SceneObject.LocalPosition;
            Host.Touches.Press(Finger + lane, Screen((lane * 272f) + 136f, p.Y + MathF.Min(240f, n.height / 2f)));
        }

        Host.Step();
    }

    public void Release(InputKind kind, int lane)
    {
        if (kind == InputKind.Keys)
        {
            Host.LaneKeys.Up(lane);
        }
        else
        {
            Host.Touches.Release(Finger + lane, default);
        }

        Host.Step();
    }

    /// <summary>
    /// Plays the next notes as they come near the bottom: one line per note with its tile, lane and the counters
    /// after it. Long notes are held until complete, or let go after <paramref name="holdFrames"/> frames.
    /// </summary>
    public List<string> Play(InputKind kind, int notes, int holdFrames = int.MaxValue)
    {
        var lines = new List<string>();
        for (var i = 0; i < notes; i++)
        {
            if (!WaitUntilLowestNear())
            {
                lines.Add("no note came");
                break;
            }

            var note = Lowest!;
            var lane = note.indexColumn;
            Press(kind, lane);
            if (note is NoteMulti multi)
            {
                var held = 0;
                Host.RunUntil(() => multi.IsMoveCompleted() || ++held >= holdFrames, 10);
            }

            Release(kind, lane);
            lines.Add($"tile {note.tileIndex} {note.data!.type}/{note.data.subType} lane {lane}: {(note.GetFinish() ? "hit" : "not hit")}, {StateLine}");
        }

        return lines;
    }

    /// <summary>A press in the row of the lowest playable note, one lane to its right.</summary>
    public void PressWrong(InputKind kind)
    {
        var lane = (Lowest!.indexColumn + 1) % 4;
        Press(kind, lane);
        Release(kind, lane);
    }
}
