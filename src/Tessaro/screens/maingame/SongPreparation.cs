using System.Collections;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// Brings the game screen's level to a playable state: its built-in tiles when they are of the song's version,
/// otherwise its file downloaded (or taken from the cache) by the level loader, parsed, sorted and made into tiles by
/// the run. It reports to the screen's controller, which shows the phase and the progress and starts the run.
/// </summary>
internal sealed class SongPreparation
{
    public const string LOG_DOWNLOAD_FAILED = "Song download failed with error: ";
    public const string LOG_PARSE_FAILED = "Error trying to parse song data: ";
    public const float START_DELAY = 0.1f;
    public const float BUILT_IN_DELAY = 0.25f;

    private readonly MainGameSceneController screen;
    private readonly Runtime runtime;
    private readonly LevelLoader loader;
    private readonly GameManager content;
    private readonly LevelRequest request;
    private readonly WaitForSeconds startWait = new(START_DELAY);
    private readonly WaitForSeconds builtInWait = new(BUILT_IN_DELAY);
    private RunScene? run;

    public SongPreparation(MainGameSceneController screen, Runtime runtime, LevelLoader loader, GameManager content)
    {
        this.screen = screen;
        this.runtime = runtime;
        this.loader = loader;
        this.content = content;
        request = new LevelRequest { Phase = OnPhase, Progress = OnDownloadProgress, Ready = OnLevelReady, Failed = Failed };
    }

    /// <summary>A level that comes with its notes (a file played directly) needs no download.</summary>
    public static bool BringsNotes(LevelDataModel level) => level.noteData is { Count: > 0 } && level.playbackData is not null;

    /// <summary>
    /// The run still holds the tiles of this song: it is played again without any download, parse or tile load. A
    /// level that brings notes of its own (a file played directly) is made into tiles unless it is the run's own.
    /// </summary>
    public static bool IsReplay(RunScene run, LevelDataModel level)
    {
        var playing = run.Gameplay.CachedLevelData;
        if (!run.IsReady || playing?.songData?.name is not { } name || !string.Equals(name, level.songData!.name, StringComparison.Ordinal))
        {
            return false;
        }

        return ReferenceEquals(playing, level) || !BringsNotes(level);
    }

    public void Start(RunScene run, LevelDataModel level)
    {
        Stop();
        this.run = run;
        run.TilesProgress += OnTilesProgress;
        run.TilesReady += OnTilesReady;
        run.TilesFailed += OnTilesFailed;
        Run(C_StartGame(level));
    }

    /// <summary>Whatever is under way stops; a download still running finishes into the cache unheard.</summary>
    public void Stop()
    {
        runtime.Scheduler.StopAll(this);
        loader.Cancel();
        if (run is { } r)
        {
            r.TilesProgress -= OnTilesProgress;
            r.TilesReady -= OnTilesReady;
            r.TilesFailed -= OnTilesFailed;
            r.Gameplay.StopTileGeneration();
        }

        run = null;
    }

    private void Run(IEnumerator routine) => runtime.Scheduler.Run(routine, RoutineSegment.EveryFrame, this);

    private IEnumerator C_StartGame(LevelDataModel level)
    {
        // A level that brings its notes (a file given directly) has nothing to download: it says it prepares tiles.
        var brought = BringsNotes(level);
        screen.ChangeState(brought ? MainGameSceneController.UIState.ParsingLevelData : MainGameSceneController.UIState.Downloading);
        yield return startWait;
        if (brought)
        {
            Parsed(level);
            yield break;
        }

        loader.PrepareLevel(level.songData!, request);
    }

    private IEnumerator C_PlayBuiltIn(SongTileData tiles)
    {
        screen.ShowProgress(1f);
        yield return builtInWait;
        run?.LoadLevel(screen.levelData!, tiles);
    }

    private void OnPhase(LevelLoadPhase phase) => screen.ChangeState(phase == LevelLoadPhase.Parsing
        ? MainGameSceneController.UIState.ParsingLevelData
        : MainGameSceneController.UIState.Downloading);

    private void OnDownloadProgress(float progress)
    {
        if (screen.currentState == MainGameSceneController.UIState.Downloading)
        {
            screen.ShowProgress(progress);
        }
    }

    private void OnLevelReady(LevelDataModel level, SongTileData? tiles)
    {
        if (tiles is not null)
        {
            Run(C_PlayBuiltIn(tiles));
            return;
        }

        Parsed(level);
    }

    /// <summary>The file's notes go into the screen's level, which becomes the current level; then the run makes its tiles.</summary>
    private void Parsed(LevelDataModel parsed)
    {
        var level = screen.levelData!;
        if (!ReferenceEquals(parsed, level))
        {
            level.playbackData = parsed.playbackData;
            level.noteData = parsed.noteData;
            level.BPM = parsed.BPM;
            level.tickPerQuarterNote = parsed.tickPerQuarterNote;
            level.denominator = parsed.denominator;
        }

        NoteSorting.SortByTime(level.playbackData);
        NoteSorting.SortByTime(level.noteData);
        content.SessionData.currentLevel = level;
        screen.ChangeState(MainGameSceneController.UIState.ParsingLevelData);
        run?.LoadLevel(level, null);
    }

    private void OnTilesProgress(float progress)
    {
        if (screen.currentState == MainGameSceneController.UIState.ParsingLevelData)
        {
            screen.ShowProgress(progress);
        }
    }

    private void OnTilesReady()
    {
        screen.ShowProgress(1f);
        screen.StartNewGame();
    }

    private void OnTilesFailed(string error) => Failed(LevelLoadFailure.Parse, error);

    private void Failed(LevelLoadFailure kind, string message)
    {
        screen.LastFailure = message;
        if (kind == LevelLoadFailure.Download)
        {
            runtime.Log.Warning(LOG_DOWNLOAD_FAILED + message);
            screen.ChangeState(MainGameSceneController.UIState.DownloadError);
        }
        else
        {
            runtime.Log.Error(LOG_PARSE_FAILED + message);
            screen.ChangeState(MainGameSceneController.UIState.ParseError);
        }
    }
}
