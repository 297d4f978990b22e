using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Ovra.Tessaro;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using ProjectConstants;

namespace Tessaro.Bench;

/// <summary>
/// The song-list screen scrolled by the wheel through a catalogue of every kind of song (free, locked by stars,
/// buy-only, bought, with records and badges), rows rebound as they come into view: one frame, and what a
/// thousand frames allocate. The game's own catalogue is the same screen with fewer rows to pass. Adverts are on as
/// in the game: a banner above the menu bar and native rows among the songs, scrolled past like the songs.
/// </summary>
[MemoryDiagnoser]
public class SongListBenchmarks
{
    private readonly string folder = WritableFolder.CreateTemporary();
    private HeadlessHost host = null!;
    private UiScrollList list = null!;
    private SongListView view = null!;
    private System.Numerics.Vector2 pointer;
    private float direction = -1f;

    [Params(15, 300)]
    public int Songs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var resources = new MemoryResources(FolderResources.NextToBinaries());
        resources.Add(GameManager.STORE_DATA_FILE, Catalogue(Songs));
        File.WriteAllText(Path.Combine(folder, GameManager.USER_DATA_FILE), Profile(Songs));
        host = new HeadlessHost(folder, resources);
        MessageBus.Instance.Initialize();
        var content = GameManager.Instance;
        content.LoadLocalGameVersions();
        content.LoadGameConfigDataFromLocal();
        content.LoadStoreDataFromLocal();
        content.RefreshLocalizationData();
        content.LocalizationTable.Load(content.LocalizationData);
        ProfileHelper.Instance.Initialize(content.MakeProfileSettings());
        ProfileHelper.Instance.InitializeUserData();
        HighScoreManager.Instance.Initialize();

        var stack = host.Runtime.CreateObject("ScenesManager").AddComponent(new TessaroSceneManager());
        var ads = AdServices.Create(host.Runtime, () => content.GameConfigs, ProfileHelper.Instance, () => content.StoreData, null, content.LocalizationTable);
        GameScenes.Register(stack, content.LocalizationTable, new ScreenServices { ScreenAdverts = ScreenAdverts.Of(ads, () => content.GameConfigs) });
        NavigationWiring.ConnectToGame(SceneManager.Instance, stack, host.Services);
        SceneManager.Instance.Initialize();
        AdScreens.Connect(ads, SceneManager.Instance, stack);
        SceneManager.Instance.OpenScene(Scenes.SongList, null, false);
        for (var i = 0; i < 30; i++)
        {
            host.Step();
        }

        view = stack.RootOf("SongList")!.GetComponent<SongListSceneController>()!.viewSongList;
        list = view.itemScrollList;
        pointer = list.ScreenCenter;

        // Through the whole list and back, twice: every row bound to every song, every text made and laid out once.
        var frames = (int)(list.MaxOffset / list.WheelStep) + 2;
        for (var i = 0; i < 4 * frames; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {list.RowsCreated} rows made for {Songs} songs and {view.NativeRowsShown} advert rows; {host.Runtime.LastDrawList.Count} items a frame");
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>One wheel notch and one frame; at an end the wheel turns the other way.</summary>
    [Benchmark]
    public void Frame()
    {
        if (list.Offset >= list.MaxOffset || list.Offset <= 0f)
        {
            direction = list.Offset <= 0f ? -1f : 1f;
        }

        host.Runtime.Pointers.Scroll(pointer, direction);
        host.Step();
    }

    /// <summary>The allocated column of this one is the managed bytes of 1,000 frames.</summary>
    [Benchmark]
    public void ThousandFrames()
    {
        for (var i = 0; i < 1_000; i++)
        {
            Frame();
        }
    }

    private static string Catalogue(int songs)
    {
        var text = new StringBuilder("ID,name,author,songURL,fileVersion,storeID,price,starsToUnlock,maxBPM,tickPerTile,speedModifier,speedPerStar,type\n");
        for (var i = 1; i <= songs; i++)
        {
            var stars = (i % 6) - 1;
            text.Append(CultureInfo.InvariantCulture, $"{i},Song number {i},Composer {i % 17},midi/s{i}.mid,1,s{i},{i % 9 * 10},{stars * 3},120,480,1,,{i % 3}\n");
        }

        return text.ToString();
    }

    /// <summary>Records on every fourth song, crowns on every eighth, every tenth bought.</summary>
    private static string Profile(int songs)
    {
        var scores = Enumerable.Range(1, songs).Where(i => i % 4 == 0)
            .Select(i => $"{{\"highestScore\":{i * 37},\"highestStar\":{i % 4 + 1},\"highestCrown\":{(i % 8 == 0 ? 2 : 0)},\"itemName\":\"s{i}\"}}");
        var bought = Enumerable.Range(1, songs).Where(i => i % 10 == 0).Select(i => $"\"s{i}\"");
        return $"{{\"life\":5,\"diamond\":30,\"listBoughtSongs\":[{string.Join(',', bought)}],\"listHighscore\":[{string.Join(',', scores)}]}}";
    }
}
