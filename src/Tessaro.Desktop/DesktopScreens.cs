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

    public static DesktopScreens Start(Runtime runtime, DesktopOptions options, SongSession session)
    {
        var game = GameManager.Instance;

        // The achievements: their definitions (stored copies first), the profile's progress, and every counter.
        var achievements = AchievementHelper.Create(runtime, session.Analytics);
        game.AchievementService = achievements;
        ProfileHelper.Instance.AchievementService = achievements;
        game.LoadLocalAchievementData();
        game.RefreshAchievementData();
        game.RestoreAchievementDataFromProfile();

        var stack = runtime.CreateObject("ScenesManager").AddComponent(new TessaroSceneManager());
        // The adverts are the game's own, served from its content; nothing leaves the machine.
        var ads = AdServices.Create(runtime, () => game.GameConfigs, ProfileHelper.Instance, () => game.StoreData, session.Analytics, game.LocalizationTable);
        ads.AchievementProgress = achievements.LogAchievement;
        GameScenes.Register(stack, game.LocalizationTable, new ScreenServices
        {
            Analytics = session.Analytics,
            VideoAds = ads.Facade,
            ResultAdverts = new GameAdverts(ads.Facade),
            Achievements = achievements,
            AchievementProgress = achievements.LogAchievement,
            SetAchievementProperty = achievements.SetAchievementProperty,
            ResetAchievementsWithTag = achievements.ResetAchievementsWithTag,
            BestRuns = BestRuns.In(runtime.Services.WritableFolder, runtime.Log),
        });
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
            runtime.Log.Info("The window opens the home screen");
            navigation.OpenScene(Scenes.HomeUI, null, false);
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

    /// <summary>Escape: the top-most scene's back key.</summary>
    public void Back() => stack.PressBack();
}
