using System.Collections;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The game's navigation over the scene stack: every screen and popup opens and closes through it. It keeps the
/// current and previous screen, drives the menu bar and owns the in-game rating rule. Its collaborators are set by
/// whoever builds the game (<see cref="NavigationWiring"/> in the running game); an unset one leaves what needs it inert.
/// </summary>
public sealed class SceneManager : MonoSingleton<SceneManager>
{
    public const string PLAYERPREF_SHOWRATING = "showRatingInGame";
    public const int defaultRatingCondition = 5;

    /// <summary>How long the leaving tab screen animates before the next one shows.</summary>
    public const float SCENE_CHANGE_SECONDS = 0.12f;

    /// <summary>Time for the menu bar's life-spending animation before the game screen shows.</summary>
    public const float MAIN_GAME_SECONDS = 0.3f;

    /// <summary>Lets the result screen settle before the rating prompt may cover it.</summary>
    public const float RATING_CHECK_SECONDS = 1.5f;

    public const float LOADING_ALPHA = 0.6f;
    public const float LOADING_DELAY_SECONDS = 0.5f;

    public const string KEY_EXIT_TITLE = "pu_exit_title";
    public const string KEY_EXIT_NO = "pu_exit_btn_no";
    public const string KEY_EXIT_YES = "pu_exit_btn_yes";

    private static readonly Message MSG_PLAY_SONG = new(MessageBusType.PlaySongAction);
    private static readonly Dictionary<string, MainMenuState> menuStates = new(StringComparer.Ordinal);

    private readonly InGameRatingRule rating = new();
    private ISceneStack? subscribedStack;
    private RoutineHandle? openingMainGame;
    private bool isInit;

    /// <summary>Raised when an animated screen change begins, with the screen to come; the leaving tab screen animates out on it.</summary>
    public event Action<Scenes>? onSceneChange;

    /// <summary>Menu bar state wanted for a screen, by scene name; filled by <see cref="Initialize"/>. Other scenes leave the bar as it is.</summary>
    public static IReadOnlyDictionary<string, MainMenuState> menuStateByScene => menuStates;

    /// <summary>The scene-stack port. Needed from the first scene on, before <see cref="Initialize"/>.</summary>
    public ISceneStack? Stack { get; set; }

    /// <summary>Where the rating prompt's "shown" mark is kept.</summary>
    public IPreferences? Preferences { get; set; }

    /// <summary>Quits for the exit dialog.</summary>
    public IApplication? Application { get; set; }

    /// <summary>Dialog texts; without a table a key shows as itself.</summary>
    public Localization? Texts { get; set; }

    /// <summary>The configuration record as it is now (it is replaced when read at start-up).</summary>
    public Func<GameConfigModel>? Config { get; set; }

    /// <summary>The player's diamonds, for the online gate; none while unset.</summary>
    public Func<int>? Diamonds { get; set; }

    public INavigationAnalytics? Analytics { get; set; }

    public INavigationAdverts? Adverts { get; set; }

    public Scenes CurrentScene { get; private set; }

    public Scenes BeforeScene { get; private set; }

    public string LastOpenSceneName { get; private set; } = string.Empty;

    public IMainMenuBar? mainMenu { get; private set; }

    public bool isMenuReady { get; private set; }

    public bool canChangeScene { get; private set; } = true;

    /// <summary>Result screens counted in this application run; never stored.</summary>
    public int countingEndGame => rating.CountingEndGame;

    /// <summary>Result screens before the rating prompt, taken on first use; 0 until then.</summary>
    public int ratingCondition => rating.RatingCondition;

    /// <summary>The rating prompt has been shown on this device.</summary>
    public bool isShow => rating.IsShow;

    public void Initialize()
    {
        if (isInit)
        {
            return;
        }

        isInit = true;
        menuStates["HomeUI"] = MainMenuState.ShowAll;
        menuStates["SettingUI"] = MainMenuState.ShowAll;
        menuStates["SongList"] = MainMenuState.ShowAll;
        menuStates["AchievementListUI"] = MainMenuState.ShowAll;
        menuStates["ResultUI"] = MainMenuState.ShowTopBar;
        menuStates["MainGame"] = MainMenuState.HideAll;
        menuStates["JoinRoom"] = MainMenuState.HideAll;

        subscribedStack = Stack;
        if (subscribedStack is null)
        {
            Runtime.Log.Warning("SceneManager: initialised without a scene stack; the menu bar will not follow the screens");
        }
        else
        {
            subscribedStack.SceneFocused += OnSceneOpened;
        }

        rating.Load(Preferences);
    }

    /// <summary>Opens a screen in place of the current one; <paramref name="playAnm"/> asks for the bottom bar's animated change.</summary>
    public void OpenScene(Scenes scene, object? data = null, bool playAnm = false)
    {
        if (scene == CurrentScene)
        {
            SetSongPlay(scene != Scenes.MainGame);
            return;
        }

        if (scene == Scenes.MainGame)
        {
            // A second tap during the wait would post a second PlaySongAction and show the game screen twice.
            if (openingMainGame is not { IsRunning: true })
            {
                openingMainGame = StartCoroutine(IEOpenMainGame(scene, data));
            }

            SetSongPlay(false);
            return;
        }

        if (!playAnm)
        {
            OnProgressChangeScene(scene, data);
        }
        else
        {
            if (!canChangeScene)
            {
                return;
            }

            StartCoroutine(IEOpenScene(scene, data));
        }

        SetSongPlay(true);
    }

