using System.Numerics;
using Ovra.Tessaro;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using ProjectConstants;
using Tessaro.Tests.Gameplay;
using Tessaro.Tests.Screens.MainMenu;
using Tessaro.Tests.Screens.SongList;
using Tessaro.Tests.SongData;
using Xunit;

namespace Tessaro.Tests.Screens.MainGame;

/// <summary>
/// The game as far as its game screen needs it: a small catalogue (a song with built-in tiles, songs fetched over a
/// scripted network, one whose built-in tiles are of an older version), a profile with the lives the test gives, the
/// start-up order of the managers, the real scene stack with the game's scenes (result screen, lives popup, message
/// dialog) and stand-ins for the song list, the home screen and the continue popup, the navigation wired as in the
/// game. The game screen is built once with no song, as a cached scene is, so a test can follow every state change.
/// </summary>
internal sealed class MainGameRig : IDisposable
{
    public const string RemoteUrl = "https://songs.test/remote.mid";

    public const string Catalogue = SongListRig.Header
        + "1,Built Song,Anon,midi/built.mid,1,built,0,0,240,96,1,,0\n"
        + "2,Remote Song,Anon," + RemoteUrl + ",1,remote,0,0,240,96,1,,0\n"
        + "3,Old Tiles,Anon,https://songs.test/old.mid,2,old,0,0,240,96,1,,0\n";

    /// <summary>A chart of twenty notes, a quarter apart, and its sound.</summary>
    public static readonly byte[] SongFile = LevelLoaderTests.SongFile(
        [.. Enumerable.Range(0, 20).Select(i => 60 + (i % 12))],
        [.. Enumerable.Range(0, 20).Select(i => 48 + (i % 12))]);

    private readonly string folder = WritableFolder.CreateTemporary();
    private readonly List<string> trace = [];

