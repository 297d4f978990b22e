namespace Ovra.Utils;

/// <summary>
/// The whole game without a window: a manual clock, recording renderer, scripted touches and a fresh writable
/// folder. A test is a script of frames.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrame = 1f / 60f;

    private readonly bool ownsFolder;

    /// <param name="preferences">Preferences to use, a file's for a test that starts again; none: fresh ones in memory.</param>
    public HeadlessHost(string? writableFolder = null, IResources? resources = null, int seed = 1, ManualClock? clock = null, IHttp? http = null, MemoryPreferences? preferences = null)
    {
        ownsFolder = writableFolder is null;
        WritableFolderPath = writableFolder ?? WritableFolder.CreateTemporary();
        Clock = clock ?? new ManualClock();
        Log = new MemoryLog();
        Preferences = preferences ?? new MemoryPreferences();
        Touches = new ScriptedTouches();
        LaneKeys = new ScriptedLaneKeys();
        TextInput = new ScriptedTextInput();
        Renderer = new RecordingRenderer();
        Resources = resources ?? FolderResources.NextToBinaries();
        Audio = new RecordingAudio(Clock, Resources);
        Services = new PlatformServices
        {
            Clock = Clock,
            Log = Log,
            Resources = Resources,
            WritableFolder = WritableFolderPath,
            Preferences = Preferences,
            Random = new SeededRandom(seed),
            Touch = Touches,
            LaneKeys = LaneKeys,
            TextInput = TextInput,
            Renderer = Renderer,
            SamplePlayer = Audio,
            AudioEngine = Audio,
            Http = http ?? SystemHttp.Shared,
        };
        Runtime = new Runtime(Services);
    }

    public ManualClock Clock { get; }

    public MemoryLog Log { get; }

    public MemoryPreferences Preferences { get; }

    public ScriptedTouches Touches { get; }

    public ScriptedLaneKeys LaneKeys { get; }

    public ScriptedTextInput TextInput { get; }

    public RecordingRenderer Renderer { get; }

    public IResources Resources { get; }

    /// <summary>The null sound output: what started when.</summary>
    public RecordingAudio Audio { get; }

    public PlatformServices Services { get; }

    public Runtime Runtime { get; }

    public string WritableFolderPath { get; }

    /// <summary>One frame: the clock moves by the frame time, then the runtime ticks.</summary>
    public void Step(float frameSeconds = DefaultFrame)
    {
        Clock.Advance(frameSeconds);
        Runtime.Tick(frameSeconds);
        Touches.EndFrame();
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> have passed.</summary>
    public void RunFor(double seconds, float frameSeconds = DefaultFrame)
    {
        var frames = (int)Math.Ceiling((seconds / frameSeconds) - 1e-6);
        for (var i = 0; i < frames; i++)
        {
            Step(frameSeconds);
        }
    }

    /// <summary>Steps frames until the condition holds; false when it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60, float frameSeconds = DefaultFrame)
    {
        var frames = (int)Math.Ceiling(maxSeconds / frameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(frameSeconds);
        }

        return condition();
    }

    public void Dispose()
    {
        if (ownsFolder)
        {
            try
            {
                Directory.Delete(WritableFolderPath, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
