using System.Collections;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The controller of one run: its tile list and counters, its states, the frame step it hands to the note field,
/// and the start, pause, end and continue of the run. One instance is reused for every run on the game screen.
/// </summary>
public partial class TessaroGamePlay : Component
{
    public const int TILE_COLUMN = 4;
    public const string TRIGGER_NORMAL = "Reset";
    public const string TRIGGER_FIRST_STAR = "FirstStar";
    public const string TRIGGER_FIRST_CROWN = "FirstCrown";
    public const string TRIGGER_SECOND_CROWN = "SecondCrown";
    public const string TRIGGER_THIRD_CROWN = "ThirdCrown";

    /// <summary>Tiles on the field at the start of a run.</summary>
    public const int INITIAL_TILES = 12;

    public enum GameState
    {
        Invalid = 0,
        Initialized = 1,
        Playing = 2,
        Paused = 3,
        GameOver = 4,
        Continue = 5,
        AutoPlay = 6,
    }

    public bool isListenThisSong;
    public int numTileGenerated;
    public int numTileConsumed;
    public int lastDualTileIndex = -1;
    public int lastGeneratedTileColumn;
    public int zz_rest_distance;
    public int numContinue;
    public int diamondDropped;
    public int normalTileHeightScreenRatio169 = 484;
    public int tileRowHeight = 480;
    public float MINIMUM_TIME_DIFFERENT = 0.05f;

    /// <summary>Where hit notes sound; the piano player is set here when it exists.</summary>
    public IPianoOutput piano = SilentPiano.Instance;

    /// <summary>Configuration, wallet, records and logs the run reaches.</summary>
    public IGameplayServices services = new StandaloneGameplayServices();

    // Scene references, set by the scene that holds the run.
    public NoteStart? noteStart;
    public SceneObject? tilesContainer;
    public NumericSprite? lbScoreDisplay;
    public ScorePulse? anmScoreDisplay;
    public BackgroundAnimator? bgAnimator;
    public ParticleEffect? particleBubble;
    public ParticleEffect? particleSnow;
    public RecordView? recordviewStars;
    public RecordView? recordviewCrowns;
    public SceneObject? endlessLabel;
    public InfoTile? infoTile;
    public SceneObject? btnStopAutoPlay;
    public SceneObject[] tileMarkArray = [];

    /// <summary>The note field this run drives: the one its scene gives it, or else the live instance.</summary>
    public InGameUIController? uiController;

    private GameState currentState = GameState.Invalid;
    private bool isInit;
    private RunEffects? effects;
    private readonly WaitForSeconds waitHalfSecond = new(0.5f);

    /// <summary>Raised when a run ends: after the game-over animation, or when listen mode is stopped.</summary>
    public event Action? OnGameOver;

    public GameState CurrentGameStage => currentState;

    public LevelDataModel? CachedLevelData => currentLevelData;

    public InGameUIController Field => uiController ??= InGameUIController.Instance;

    /// <summary>What the run shows as it goes: score, records, backdrop, song info.</summary>
    internal RunEffects Effects => effects ??= new RunEffects(this);

    public int GetTotalTitles() => listTilesData?.Count ?? 0;

    /// <summary>Why the level cannot carry a run (its pace, or no tiles); null when it can.</summary>
    public string? PlayProblem() => PlayableLevel.Problem(ticksPerTile, speedModifier, GetTotalTitles());

    public void Initialize()
    {
        if (isInit)
        {
            return;
        }

        Field.Setup(this);
        isInit = true;
    }

    public void SetLevelData(LevelDataModel dat)
    {
        StopTileGeneration();
        currentLevelData = dat;
        ticksPerTile = dat.songData?.tickPerTile ?? ticksPerTile;
        denominator = dat.denominator;
        speedModifier = dat.songData?.speedModifier ?? 1f;
        ComputeTickWindow();
    }

    /// <summary>Lays out a new run; false, with nothing changed, when the level cannot carry one.</summary>
    public bool PrepareNewGame() => Prepare(null);

    public void StartGame()
    {
        // A press on a field left from a refused song must not start it.
        if (PlayProblem() is not null)
        {
            return;
        }

        if (isListenThisSong)
        {
            Effects.ShowListening();
            currentState = GameState.AutoPlay;
            currentRunSpeed = targetSpeed;
        }
        else
        {
            currentState = GameState.Playing;
            Field.gameStarted = true;
        }

        tilesContainer?.SetActive(false);
    }

    public void PauseGame()
    {
        if (Tape.IgnoresOutside)
        {
            return;
        }

        Tape.Note(RunCommand.Pause, Runtime.FrameCount);
        currentState = GameState.Paused;
    }

