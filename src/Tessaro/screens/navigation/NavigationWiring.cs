/*
 * Joins the navigation to the running game and hooks the profile and lives managers back to it. It
 * should run before SceneManager.Initialize, which subscribes to the stack and loads the rating
 * mark from the preferences set by then.
 */
using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>The navigation's collaborators in the running game. Analytics and adverts start later and attach themselves.</summary>
public static class NavigationWiring
{
    public static void ConnectToGame(SceneManager navigation, ISceneStack stack, PlatformServices platform)
    {
        navigation.Stack = stack;
        navigation.Preferences = platform.Preferences;
        navigation.Application = platform.Application;
        navigation.Texts = GameManager.Instance.LocalizationTable;
        navigation.Config = static () => GameManager.Instance.GameConfigs;
        navigation.Diamonds = static () => ProfileHelper.Instance.CurrentDiamond;
        // Evaluated on each call; OnlineMainGame does not count as the game screen here.
        ProfileHelper.Instance.IsInGameScreen = () => navigation.CurrentScene == Scenes.MainGame;
        // Adds a handler per call, so connecting twice would open the lives popup twice.
        LivesManager.Instance.RechargeLivesSuggested += () => navigation.OpenPopup(Scenes.LivesPopup, null);
    }
}
