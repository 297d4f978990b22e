/*
 * Covers the diamond check a navigation button makes before it opens the online room. The tests
 * press a real SceneNavigationButton and look either at the recorded calls or at the dialog model
 * the gate passed to the stack. That model is then given to a MessageInviteFriends dialog, so its
 * two callbacks run as they would from the buttons.
 */
using Ovra.Tessaro;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.Navigation;

public sealed class OnlineGateTests : IDisposable
{
    private readonly NavigationRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Opens the gate with no diamonds and returns the model it showed, with the call list emptied.
    /// The price must be above 0: at 0 the gate lets the player through, no model reaches the stack
    /// and the type assertion fails.
    /// </summary>
    private MessageBoxDataModel OpenGate(int price = 2)
    {
        rig.Arrive(Scenes.SongList);
        rig.Diamonds = 0;
        rig.Config.rubyForOnline = price;
        Button(Scenes.JoinRoom).OnClick();
        var model = Assert.IsType<MessageBoxDataModel>(rig.Stack.LastData);
        rig.Calls.Clear();
        return model;
    }

    private SceneNavigationButton Button(Scenes target)
    {
        var button = rig.Host.Runtime.CreateObject("btn").AddComponent<SceneNavigationButton>();
        button.navigateTo = target;
        return button;
    }

    /// <summary>
    /// The gate closes only when the diamonds are fewer than the price: 4 against 5 is stopped, 2
    /// against 2 passes, and a price of 0 admits a player with none. SongList opens with 0 diamonds
    /// because other targets are not checked.
    /// </summary>
    [Theory]
    [InlineData(Scenes.JoinRoom, 0, 2, true)]
    [InlineData(Scenes.JoinRoom, 1, 2, true)]
    [InlineData(Scenes.JoinRoom, 4, 5, true)]
    [InlineData(Scenes.JoinRoom, 2, 2, false)]
    [InlineData(Scenes.JoinRoom, 9, 2, false)]
    [InlineData(Scenes.JoinRoom, 0, 0, false)]
    [InlineData(Scenes.SongList, 0, 2, false)]
    public void OnlyTheOnlineRoomAsksForTheConfiguredDiamonds(Scenes target, int diamonds, int price, bool gated)
    {
        rig.Arrive(Scenes.HomeUI);
        rig.Diamonds = diamonds;
        rig.Config.rubyForOnline = price;

        Button(target).OnClick();
        rig.Host.RunFor(SceneManager.SCENE_CHANGE_SECONDS);

        // A stopped press changes no screen, and the popup is logged before it is shown. An
        // admitted one is animated: the change is announced first, and the screen is shown and
        // logged after the change time.
        string[] expected = gated
            ? ["analytics open MessageInviteFriends", "popup MessageInviteFriends"]
            : ["change " + target, "show " + target, "analytics open " + target];
        Assert.Equal(expected, rig.Calls);
        Assert.Equal(gated ? Scenes.HomeUI : target, rig.Navigation.CurrentScene);
    }

    /// <summary>
    /// The number stands inside the sentence in both languages, so the message needs a text before
    /// it and one after it.
    /// </summary>
    [Theory]
    [InlineData("English", 2, "You need at least 2 diamonds to play online.", "Home", "Watch a video")]
    [InlineData("English", 15, "You need at least 15 diamonds to play online.", "Home", "Watch a video")]
    [InlineData("Japanese", 2, "オンライン対戦にはダイヤが2個以上必要です。", "ホーム", "動画を見る")]
    public void TheGateNamesThePriceBetweenItsTwoTexts(string language, int price, string message, string yes, string no)
    {
        rig.Texts.Language = language;
        var model = OpenGate(price);
        Assert.Equal(PopUpStyle.YES_NO, model.style);
        Assert.Equal(message, model.message);
        Assert.Equal(yes, model.messageYes);
        Assert.Equal(no, model.messageNo);
    }

    [Fact]
    public void TheGateGoesHomeAtOnceOrAsksForARewardedVideo()
    {
        // Yes and No in this dialog run only their callbacks, so the "close" entries below come
        // from the gate's own callbacks, not from the dialog.
        var dialog = new MessageInviteFriends(rig.Navigation.CloseScene);
        dialog.SetData(OpenGate());
        Assert.True(dialog.YesButton.Visible && dialog.NoButton.Visible);
        Assert.False(dialog.OkButton.Visible);

        dialog.PressYes();
        // No "change HomeUI" entry and no clock run: home opens without animation, within the
        // press.
        Assert.Equal(["close", "show HomeUI", "analytics open HomeUI"], rig.Calls);
        Assert.Equal(Scenes.HomeUI, rig.Navigation.CurrentScene);

        rig.Calls.Clear();
        dialog.PressNo();
        // The clock runs before the comparison so that requests made with a delay are in the list
        // as well.
        rig.Host.RunFor(1);
        Assert.Equal(["close", "analytics click Reward ads in Online", "advert rewarded video"], rig.Calls);
        Assert.Equal(Scenes.HomeUI, rig.Navigation.CurrentScene);
    }
}
