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

    public static DesktopScreens Start(Runtime runtime, DesktopOptions options, SongSession session)
    {
        var game = GameManager.Instance;
        game.RefreshLocalizationData();
        if (game.LocalizationData is { } table && !game.LocalizationTable.Load(table))
        {
            runtime.Log.Warning("The interface texts could not be read; keys are shown instead");
        }

        var stack = runtime.CreateObject("ScenesManager").AddComponent(new TessaroSceneManager());
        // The adverts are the game's own, served from its content; nothing leaves the machine.
        var ads = AdServices.Create(runtime, () => game.GameConfigs, ProfileHelper.Instance, () => game.StoreData, session.Analytics, game.LocalizationTable);
        GameScenes.Register(stack, game.LocalizationTable, new ScreenServices
        {
            Analytics = session.Analytics,
            VideoAds = ads.Facade,
            ResultAdverts = new GameAdverts(ads.Facade),
        });
        stack.Register(DirectRunScene.Name, DirectRunScene.Build);
        var navigation = SceneManager.Instance;
        NavigationWiring.ConnectToGame(navigation, stack, runtime.Services);
        navigation.Analytics = new NavigationAnalytics(session.Analytics);
        navigation.Initialize();
        AdScreens.Connect(ads, navigation, stack, session.Analytics);
        if (session.HasRun)
        {
            // The run the command line asked for, outside the screens: popups lie over it.
            ProfileHelper.Instance.IsInGameScreen = static () => true;
            stack.ShowScreen(DirectRunScene.Name, null, animated: false);
        }
        else
        {
            runtime.Log.Info("The window opens the song list");
            session.AutoplayFollows(() => stack.Top is MainGameScene game ? game.Game.Run : null);
            stack.LoadMenu(Scenes.MainMenu.GetName());
            navigation.OpenScene(Scenes.SongList, null, false);
        }

        if (options.Scene == GameScenes.LoadingCover)
        {
            navigation.SetLoadingVisible(true);
        }
        else if (options.Scene is { } scene && GameScenes.TryReadData(scene, options.SceneData, out var data, out _))
        {
            var opened = GameScenes.IsMenu(scene) ? stack.LoadMenu(scene, data)
                : GameScenes.IsPopup(scene) ? stack.Popup(scene, data)
                : stack.ShowScreen(scene, data);
            runtime.Log.Info(opened ? "Opened scene " + scene : "Scene " + scene + " could not be opened");
        }

        return new DesktopScreens(stack);
    }

    /// <summary>Escape: the top-most scene's back key.</summary>
    public void Back() => stack.PressBack();
}
