using System.Collections;
using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// The scene stack over the window's run: the interface texts, the navigation, a screen under the run for popups to
/// lie over, and a scene the command line asked for. Made after the run so the stack draws above the field.
/// </summary>
internal sealed class DesktopScreens
{
    private readonly TessaroSceneManager stack;

    private DesktopScreens(TessaroSceneManager stack) => this.stack = stack;

    public TessaroSceneManager Stack => stack;

    public static DesktopScreens Start(Runtime runtime, DesktopOptions options, SongSession session, IWindowDisplay window, IAudioOutputStatus? audio)
    {
        var game = GameManager.Instance;

        var stack = runtime.CreateObject("ScenesManager").AddComponent(new TessaroSceneManager());
        // The adverts are the game's own, served from its content; nothing leaves the machine.
        var laneKeys = LaneKeysOf(runtime, options);
        var ads = AdServices.Create(runtime, () => game.GameConfigs, ProfileHelper.Instance, () => game.StoreData, session.Analytics, game.LocalizationTable);
        GameScenes.Register(stack, game.LocalizationTable, new ScreenServices
        {
            Analytics = session.Analytics,
            VideoAds = ads.Facade,
            ResultAdverts = new GameAdverts(ads.Facade),
            AnalyticsSwitch = session.AnalyticsSwitch,
            AdvertsSwitch = ads.Switch,
            LaneKeys = laneKeys,
            Window = window,
            AudioOutput = audio,
        });
        BackgroundSongPlayer.Start(runtime, runtime.Services.Resources);
        var choices = new PlayerSettings(runtime.Services.Preferences);
        VolumeSettings.ApplyStored(choices, AudioManager.Instance);

        // A size on the command line rules this run, as --keys does.
        if (!options.SizeGiven && !WindowSettings.ApplyStored(choices, window))
        {
            runtime.Log.Warning("The window mode of the settings could not be set; the window stays as it is");
        }
        var navigation = SceneManager.Instance;
        NavigationWiring.ConnectToGame(navigation, stack, runtime.Services);
        navigation.Analytics = new NavigationAnalytics(session.Analytics);
        navigation.Initialize();
        AdScreens.Connect(ads, navigation, stack, session.Analytics);
        var gameScreen = Scenes.MainGame.GetName();
        session.FollowScreen(() => stack.StateOf(gameScreen) is SceneState.Showing or SceneState.Shown
            ? stack.RootOf(gameScreen)?.GetComponent<MainGameScene>()?.Game
            : null);
        stack.LoadMenu(Scenes.MainMenu.GetName());
        if (session.HasSong)
        {
            session.Play(navigation);
        }
        else
        {
            runtime.Log.Info("The window opens the song list");
            navigation.OpenScene(Scenes.SongList, null, false);
        }

        if (options.Scene is not null)
        {
            // Over the first screen once it shows: the game screen comes a moment after it is asked for.
            runtime.Scheduler.Run(C_OpenWhenSettled(runtime, stack, navigation, options.Scene, options.SceneData));
        }

        return new DesktopScreens(stack);
    }

    private static IEnumerator C_OpenWhenSettled(Runtime runtime, TessaroSceneManager stack, SceneManager navigation, string scene, string? json)
    {
        while (stack.IsAnimating || stack.TopName is null or "MainMenu" || navigation.CurrentScene == Scenes.ScenesManager || !navigation.canChangeScene)
        {
            yield return null;
        }

        // The game screen is asked for through the navigation's short wait; let it arrive first.
        while (SceneManager.Instance.CurrentScene == Scenes.MainGame && stack.TopName != Scenes.MainGame.GetName())
        {
            yield return null;
        }

        if (scene == GameScenes.LoadingCover)
        {
            navigation.SetLoadingVisible(true);
        }
        else if (GameScenes.TryReadData(scene, json, out var data, out _))
        {
            var opened = GameScenes.IsMenu(scene) ? stack.LoadMenu(scene, data)
                : GameScenes.IsPopup(scene) ? stack.Popup(scene, data)
                : stack.ShowScreen(scene, data);
            runtime.Log.Info(opened ? "Opened scene " + scene : "Scene " + scene + " could not be opened");
        }
    }

    /// <summary>
    /// The lanes' keys: the settings' (kept in the preferences), or for this run the command line's, which the
    /// settings then show without changing. The keyboard follows every change at once.
    /// </summary>
    private static LaneKeyBindings LaneKeysOf(Runtime runtime, DesktopOptions options)
    {
        var bindings = options.LaneKeysGiven
            ? LaneKeyBindings.Fixed(KeyboardLaneKeys.NamesOf(options.LaneKeys))
            : LaneKeyBindings.Load(new PlayerSettings(runtime.Services.Preferences));
        if (runtime.Services.LaneKeys is KeyboardLaneKeys keyboard && !bindings.IsFixed)
        {
            keyboard.SetLaneKeys(bindings.Keys);
            bindings.Changed += () => keyboard.SetLaneKeys(bindings.Keys);
        }

        return bindings;
    }

    /// <summary>Escape: the top-most scene's back key.</summary>
    public void Back() => stack.PressBack();
}