    /// <summary>Pops a scene up over the current screen; the current and previous screen stay as they are.</summary>
    public void OpenPopup(Scenes popup, object? data = null)
    {
        var name = popup.GetName();
        Analytics?.LogOpenScene(name);
        StackFor("pop up " + name)?.Popup(name, data);
    }

    /// <summary>Closes the top-most scene with its hide animation.</summary>
    public void CloseScene() => Stack?.CloseTop(false);

    public void LoadMenu() => Stack?.LoadMenu(Scenes.MainMenu.GetName());

    /// <summary>The quit dialog of the tab screens' back key: the first button keeps playing, the second quits.</summary>
    public void OpenExitConfirmation()
    {
        var box = new MessageBoxDataModel(GetText(KEY_EXIT_TITLE), GetText(KEY_EXIT_NO), static () => { }, GetText(KEY_EXIT_YES), QuitApplication);
        OpenPopup(Scenes.MessageBoxPopup, box);
    }

    public void SetLoadingVisible(bool isActive)
    {
        if (isActive)
        {
            Stack?.ShowLoading(LOADING_ALPHA, LOADING_DELAY_SECONDS);
        }
        else
        {
            Stack?.HideLoading(false);
        }
    }

    /// <summary>Counts one result screen and opens the rating prompt once the threshold is reached; once shown, never again.</summary>
    public void CheckShowRatingInGame()
    {
        if (rating.CountResultScreen(Config?.Invoke()))
        {
            OpenPopup(Scenes.RatePopUp, null);
            rating.MarkShown(Preferences);
        }
    }

    /// <summary>The menu bar registers itself at its first start and whenever it is enabled again.</summary>
    public void RegisterMenu(IMainMenuBar menu)
    {
        mainMenu = menu;
        isMenuReady = true;
    }

    /// <summary>The stack's scene-focused event.</summary>
    public void OnSceneOpened(string sceneName)
    {
        LastOpenSceneName = sceneName;
        SetupMainMenu(sceneName);
    }

    public void SetupMainMenu(string sceneName)
    {
        if (!isMenuReady || mainMenu is null || !menuStates.TryGetValue(sceneName, out var state))
        {
            return;
        }

        mainMenu.SetMenuState(state);
        var tab = MainMenuTabs.IndexOf(CurrentScene);
        if (tab != MainMenuTabs.NONE)
        {
            mainMenu.HighlightTab(tab);
        }
    }

    protected internal override void OnDestroy()
    {
        if (subscribedStack is not null)
        {
            subscribedStack.SceneFocused -= OnSceneOpened;
            subscribedStack = null;
        }

        base.OnDestroy();
    }

    private IEnumerator IEOpenScene(Scenes scene, object? data)
    {
        canChangeScene = false;
        onSceneChange?.Invoke(scene);
        yield return new WaitForSeconds(SCENE_CHANGE_SECONDS);
        OnProgressChangeScene(scene, data);
        canChangeScene = true;
    }

    private IEnumerator IEOpenMainGame(Scenes scene, object? data)
    {
        MessageBus.Annouce(MSG_PLAY_SONG);
        yield return new WaitForSeconds(MAIN_GAME_SECONDS);
        OnProgressChangeScene(scene, data);
    }

    private IEnumerator IECheckShowRatingPopUp()
    {
        yield return new WaitForSeconds(RATING_CHECK_SECONDS);
        CheckShowRatingInGame();
    }

    private void OnProgressChangeScene(Scenes scene, object? data)
    {
        BeforeScene = CurrentScene;
        CurrentScene = scene;
        var name = scene.GetName();
        StackFor("show " + name)?.ShowScreen(name, data);
        Analytics?.LogOpenScene(name);
        if (scene == Scenes.ResultUI && BeforeScene != Scenes.JoinRoom && BeforeScene != Scenes.OnlineMainGame)
        {
            Adverts?.ShowFullScreenAdvert();
            StartCoroutine(IECheckShowRatingPopUp());
        }
    }

    private ISceneStack? StackFor(string what)
    {
        if (Stack is null)
        {
            Runtime.Log.Warning("SceneManager: no scene stack to " + what);
        }

        return Stack;
    }

    private static void SetSongPlay(bool shouldPlay) => MidiPlayer.Instance.ShouldPlay = shouldPlay;

    /// <summary>The text of a localisation key; the key itself while no table is set.</summary>
    public string GetText(string key) => Texts?.Get(key) ?? key;

    private void QuitApplication()
    {
        if (Application is null)
        {
            Runtime.Log.Warning("SceneManager: no application to quit");
            return;
        }

        Application.Quit();
    }
}
