using System.Collections;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// Brings the game from a cold start to its first screen: starts the bus and the managers in a fixed order, loads
/// the content in eight numbered steps (two in turn, the rest side by side) while the splash's bar fills, and enters
/// the game once every step is done and the piano is ready. The one start-up of the game, the window's and any rig's
/// that wants the game as it starts: <see cref="Begin"/> with the splash, <see cref="StartNow"/> the same steps at
/// once without it.
/// </summary>
public sealed class GameInitializer : Component
{
    public const int NUM_INITIALIZE_STEP = 8;

    /// <summary>The built-in MIDI song the menus play chord by chord.</summary>
    public const string BACKGROUND_SONG = "Music/background";

    private const float PollSeconds = 0.3f;
    private const float PianoPollSeconds = 0.2f;

    private readonly GameStartup startup;
    private readonly WaitForSeconds poll = new(PollSeconds);
    private SplashScreenController? splashScreen;
    private StartupSteps? steps;
    private bool quick;

    public GameInitializer(GameStartup startup)
    {
        ArgumentNullException.ThrowIfNull(startup);
        this.startup = startup;
    }

    /// <summary>One flag per step, true once that step is done; made fresh by <see cref="InitializeGame"/>.</summary>
    public bool[] gamestepInitialized { get; private set; } = new bool[NUM_INITIALIZE_STEP];

    /// <summary>The analytics, from the configuration step on; null before.</summary>
    public AnalyticsServices? Analytics => steps?.Analytics;

    /// <summary>The adverts, from the configuration step on; null before.</summary>
    public AdServices? Adverts => steps?.Adverts;

    /// <summary>The services the scenes were registered with, from the configuration step on.</summary>
    public ScreenServices ScreenServices => steps?.ScreenServices ?? ScreenServices.None;

    public TessaroSceneManager Stack => startup.Stack;

    /// <summary>Whether the game has been entered: the menu layer loaded and the first screen asked for.</summary>
    public bool IsEntered { get; private set; }

    /// <summary>
    /// Each manager or service as it starts, by name ("profile", "lives", "adverts"...), and "entered" at the end:
    /// what a log or a test follows the start-up's order by.
    /// </summary>
    public event Action<string>? Milestone;

    /// <summary>Steps done, 0 to 8.</summary>
    public int StepsDone => gamestepInitialized.Count(static done => done);

