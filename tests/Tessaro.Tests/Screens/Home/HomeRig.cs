using Ovra.Tessaro;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using ProjectConstants;
using Tessaro.Tests.Screens.MainMenu;
using Tessaro.Tests.Screens.SongList;
using Xunit;

namespace Tessaro.Tests.Screens.Home;

/// <summary>
/// One launch of the game up to its home screen: the song list's small catalogue, a profile with a number of lives,
/// a configuration text, the daily reward's stored progress and a wall clock at a given local moment, the game's
/// scenes with a stand-in for the game screen, and analytics written to the local event log. The home screen is
/// opened as the splash opens it, and its cards are given their frames.
/// </summary>
internal sealed class HomeRig : IDisposable
{
    /// <summary>The built-in daily tables (none configured), tips, a video reward, no promotion.</summary>
    public const string Config = """{"enableTips":true,"tipsKey":["tip_1","tip_2","tip_3"],"videoAdsReward":5,"showFullscreenAds":[false]}""";

    public static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);

    private readonly string folder = WritableFolder.CreateTemporary();

    public HomeRig(
        DateTime? localNow = null,
        string? dailyReward = null,
        string config = Config,
        int lives = 5,
        string lastPlaySongID = "",
        string catalogue = SongListRig.Catalogue,
        bool open = true)
    {
        var resources = new MemoryResources(FolderResources.NextToBinaries());
        resources.Add(GameManager.STORE_DATA_FILE, catalogue);
        resources.Add(GameManager.GAME_VERSION_DATA_FILE, "{\"store\":1}");
        resources.Add(GameManager.GAME_CONFIG_FILE, config);
        File.WriteAllText(Path.Combine(folder, GameManager.USER_DATA_FILE), """{"life":LIVES,"diamond":30,"listBoughtSongs":[],"listHighscore":[]}""".Replace("LIVES", lives.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(folder, GameManager.GAME_STATE_DATA_FILE), "{\"numStart\":1,\"lastPlaySongID\":\"" + lastPlaySongID + "\"}");
        Clock = new ManualClock(DateTime.SpecifyKind(localNow ?? Noon, DateTimeKind.Utc));
        Host = new HeadlessHost(folder, resources, clock: Clock);
        if (dailyReward is not null)
        {
            Host.Preferences.SetString(DailyRewardProgress.PREF_KEY, dailyReward);
        }

        EventLog = new AnalyticsEventLog(folder, Host.Log);
        Analytics = new AnalyticsHelper(EventLog, Host.Clock, Host.Log);

        MessageBus.Instance.Initialize();
        var content = GameManager.Instance;
        content.Initialize();
        content.LoadLocalGameVersions();
        content.LoadGameConfigDataFromLocal();
        content.LoadStoreDataFromLocal();
        content.LoadLocalGameData();
        content.SessionData = new SessionDataModel();
        content.RefreshLocalizationData();
        Texts.Load(content.LocalizationData);
        Texts.Language = "English";
        ProfileHelper.Instance.Initialize(content.MakeProfileSettings());
        ProfileHelper.Instance.InitializeUserData();
        LivesManager.Instance.Initialize(content.GameConfigs.secondsPerLife);
        HighScoreManager.Instance.Initialize();

        Stack = Host.Runtime.CreateObject("ScenesManager").AddComponent(new TessaroSceneManager());
        GameScenes.Register(Stack, Texts, new ScreenServices
        {
            Analytics = Analytics,
            VideoAds = Videos,
            AchievementProgress = (name, n) => Achievements.Add(name + " +" + n),
            SetAchievementProperty = (name, n) => Achievements.Add(name + " = " + n),
            ResetAchievementsWithTag = tag => Achievements.Add("reset " + tag),
        });
        var game = Scenes.MainGame.GetName();
        Stack.Register(game, rt => UiCanvas.Create(rt, game, Texts).SceneObject);
        NavigationWiring.ConnectToGame(Navigation, Stack, Host.Services);
        Navigation.Initialize();
        Driver = new ScreenDriver(Host, Stack);
        Host.Step();
        if (open)
        {
            Open();
        }
    }

    public ManualClock Clock { get; }

    public HeadlessHost Host { get; }

    public TessaroSceneManager Stack { get; }

    public ScreenDriver Driver { get; }

    public AnalyticsEventLog EventLog { get; }

    public AnalyticsHelper Analytics { get; }

    public ScriptedVideoAds Videos { get; } = new();

    /// <summary>What the screens told the achievements, in order.</summary>
    public List<string> Achievements { get; } = [];

    public static SceneManager Navigation => SceneManager.Instance;

    public static Localization Texts => GameManager.Instance.LocalizationTable;

    public HomeSceneController Home => Stack.RootOf("HomeUI")!.GetComponent<HomeSceneController>()!;

    public DailyRewardPopUp Daily => Stack.RootOf("DailyRewardPopUp")!.GetComponent<DailyRewardPopUp>()!;

    public string? StoredProgress => Host.Preferences.HasKey(DailyRewardProgress.PREF_KEY) ? Host.Preferences.GetString(DailyRewardProgress.PREF_KEY) : null;

    /// <summary>The home screen as the splash opens it, with its cards made.</summary>
    public void Open()
    {
        Navigation.OpenScene(Scenes.HomeUI, null, false);
        Assert.True(Driver.WaitUntilSettled());
        Host.Step();
        Host.Step();
        Assert.True(Driver.WaitUntilSettled());
    }

    /// <summary>The index of the day the popup lets the player claim, or -1.</summary>
    public int ClaimableDay() => Daily.listDailyItem.FindIndex(i => i.DayType == DailyRewardType.Claimable);

    /// <summary>Presses the claimable day's button where a finger would, and lets the popup close.</summary>
    public void ClaimByTap()
    {
        var item = Daily.listDailyItem[ClaimableDay()];
        var button = UiFind.Find<UiButton>(item.SceneObject, "btnClaim")!;
        Host.Touches.Tap(3, button.ScreenCenter);
        Host.Step();
        Host.Step();
        Assert.True(Driver.WaitUntilSettled());
    }

    /// <summary>The diamonds and lives of the profile as written to its file.</summary>
    public (int Diamonds, int Lives) SavedPlayer()
    {
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, GameManager.USER_DATA_FILE)));
        return (json.RootElement.GetProperty("diamond").GetInt32(), json.RootElement.GetProperty("life").GetInt32());
    }

    /// <summary>The analytics events written so far, one line each.</summary>
    public string[] Events()
    {
        var path = Path.Combine(folder, AnalyticsEventLog.FileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    public List<string> Drawn() =>
        Host.Renderer.LastFrame.Where(i => i.Shape == DrawShape.TextLine).Select(i => i.VisibleText.ToString()).ToList();

    public void Dispose()
    {
        EventLog.Dispose();
        Host.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
