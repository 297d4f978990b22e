using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// The window's run: a song from the command line opens the game screen straight onto it, and the loop goes on from
/// there (continue, results, replay; R plays it again after a game over); without one the window starts at the
/// splash. The log says what a script needs to follow the run. The game's start-up, which the window's screens
/// begin, is shut down with the session.
/// </summary>
internal sealed class SongSession : IDisposable
{
    private readonly SongSource? source;
    private readonly bool listen;
    private readonly Autoplay autoplay;
    private readonly Runtime runtime;
    private AutoPlayer? player;
    private Func<MainGameSceneController?> screen = static () => null;
    private RunScene? watched;
    private bool wasOver;
    private bool listening;
    private bool refused;

    public SongSession(Runtime runtime, SongSource? source, bool listen, Autoplay autoplay)
    {
        this.runtime = runtime;
        this.source = source;
        this.listen = listen;
        this.autoplay = autoplay;

        Title = source is null ? "Songs" : LabelText.Fit(source.Song.name ?? "Song");
    }

    /// <summary>The song's name, for the window's title and the log, cut as a label is.</summary>
    public string Title { get; }

    /// <summary>The command line's song is watched (its best run played back) rather than played.</summary>
    public bool Watch { get; init; }

    /// <summary>Whether the command line named a song, which the window opens at once.</summary>
    public bool HasSong => source is not null;

    public bool IsOver => Run?.IsOver ?? false;

    public string Status => Run is { } run ? "score " + Counter.GetQuantity(Counter.KeyScore) + ", " + run.State : "none";

    /// <summary>The game's start-up, which owns the analytics; set by the window's screens.</summary>
    public GameInitializer? Startup { get; set; }

    private RunScene? Run => screen()?.Run;

    /// <summary>Follows the game screen: <paramref name="current"/> gives it while it is the top-most scene.</summary>
    public void FollowScreen(Func<MainGameSceneController?> current)
    {
        screen = current;
        if (autoplay != Autoplay.Off && runtime.Services.LaneKeys is KeyboardLaneKeys keys)
        {
            player = new AutoPlayer(() => Run, keys, autoplay == Autoplay.Touch ? runtime.Services.Touch as PointerTouchSource : null);
        }
    }

    /// <summary>Opens the game screen on the command line's song.</summary>
    public void Play(SceneManager navigation)
    {
        if (source is null)
        {
            return;
        }

        if (Watch)
        {
            MainGameStart.Watch(navigation, source.Song);
        }
        else if (source.Tiles is not null)
        {
            MainGameStart.Play(navigation, source.Song);
        }
        else
        {
            MainGameStart.Open(navigation, RunLevels.FromMidi(source.Midi!, source.Song));
        }

        runtime.Log.Info("Playing " + Title);
    }

    public void BeforeTick()
    {
        var game = screen();
        if (source is not null && game is { currentState: MainGameSceneController.UIState.ParseError or MainGameSceneController.UIState.DownloadError } && !refused)
        {
            // A song named on the command line that cannot be prepared: there is nothing for a script to wait for.
            refused = true;
            // The game screen has logged the failure itself; this only says why the window goes.
            runtime.Log.Info(Title + " cannot be played: " + (game.LastFailure ?? "it could not be prepared") + "; the window closes");
            runtime.Services.Application.Quit();
            return;
        }

        var run = game?.Run;
        if (!ReferenceEquals(run, watched))
        {
            (watched, wasOver, listening) = (run, false, false);
        }

        if (run is not null)
        {
            if (run.IsOver && !wasOver)
            {
                runtime.Log.Info("Run over: score " + Counter.GetQuantity(Counter.KeyScore) + "; R plays again");
            }

            wasOver = run.IsOver;
            if (listen && !listening && game!.CanListen)
            {
                listening = true;
                game.Listen();
            }
        }

        player?.Step();
    }

    /// <summary>R after a game over: the same song again, for a life, as the result screen's replay.</summary>
    public void Replay()
    {
        if (source is null || !IsOver)
        {
            return;
        }

        listening = false;
        Play(SceneManager.Instance);
        runtime.Log.Info("Run restarted");
    }

    /// <summary>After the window has closed: the events of the last frames are all written by then.</summary>
    public void Dispose() => Startup?.Shutdown();
}
