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

/// <summary>A run of one song on a headless host, with a player who taps, holds and presses lane keys by script.</summary>
internal sealed class RunDriver : IDisposable
{
    public const int Finger = 1;

    public RunDriver(MidiData midi, SongDataModel? song = null, StandaloneGameplayServices? services = null, int seed = 1)
    {
        Host = new HeadlessHost(seed: seed);
        Services = services ?? new StandaloneGameplayServices();
        Piano = new RecordingPiano(() => Host.Runtime.Time);
        Scene = RunScene.FromMidi(Host.Runtime, midi, song, Services, Piano);
        Scene.RunEnded += () => Ended++;
        if (!Host.RunUntil(() => Scene.IsReady, 10))
        {
            throw new InvalidOperationException("tiles never became ready");
        }
    }

    public HeadlessHost Host { get; }

    public StandaloneGameplayServices Services { get; }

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

    public void Dispose() => Host.Dispose();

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
}
