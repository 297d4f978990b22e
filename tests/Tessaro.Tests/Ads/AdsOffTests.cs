/*
 * Runs the game with adverts switched off and calls the facade, the result screen's adverts, both
 * network helpers and a native advert row in turn. Refusals are read from return values; calls
 * that return nothing are judged at the end by the scene stack, the network's state, the diamonds,
 * the bus messages and the log.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using Xunit;

namespace Tessaro.Tests.Ads;

/// <summary>Adverts switched off in the configuration: every call is answered, nothing shows, nothing breaks.</summary>
public sealed class AdsOffTests
{
    /// <summary>
    /// With the interval at 0, a refusal comes from adsEnabled and not from a waiting time.
    /// </summary>
    private const string Off = """{"adsEnabled":false,"adsInterval":0,"videoAdsReward":5,"maxLifeGuestUser":20}""";

    [Fact]
    public void SwitchedOffEveryAdvertCallDoesNothingAndNothingShows()
    {
        using var rig = new AdsRig(Off);
        // Counts loaded and failed messages alike, since a switched-off row must announce neither.
        var announced = 0;
        MessageBus.Instance.Subscribe(MessageBusType.NativeAdItemLoaded, _ => announced++);
        MessageBus.Instance.Subscribe(MessageBusType.NativeAdItemFailedToLoad, _ => announced++);
        var before = AdsRig.Profile.CurrentDiamond;

        Assert.True(rig.Facade.IsAdsDisabled());
        Assert.False(rig.Facade.IsFullScreenAdAllowed());
        Assert.False(rig.OpenResult());
        var results = new GameAdverts(rig.Facade);
        results.ShowInterstitials();
        rig.Facade.ShowFullScreenAd();
        Assert.False(results.ShowRewardedVideos());
        Assert.False(rig.Facade.ShowVideoRewardAds());
        Assert.False(rig.Facade.ShowVideoPostponeAds());
        Assert.False(rig.Ads.Banner.ShowInterstitialAds());
        Assert.False(rig.Ads.Video.ShowInterstitialAds(false));
        rig.Ads.Banner.RequestBanner();
        rig.Ads.Banner.HideBanner();

        Assert.Null(rig.Ads.NativeAds);
        // The row is built with the null service asserted above and must accept it; its parent
        // exists because OpenResult opened the result screen.
        var item = NativeAdRowView.Build(rig.Stack.RootOf("ResultUI")!, rig.Ads.NativeAds, rig.Analytics);
        item.LoadNativeAds("songs");
        // Half a minute of game time gives any delayed load, retry or popup the chance to appear
        // before the checks.
        rig.Wait(30);

        Assert.Equal(["ResultUI"], rig.Stack.Names);
        Assert.Null(rig.Ads.House.Banner);
        Assert.Null(rig.Ads.House.GameID);
        Assert.Null(rig.Ads.House.AppID);
        Assert.False(item.IsLoaded);
        Assert.Equal(0, announced);
        Assert.Equal(before, AdsRig.Profile.CurrentDiamond);
        Assert.DoesNotContain(rig.Events.Lines, l => l.StartsWith("Ads full", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.Level == LogLevel.Error || l.Text.Contains("advert", StringComparison.OrdinalIgnoreCase));
    }
}
