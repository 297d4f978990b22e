using System.Globalization;
using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>A button that opens one screen with the animated change. The online room asks for diamonds first.</summary>
public sealed class SceneNavigationButton : Component
{
    public const string CLICK_REWARD_ADS_ONLINE = "Reward ads in Online";
    public const string KEY_NEED_DIAMONDS_BEFORE = "182";
    public const string KEY_NEED_DIAMONDS_AFTER = "183";
    public const string KEY_LEAVE_ONLINE = "exit_online";
    public const string KEY_WATCH_VIDEO = "227";

    public Scenes navigateTo = Scenes.HomeUI;

    /// <summary>The navigation this button drives; the game's one when unset.</summary>
    public SceneManager? Navigation { get; set; }

    public void OnClick() => NavigateToSpecifiedScene();

    public void NavigateToSpecifiedScene()
    {
        var navigation = Navigation ?? SceneManager.Instance;
        if (navigateTo == Scenes.JoinRoom)
        {
            var price = (navigation.Config?.Invoke() ?? new GameConfigModel()).rubyForOnline;
            var diamonds = navigation.Diamonds?.Invoke() ?? 0;
            if (diamonds < price)
            {
                navigation.OpenPopup(Scenes.MessageInviteFriends, OnlineGate(navigation, price));
                return;
            }
        }

        navigation.OpenScene(navigateTo, null, true);
    }

    /// <summary>Too few diamonds for the online room: go home, or watch a video to earn them.</summary>
    private static MessageBoxDataModel OnlineGate(SceneManager navigation, int price)
    {
        var message = navigation.GetText(KEY_NEED_DIAMONDS_BEFORE) + price.ToString(CultureInfo.InvariantCulture) + navigation.GetText(KEY_NEED_DIAMONDS_AFTER);
        return new MessageBoxDataModel(
            message,
            navigation.GetText(KEY_LEAVE_ONLINE),
            () =>
            {
                navigation.CloseScene();
                navigation.OpenScene(Scenes.HomeUI, null, false);
            },
            navigation.GetText(KEY_WATCH_VIDEO),
            () =>
            {
                navigation.CloseScene();
                navigation.Analytics?.LogClickItem(CLICK_REWARD_ADS_ONLINE);
                navigation.Adverts?.ShowRewardedVideo();
            });
    }
}
