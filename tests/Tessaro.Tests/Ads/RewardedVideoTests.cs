/*
 * Follows a rewarded video from the request to the payment. The tests ask for it through the
 * diamond popup, the facade or the navigation, let the rig's time run for parts of VIDEO_SECONDS,
 * and compare the player's diamonds with the amount noted beforehand. They cover a video watched
 * to its end, one cut short, a second request while one is showing, and the notice that appears
 * when no video can be shown.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Ads;

/// <summary>A rewarded video of the game's own network, asked for from the diamond popup as a player does.</summary>
public sealed class RewardedVideoTests
{
    public enum VideoEnd
    {
        WatchedToTheEnd,
        ClosedEarly,
        GameWentToTheBackground,
    }

    [Theory]
    [InlineData(VideoEnd.WatchedToTheEnd, 5)]
    [InlineData(VideoEnd.ClosedEarly, 0)]
    [InlineData(VideoEnd.GameWentToTheBackground, 0)]
    public void ADiamondVideoPaysTheConfiguredRewardOnceAndOnlyWhenWatchedToItsEnd(VideoEnd end, int paid)
    {
        using var rig = new AdsRig();
        var viewed = 0;
        rig.Facade.OnViewedAds += () => viewed++;
        // Taken before the popup opens, so the later checks compare differences and do not depend
        // on the starting balance.
        var before = AdsRig.Profile.CurrentDiamond;
        OpenDiamondPopup(rig);
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("WatchVideo"));
        Assert.True(rig.Driver.WaitForTop(HouseAdvertScene.SCENE));
        var shown = rig.Drawn();
        Assert.Contains(rig.Text("house_video_watch"), shown);
        Assert.Contains("x 5", shown);
        Assert.Contains(rig.Text("house_ad_tag"), shown);

        rig.Wait(HouseAdNetwork.VIDEO_SECONDS / 2);
        Assert.Equal(before, AdsRig.Profile.CurrentDiamond);
        // Half of the video's ten seconds are left, and nothing has been paid yet.
        Assert.Equal("5", rig.Shown(HouseAdvertScene.SCENE, "Seconds"));
        switch (end)
        {
            case VideoEnd.WatchedToTheEnd:
                // The extra 0.1 seconds carries the countdown past its end despite frame rounding.
                rig.Wait((HouseAdNetwork.VIDEO_SECONDS / 2) + 0.1);
                Assert.Contains(rig.Text("house_video_done"), rig.Drawn());
                break;
            case VideoEnd.ClosedEarly:
                rig.CloseCard();
                break;
            case VideoEnd.GameWentToTheBackground:
                // A single step in the background is enough to void the video: after resuming,
                // even a full video length neither completes it nor brings the reward text back.
                rig.Host.Runtime.SetPaused(true);
                rig.Host.Step();
                rig.Host.Runtime.SetPaused(false);
                rig.Wait(HouseAdNetwork.VIDEO_SECONDS);
                Assert.Contains(rig.Text("house_video_interrupted"), rig.Drawn());
                Assert.DoesNotContain("x 5", rig.Drawn());
                break;
        }

        // The early-closed case has already removed its card; the other two leave it up until it
        // is closed here.
        if (rig.CardShows)
        {
            rig.CloseCard();
        }

        // Nothing comes later: not the rest of the countdown, not the other network.
        rig.Wait(HouseAdNetwork.VIDEO_SECONDS + 1);
        Assert.Equal(before + paid, AdsRig.Profile.CurrentDiamond);
        Assert.Equal(paid > 0 ? 1 : 0, viewed);
        Assert.Equal(paid > 0 ? ["watchVideoAds +1"] : Array.Empty<string>(), rig.Achievements);
        // The skip is logged exactly in the cases that pay nothing.
        Assert.Equal(paid == 0, rig.Host.Log.Contains(LogLevel.Info, VideoNetworkAdsHelper.LOG_SKIPPED));
        Assert.Equal(["HomeUI", "IAP"], rig.Stack.Names);
        // The popup below must show the new balance too, not only the profile.
        Assert.Equal((before + paid).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Shown("IAP", "DiamondsCount"));
    }

    [Fact]
    public void AWatchedVideosCardOffersItsSongAndTheNextVideoIsReadyOnceItIsClosed()
    {
        using var rig = new AdsRig();
        Assert.True(rig.Facade.ShowVideoRewardAds());
        Assert.True(rig.Driver.WaitForTop(HouseAdvertScene.SCENE));
        // Only one video may run at a time, so a second request is refused while the card is up.
        Assert.False(rig.Facade.ShowVideoRewardAds());
        // The card's link cannot be found until the video has been watched to its end.
        Assert.Equal(PressOutcome.NotFound, rig.Driver.Press("Follow"));

        rig.Wait(HouseAdNetwork.VIDEO_SECONDS + 0.1);
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Follow"));
        Assert.True(rig.Driver.WaitForTop("MainGame"));
        Assert.Equal("free-easy", GameManager.Instance.SessionData.currentLevel?.songData?.storeID);
        // Following the card also ended it, so the network accepts the next video straight away.
        Assert.True(rig.Facade.ShowVideoRewardAds());
    }

    public enum AskedFrom
    {
        DiamondPopup,
        OnlineGate,
    }

    /// <summary>(adverts on, a screen to show the card on, where the video is asked for).</summary>
    [Theory]
    [InlineData(false, true, AskedFrom.DiamondPopup)]
    [InlineData(true, false, AskedFrom.DiamondPopup)]
    [InlineData(false, true, AskedFrom.OnlineGate)]
    public void WithNoVideoToShowThePlayerIsToldSoAndTheNoticeOnlyCloses(bool adsOn, bool connected, AskedFrom asked)
    {
        // Two separate causes lead to the same notice: adverts switched off in the configuration,
        // or a rig that is not connected.
        using var rig = new AdsRig(adsOn ? AdsRig.Config : """{"adsEnabled":false,"videoAdsReward":5}""", connect: connected);
        var before = AdsRig.Profile.CurrentDiamond;
        // The screen that must be on top again once the notice is closed.
        var under = asked == AskedFrom.DiamondPopup ? "IAP" : "HomeUI";
        if (asked == AskedFrom.DiamondPopup)
        {
            OpenDiamondPopup(rig);
            Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("WatchVideo"));
        }
        else
        {
            // Asks without any popup open, so the notice appears directly over the home screen.
            rig.Navigation.Adverts!.ShowRewardedVideo();
        }

        Assert.True(rig.Driver.WaitForTop("MessageBoxPopup"));
        Assert.DoesNotContain(HouseAdvertScene.SCENE, rig.Stack.Names);
        Assert.Contains(rig.Text(AdHelper.KEY_VIDEO_FAILED), rig.Drawn());
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press(rig.Text(AdHelper.KEY_VIDEO_FAILED_OK)));
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.Equal(under, rig.Stack.TopName);
        Assert.Equal(before, AdsRig.Profile.CurrentDiamond);
    }

    private static void OpenDiamondPopup(AdsRig rig)
    {
        rig.Navigation.OpenPopup(Scenes.IAP, null);
        Assert.True(rig.Driver.WaitForTop("IAP"));
    }
}
