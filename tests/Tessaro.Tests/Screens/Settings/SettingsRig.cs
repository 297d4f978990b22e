using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Tessaro.Tests.Progression;
using Xunit;

namespace Tessaro.Tests.Screens.Settings;

/// <summary>
/// The game as the window starts it, on a folder that outlives one start: preferences in a file, the analytics log
/// and the own adverts as the game makes them, the piano with the menus' song, the navigation and the menu bar. The
/// settings screen is the game's; the home screen, the song list and the language popup are empty stand-ins.
/// <see cref="Relaunch"/> quits and starts again on the same files.
/// </summary>
internal sealed class SettingsRig : IDisposable
{
    public const string LanguagePopup = "ChooseLanguagePopUp";

    private readonly GameFolder folder;
    private readonly bool ownsFolder;

    public SettingsRig(string? config = null, IReadOnlyList<string>? fixedLaneKeys = null)
        : this(new GameFolder(config), ownsFolder: true, fixedLaneKeys)
    {
    }

    private SettingsRig(GameFolder folder, bool ownsFolder, IReadOnlyList<string>? fixedLaneKeys = null)
    {
        this.folder = folder;
        this.ownsFolder = ownsFolder;
        Game = folder.StartWithFilePreferences();
        var content = GameManager.Instance;
        Texts = content.LocalizationTable;
        Texts.Load(Host.Resources.LoadBytes(GameManager.LOCALIZATION_DATA_FILE));
        Texts.Language = "English";
        Analytics = AnalyticsServices.Create(Host.Runtime, content.GameConfigs);
        Adverts = AdServices.Create(Host.Runtime, () => content.GameConfigs, ProfileHelper.Instance, () => content.StoreData, Analytics.Helper, Texts);
        MidiPlayer.Instance.Initialize();
        Music = BackgroundSongPlayer.Start(Host.Runtime, Host.Resources);
        VolumeSettings.ApplyStored(new PlayerSettings(Host.Preferences), AudioManager.Instance);

        LaneKeys = fixedLaneKeys is null ? LaneKeyBindings.Load(new PlayerSettings(Host.Preferences)) : LaneKeyBindings.Fixed(fixedLaneKeys);
        Stack = Host.Runtime.CreateObject("ScenesManager").AddComponent(new TessaroSceneManager());
        GameScenes.Register(Stack, Texts, new ScreenServices
        {
            Analytics = Analytics.Helper,
            VideoAds = Adverts.Facade,
            ResultAdverts = new GameAdverts(Adverts.Facade),
            AnalyticsSwitch = Analytics.Switch,
            AdvertsSwitch = Adverts.Switch,
            LaneKeys = LaneKeys,
            Window = Window,
            AudioOutput = AudioOutput,
        });
        foreach (var screen in new[] { "HomeUI", "SongList", LanguagePopup })
        {
            Stack.Register(screen, rt => UiCanvas.Create(rt, screen, Texts).SceneObject);
        }

        Navigation = SceneManager.Instance;
        NavigationWiring.ConnectToGame(Navigation, Stack, Host.Services);
        Navigation.Analytics = new NavigationAnalytics(Analytics.Helper);
        Navigation.Initialize();
        AdScreens.Connect(Adverts, Navigation, Stack, Analytics.Helper);
        Driver = new ScreenDriver(Host, Stack);

        Navigation.LoadMenu();
        Navigation.OpenScene(Scenes.HomeUI, null, false);
        Assert.True(Driver.WaitUntilSettled());
        Assert.True(Host.RunUntil(() => MidiPlayer.Instance.IsInitialized), "the piano's samples load");

        // As the bottom bar's tab opens it.
        Navigation.OpenScene(Scenes.SettingUI, null, true);
        Assert.True(Driver.StepUntil(() => Stack.TopName == Scenes.SettingUI.GetName() && !Stack.IsAnimating), "the settings open");
    }

    public GameSession Game { get; }

    public HeadlessHost Host => Game.Host;

