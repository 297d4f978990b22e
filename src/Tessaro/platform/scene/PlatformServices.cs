namespace Ovra.Utils;

/// <summary>The ports through which the game reaches the machine. The desktop host fills them with real devices, tests with recording ones.</summary>
public sealed class PlatformServices
{
    private RecordingAudio? nullAudio;
    private ISamplePlayer? samplePlayer;
    private IAudioEngine? audioEngine;
    private ITextMeasurer? textMeasurer;

    public required IClock Clock { get; init; }

    public ILog Log { get; init; } = NullLog.Instance;

    public required IResources Resources { get; init; }

    /// <summary>Full path of the folder where the player's files live.</summary>
    public required string WritableFolder { get; init; }

    public IPreferences Preferences { get; init; } = new MemoryPreferences();

    public IRandom Random { get; init; } = new SeededRandom();

    public ITouchSource Touch { get; init; } = NoTouches.Instance;

    public ILaneKeySource? LaneKeys { get; init; }

    /// <summary>Where a key press goes whole while a screen waits for one (a lane's new key).</summary>
    public KeyCapture KeyCapture { get; init; } = new();

    /// <summary>Typed characters and editing keys for the focused text field.</summary>
    public ITextInputSource? TextInput { get; init; }

    /// <summary>Text widths as the window draws them; by default measured from the built-in fonts of the resources.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => textMeasurer ??= FontMeasurer.FromResources(Resources, Log);
        init => textMeasurer = value;
    }

    public IRenderer? Renderer { get; init; }

    /// <summary>Quit, the browser, the frame rate and screen sleep; a headless run only records them.</summary>
    public IApplication Application { get; init; } = new HeadlessApplication();

    /// <summary>The low-latency sample player; the null output when the host has no sound device.</summary>
    public ISamplePlayer SamplePlayer
    {
        get => samplePlayer ??= NullAudio;
        init => samplePlayer = value;
    }

    /// <summary>The engine's own clips and voices; the null output when the host has no sound device.</summary>
    public IAudioEngine AudioEngine
    {
        get => audioEngine ??= NullAudio;
        init => audioEngine = value;
    }

    /// <summary>Downloads; the machine's network unless a host or test gives another.</summary>
    public IHttp Http { get; init; } = SystemHttp.Shared;

    /// <summary>The window's drawable size in pixels; the host updates it when the window changes shape.</summary>
    public ScreenSize Screen { get; set; } = new(540, 960);

    private RecordingAudio NullAudio => nullAudio ??= new RecordingAudio(Clock, Resources);
}

public readonly record struct ScreenSize(int Width, int Height);
