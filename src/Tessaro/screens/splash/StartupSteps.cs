/*
 * Loads the game's data and starts its services in separate coroutines, each working through the
 * game manager or a helper singleton. A step reports labels to the owner as it goes and finally
 * passes its own InitializeState to markDone, in some steps from a callback. C_LoadConfigs does
 * the most: it creates the adverts and analytics, then has ConnectScreens hand them to the scenes
 * and the navigation. PrepareGameState is an ordinary method without waits.
 */
using System.Collections;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The start-up's steps, each a routine that runs its first part when started and the rest after its waits; the
/// step marks itself done. Without waits (the quick start) every step runs to its end at once.
/// </summary>
internal sealed class StartupSteps(Runtime runtime, GameStartup startup, GameInitializer owner, bool quick, Action<InitializeState> markDone)
{
    private const string LocalizationWarning = "Can't load localization CSV";

    public AnalyticsServices? Analytics { get; private set; }

    /// <summary>
    /// Set just before Analytics in C_LoadConfigs, so during the "adverts" report this is filled
    /// while Analytics is still null.
    /// </summary>
    public AdServices? Adverts { get; private set; }

    public ScreenServices ScreenServices { get; private set; } = ScreenServices.None;

    private static GameManager Game => GameManager.Instance;

    public IEnumerator C_LoadVersions()
    {
        yield return Wait(0.5f);
        Game.LoadLocalGameVersions();
        owner.Report("versions");
        markDone(InitializeState.GameVersions);
    }

    public IEnumerator C_LoadConfigs()
    {
        var game = Game;
        game.LoadGameConfigDataFromLocal();
        owner.Report("configuration");
        yield return Wait(0.25f);

        runtime.Log.Info("Initializing ads");
        // The configuration and store data go in as functions, read when called, because
        // C_LoadStore fills the store data in a step of its own. The localization table is handed
        // over directly.
        var adverts = AdServices.Create(runtime, () => game.GameConfigs, ProfileHelper.Instance, () => game.StoreData, null, game.LocalizationTable);
        Adverts = adverts;
        owner.Report("adverts");

        runtime.Log.Info("Initializing analytics");
        var analytics = AnalyticsServices.Create(runtime, game.GameConfigs);
        Analytics = analytics;
        adverts.Facade.Analytics = analytics.Helper;
        analytics.Helper.LogGameOpened(game.GameData.numStart);
        owner.Report("analytics");

        // Nothing is scheduled on this machine; the line tells a reader of the log that the step was reached.
        runtime.Log.Info("Initializing notification");
        // Runs before the step is marked, so whoever reacts to GameConfigs finds the screen
        // services in place and the scenes registered.
        ConnectScreens(adverts, analytics);
        markDone(InitializeState.GameConfigs);
    }

    public IEnumerator C_LoadStore()
    {
        Game.LoadStoreDataFromLocal();
        owner.Report("store");
        yield return Wait(0.25f);
        markDone(InitializeState.GameStoreData);
    }

    public IEnumerator C_LoadAchievements()
    {
        Game.LoadLocalAchievementData();
        owner.Report("achievements");
        yield return Wait(0.25f);
        // The mark depends on the refresh calling back, not on this routine reaching its end.
        Game.RefreshAchievementData(() => markDone(InitializeState.AchievementData));
    }

    public IEnumerator C_LoadUserData()
    {
        var game = Game;
        var profile = ProfileHelper.Instance;
        profile.Initialize(game.MakeProfileSettings());
        owner.Report("profile");
        yield return Wait(0.25f);
        // The result flag is not consulted: lives and high scores are initialized and the step is
        // marked for either value. GameConfigs is read only here, inside the callback, so it is
        // the configuration held at that moment that sets the seconds per life.
        profile.InitializeUserData(ok =>
        {
            owner.Report("user data");
            LivesManager.Instance.Initialize(game.GameConfigs.secondsPerLife);
            owner.Report("lives");
            HighScoreManager.Instance.Initialize();
            owner.Report("high scores");
            markDone(InitializeState.UserData);
        });
    }

    public IEnumerator C_LoadLocalization()
    {
        yield return Wait(0.1f);
        var game = Game;
        // Each branch ends in the same mark, so missing or unreadable texts cost a warning and do
        // not hold up the start.
        game.RefreshLocalizationData(() =>
        {
            var table = game.LocalizationTable;
            if (game.LocalizationData is { } bytes)
            {
                if (!table.Load(bytes))
                {
                    runtime.Log.Warning("The interface texts could not be read; keys are shown instead");
                }

                LanguagePreference.Apply(table, runtime.Services.Preferences, game);
            }
            else
            {
                runtime.Log.Warning(LocalizationWarning);
            }

            owner.Report("localization");
            markDone(InitializeState.GameLocalization);
        });
    }

    /// <summary>The menus' background song and a fresh record of the run.</summary>
    public void PrepareGameState()
    {
        var piano = MidiPlayer.Instance;
        piano.backgroundMidiFile = runtime.Services.Resources.LoadBytes(GameInitializer.BACKGROUND_SONG);
        if (piano.backgroundMidiFile is null)
        {
            runtime.Log.Warning("The menus' background song " + GameInitializer.BACKGROUND_SONG + " is missing");
        }

        piano.LoadSong(piano.backgroundMidiFile);
        Game.SessionData = new SessionDataModel();
        owner.Report("game state");
        markDone(InitializeState.GameStates);
    }

    /// <summary>
    /// In a quick start the steps still yield, but null instead of a timed wait: Wait(0.25f) gives
    /// null there and a 0.25 second wait otherwise.
    /// </summary>
    private WaitForSeconds? Wait(float seconds) => quick ? null : new WaitForSeconds(seconds);

    /// <summary>The scenes are registered again, now with the adverts and analytics; the navigation reports to them.</summary>
    private void ConnectScreens(AdServices adverts, AnalyticsServices analytics)
    {
        var stack = startup.Stack;
        var navigation = SceneManager.Instance;
        // A hook on the startup takes precedence; without one, or when it returns null, the
        // standard services are built. The property must be set before Register, which passes it
        // on.
        ScreenServices = startup.MakeScreenServices?.Invoke(owner) ?? GameStartup.StandardScreenServices(adverts, analytics);
        GameScenes.Register(stack, Game.LocalizationTable, ScreenServices);
        navigation.Analytics = new NavigationAnalytics(analytics.Helper);
        AdScreens.Connect(adverts, navigation, stack, analytics.Helper);
        // Comes last so that the handler finds adverts, analytics, scenes and navigation
        // connected. GameConfigs is marked only after it returns.
        startup.ServicesStarted?.Invoke(owner);
    }
}
