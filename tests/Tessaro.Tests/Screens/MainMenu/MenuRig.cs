using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Tessaro.Tests.Progression;
using Xunit;

namespace Tessaro.Tests.Screens.MainMenu;

/// <summary>
/// The game as a player meets it once start-up is done: a profile on a writable folder, the navigation wired as in
/// the game, the menu layer loaded and the home screen open. The screens around the bar are empty stand-ins; only
/// those named are registered, so a test can leave some out. Analytics and adverts only record what they are asked.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public static readonly string[] AllScreens = ["HomeUI", "JoinRoom", "SongList", "AchievementListUI", "SettingUI", "ResultUI", "MainGame"];

    private readonly GameFolder folder;
    private readonly bool ownsFolder;

    /// <param name="folder">The player's files from an earlier start, kept after this one; null: a new player's.</param>
    public MenuRig(string? config = null, string[]? screens = null, GameFolder? folder = null)
    {
        ownsFolder = folder is null;
        this.folder = folder ?? new GameFolder(config);
        Game = this.folder.Start();
        Texts = GameManager.Instance.LocalizationTable;
        Texts.Load(Host.Resources.LoadBytes(GameManager.LOCALIZATION_DATA_FILE));
        Texts.Language = "English";
        Analytics = new AnalyticsHelper(Events, Host.Clock, Host.Log);
        Stack = Host.Runtime.CreateObject("ScenesManager").AddComponent(new TessaroSceneManager());
        GameScenes.Register(Stack, Texts, new ScreenServices { Analytics = Analytics, VideoAds = Adverts });
        foreach (var screen in screens ?? AllScreens)
        {
            Register(screen);
        }

        Navigation = SceneManager.Instance;
        NavigationWiring.ConnectToGame(Navigation, Stack, Host.Services);
        Navigation.Initialize();
        Driver = new ScreenDriver(Host, Stack);

        // As the splash enters the game: the menu layer, then the home screen.
        SplashScreenController.Enter(Navigation, Scenes.HomeUI);
        Assert.True(Driver.WaitUntilSettled());
        Host.RunFor(MainMenuScene.SLIDE_SECONDS);
    }

    public GameSession Game { get; }

    public HeadlessHost Host => Game.Host;

    public Localization Texts { get; }

    public RecordingEvents Events { get; } = new();

    public AnalyticsHelper Analytics { get; }

    public ScriptedVideoAds Adverts { get; } = new();

    public TessaroSceneManager Stack { get; }

    public SceneManager Navigation { get; }

    public ScreenDriver Driver { get; }

    public static ProfileHelper Profile => ProfileHelper.Instance;

    public string PlayerFile => folder.File("player");

    public SceneObject MenuRoot => Stack.RootOf("MainMenu")!;

    public MainMenuScene MenuScene => MenuRoot.GetComponent<MainMenuScene>()!;

    public MainMenuController Menu => MenuScene.Menu;

    public void Register(string screen) => Stack.Register(screen, rt => UiCanvas.Create(rt, screen, Texts).SceneObject);

    /// <summary>Opens a screen as the game's code does and waits until it has settled.</summary>
    public void Open(Scenes screen)
    {
        Navigation.OpenScene(screen, null, false);
        Assert.True(Driver.StepUntil(() => Stack.TopName == screen.GetName() && !Stack.IsAnimating), "opened " + screen);
    }

    /// <summary>Enough frames for queued messages to arrive and the counts and slides to end.</summary>
    public void Settle() => Host.RunFor(CountingLabel.COUNT_SECONDS + 0.1);

    /// <summary>What a label under a scene's root shows.</summary>
    public string Shown(string scene, string label) => UiFind.Find<UiLabel>(Stack.RootOf(scene)!, label)!.Shown;

    /// <summary>The lines of text drawn in the last frame.</summary>
    public List<string> Drawn() =>
        Host.Renderer.LastFrame.Where(i => i.Shape == DrawShape.TextLine).Select(i => i.VisibleText.ToString()).ToList();

    public void Dispose()
    {
        Game.Dispose();
        if (ownsFolder)
        {
            folder.Dispose();
        }
    }
}

/// <summary>The analytics events a test caused, as "name: key=value, …" lines.</summary>
internal sealed class RecordingEvents : IAnalyticsSink
{
    public List<string> Lines { get; } = [];

    public void Send(DateTime utcTime, string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> parameters) =>
        Lines.Add(name + ": " + string.Join(", ", parameters.Select(p => p.Key + "=" + p.Value)));
}

/// <summary>An advert facade that has a video or not, as the test says, and counts what it was asked.</summary>
internal sealed class ScriptedVideoAds : IRewardVideoAds
{
    public event Action? OnViewedAds;

    public bool HasVideo { get; set; }

    public int Asked { get; private set; }

    public bool ShowVideoRewardAds()
    {
        Asked++;
        return HasVideo;
    }

    /// <summary>The network's side of a watched video: it pays, then tells the screens.</summary>
    public void Watch(int diamonds)
    {
        ProfileHelper.Instance.CurrentDiamond += diamonds;
        OnViewedAds?.Invoke();
    }
}
