/*
 * Checks the diamond popup on a headless menu rig with scripted adverts. The popup is opened from
 * the menu bar, its video button is pressed, and the test then either finds a notice or plays the
 * finished video itself through the adverts object. Whether a video exists has to be set before
 * the button is pressed.
 */
using Ovra.Utils;
using Tessaro.Tests.Screens.MainMenu;
using Xunit;

namespace Tessaro.Tests.Screens.Iap;

/// <summary>The diamond popup: the diamonds held, and a video for more, or the notice that there is none.</summary>
public sealed class DiamondPopupTests
{
    [Fact]
    public void WithNoVideoToShowThePlayerIsToldSoAndTheNoticeClosesBackToThePopup()
    {
        using var rig = new MenuRig();
        OpenFromTheBar(rig);
        Assert.Equal("20", rig.Shown("IAP", "DiamondsCount"));
        Assert.Equal("5", rig.Shown("IAP", "DiamondReward"));
        Assert.Contains("Watch a video to get free diamonds.", rig.Drawn());

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Watch a video"));
        Assert.True(rig.Driver.WaitForTop("MessageBoxPopup"));
        Assert.Equal(1, rig.Adverts.Asked);
        var shown = rig.Drawn();
        Assert.Contains("No video is available right now. Please try again later.", shown);
        // The notice offers a single answer, so a "No" button must not be found.
        Assert.Equal(PressOutcome.NotFound, rig.Driver.Press("No"));

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("OK"));
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.Equal(["HomeUI", "IAP"], rig.Stack.Names);
        Assert.Equal(20, MenuRig.Profile.CurrentDiamond);
    }

    [Fact]
    public void AWatchedVideoShowsItsDiamondsCountingUpWithoutANotice()
    {
        // A configured reward of 0 hides the reward label, and it also shows that the 10 diamonds
        // added later come from the video's own report: 20 + 10 = 30.
        using var rig = new MenuRig("""{"videoAdsReward":0}""");
        rig.Adverts.HasVideo = true;
        OpenFromTheBar(rig);
        Assert.False(UiFind.ByName(rig.Stack.RootOf("IAP")!, "Reward")!.ActiveSelf);

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Watch a video"));
        rig.Host.RunFor(0.3);
        Assert.Equal(["HomeUI", "IAP"], rig.Stack.Names);

        var icon = UiFind.ByName(rig.Stack.RootOf("IAP")!, "DiamondsIcon")!;
        rig.Adverts.Watch(10);
        // The icon swells only briefly, so its scale is sampled after every frame; once things
        // have settled, the swelling could no longer be seen.
        var swelled = false;
        for (var i = 0; i < 10; i++)
        {
            rig.Host.Step();
            swelled |= icon.LocalScale.X > 1.2f;
        }

        rig.Settle();
        Assert.True(swelled);
        Assert.Equal("30", rig.Shown("IAP", "DiamondsCount"));
        Assert.Equal("30", rig.Shown("MainMenu", "DiamondCount"));

        // Closed, the popup no longer listens to the adverts.
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Close"));
        Assert.True(rig.Driver.WaitUntilSettled());
        rig.Adverts.Watch(5);
        rig.Host.RunFor(0.3);
        // The icon was fetched while the popup was open, so it can still be read. A scale of
        // exactly 1 means that the second video started no animation.
        Assert.Equal(1f, icon.LocalScale.X);
    }

    /// <summary>
    /// Waits until the popup is on top, so that the caller's next press lands on it and not on the
    /// bar.
    /// </summary>
    private static void OpenFromTheBar(MenuRig rig)
    {
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Diamonds", "MainMenu"));
        Assert.True(rig.Driver.WaitForTop("IAP"));
    }
}
