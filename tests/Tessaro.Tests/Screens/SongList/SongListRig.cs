using Ovra.Tessaro;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.SongList;

/// <summary>
/// The game as far as the song list needs it: a catalogue and a profile from small texts, the start-up order of
/// the managers, the scene stack with the game's scenes and stand-ins for the screens and popups others build, the
/// navigation wired as in the game, and analytics written to the local event log.
/// </summary>
internal sealed class SongListRig : IDisposable
{
    public const string Header = "ID,name,author,songURL,fileVersion,storeID,price,starsToUnlock,maxBPM,tickPerTile,speedModifier,speedPerStar,type\n";

    /// <summary>One song of each kind a card shows.</summary>
    public const string Catalogue = Header
        + "1,Free Song,Anne Author,midi/free.mid,1,free,0,0,120,480,1,,0\n"
        + "2,Hot Song,Hal Author,midi/hot.mid,1,hot,0,0,120,480,1,,1\n"
        + "3,New Song,Nia Author,midi/new.mid,1,new,0,0,120,480,1,,2\n"
        + "4,Five Stars,Fay Author,midi/five.mid,1,five,30,5,120,480,1,,0\n"
        + "5,Buy Only,Bo Author,midi/buyonly.mid,1,buyonly,50,-1,120,480,1,,0\n"
        + "6,Bought Song,Bea Author,midi/bought.mid,1,bought,40,9,120,480,1,,0\n"
        + "7,Three Stars,Tom Author,midi/three.mid,1,three,20,3,120,480,1,,0\n"
        + "8,Crowned Song,Cy Author,midi/crowned.mid,1,crowned,0,0,120,480,1,,0\n";

    /// <summary>Three stars in all: "hot" holds them; "crowned" has crowns and no stars; "bought" was bought.</summary>
    public const string Profile = """
        {"life":5,"diamond":30,"listBoughtSongs":["bought"],"listHighscore":[
          {"highestScore":1200,"highestStar":3,"highestCrown":0,"itemName":"hot"},
          {"highestScore":5400,"highestStar":0,"highestCrown":2,"itemName":"crowned"}]}
        """;

    private readonly string folder = WritableFolder.CreateTemporary();

