using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Tessaro.Tests.Progression;
using Tessaro.Tests.Screens.MainMenu;
using Xunit;

namespace Tessaro.Tests.Ads;

/// <summary>
/// The game once start-up is done, on a small catalogue and the manual clock, with its adverts made and wired the
/// way the game wires them: the game's own network behind both network components, the facade handed to the
/// screens, the navigation asking it for full-screen adverts. The screens around are stand-ins; the real message
/// dialog, diamond popup, promotion popup and advert card are registered. Analytics events and achievement
/// progress are kept as lines.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public const string Header = "ID,name,author,songURL,fileVersion,storeID,price,starsToUnlock,maxBPM,tickPerTile,speedModifier,speedPerStar,type\n";

    /// <summary>Free songs of each level, a song behind 5 stars and one that can only be bought.</summary>
    public const string Catalogue = Header
        + "1,Free Easy,Anna,midi/a.mid,1,free-easy,0,0,120,480,1,,0\n"
        + "2,Free Hard,Boris,midi/b.mid,1,free-hard,0,0,170,480,1,,0\n"
        + "3,Five Stars,Clara,midi/c.mid,1,five-stars,10,5,140,480,1,,0\n"
        + "4,Only Bought,Dmitri,midi/d.mid,1,only-bought,50,-1,140,480,1,,0\n"
        + "5,Free Normal,Eva,midi/e.mid,1,free-normal,0,0,140,480,1,,0\n";

    public const string Config = """{"maxLifeGuestUser":20,"secondsPerLife":300,"adsInterval":0,"videoAdsReward":5}""";

    public static readonly string[] StandIns = ["HomeUI", "SongList", "MainGame", "ResultUI", "JoinRoom"];

    private readonly GameFolder folder;

    /// <param name="config">The configuration text; null: the one built into the game.</param>
    /// <param name="realScreens">The game's own song list, result screen and menu bar instead of stand-ins, with the screens' adverts.</param>
    /// <param name="catalogue">The song catalogue; null: <see cref="Catalogue"/>.</param>
    /// <param name="realHome">With <paramref name="realScreens"/>, the game's own home screen too.</param>
    public AdsRig(string? config = Config, string language = "English", bool connect = true, bool realScreens = false, string? catalogue = null, bool realHome = false)
    {
        folder = new GameFolder(config);
        folder.Resources.Add(GameManager.STORE_DATA_FILE, catalogue ?? Catalogue);
        Game = folder.Start();
        Texts = GameManager.Instance.LocalizationTable;
        Texts.Load(Host.Resources.LoadBytes(GameManager.LOCALIZATION_DATA_FILE));
        Texts.Language = language;
        Analytics = new AnalyticsHelper(Events, Host.Clock, Host.Log);
        Ads = AdServices.Create(Host.Runtime, static () => GameManager.Instance.GameConfigs, ProfileHelper.Instance, static () => GameManager.Instance.StoreData, Analytics, Texts);
        Ads.AchievementProgress = (name, amount) => Achievements.Add(name + " +" + amount);

        Stack = Host.Runtime.CreateObject("ScenesManager").AddComponent(new TessaroSceneManager());
        GameScenes.Register(Stack, Texts, new ScreenServices
        {
            Analytics = Analytics,
            VideoAds = Ads.Facade,
            ResultAdverts = realScreens ? new GameAdverts(Ads.Facade) : new NoAdverts(),
            ScreenAdverts = ScreenAdverts.Of(Ads, static () => GameManager.Instance.GameConfigs),
        });
        foreach (var screen in StandIns.Where(s => !realScreens || !(s is "SongList" or "ResultUI" || (realHome && s == "HomeUI"))))
        {
            Stack.Register(screen, rt => UiCanvas.Create(rt, screen, Texts).SceneObject);
        }

        Navigation = SceneManager.Instance;
        NavigationWiring.ConnectToGame(Navigation, Stack, Host.Services);
        Navigation.Analytics = new NavigationAnalytics(Analytics);
        Navigation.Initialize();
        if (connect)
        {
            Screens = AdScreens.Connect(Ads, Navigation, Stack, Analytics);
        }

        Driver = new ScreenDriver(Host, Stack);
        if (realScreens)
        {
            Navigation.LoadMenu();
        }

        Navigation.OpenScene(Scenes.HomeUI, null, false);

        // The game's home offers the day's reward over itself on a first start.
        Assert.True(realHome ? Driver.StepUntil(() => Stack.StateOf("HomeUI") is SceneState.Shown && !Stack.IsAnimating) : Driver.WaitForTop("HomeUI"));
        Events.Lines.Clear();
    }

    public GameSession Game { get; }

    public HeadlessHost Host => Game.Host;

    public ManualClock Clock => folder.Clock;

    /// <summary>The built-in content the game reads, with the test's additions.</summary>
    public MemoryResources Resources => folder.Resources;

    public Localization Texts { get; }

    public RecordingEvents Events { get; } = new();

    public List<string> Achievements { get; } = [];

    public AnalyticsHelper Analytics { get; }

    public AdServices Ads { get; }

    public AdHelper Facade => Ads.Facade;

    public AdScreens? Screens { get; }

    public TessaroSceneManager Stack { get; }

    public SceneManager Navigation { get; }

    public ScreenDriver Driver { get; }

    public static ProfileHelper Profile => ProfileHelper.Instance;

    public HouseAdShow? Showing => Ads.House.Current;

    public bool CardShows => Stack.TopName == HouseAdvertScene.SCENE;

    public string Text(string key) => Texts.Get(key);

    /// <summary>The result screen, as the game screen opens it at the end of a run; true when a card came over it.</summary>
    public bool OpenResult()
    {
        Navigation.OpenScene(Scenes.ResultUI, null, false);
        Assert.True(Driver.WaitUntilSettled());
        return CardShows;
    }

    /// <summary>Closes the card on top with its own control, once it may be.</summary>
    public void CloseCard()
    {
        Assert.True(Driver.StepUntil(() => UiFind.ByName(Stack.RootOf(HouseAdvertScene.SCENE)!, "Close") is { ActiveInHierarchy: true }));
        Assert.Equal(PressOutcome.Pressed, Driver.Press("Close", HouseAdvertScene.SCENE));
        Assert.True(Driver.WaitUntilSettled());
    }

    /// <summary>Lets real time pass with the game running, frame by frame.</summary>
    public void Wait(double seconds) => Host.RunFor(seconds);

    /// <summary>The lines of text drawn in the last frame.</summary>
    public List<string> Drawn() =>
        Host.Renderer.LastFrame.Where(i => i.Shape == DrawShape.TextLine).Select(i => i.VisibleText.ToString()).ToList();

    public string Shown(string scene, string label) => UiFind.Find<UiLabel>(Stack.RootOf(scene)!, label)!.Shown;

    public void Dispose()
    {
        Game.Dispose();
        folder.Dispose();
    }
}