    /// <summary>
    /// Makes the start-up on its own object of the runtime and hands the stack its navigation, so that the splash is
    /// the stack's first scene. Every scene is registered at once, without adverts and analytics, and again with them
    /// once they have started. The sequence runs from the first frame.
    /// </summary>
    public static GameInitializer Begin(Runtime runtime, GameStartup startup)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(startup);
        var initializer = Prepare(runtime, startup);
        startup.Stack.Navigation = SceneManager.Instance;
        return initializer;
    }

    /// <summary>
    /// The same start-up, every step at once and without the splash: for a host that opens its own first screen
    /// (a song straight from the command line) or a rig. The piano still loads over the next frames.
    /// </summary>
    public static GameInitializer StartNow(Runtime runtime, GameStartup startup)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(startup);
        var initializer = Prepare(runtime, startup);
        initializer.quick = true;
        MessageBus.Instance.Initialize();
        initializer.StartManagers();
        initializer.StartPiano();
        initializer.gamestepInitialized[(int)InitializeState.GameStarted] = true;
        Drive(initializer.C_InitializeGameSteps());

        // The host opens its own first screen at once.
        initializer.IsEntered = true;
        return initializer;
    }

    /// <summary>After the window closed: the analytics write their last events.</summary>
    public void Shutdown() => Analytics?.Dispose();

    /// <summary>A fresh step table with step 0 done; the step driver and the entry routine start.</summary>
    public void InitializeGame()
    {
        gamestepInitialized = new bool[NUM_INITIALIZE_STEP];
        gamestepInitialized[(int)InitializeState.GameStarted] = true;
        StartCoroutine(C_InitializeGameSteps());
        StartCoroutine(C_EnterGameWhenReady());
    }

    protected internal override void Start()
    {
        if (!quick)
        {
            StartCoroutine(C_FirstRun());
        }
    }

    private static GameInitializer Prepare(Runtime runtime, GameStartup startup)
    {
        var game = GameManager.Instance;
        game.AchievementService = startup.Achievements;

        // The layout measures in the face of the interface's language first, as the window draws it.
        var reference = game.ReferenceFont;
        reference.Changed += () =>
        {
            if (reference.Replacement is { } font && runtime.Services.TextMeasurer is IFaceOrder faces)
            {
                faces.PreferFace(font.Name);
            }
        };
        GameScenes.Register(startup.Stack, game.LocalizationTable, ScreenServices.None);
        NavigationWiring.ConnectToGame(SceneManager.Instance, startup.Stack, runtime.Services);
        var holder = runtime.CreateObject(nameof(GameInitializer));
        holder.Persistent = true;
        return holder.AddComponent(new GameInitializer(startup));
    }

    /// <summary>Runs a routine to its end at once, its waits skipped.</summary>
    private static void Drive(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
        }
    }

    private IEnumerator C_FirstRun()
    {
        // The splash is the stack's first scene; it opens on the first frame.
        while ((splashScreen = Stack.RootOf(Scenes.SplashScreen.GetName())?.GetComponent<SplashScreenController>()) is null)
        {
            yield return null;
        }

        // The runtime's tweens need no setting up; the bus comes first, as the managers talk over it.
        MessageBus.Instance.Initialize();
        splashScreen.Initialize();

        // The splash's first frame is drawn before anything is read or written, and before the piano loads.
        var drawn = Runtime.FrameCount;
        while (Runtime.FrameCount <= drawn)
        {
            yield return null;
        }

        StartManagers();
        StartPiano();
        splashScreen.ShowLoading();
        InitializeGame();
    }

    /// <summary>The content manager (the game-state record is counted and written at once) and the navigation.</summary>
    private void StartManagers()
    {
        var game = GameManager.Instance;
        game.LoadLocalGameData();
        game.SaveGameData();
        game.Initialize();
        Report("content");
        SceneManager.Instance.Initialize();
        Report("navigation");
    }

    private void StartPiano()
    {
        var piano = MidiPlayer.Instance;
        piano.Initialize();
        piano.ShouldPlay = true;
        Report("piano");
    }

    private StartupSteps Steps => steps ??= new StartupSteps(Runtime, startup, this, quick, MarkDone);

    internal void Report(string what) => Milestone?.Invoke(what);

    private bool Done(InitializeState step) => gamestepInitialized[(int)step];

    private void MarkDone(InitializeState step) => gamestepInitialized[(int)step] = true;

    /// <summary>Starts a step: its first part runs at once, the rest after its waits.</summary>
    private void StartStep(IEnumerator step)
    {
        if (quick)
        {
            Drive(step);
        }
        else
        {
            StartCoroutine(step);
        }
    }

    private IEnumerator C_InitializeGameSteps()
    {
        if (!Done(InitializeState.GameVersions))
        {
            StartStep(Steps.C_LoadVersions());
        }

        while (!Done(InitializeState.GameVersions))
        {
            yield return poll;
        }

        if (!Done(InitializeState.GameConfigs))
        {
            StartStep(Steps.C_LoadConfigs());
        }

        while (!Done(InitializeState.GameConfigs))
        {
            yield return poll;
        }

        if (!Done(InitializeState.GameStoreData))
        {
            StartStep(Steps.C_LoadStore());
        }

        if (!Done(InitializeState.AchievementData))
        {
            StartStep(Steps.C_LoadAchievements());
        }

        if (!Done(InitializeState.UserData))
        {
            StartStep(Steps.C_LoadUserData());
        }

        if (!Done(InitializeState.GameLocalization))
        {
            StartStep(Steps.C_LoadLocalization());
        }

        if (!Done(InitializeState.GameStates))
        {
            Steps.PrepareGameState();
        }
    }

    private IEnumerator C_EnterGameWhenReady()
    {
        while (true)
        {
            var done = StepsDone;
            splashScreen?.UpdateLoadProgress(done * 0.125f);
            yield return poll;
            if (done == NUM_INITIALIZE_STEP)
            {
                break;
            }
        }

        var profile = ProfileHelper.Instance;
        var properties = profile.AchievementPropertiesCSV;
        var unlocked = profile.AchievementUnlockedAndClaimedCSV;
        if (!string.IsNullOrEmpty(properties) && !string.IsNullOrEmpty(unlocked))
        {
            GameManager.Instance.AchievementService?.RestoreAchievementDataFromDump(properties, unlocked);
        }

        var piano = MidiPlayer.Instance;
        var pianoPoll = new WaitForSeconds(PianoPollSeconds);
        while (!piano.IsInitialized)
        {
            yield return pianoPoll;
        }

        EnterGame();
    }

    private void EnterGame()
    {
        IsEntered = true;
        if (splashScreen is not null)
        {
            splashScreen.EnterGame(startup.FirstScreen);
        }
        else
        {
            SplashScreenController.Enter(SceneManager.Instance, startup.FirstScreen);
        }

        Runtime.Log.Info("Home opened");
        Report("entered");
        startup.Entered?.Invoke(this);
    }
}
