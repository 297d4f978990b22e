using System.Collections;
using System.Globalization;
using Ovra.Tessaro;

namespace Ovra.Utils;

/// <summary>
/// The ad-unit-based network: one full-screen advert and the rewarded video kept loaded at all times (each close or
/// failed load asks for the next, a failure after <see cref="delayToRetryRequestAds"/> seconds of game time), and a
/// banner. Its start and its full-screen adverts do nothing while <see cref="isEnabled"/> is off; so, unstarted,
/// it has no video either. One per game, made by <see cref="AdServices"/> and handed to the facade.
/// </summary>
public sealed class BannerNetworkAdsHelper
{
    public const string LOG_NO_IDS = "current ID is null, weird things will happen if you don't fix this.";
    public const string LOG_TOO_FEW_IDS = "The banner network needs 4 identifiers: the application, then the banner, full-screen and rewarded video units.";

    public const int APP_ID = 0;
    public const int BANNER_ID = 1;
    public const int INTERSTITIAL_ID = 2;
    public const int REWARDED_ID = 3;

    public bool isEnabled;
    public List<string>? idsIOS;
    public List<string>? idsAndroid;
    public List<string>? currentIds;
    public bool autoRequestAdsOnInit = true;
    public float delayToRetryRequestAds = 10f;
    public int diamondsReward = 10;
    public BannerPosition bannerPosition = BannerPosition.Bottom;
    public bool isInterstitialAdsReady;

    private readonly IBannerAdNetwork network;
    private readonly ProfileHelper profile;
    private readonly RoutineScheduler scheduler;
    private readonly ILog log;
    private IInterstitialAd? interstitial;
    private IRewardedVideoAd? rewardedVideo;
    private WaitForSeconds? retryWait;
    private bool initialized;

    public BannerNetworkAdsHelper(IBannerAdNetwork network, ProfileHelper profile, RoutineScheduler scheduler, ILog log)
    {
        this.network = network ?? throw new ArgumentNullException(nameof(network));
        this.profile = profile ?? throw new ArgumentNullException(nameof(profile));
        this.scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public event Action? InterstitialShown;

    public event Action? InterstitialClicked;

    public event Action<string>? InterstitialFailed;

    /// <summary>Raised after a rewarded video's diamonds were added.</summary>
    public event Action? Rewarded;

    public void Initialize()
    {
        if (!isEnabled || initialized)
        {
            return;
        }

        initialized = true;
        currentIds = idsAndroid;
        retryWait = new WaitForSeconds(delayToRetryRequestAds);
        if (currentIds is null)
        {
            log.Error(LOG_NO_IDS);
        }
        else if (currentIds.Count <= 3)
        {
            log.Error(LOG_TOO_FEW_IDS);
        }

        network.Initialize(Id(APP_ID));
        interstitial = network.CreateInterstitial(Id(INTERSTITIAL_ID));
        interstitial.Loaded += () => isInterstitialAdsReady = true;
        interstitial.FailedToLoad += OnInterstitialFailedToLoad;
        interstitial.Opening += () => InterstitialShown?.Invoke();
        interstitial.LeftApplication += () => InterstitialClicked?.Invoke();
        interstitial.Closed += RequestInterstitial;
        if (autoRequestAdsOnInit)
        {
            RequestInterstitial();
        }

        rewardedVideo = network.RewardedVideo;
        rewardedVideo.Loaded += () => log.Info("Rewarded video loaded");
        rewardedVideo.FailedToLoad += OnRewardedFailedToLoad;
        rewardedVideo.Opening += () => log.Info("Rewarded video opening");
        rewardedVideo.Started += () => log.Info("Rewarded video started");
        rewardedVideo.Rewarded += OnRewarded;
        rewardedVideo.Closed += RequestRewardedVideo;
        rewardedVideo.LeftApplication += () => log.Info("Rewarded video left the application");
        RequestRewardedVideo();
    }

    public bool ShowInterstitialAds()
    {
        if (!isEnabled || !isInterstitialAdsReady || interstitial is not { IsLoaded: true })
        {
            return false;
        }

        interstitial.Show();
        return true;
    }

    /// <summary>The rewarded video when one is loaded; the switch is not consulted (unstarted, none ever is).</summary>
    public bool ShowRewardVideoForDiamond()
    {
        if (!IsRewardVideoAvailable())
        {
            return false;
        }

        rewardedVideo!.Show();
        return true;
    }

    public bool IsRewardVideoAvailable() => rewardedVideo is { IsLoaded: true };

    public void RequestBanner()
    {
        if (isEnabled && initialized)
        {
            network.ShowBanner(Id(BANNER_ID), bannerPosition);
        }
    }

    public void HideBanner() => network.HideBanner();

    private void RequestInterstitial()
    {
        isInterstitialAdsReady = false;
        interstitial?.Load();
    }

    private void RequestRewardedVideo() => rewardedVideo?.Load(Id(REWARDED_ID));

    private void OnInterstitialFailedToLoad(string message)
    {
        isInterstitialAdsReady = false;
        InterstitialFailed?.Invoke(message);
        scheduler.Run(RetryAfterDelay(RequestInterstitial), RoutineSegment.EveryFrame, this);
    }

    private void OnRewardedFailedToLoad(string message)
    {
        log.Warning("Rewarded video failed to load: " + message);
        scheduler.Run(RetryAfterDelay(RequestRewardedVideo), RoutineSegment.EveryFrame, this);
    }

    private void OnRewarded(string type, int amount)
    {
        profile.CurrentDiamond += diamondsReward;
        log.Info("Rewarded video paid: " + amount.ToString(CultureInfo.InvariantCulture) + " " + type);
        Rewarded?.Invoke();
    }

    private IEnumerator RetryAfterDelay(Action request)
    {
        yield return retryWait;
        request();
    }

    /// <summary>An identifier from the list in use; a short or absent list gives empty ones, already logged.</summary>
    private string Id(int index) => currentIds is { } ids && index < ids.Count ? ids[index] ?? string.Empty : string.Empty;
}
