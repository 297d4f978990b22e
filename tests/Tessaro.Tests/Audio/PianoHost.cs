/*
 * Builds a whole headless game around in-memory resources, a hand-driven clock and a recording
 * sound output, so tests can step frames and read what sounded. The constructor fills the
 * resources first, then creates the services and the Runtime on top of them. Tests that need
 * loaded keys call Ready, then move time with Step or RunFor.
 */
using Ovra.Tessaro;
using Ovra.Utils;

namespace Tessaro.Tests.Audio;

/// <summary>A headless game whose built-in content holds a piano of the given keys (dummy bytes: the null output only checks they exist).</summary>
internal sealed class PianoHost : IDisposable
{
    public PianoHost(IEnumerable<int>? keys = null, bool enginePath = false, IResources? resources = null, ISamplePlayer? player = null)
    {
        Resources = new MemoryResources();
        // Without a list the piano gets its full range; the + 1 includes the last key.
        foreach (var key in keys ?? Enumerable.Range(MidiPlayer.FIRST_KEY, MidiPlayer.LAST_KEY - MidiPlayer.FIRST_KEY + 1))
        {
            Resources.Add(MidiPlayer.PIANO_FOLDER + Path.DirectorySeparatorChar + key, [1]);
        }

        Clock = new ManualClock();
        Audio = new RecordingAudio(Clock, resources ?? Resources);
        Preferences = new MemoryPreferences();
        if (enginePath)
        {
            // Written before the Runtime is built, so the game finds the choice from its start.
            Preferences.SetInt(AudioManager.AUDIO_TYPE, 1);
        }

        // Passing resources replaces what the game reads, so the keys added above then go unused.
        // Passing a player replaces only the sample player; the engine stays the recording one.
        Services = new PlatformServices
        {
            Clock = Clock,
            Log = Log,
            Resources = resources ?? Resources,
            WritableFolder = Path.GetTempPath(),
            Preferences = Preferences,
            SamplePlayer = player ?? Audio,
            AudioEngine = Audio,
        };
        Runtime = new Runtime(Services);
    }

    public MemoryResources Resources { get; }

    public MemoryLog Log { get; } = new();

    public ManualClock Clock { get; }

    public RecordingAudio Audio { get; }

    public MemoryPreferences Preferences { get; }

    public PlatformServices Services { get; }

    public Runtime Runtime { get; }

    public MidiPlayer Piano => MidiPlayer.Instance;

    public AudioManager Manager => AudioManager.Instance;

    public void Step(float seconds = 1f / 60f)
    {
        // The clock moves first, so the tick already sees the new time and starts notes due by
        // then.
        Clock.Advance(seconds);
        Runtime.Tick(seconds);
    }

    public void RunFor(double seconds, float frame = 0.001f)
    {
        // Rounded, not cut: 0.5 / 0.001f comes out just under 500, and truncating would lose a
        // frame.
        var frames = (int)Math.Round(seconds / frame);
        for (var i = 0; i < frames; i++)
        {
            Step(frame);
        }
    }

    /// <summary>Loads the sample set and forgets what starting it recorded.</summary>
    public PianoHost Ready()
    {
        Piano.Initialize();
        // Gives up quietly after 100 frames; a piano that never got ready then shows as missing
        // starts in the test.
        for (var i = 0; i < 100 && !Piano.IsInitialized; i++)
        {
            Step();
        }

        Audio.Starts.Clear();
        return this;
    }

    public void Dispose()
    {
    }
}
