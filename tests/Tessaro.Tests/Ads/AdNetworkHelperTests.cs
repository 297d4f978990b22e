/*
 * Drives the advert facade and its two network helpers over scripted networks, so a test decides
 * when an advert loads, ends, is followed or closes. The constructor starts a game session, builds
 * both helpers on its profile and log, hands them to the facade, and initializes facade, video
 * helper and banner helper in that order. Tests then act through the facade or one helper and read
 * the outcome from the networks' records, the diamond balance, the event lines, the log and the
 * viewed counter. xUnit builds a new instance for each test case, so these records start empty
 * each time.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Tessaro.Tests.Progression;
using Tessaro.Tests.Screens.MainMenu;
using Xunit;

namespace Tessaro.Tests.Ads;

/// <summary>The facade and the two network components over networks that do what the test says.</summary>
public sealed class AdNetworkHelperTests : IDisposable
{
    /// <summary>
    /// The reward of 25 differs from the 10 diamonds the banner helper pays, so the balance shows
    /// which amount was credited. The interval of 0 keeps a waiting time from holding back
    /// full-screen adverts.
    /// </summary>
    private readonly GameFolder folder = new("""{"videoAdsReward":25,"adsInterval":0}""");
    private readonly GameSession game;
    private readonly ScriptedVideoNetwork videoNetwork = new();
    private readonly ScriptedBannerNetwork bannerNetwork = new();
    private readonly RecordingEvents events = new();
    private readonly List<string> achievements = [];
    private readonly VideoNetworkAdsHelper video;
    private readonly BannerNetworkAdsHelper banner;
    private readonly AdHelper facade;
    /// <summary>
    /// Raised by the facade's OnViewedAds, which a paid video of either helper reaches; a skipped
    /// or failed one leaves it at 0.
    /// </summary>
    private int viewed;

    public AdNetworkHelperTests()
    {
        game = folder.Start();
        var host = game.Host;
        video = new VideoNetworkAdsHelper(videoNetwork, Profile, host.Clock, host.Log)
        {
            isEnabled = true,
            androidID = "game",
            rewardVideoID = "reward",
            interstitialZoneID = "full",
            rewardIDPostponeAds = "pause",
            AchievementProgress = (name, n) => achievements.Add(name + " +" + n),
        };
        // The identifiers are told apart by position: index 0 is the application, 2 the
        // interstitial unit and 3 the rewarded video unit, which the tests below read back from
        // AppID, Calls and AdUnit.
        banner = new BannerNetworkAdsHelper(bannerNetwork, Profile, host.Runtime.Scheduler, host.Log) { isEnabled = true, idsAndroid = ["app", "strip", "full-unit", "video-unit"] };
        facade = new AdHelper(video, banner, Profile, static () => GameManager.Instance.GameConfigs, host.Clock, host.Log)
        {
            adsEnabled = true,
            Analytics = new AnalyticsHelper(events, host.Clock, host.Log),
        };
        facade.OnViewedAds += () => viewed++;
        facade.Initialize();
        // The configured reward goes to the video helper here; the banner helper's Initialize
        // takes no amount, so it keeps its own 10.
        video.Initialize(GameManager.Instance.GameConfigs.videoAdsReward);
        banner.Initialize();
    }

    /// <summary>
    /// Looked up at each use. The helpers are given this same profile, so a payment shows as a
    /// change in CurrentDiamond.
    /// </summary>
    private static ProfileHelper Profile => ProfileHelper.Instance;

    private MemoryLog Log => game.Log;

    /// <summary>
    /// The session was started from the folder, so it ends before the folder goes.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        folder.Dispose();
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void ADiamondVideoIsAskedOfEveryNetworkThatHasOneReady(bool videoReady, bool bannerReady, bool shown)
    {
        if (videoReady)
        {
            videoNetwork.Ready.Add("reward");
        }

        // Answers the load that banner.Initialize requested in the constructor; with false no
        // video is held and the helper has nothing to show.
        bannerNetwork.Video.AnswerLoad(bannerReady);
        // One call asks both networks and returns true if at least one showed. With both ready,
        // both show: one "reward Diamonds 25" entry and one banner show.
        Assert.Equal(shown, facade.ShowVideoRewardAds());
        Assert.Equal(videoReady ? ["reward Diamonds 25"] : Array.Empty<string>(), videoNetwork.Shown);
        Assert.Equal(bannerReady ? 1 : 0, bannerNetwork.Video.Shows);
    }

    /// <summary>(how the video network's diamond video ends, diamonds paid, the log line).</summary>
    [Theory]
    [InlineData(ShowResult.Finished, 25, null)]
    [InlineData(ShowResult.Skipped, 0, VideoNetworkAdsHelper.LOG_SKIPPED)]
    [InlineData(ShowResult.Failed, 0, VideoNetworkAdsHelper.LOG_FAILED)]
    public void TheVideoNetworkPaysTheConfiguredRewardOnlyForAVideoWatchedToItsEnd(ShowResult result, int paid, string? logged)
    {
        var before = Profile.CurrentDiamond;
        videoNetwork.Ready.Add("reward");
        Assert.True(video.ShowRewardedAd());
        // Starting the video pays nothing yet; the balance may move only when the network reports
        // its end.
        Assert.Equal(before, Profile.CurrentDiamond);

        videoNetwork.End(result);
        // A second end of the same video must change nothing: after Finished the gain stays 25,
        // not 50, and after Skipped or Failed a late Finished still pays 0.
        videoNetwork.End(ShowResult.Finished);
        Assert.Equal(before + paid, Profile.CurrentDiamond);
        Assert.Equal(paid > 0 ? 1 : 0, viewed);
        Assert.Equal(paid > 0 ? ["watchVideoAds +1"] : Array.Empty<string>(), achievements);
        if (logged is not null)
        {
            // A failure is logged as an error, while a skip is the player's choice and logged only
            // as information.
            Assert.Contains(Log.Lines, l => l.Text == logged && l.Level == (result == ShowResult.Failed ? LogLevel.Error : LogLevel.Info));
        }
    }

    [Fact]
    public void TheAdUnitNetworkPaysItsOwnAmountKeepsAVideoLoadedAndRetriesAFailedLoadAfterItsDelay()
    {
        // The one load counted here was requested by Initialize, before the test did anything.
        Assert.Equal(("app", "video-unit", 1), (bannerNetwork.AppID, bannerNetwork.Video.AdUnit, bannerNetwork.Video.Loads));
        Assert.Equal(["interstitial full-unit"], bannerNetwork.Calls);

        bannerNetwork.Video.AnswerLoad(false);
        // Stops 0.1 s short of the retry delay, where the count must still be 1; the next 0.2 s
        // carry the clock 0.1 s past it and the second load goes out.
        game.Host.RunFor(banner.delayToRetryRequestAds - 0.1);
        Assert.Equal(1, bannerNetwork.Video.Loads);
        game.Host.RunFor(0.2);
        Assert.Equal(2, bannerNetwork.Video.Loads);

        bannerNetwork.Video.AnswerLoad(true);
        var before = Profile.CurrentDiamond;
        Assert.True(banner.ShowRewardVideoForDiamond());
        // Showing uses up the loaded video, so none is available until another load is answered.
        Assert.False(banner.IsRewardVideoAvailable());
        // The network's own amount of 3 reaches only the log line; the balance rises by the
        // helper's 10.
        bannerNetwork.Video.Reward(3);
        bannerNetwork.Video.Close();
        Assert.Equal(before + 10, Profile.CurrentDiamond);
        Assert.Equal(1, viewed);
        Assert.Contains(Log.Lines, l => l.Text == "Rewarded video paid: 3 diamond");
        // Three loads in all: the first at start, the retry after the failure, and the replacement
        // for the video just shown.
        Assert.Equal(3, bannerNetwork.Video.Loads);
    }

    [Fact]
    public void BothNetworksMayShowAFullScreenAdvertAndEachIsReportedShownAndFollowed()
    {
        videoNetwork.Ready.Add("full");
        // Initialize already requested this interstitial, so the test only has to answer the load.
        Assert.Equal(1, bannerNetwork.Interstitial.Loads);
        bannerNetwork.Interstitial.AnswerLoad(true);
        Assert.True(banner.isInterstitialAdsReady);

        facade.ShowFullScreenAd();
        // A full-screen advert carries no reward, hence the kind None and the amount 0.
        Assert.Equal(["full None 0"], videoNetwork.Shown);
        Assert.Equal(1, bannerNetwork.Interstitial.Shows);
        videoNetwork.Click("full");
        bannerNetwork.Interstitial.FollowAndClose();
        // One show and one click line for each network. Both shows come first because
        // ShowFullScreenAd starts both adverts before the test follows either.
        Assert.Equal(["Ads full show: ", "Ads full show: ", "Ads full click: ", "Ads full click: "], events.Lines);

        // Closed, the next one is asked for at once, and it is not ready until it has loaded.
        Assert.Equal(2, bannerNetwork.Interstitial.Loads);
        Assert.False(banner.isInterstitialAdsReady);
        Assert.False(banner.ShowInterstitialAds());
    }

    [Fact]
    public void SwitchedOffTheNetworksStartNothingAndShowNothing()
    {
        var videoOff = new ScriptedVideoNetwork();
        var bannerOff = new ScriptedBannerNetwork();
        // isEnabled is left unset here and on the banner helper below, while the identifiers are
        // filled in, so only the switch can hold them back.
        var offVideo = new VideoNetworkAdsHelper(videoOff, Profile, game.Host.Clock, Log) { rewardVideoID = "reward", interstitialZoneID = "full" };
        var offBanner = new BannerNetworkAdsHelper(bannerOff, Profile, game.Host.Runtime.Scheduler, Log) { idsAndroid = ["a", "b", "c", "d"] };
        offVideo.Initialize(25);
        offBanner.Initialize();
        // Both placements are reported ready, so the refusals below cannot come from a missing
        // advert.
        videoOff.Ready.UnionWith(["reward", "full"]);

        Assert.Null(videoOff.GameID);
        Assert.Null(bannerOff.AppID);
        Assert.False(offVideo.ShowRewardedAd());
        Assert.False(offVideo.ShowInterstitialAds(true));
        Assert.False(offBanner.ShowInterstitialAds());
        Assert.False(offBanner.ShowRewardVideoForDiamond());
        // Returns nothing to check, so its silence is read from the empty Calls below.
        offBanner.RequestBanner();
        Assert.Empty(videoOff.Shown);
        Assert.Empty(bannerOff.Calls);
    }

    /// <summary>(identifiers configured, the error logged at the start, the application and the two units started with).</summary>
    [Theory]
    [InlineData(null, BannerNetworkAdsHelper.LOG_NO_IDS, "", "", "")]
    [InlineData("app,strip,full", BannerNetworkAdsHelper.LOG_TOO_FEW_IDS, "app", "full", "")]
    [InlineData("app,strip,full,video", null, "app", "full", "video")]
    public void TheAdUnitNetworkNamesMissingIdentifiersAndStartsWithWhatItHas(string? ids, string? error, string app, string full, string rewarded)
    {
        // A new network is needed because the constructor has already started the shared one, and
        // Calls.Single() below accepts exactly one call.
        var network = new ScriptedBannerNetwork();
        // A null text leaves the whole list null, which is the case with no identifiers at all.
        var helper = new BannerNetworkAdsHelper(network, Profile, game.Host.Runtime.Scheduler, Log) { isEnabled = true, idsAndroid = ids?.Split(',').ToList() };
        // Drops what the constructor's start logged, so the errors compared below come from this
        // Initialize alone.
        Log.Clear();
        helper.Initialize();

        Assert.Equal(error is null ? Array.Empty<LogLine>() : [new LogLine(LogLevel.Error, error)], Log.Lines.Where(l => l.Level == LogLevel.Error));
        // Missing identifiers become empty strings and do not stop the start: "app,strip,full"
        // gives the application "app", the call "interstitial full" and an empty video unit.
        Assert.Equal((app, "interstitial " + full, rewarded), (network.AppID, network.Calls.Single(), network.Video.AdUnit));
    }

    [Fact]
    public void ANegativeConfiguredRewardKeepsTheNetworksOwnAmount()
    {
        var network = new ScriptedVideoNetwork();
        var helper = new VideoNetworkAdsHelper(network, Profile, game.Host.Clock, Log) { isEnabled = true };
        helper.Initialize(-5);
        // A negative amount is refused with a warning, and diamondsReward stays at the 10 it has
        // without a configured one.
        Assert.Equal(10, helper.diamondsReward);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("videoAdsReward -5", StringComparison.Ordinal));
    }
}
