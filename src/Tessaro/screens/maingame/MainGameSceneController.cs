using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The game screen's state and commands. Each opening brings the current level to a playable state (the run's own
/// tiles for a replay, the built-in tiles, or the song file downloaded, parsed and made into tiles), shows how far
/// that has got or what failed, starts the run (a run costs a life), and at the run's end sends the player to the
/// continue popup or the result screen. The view draws what the properties say and redraws on <see cref="Changed"/>.
/// </summary>
public sealed class MainGameSceneController : IRunContinuation
{
    /// <summary>The screen's loading state.</summary>
    public enum UIState
    {
        Initialized = 0,
        Downloading = 1,
        DownloadError = 2,
        ParsingLevelData = 3,
        ParseError = 4,
        TransitioningToGamePlay = 5,
    }

    public const string KEY_DOWNLOADING = "maingame_downloading";
    public const string KEY_PREPARING = "maingame_preparing";
    public const string KEY_DOWNLOAD_FAILED = "er_download_song_failed";
    public const string KEY_PARSE_FAILED = "er_parse_song_failed";
    public const string REPLAY_COMMAND = "replay";

    /// <summary>The scene data that opens the screen to watch the current song's best run instead of playing it.</summary>
    public const string WATCH_COMMAND = "watch";
    public const string ACHIEVEMENT_REPLAY = "numTimeReplay";
    public const string ACHIEVEMENT_TURNS = "numTurnPlayed";

    private readonly Runtime runtime;
    private readonly MainGameServices services;
    private readonly Localization? texts;
    private readonly Func<RunScene> makeRun;
    private readonly SongPreparation preparation;
    private readonly RunInterruptions interruptions;
    private readonly LifeGate life;
    private readonly RunWatch watch;
    private readonly RunPractice practice;
    private readonly RunEnd ending;
    private bool opened;