    public Localization Texts { get; }

    public AnalyticsServices Analytics { get; }

    public AdServices Adverts { get; }

    public BackgroundSongPlayer Music { get; }

    public LaneKeyBindings LaneKeys { get; }

    /// <summary>The window the settings set: what it was asked, and whether it refuses.</summary>
    public RecordingWindow Window { get; } = new();

    /// <summary>The sound output the settings tell about, measured when the test says.</summary>
    public ScriptedAudioOutput AudioOutput { get; } = new();

    public KeyCapture KeyCapture => Host.Services.KeyCapture;

    public TessaroSceneManager Stack { get; }

    public SceneManager Navigation { get; }

    public ScreenDriver Driver { get; }

    public HeadlessApplication Application => (HeadlessApplication)Host.Services.Application;

    public SettingSceneController Screen => Stack.RootOf(Scenes.SettingUI.GetName())!.GetComponent<SettingSceneController>()!;

    /// <summary>Scrolls a control of the settings screen into view and presses it, by its name or caption.</summary>
    public PressOutcome Press(string control)
    {
        var setting = Screen.Item(control) is not null ? control : control.EndsWith("Down", StringComparison.Ordinal) ? control[..^4] : control.EndsWith("Up", StringComparison.Ordinal) ? control[..^2] : control;
        if (Screen.Item(setting) is not null)
        {
            ShowRow(setting);
        }

        return Driver.Press(control, Scenes.SettingUI.GetName());
    }

    /// <summary>The row of a setting, scrolled into view.</summary>
    public SettingRowView Row(string setting)
    {
        ShowRow(setting);
        return Screen.View.RowOf(setting) ?? throw new InvalidOperationException(setting + " is not in view");
    }

    private void ShowRow(string setting)
    {
        Screen.View.ScrollTo(setting);
        Host.Step();
        Host.Step();
    }

    /// <summary>What the note under a setting says, or null when it shows none.</summary>
    public string? Note(string setting) => Row(setting).Note.SceneObject.ActiveInHierarchy ? Row(setting).Note.Shown : null;

    /// <summary>The lines of the analytics log on disk.</summary>
    public string[] LoggedEvents()
    {
        var path = Analytics.EventLog.FilePath;
        if (!File.Exists(path))
        {
            return [];
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Notes played by the piano in the last <paramref name="seconds"/> of running.</summary>
    public int NotesPlayedOver(double seconds)
    {
        var before = Host.Audio.StartCount;
        Host.RunFor(seconds);
        return (int)(Host.Audio.StartCount - before);
    }

    /// <summary>Closes the window and starts the game again on the same files.</summary>
    public SettingsRig Relaunch()
    {
        Game.Quit();
        Analytics.Dispose();
        Game.Dispose();
        return new SettingsRig(folder, ownsFolder);
    }

    public void Dispose()
    {
        Analytics.Dispose();
        Game.Dispose();
        if (ownsFolder)
        {
            folder.Dispose();
        }
    }
}

/// <summary>A host window that records each mode asked for, and refuses while told to.</summary>
internal sealed class RecordingWindow : IWindowDisplay
{
    public List<string> Applied { get; } = [];

    public bool Refuses { get; set; }

    public bool Apply(WindowMode mode, int scalePercent)
    {
        Applied.Add(mode + " " + scalePercent + (Refuses ? " refused" : string.Empty));
        return !Refuses;
    }
}

/// <summary>A sound output opened with the default buffer, whose measurement ends when the test sets it.</summary>
internal sealed class ScriptedAudioOutput : IAudioOutputStatus
{
    public int PeriodFrames { get; set; } = PlayerSettings.DEFAULT_AUDIO_PERIOD;

    public int Frequency => 48000;

    public double? MeasuredPeriodMilliseconds { get; set; }

    public double ReportedLatencyMilliseconds { get; set; } = double.NaN;

    public int MeasureRequests { get; private set; }

    public void StartMeasuring() => MeasureRequests++;
}