    /// <param name="achievementProgress">The screens' achievement counter; none counts nothing.</param>
    /// <param name="prepare">Runs on the writable folder before the game starts, as files a player left there.</param>
    /// <param name="import">The worker's part of adding a player's song; the import itself unless a test holds it.</param>
    public SongListRig(string catalogue = Catalogue, string profile = Profile, int storeVersion = 1, Action<string, int>? achievementProgress = null, Action<string>? prepare = null,
        Func<UserSongCatalogue, string?, UserSongAdded>? import = null)
    {
        var resources = new MemoryResources(FolderResources.NextToBinaries());
        resources.Add(GameManager.STORE_DATA_FILE, catalogue);
        resources.Add(GameManager.GAME_VERSION_DATA_FILE, "{\"store\":" + storeVersion + "}");
        File.WriteAllText(Path.Combine(folder, GameManager.USER_DATA_FILE), profile);
        prepare?.Invoke(folder);
        Host = new HeadlessHost(folder, resources);
        EventLog = new AnalyticsEventLog(folder, Host.Log);
        Analytics = new AnalyticsHelper(EventLog, Host.Clock, Host.Log);

        MessageBus.Instance.Initialize();
        var content = GameManager.Instance;
        content.Initialize();
        content.LoadLocalGameVersions();
        content.LoadGameConfigDataFromLocal();
        content.LoadStoreDataFromLocal();
        content.RefreshLocalizationData();
        Texts.Load(content.LocalizationData);
        Texts.Language = "English";
        ProfileHelper.Instance.Initialize(content.MakeProfileSettings());
        ProfileHelper.Instance.InitializeUserData();
        LivesManager.Instance.Initialize(content.GameConfigs.secondsPerLife);
        HighScoreManager.Instance.Initialize();

        Stack = Host.Runtime.CreateObject("ScenesManager").AddComponent(new TessaroSceneManager());
        BestRuns = BestRuns.In(folder, Host.Log);
        SongAdds = import is null ? UserSongAdds.Of(Host.Runtime) : new UserSongAdds(UserSongCatalogue.Of(Host.Services), Host.Runtime.Scheduler, GameManager.Instance.AddUserSong) { Import = import };
        GameScenes.Register(Stack, Texts, new ScreenServices { Analytics = Analytics, AchievementProgress = achievementProgress, BestRuns = BestRuns, SongAdds = SongAdds });
        foreach (var other in new[] { Scenes.HomeUI, Scenes.MainGame, Scenes.IAP, Scenes.LivesPopup, Scenes.SettingUI })
        {
            var name = other.GetName();
            Stack.Register(name, rt => UiCanvas.Create(rt, name, Texts).SceneObject);
        }

        NavigationWiring.ConnectToGame(Navigation, Stack, Host.Services);
        Navigation.Initialize();
        Driver = new ScreenDriver(Host, Stack);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public TessaroSceneManager Stack { get; }

    public ScreenDriver Driver { get; }

    public AnalyticsEventLog EventLog { get; }

    public AnalyticsHelper Analytics { get; }

    public static SceneManager Navigation => SceneManager.Instance;

    public static ProfileHelper Player => ProfileHelper.Instance;

    public static Localization Texts => GameManager.Instance.LocalizationTable;

    public SongListSceneController SongList => (SongListSceneController)Stack.RootOf("SongList")!.GetComponent<SongListSceneController>()!;

    public SongListView List => SongList.viewSongList;

    public AddSongController AddSong => SongList.AddSong!;

    public AddSongPanel AddSongView => SongList.AddSongView!;

    /// <summary>Waits for the workers' adds, then steps until their outcomes are applied.</summary>
    public async Task SettleAddsAsync()
    {
        await SongAdds.Worked;
        Assert.True(Driver.StepUntil(() => !SongAdds.IsBusy), "the adds' outcomes were not applied");
    }

    /// <summary>Goes to the song list from the home screen, as the bottom bar does, and waits until it is shown.</summary>
    public void OpenSongList()
    {
        Navigation.OpenScene(Scenes.HomeUI, null, false);
        Assert.True(Driver.WaitUntilSettled());
        Navigation.OpenScene(Scenes.SongList, null, true);
        Assert.True(Driver.StepUntil(() => Stack.TopName == "SongList" && !Stack.IsAnimating));
    }

    /// <summary>The player's songs being added, as the window's screens have them.</summary>
    public UserSongAdds SongAdds { get; }

    /// <summary>Each song's best run, kept in the rig's writable folder.</summary>
    public BestRuns BestRuns { get; }

    /// <summary>The row showing a song, once the list has laid it out.</summary>
    public SongItemView Row(string storeID)
    {
        var index = List.listSongData.FindIndex(s => s.storeID == storeID);
        Assert.True(index >= 0, storeID + " is not in the list");
        List.itemScrollList.ScrollTo(index);
        Host.Step();
        return List.RowShowing(index) ?? throw new InvalidOperationException("no row shows " + storeID);
    }

    /// <summary>Taps a widget where a finger would, and lets the press land.</summary>
    public bool Tap(UiWidget widget)
    {
        var point = widget.ScreenCenter;
        var reached = Host.Runtime.Pointers.TargetAt(point) is { } target && ReferenceEquals(target, widget);
        Host.Touches.Tap(7, point);
        Host.Step();
        Host.Step();
        return reached;
    }

    public static UiButton Button(SongItemView row, string name) => UiFind.Find<UiButton>(row.SceneObject, name)!;

    /// <summary>The analytics events written so far, one line each.</summary>
    public string[] Events()
    {
        var path = Path.Combine(folder, AnalyticsEventLog.FileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    public string SavedProfile() => File.ReadAllText(Path.Combine(folder, GameManager.USER_DATA_FILE));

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