    /// <param name="makeRun">Builds the run under the screen; called once, at the first opening with a song.</param>
    /// <param name="continuePopupAvailable">Whether the continue popup can be opened; without it a game over goes to the results.</param>
    public MainGameSceneController(Runtime runtime, MainGameServices services, Localization? texts, LevelLoader loader, Func<RunScene> makeRun, Func<bool> continuePopupAvailable)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(loader);
        this.runtime = runtime;
        this.services = services;
        this.texts = texts;
        this.makeRun = makeRun;
        Loader = loader;
        Display.Changed += () => Changed?.Invoke();
        preparation = new SongPreparation(this, runtime, loader, services.Content);
        life = new LifeGate(services.Lives);
        watch = new RunWatch(runtime, services, texts);
        practice = new RunPractice(runtime, Display, loader);
        ending = new RunEnd(runtime, services, this, continuePopupAvailable);
        interruptions = new RunInterruptions(this, services.Navigation, texts, watch, life, () => opened);
    }

    /// <summary>The run on the field is a recorded one played back: no life, no input, nothing recorded.</summary>
    public bool IsWatching => watch.IsWatching;

    /// <summary>The run is a practice: a section, maybe slower, nothing at stake.</summary>
    public bool IsPracticing => practice.IsRunning(Run);

    /// <summary>Why the replay asked for was not played (its message is showing); null when none was refused.</summary>
    public string? WatchRefusal => watch.IsRefused ? watch.Refusal : null;

    /// <summary>The display or the screen's own flags changed.</summary>
    public event Action? Changed;

    /// <summary>The screen's loading state; what the loading display shows for it is <see cref="Display"/>'s.</summary>
    public UIState currentState => Display.State;

    public LoadingDisplay Display { get; } = new();

    /// <summary>The level being prepared or played: the current level of the content manager, taken at each opening.</summary>
    public LevelDataModel? levelData { get; internal set; }

    /// <summary>The text handed in as scene data; cleared after use.</summary>
    public string? command { get; private set; }

    public LevelLoader Loader { get; }

    /// <summary>The run the screen owns; built at the first opening that has a song.</summary>
    public RunScene? Run { get; private set; }

    /// <summary>Why the song last failed to prepare, as the log says it; null before any failure.</summary>
    public string? LastFailure { get; internal set; }

    public TessaroGamePlay? Gameplay => Run?.Gameplay;

    /// <summary>This opening has a song to play; without one the screen shows nothing.</summary>
    public bool HasSong { get; private set; }

    /// <summary>The loading display covers the field until the run has started.</summary>
    public bool ShowsLoading => HasSong && currentState != UIState.TransitioningToGamePlay;

    /// <summary>The prepared run waits for a life; the lives popup was opened.</summary>
    public bool IsWaitingForLife => life.IsWaiting;

    /// <summary>The run has just ended: its missed tile or wrong press shows until the continue popup or the results.</summary>
    public bool ShowsGameOver => Run is { } run && currentState == UIState.TransitioningToGamePlay && run.State == TessaroGamePlay.GameState.GameOver;

    /// <summary>The run waits for its start tap, so it may be listened to instead.</summary>
    public bool CanListen => !watch.Requested && Run is { } run && currentState == UIState.TransitioningToGamePlay && run.State == TessaroGamePlay.GameState.Initialized && !run.Gameplay.isListenThisSong;

    /// <summary>The set-data hook: a text command, or nothing. "replay" counts a replay.</summary>
    public void SetData(object? data)
    {
        watch.Requested = data is WATCH_COMMAND;
        practice.Section = data as PracticeSection;
        switch (data)
        {
            case PracticeSection:
                return;
            case null:
                return;
            case WATCH_COMMAND:
                return;
            case string text:
                command = text;
                if (text.Contains(REPLAY_COMMAND, StringComparison.Ordinal))
                {
                    services.AchievementProgress?.Invoke(ACHIEVEMENT_REPLAY, 1);
                }

                command = null;
                return;
            default:
                throw new ArgumentException("The game screen takes a text command, a practice section or nothing, not " + data.GetType().Name, nameof(data));
        }
    }

    /// <summary>Each time the screen becomes active: starts again from the current level.</summary>
    public void Open()
    {
        Close();
        opened = true;
        ChangeState(UIState.Initialized);
        Loader.SceneObject.SetActive(true);
        LoadLevel();
    }

    /// <summary>The screen went away: what was under way stops, and nothing it set off answers any more.</summary>
    public void Close()
    {
        opened = false;
        runtime.Scheduler.StopAll(this);
        watch.Stop();
        practice.Stop();
        life.Forget();
        interruptions.Forget();
        preparation.Stop();
        if (Run is { } run)
        {
            run.RunEnded -= OnGameOver;
            run.Field.canTouch = true;
        }
    }

    public void LoadLevel()
    {
        levelData = services.Content.SessionData.currentLevel;
        HasSong = levelData?.songData is not null;
        if (!HasSong)
        {
            // The desktop shows the screen under a run it plays itself; that is no fault.
            runtime.Log.Info("Game screen: opened without a song, so it shows nothing");
            Changed?.Invoke();
            return;
        }

        var run = Run ??= makeRun();
        run.RunEnded -= OnGameOver;
        run.RunEnded += OnGameOver;
        run.ApplyCaptions(RunCaptions.From(texts));
        if (SongPreparation.IsReplay(run, levelData!))
        {
            StartNewGame();
            return;
        }

        preparation.Start(run, levelData!);
    }

    /// <summary>Starts the prepared run; it takes a life. Without a life left the lives popup opens instead.</summary>
    public void StartNewGame()
    {
        if (currentState == UIState.TransitioningToGamePlay || Run is not { } run || !opened)
        {
            return;
        }

        if (watch.Requested)
        {
            run.Gameplay.Practice = null;
            StartWatching(run);
            return;
        }

        if (practice.TryStart(run))
        {
            Changed?.Invoke();
            return;
        }

        if (!life.TryTake())
        {
            Changed?.Invoke();
            return;
        }

        services.Analytics?.LogLevelStarted(levelData?.songData?.name);
        Display.ChangeState(UIState.TransitioningToGamePlay);
        run.Restart();
        services.AchievementProgress?.Invoke(ACHIEVEMENT_TURNS, 1);
        Loader.SceneObject.SetActive(false);
        Changed?.Invoke();
    }

    /// <summary>Goes on with the run: after a paid continue (false), or after a pause (true).</summary>
    public void ContinueGame(bool afterPause) => ending.Continue(Run, afterPause);

    /// <summary>The results of the run; the result screen reads them from the run's counters.</summary>
    public void EndGame() => ending.Finish();

    public void OnHomeButtonClicked() => services.Navigation.OpenScene(Scenes.SongList, null, false);

    /// <summary>The retry button of the error states: the song is prepared again from the start.</summary>
    public void Retry()
    {
        if (currentState is not (UIState.DownloadError or UIState.ParseError) || !opened)
        {
            return;
        }

        preparation.Stop();
        ChangeState(UIState.Initialized);
        LoadLevel();
    }

    /// <summary>
    /// The back key: while the song is prepared or has failed, back to the song list; during a run, the run pauses
    /// and the player is asked whether to leave it. With no song at all the screen is the desktop's stand-in under a
    /// run it plays itself, and offers to quit as it always did.
    /// </summary>
    public void PressBack() => interruptions.PressBack();

    /// <summary>
    /// The game went to the background (the window lost the focus or was minimised) while the screen is top-most: a
    /// run under way stops and asks whether to leave it, as the back key does, so that it never goes on by itself
    /// when the player comes back; staying lets the next touch start it again.
    /// </summary>
    public void OnApplicationPause(bool paused) => interruptions.OnApplicationPause(paused);

    /// <summary>Listen mode instead of playing: every tile plays itself until STOP.</summary>
    public void Listen()
    {
        if (CanListen)
        {
            Run!.Field.PlayAutoGame();
        }
    }

    public void StopListening() => Run?.StopListening();

    /// <summary>The screen became the top-most one again: a popup over it (the lives, the leave dialog) has closed.</summary>
    public void OnFocus(bool focused) => interruptions.OnFocus(focused);

    internal void ChangeState(UIState state) => Display.ChangeState(state);

    internal void ShowProgress(float progress) => Display.ShowProgress(progress);

    private void StartWatching(RunScene run)
    {
        if (watch.IsRefused)
        {
            return;
        }

        if (watch.TryStart(run, levelData?.songData, OnHomeButtonClicked))
        {
            Display.ChangeState(UIState.TransitioningToGamePlay);
            Loader.SceneObject.SetActive(false);
        }

        Changed?.Invoke();
    }

    private void OnGameOver()
    {
        // A watched run's game over is part of the recording: a recorded continue follows, or the watch ends.
        if (watch.Requested)
        {
            return;
        }

        if (practice.IsRequested)
        {
            practice.RestartAfterGameOver(Run, () => opened);
            return;
        }

        ending.OnGameOver(Gameplay!);
    }
}
