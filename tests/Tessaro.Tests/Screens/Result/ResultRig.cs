using System.Globalization;
using Ovra.Tessaro;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.Result;

/// <summary>
/// The game started the way it starts, on a small catalogue, with the real scene stack, navigation and result
/// screen; the screens the results lead to are stand-ins that remember what they were handed. Analytics events are
/// kept as lines.
/// </summary>
internal sealed class ResultRig : IDisposable
{
    private const string Header = "ID,name,author,songURL,fileVersion,storeID,price,starsToUnlock,maxBPM,tickPerTile,speedModifier,speedPerStar,type\n";

    /// <summary>Free songs, songs behind 2, 3, 3 (bought) and 5 stars, and one that can only be bought.</summary>
    private const string Catalogue = Header
        + "1,Free A,Anon,midi/a.mid,1,free-a,0,0,120,480,1,,0\n"
        + "2,Free B,Anon,midi/b.mid,1,free-b,0,0,120,480,1,,0\n"
        + "3,Two Stars,Anon,midi/c.mid,1,two-stars,10,2,120,480,1,,0\n"
        + "4,Three Stars,Anon,midi/d.mid,1,three-stars,10,3,120,480,1,,0\n"
        + "5,Three Bought,Anon,midi/e.mid,1,three-bought,10,3,120,480,1,,0\n"
        + "6,Five Stars,Anon,midi/f.mid,1,five-stars,10,5,120,480,1,,0\n"
        + "7,Only Bought,Anon,midi/g.mid,1,only-bought,50,-1,120,480,1,,0\n";

    private double openedAt;

    public ResultRig(string language = "English")
    {
        var resources = new MemoryResources(FolderResources.NextToBinaries());
        resources.Add(GameManager.STORE_DATA_FILE, Catalogue);
        Host = new HeadlessHost(resources: resources);
        MessageBus.Instance.Initialize();
        MessageBus.Instance.Subscribe(MessageBusType.PlaySongAction, _ => Events.Add("bus PlaySongAction"));
        var content = Content;
        content.LoadLocalGameData();
        content.Initialize();
        content.LoadLocalGameVersions();
        content.LoadGameConfigDataFromLocal();
        content.LoadStoreDataFromLocal();
        Profile.Initialize(content.MakeProfileSettings());
        Profile.InitializeUserData();
        Profile.ListBoughtSongs!.Add("three-bought");
        LivesManager.Instance.Initialize(content.GameConfigs.secondsPerLife);
        LivesManager.Instance.RechargeLivesSuggested += () => Events.Add("suggest recharging lives");
        Scores.Initialize();

        Texts.Load(Host.Resources.LoadBytes(GameManager.LOCALIZATION_DATA_FILE));
        Texts.Language = language;
        Analytics = new AnalyticsHelper(new LineSink(Events), Host.Clock, Host.Log);
        Stack = Host.Runtime.CreateObject("ScenesManager").AddComponent(new TessaroSceneManager());
        GameScenes.Register(Stack, Texts, Analytics);
        foreach (var scene in new[] { Scenes.HomeUI, Scenes.MainGame, Scenes.SongList, Scenes.SongUnlockedPopup })
        {
            var name = scene.GetName();
            Stack.Register(name, rt =>
            {
                var canvas = UiCanvas.Create(rt, name, Texts);
                canvas.SceneObject.AddComponent(new StandIn(name, Handed));
                return canvas.SceneObject;
            });
        }

        Navigation.Stack = Stack;
        Navigation.Texts = Texts;
        Navigation.Application = Host.Services.Application;
        Navigation.Initialize();
        Driver = new ScreenDriver(Host, Stack);
        Navigation.OpenScene(Scenes.HomeUI, null, false);
        Assert.True(Driver.WaitForTop("HomeUI"));
    }

    public HeadlessHost Host { get; }

    public TessaroSceneManager Stack { get; }

    public ScreenDriver Driver { get; }

    public Localization Texts { get; } = new();

    public AnalyticsHelper Analytics { get; }

    /// <summary>Analytics events as "name: key=value, …", and the other things the screen set off, in order.</summary>
    public List<string> Events { get; } = [];

    /// <summary>What each stand-in scene was handed when it opened, in order.</summary>
    public List<(string Scene, object? Data)> Handed { get; } = [];

    public static SceneManager Navigation => SceneManager.Instance;

    public static GameManager Content => GameManager.Instance;

    public static ProfileHelper Profile => ProfileHelper.Instance;

    public static HighScoreManager Scores => HighScoreManager.Instance;

    public ResultSceneController Result => Stack.RootOf("ResultUI")!.GetComponent<ResultScene>()!.Result;

    /// <summary>Seconds since the result screen last opened.</summary>
    public double Since => Host.Runtime.Time - openedAt;

    public static SongDataModel Song(string storeID) => Content.StoreData!.listAllSongs.Single(s => s.storeID == storeID);

    /// <summary>A song's record as an earlier run left it.</summary>
    public static void Stored(string storeID, int score, int stars, int crowns)
    {
        Profile.ListHighScore!.Add(new ScoreItemModel { itemName = storeID, highestScore = score, highestStar = stars, highestCrown = crowns });
        Scores.RefreshMetric();
    }

    public static (int Score, int Stars, int Crowns) Best(string storeID) =>
        (Scores.GetHighScore(storeID, ScoreType.Score), Scores.GetHighScore(storeID, ScoreType.Star), Scores.GetHighScore(storeID, ScoreType.Crown));

    /// <summary>A run of the song ends with these counters, and the game opens the results as the game screen does.</summary>
    public void Finish(string? storeID, int score, int records)
    {
        Counter.Clear();
        Counter.Count(Counter.KeyScore, score);
        Counter.Count(Counter.KeyStar, records);
        Content.SessionData.currentLevel = storeID is null ? null : new LevelDataModel { songData = Song(storeID) };
        Navigation.OpenScene(Scenes.ResultUI, null, false);
        openedAt = Host.Runtime.Time;
        Assert.Equal("ResultUI", Stack.TopName);
    }

    public void RunTo(double seconds)
    {
        while (Since < seconds - 1e-6)
        {
            Host.Step();
        }
    }

    /// <summary>The text lines drawn in the last frame.</summary>
    public List<string> Drawn() =>
        Host.Renderer.LastFrame.Where(i => i.Shape == DrawShape.TextLine).Select(i => i.VisibleText.ToString()).ToList();

    /// <summary>The record icons as they show: their kind and how many are lit.</summary>
    public (RecordIconKind Kind, int Lit) Records()
    {
        var icons = UiFind.All<RecordIcon>(UiFind.ByName(Stack.RootOf("ResultUI")!, "Records")!);
        Assert.Equal(3, icons.Count);
        Assert.Single(icons.Select(i => i.Kind).Distinct());
        return (icons[0].Kind, icons.Count(i => i.IsOn));
    }

    public void Dispose() => Host.Dispose();

    /// <summary>A scene the results lead to; it only notes that it opened and with what.</summary>
    private sealed class StandIn(string name, List<(string, object?)> handed) : SceneController
    {
        protected internal override void OnSetData(object? data) => handed.Add((name, data));
    }

    private sealed class LineSink(List<string> lines) : IAnalyticsSink
    {
        public void Send(DateTime utcTime, string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> parameters) =>
            lines.Add(parameters.Count == 0 ? name : name + ": " + string.Join(", ", parameters.Select(p => p.Key + "=" + p.Value.Text)));
    }
}

internal static class Numbers
{
    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
