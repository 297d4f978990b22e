using System.Collections;
using Ovra.Utils;
using Ovra.Utils.MessageBus;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// The game's managers for the window: the piano, the player's files, the best scores, the lives and the analytics,
/// which the session starts and disposes. With a song from the command line it also plays that song on its own
/// (after a game over, R starts it again); without one the screens take over from the song list.
/// </summary>
internal sealed class SongSession : IDisposable
{
    private readonly AnalyticsServices analytics;
    private readonly RunScene? scene;
    private readonly bool listen;
    private readonly Autoplay autoplay;
    private AutoPlayer? player;
    private readonly Runtime runtime;
    private bool refused;

    public SongSession(Runtime runtime, SongSource? source, bool listen, Autoplay autoplay)
    {
        this.listen = listen;
        this.runtime = runtime;
        this.autoplay = autoplay;

        // The samples load over the first frames; notes hit before then are not heard.
        var piano = MidiPlayer.Instance;
        piano.Initialize();
        var game = LoadProgress();
        analytics = AnalyticsServices.Create(runtime, game.GameConfigs);

        if (source is null)
        {
            Title = "Songs";
            return;
        }

        // The window shows only this run: a diamond picked waits in memory for the next save, as in any run.
        ProfileHelper.Instance.IsInGameScreen = static () => true;
        var services = new GameplayServices(game, ProfileHelper.Instance, HighScoreManager.Instance, analytics.Gameplay);
        scene = source.Tiles is { } tiles
            ? RunScene.FromTiles(runtime, tiles, services, piano)
            : RunScene.FromMidi(runtime, source.Midi!, source.Song, services, piano);
        scene.RunEnded += () => runtime.Log.Info("Run over: score " + Counter.GetQuantity(Counter.KeyScore) + "; R plays again");
        Title = LabelText.Fit(source.Song.name ?? "Song");
        runtime.Log.Info("Playing " + Title);
        AutoplayFollows(() => scene);

        if (listen)
        {
            runtime.Scheduler.Run(C_ListenWhenReady());
        }
    }

    /// <summary>The song's name, for the window's title and the log, cut as a label is.</summary>
    public string Title { get; }

    /// <summary>Whether the session plays a song of its own, outside the screens.</summary>
    public bool HasRun => scene is not null;

    public bool IsOver => scene?.IsOver ?? false;

    public string Status => scene is null ? "none" : "score " + Counter.GetQuantity(Counter.KeyScore) + ", " + scene.State;

    public void BeforeTick()
    {
        // Only making the tiles shows that a song that reads well cannot be played; then there is nothing to show.
        if (scene?.Error is { } error && !refused)
        {
            refused = true;
            runtime.Log.Error(Title + " cannot be played: " + error);
            runtime.Services.Application.Quit();
            return;
        }

        player?.Step();
    }

    public void Replay()
    {
        if (scene is null)
        {
            return;
        }

        if (listen)
        {
            scene.Listen();
        }
        else
        {
            scene.Restart();
        }

        Runtime.Current?.Log.Info("Run restarted");
    }

    /// <summary>Lets --autoplay play whatever run <paramref name="currentRun"/> gives, frame by frame.</summary>
    public void AutoplayFollows(Func<RunScene?> currentRun)
    {
        if (autoplay != Autoplay.Off && runtime.Services.LaneKeys is KeyboardLaneKeys keys)
        {
            player = new AutoPlayer(currentRun, keys, autoplay == Autoplay.Touch ? runtime.Services.Touch as PointerTouchSource : null);
        }
    }

    /// <summary>The analytics the screens report to, the same the run reports to.</summary>
    public AnalyticsHelper Analytics => analytics.Helper;

    /// <summary>After the window has closed: the events of the last frames are all written by then.</summary>
    public void Dispose() => analytics.Dispose();

    /// <summary>
    /// The player's files, so that going to the background (a closed window) writes them back: the profile, its best
    /// scores and the game state, with the built-in configuration the run plays by.
    /// </summary>
    private static GameManager LoadProgress()
    {
        // The managers tell each other of changes over the bus, so it comes first.
        MessageBus.Instance.Initialize();
        var game = GameManager.Instance;
        game.Initialize();
        game.LoadLocalGameVersions();
        game.LoadGameConfigDataFromLocal();
        game.LoadStoreDataFromLocal();
        game.LoadLocalGameData();
        ProfileHelper.Instance.Initialize(game.MakeProfileSettings());
        ProfileHelper.Instance.InitializeUserData();
        HighScoreManager.Instance.Initialize();
        LivesManager.Instance.Initialize(game.GameConfigs.secondsPerLife);
        return game;
    }

    private IEnumerator C_ListenWhenReady()
    {
        var scene = this.scene!;
        while (!scene.IsReady)
        {
            if (scene.Error is not null)
            {
                yield break;
            }

            yield return null;
        }

        scene.Listen();
    }
}
