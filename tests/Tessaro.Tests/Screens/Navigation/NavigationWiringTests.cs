/*
 * Runs the navigation inside a started game instead of the rig, to check what NavigationWiring
 * connects: the online price and diamonds, the profile's view of the current screen, and the
 * preferences. Wiring comes first, then Initialize, and only then are buttons pressed.
 */
using Ovra.Tessaro;
using ProjectConstants;
using Tessaro.Tests.Progression;
using Xunit;

namespace Tessaro.Tests.Screens.Navigation;

public class NavigationWiringTests
{
    [Fact]
    public void InTheGameTheGateReadsTheProfilesDiamondsAndTheProfileKnowsWhenTheGameScreenShows()
    {
        using var folder = new GameFolder("""{"rubyForOnline":3}""");
        using var game = folder.Start();
        var calls = new List<string>();
        var navigation = SceneManager.Instance;
        NavigationWiring.ConnectToGame(navigation, new FakeSceneStack(calls), game.Host.Services);
        navigation.Initialize();
        var button = game.Host.Runtime.CreateObject("btn").AddComponent<SceneNavigationButton>();
        button.navigateTo = Scenes.JoinRoom;

        // One below the configured price of 3 opens the popup; exactly 3 passes, as the second
        // press shows.
        GameSession.Profile.CurrentDiamond = 2;
        button.OnClick();
        Assert.Equal(["popup MessageInviteFriends"], calls);

        GameSession.Profile.CurrentDiamond = 3;
        button.OnClick();
        game.Host.RunFor(SceneManager.SCENE_CHANGE_SECONDS);
        Assert.Equal(["popup MessageInviteFriends", "show JoinRoom"], calls);

        // IsInGameScreen is a nullable delegate that the wiring has to fill; it follows the
        // current screen, giving false in JoinRoom and true once the game shows.
        Assert.False(GameSession.Profile.IsInGameScreen!());
        navigation.OpenScene(Scenes.MainGame, null, false);
        game.Host.RunFor(SceneManager.MAIN_GAME_SECONDS);
        Assert.True(GameSession.Profile.IsInGameScreen!());
        Assert.Same(game.Host.Preferences, navigation.Preferences);
    }
}