    /// <param name="realScenes">The game's own song list and continue popup instead of stand-ins: the whole loop.</param>
    public MainGameRig(int lives = 5, string? config = null, string language = "English", bool realScenes = false)
    {
        AssetDownloader.Settings = new DownloaderSettings();
        var resources = new MemoryResources(FolderResources.NextToBinaries());
        resources.Add(GameManager.STORE_DATA_FILE, Catalogue);
        resources.Add("songs/built", BuiltInTiles("Built Song", "built", 1));
        resources.Add("songs/old", BuiltInTiles("Old Tiles", "old", 1));
        if (config is not null)
        {
            resources.Add(GameManager.GAME_CONFIG_FILE, config);
        }

        File.WriteAllText(Path.Combine(folder, GameManager.USER_DATA_FILE), "{\"diamond\":30}");
        Host = new HeadlessHost(folder, resources, http: Http);
        MessageBus.Instance.Initialize();
        var content = GameManager.Instance;
        content.Initialize();
        content.LoadLocalGameVersions();
        content.LoadGameConfigDataFromLocal();
        content.LoadStoreDataFromLocal();
        content.RefreshLocalizationData();
        Texts.Load(content.LocalizationData);
        Texts.Language = language;
        Profile.Initialize(content.MakeProfileSettings());
        Profile.InitializeUserData();
        LivesManager.Instance.Initialize(content.GameConfigs.secondsPerLife);
        HighScoreManager.Instance.Initialize();

        // A new profile's recharge fills the lives at the first start; the test's count is set after it.
        Profile.CurrentLife = lives;

        Analytics = new AnalyticsHelper(Events, Host.Clock, Host.Log);
        BestRuns = BestRuns.In(folder, Host.Log);
        Services = new MainGameServices
        {
            Navigation = Navigation,
            Content = content,
            Lives = LivesManager.Instance,
            Gameplay = new GameplayServices(content, Profile, HighScoreManager.Instance, new AnalyticsGameplayEvents(Analytics)),
            Piano = Piano,
            Analytics = Analytics,
            AchievementProgress = (property, value) => Achievements[property] = Achievements.GetValueOrDefault(property) + value,
            BestRuns = BestRuns,
        };
        Stack = Host.Runtime.CreateObject("ScenesManager").AddComponent(new TessaroSceneManager());
        GameScenes.Register(Stack, Texts, new ScreenServices { Analytics = Analytics, BestRuns = BestRuns });
        Stack.Register("MainGame", rt => MainGameScene.Build(rt, Texts, Services));
        foreach (var (scene, popup) in new[] { (Scenes.SongList, false), (Scenes.HomeUI, false), (Scenes.ContinuePopup, true) })
        {
            if (realScenes && scene != Scenes.HomeUI)
            {
                continue;
            }

            var name = scene.GetName();
            Stack.Register(name, rt =>
            {
                var canvas = UiCanvas.Create(rt, name, Texts);
                canvas.SceneObject.AddComponent(new StandIn(name, Handed));
                if (popup)
                {
                    // A card as a popup has, so the field under it is not pressed through it.
                    Widgets.Panel(canvas.SceneObject, "Card", null, blocksPointer: true).Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 200f));
                }

                return canvas.SceneObject;
            });
        }

        NavigationWiring.ConnectToGame(Navigation, Stack, Host.Services);
        Navigation.Initialize();
        Driver = new ScreenDriver(Host, Stack);
        FieldTouches = Host.Runtime.CreateObject("FieldTouches").AddComponent(new TouchReader());

        // Built once with no song, as the game's cached screen is; from here on every change is followed.
        Navigation.OpenScene(Scenes.MainGame, null, false);
        Assert.True(Driver.StepUntil(() => Stack.TopName == "MainGame" && !Stack.IsAnimating));
        Navigation.OpenScene(Scenes.SongList, null, false);
        Assert.True(Driver.WaitUntilSettled());
        Game.Changed += Follow;
        Handed.Clear();
    }

    public HeadlessHost Host { get; }

    public ScriptedHttp Http { get; } = new();

    public TessaroSceneManager Stack { get; }

    public ScreenDriver Driver { get; }

    public Localization Texts => GameManager.Instance.LocalizationTable;

    public RecordingEvents Events { get; } = new();

    public AnalyticsHelper Analytics { get; }

    public MainGameServices Services { get; }

    /// <summary>Each song's best run, kept in the rig's writable folder.</summary>
    public BestRuns BestRuns { get; }

    public RecordingPiano Piano { get; } = new(() => 0);

    public Dictionary<string, int> Achievements { get; } = [];

    /// <summary>What each stand-in scene was handed when it opened, in order.</summary>
    public List<(string Scene, object? Data)> Handed { get; } = [];

    /// <summary>Every touch the field could read, frame by frame: those no control took.</summary>
    public TouchReader FieldTouches { get; }

    public static SceneManager Navigation => SceneManager.Instance;

    public static ProfileHelper Profile => ProfileHelper.Instance;

    public MainGameScene Scene => Stack.RootOf("MainGame")!.GetComponent<MainGameScene>()!;

    public MainGameSceneController Game => Scene.Game;

    public RunScene Run => Game.Run!;

    public InGameUIController Field => Run.Field;

    /// <summary>The states the screen went through, each once in a row, with the progress shown when it first showed it.</summary>
    public IReadOnlyList<string> Trace => trace;

    public List<float> ProgressShown { get; } = [];

    public static SongDataModel Song(string storeID) => GameManager.Instance.StoreData!.listAllSongs.Single(s => s.storeID == storeID);

    /// <summary>Tiles of a song as the game carries them built in: one row a quarter note, forty rows.</summary>
    public static string BuiltInTiles(string name, string storeID, int version)
    {
        var tiles = RunDriver.Tiles(Enumerable.Range(0, 40).Select(i => RunDriver.Tile(i * 0.5f)), name: name);
        tiles.songDataModel!.storeID = storeID;
        tiles.songDataModel.version = version;
        return GameJson.Serialize(tiles);
    }

    /// <summary>Starts a song as the song list does (the direct start does the same), and waits until the game screen shows.</summary>
    public void Play(string storeID)
    {
        MainGameStart.Play(Navigation, Song(storeID));
        Assert.True(Driver.StepUntil(() => Stack.TopName == "MainGame" && !Stack.IsAnimating), "the game screen did not open");
    }

    /// <summary>Steps until the run is prepared and waits for its start tap.</summary>
    public bool WaitUntilPlaying() => Driver.StepUntil(() => Game.currentState == MainGameSceneController.UIState.TransitioningToGamePlay && Run.State == TessaroGamePlay.GameState.Initialized);

    public Vector2 ScreenOf(float x, float y) => Field.FieldToScreen(new Vector3(x, y, 0f));

    /// <summary>Taps the start tile once it can be tapped.</summary>
    public void TapStart()
    {
        Assert.True(Host.RunUntil(() => Field.startObj.IsClickable() && Field.startObj.SceneObject.ActiveSelf, 5), "the start tile never became tappable");
        var s = Field.startObj.SceneObject.LocalPosition;
        Host.Touches.Tap(1, ScreenOf(s.X + 136f, s.Y + 240f));
        Host.Step();
        Host.Step();
    }

    /// <summary>A touch on the field away from the notes: what starts a run again after a continue or a pause.</summary>
    public void TouchField()
    {
        Host.Touches.Tap(3, new Vector2(12f, 12f));
        Host.Step();
        Host.Step();
    }

    /// <summary>Plays the next notes as they come near the bottom, each in its lane.</summary>
    public void Hit(int notes)
    {
        for (var i = 0; i < notes; i++)
        {
            Assert.True(Host.RunUntil(() => Field.GetLastNoteCanTouch() is { } n && n.SceneObject.LocalPosition.Y - Field.GetBottomPosition().Y < 200f, 10), "no note came");
            var note = Field.GetLastNoteCanTouch()!;
            var p = note.SceneObject.LocalPosition;
            Host.Touches.Tap(2, ScreenOf((note.indexColumn * 272f) + 136f, p.Y + MathF.Min(240f, note.height / 2f)));
            Host.Step();
            Host.Step();
            Assert.True(note.GetFinish(), "note " + i + " was not hit");
        }
    }

    /// <summary>Lets the next note pass unplayed, and waits until the run has ended and the screen has moved on.</summary>
    public void MissAndWait()
    {
        Assert.True(Host.RunUntil(() => Run.State == TessaroGamePlay.GameState.GameOver, 20), "no miss came");
        Assert.True(Host.RunUntil(() => Stack.TopName != "MainGame" && !Stack.IsAnimating, 5), "nothing followed the game over");
    }

    /// <summary>The lines of text drawn in the last frame.</summary>
    public List<string> Drawn() =>
        Host.Renderer.LastFrame.Where(i => i.Shape == DrawShape.TextLine).Select(i => i.VisibleText.ToString()).ToList();

    public void Dispose()
    {
        Host.Dispose();
        AssetDownloader.Settings = new DownloaderSettings();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Follow()
    {
        var state = Game.currentState.ToString();
        if (trace.Count == 0 || trace[^1] != state)
        {
            trace.Add(state);
        }

        if (ProgressShown.Count == 0 || ProgressShown[^1] != Game.Display.Progress)
        {
            ProgressShown.Add(Game.Display.Progress);
        }
    }

    /// <summary>A scene the game screen leads to; it only notes that it opened and with what.</summary>
    private sealed class StandIn(string name, List<(string, object?)> handed) : SceneController
    {
        protected internal override void OnSetData(object? data) => handed.Add((name, data));
    }
}

/// <summary>Every touch left for the field after the controls took theirs.</summary>
internal sealed class TouchReader : Component
{
    public List<TouchPoint> Seen { get; } = [];

    protected internal override void Update(float deltaTime) => Seen.AddRange(Runtime.Touches);
}