    /// <summary>What the run was doing when the game last went to the background.</summary>
    public GameState StateBeforeBackground { get; private set; } = GameState.Invalid;

    public bool CanContinue() => currentState != GameState.AutoPlay && practice is null && RunContinues.Allowed(services.GameConfigs, numContinue);

    public int GetPriceForContinuePlaying() => RunContinues.Price(services.GameConfigs, numContinue);

    public void ContinueGame(bool afterPausing)
    {
        if (Tape.IgnoresOutside)
        {
            return;
        }

        Tape.Note(afterPausing ? RunCommand.Resume : RunCommand.Continue, Runtime.FrameCount);
        GoOn(afterPausing);
    }

    private void GoOn(bool afterPausing)
    {
        if (!afterPausing)
        {
            numContinue++;
            if (currentRunSpeed > speedAfterContinue)
            {
                IncreaseGameSpeed(speedAfterContinue, targetSpeed, 5f, 0.1f);
            }
        }

        StartCoroutine(C_Continue());
    }

    public void StopAutoPlay()
    {
        currentState = GameState.GameOver;
        OnGameOver?.Invoke();
        currentState = GameState.GameOver;
    }

    public void ChangeStatusToGameOver() => currentState = GameState.GameOver;

    public void ProcessGameOverEvent()
    {
        OnGameOver?.Invoke();
        currentState = GameState.GameOver;
    }

    public void TileFinished() => numTileConsumed++;

    public void ProcessBonusTile(NoteBonus tile)
    {
        switch (tile.bonusType)
        {
            case BonusType.Life:
                services.CurrentLife += 1;
                break;
            case BonusType.Diamond:
                services.CurrentDiamond += 1;
                break;
        }
    }

    /// <summary>The speed ratio the notes sound and are hit at: a slower practice stretches the time between notes, never their pitch.</summary>
    public float GetSpeedRatio() => speedRatio * PracticeRate;

    public float GetCurrentSpeed() => currentRunSpeed;

    protected internal override void Update(float deltaTime)
    {
        var f = Field;
        Tape.BeginStep();
        f.OnProcessInputControl();
        if (currentState is GameState.Playing or GameState.AutoPlay)
        {
            f.ProcessUpdate(currentRunSpeed * PracticeRate, deltaTime);
        }
        else
        {
            // A held long note grows by the field's last movement; a field that stands still gives it none.
            f.cacheDeltaMove = default;
        }

        Tape.EndStep(deltaTime, Runtime.FrameCount);
    }

    /// <summary>
    /// To the background: the run stands still; back: it waits for a touch. A run that has ended stays ended, so
    /// coming back never lets a touch play on past its game over.
    /// </summary>
    protected internal override void OnApplicationPause(bool paused)
    {
        if (currentState is GameState.Invalid or GameState.GameOver || Tape.IgnoresOutside)
        {
            return;
        }

        Tape.Note(paused ? RunCommand.FocusLost : RunCommand.FocusBack, Runtime.FrameCount);
        ChangeFocus(paused);
    }

    private void ChangeFocus(bool paused)
    {
        if (paused)
        {
            if (currentState != GameState.Paused)
            {
                StateBeforeBackground = currentState;
            }

            currentState = GameState.Paused;
        }
        else
        {
            StateBeforeBackground = GameState.Invalid;
            StartCoroutine(C_Continue());
        }
    }

    private void ResetGame()
    {
        Counter.Clear();
        StopSpeedRamp();
        isListenThisSong = false;
        PrepareSpeedTableNotes();
        Effects.ResetForNewGame();
        currentNumStar = 0;
        numTileConsumed = 0;
        tileRowHeight = normalTileHeightScreenRatio169;
        speed.ComputeStarRecords(GetTotalTitles());
        numContinue = 0;
        diamondDropped = 0;
        numTileGenerated = 0;
        lastDualTileIndex = -1;
        tileLengthInUnit = tileMarkArray.Length >= 2 ? tileMarkArray[0].WorldPosition.Y - tileMarkArray[1].WorldPosition.Y : 480f;
        InitialiseSpeeds();
        speedRatio = speedModifier;
        currentState = GameState.Initialized;
        speed.ComputeSpeedCeiling(currentLevelData, GetTotalTitles());
        tilesContainer?.SetActive(true);
        Field.ResetForNewGame();
    }

    private IEnumerator C_WaitForStartTile()
    {
        noteStart?.SetLoading(true);
        yield return waitHalfSecond;
        if (services.AdsEnabled && services.NetworkReachable)
        {
            yield return waitHalfSecond;
        }

        noteStart?.SetLoading(false);
    }

    private IEnumerator C_Continue()
    {
        yield return waitHalfSecond;
        currentState = GameState.Continue;
    }
}
