using Ovra.Tessaro;

namespace Ovra.Utils;

/// <summary>
/// The advert facade: the one place that decides whether a full-screen advert may show now, and that asks the
/// two networks for rewarded videos. A full-screen advert shows only while adverts are on, the player has not
/// paused them (the profile's <c>timeToResumeAds</c>, whole Unix seconds) and <c>adsInterval</c> seconds of real
/// time have passed since <see cref="lastAdsShown"/>; that reference is the facade's creation, then each
/// full-screen advert shown. Not a global: <see cref="AdServices"/> makes one per game and hands it to whoever asks.
/// </summary>
public sealed class AdHelper : IRewardVideoAds
{
    public const string KEY_VIDEO_FAILED = "pu_rewardloadfailed_title";
    public const string KEY_VIDEO_FAILED_OK = "pu_rewardloadfailed_btn_ok";
    public const string FULL_SCREEN_SHOW = "show";
    public const string FULL_SCREEN_CLICK = "click";

    /// <summary>The master switch of full-screen adverts; the run's start tile reads it too.</summary>
    public bool adsEnabled;

    /// <summary>Seconds of real time since start-up of the last full-screen advert (at first: the facade's start).</summary>
    public float lastAdsShown;

    private readonly IClock clock;
    private readonly ILog log;
    private readonly Func<GameConfigModel?> config;
    private readonly ProfileHelper profile;
    private bool registered;

    public AdHelper(VideoNetworkAdsHelper video, BannerNetworkAdsHelper banner, ProfileHelper profile, Func<GameConfigModel?> config, IClock clock, ILog log)
    {
        Video = video ?? throw new ArgumentNullException(nameof(video));
        Banner = banner ?? throw new ArgumentNullException(nameof(banner));
        this.profile = profile ?? throw new ArgumentNullException(nameof(profile));
        this.config = config ?? throw new ArgumentNullException(nameof(config));
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        lastAdsShown = (float)clock.RealtimeSinceStartup;
    }

    /// <summary>Raised after a rewarded video of either network paid its diamonds.</summary>
    public event Action? OnViewedAds;

    public VideoNetworkAdsHelper Video { get; }

    public BannerNetworkAdsHelper Banner { get; }

    /// <summary>Null: nothing is reported.</summary>
    public AnalyticsHelper? Analytics { get; set; }

    /// <summary>Where the player is told there is no video; none tells nothing.</summary>
    public IAdNotices? Notices { get; set; }

    /// <summary>The texts of the notices; without a table a key shows as itself.</summary>
    public Localization? Texts { get; set; }

    /// <summary>The player has turned adverts off: no full-screen advert, and no video is there to watch.</summary>
    public bool PlayerTurnedOff { get; set; }

    public bool isAdsEnabled
    {
        get => adsEnabled;
        set => adsEnabled = value;
    }

    public bool IsAdsDisabled() => !adsEnabled;

    /// <summary>Whether a full-screen advert may show now, by the three rules.</summary>
    public bool IsFullScreenAdAllowed()
    {
        if (!adsEnabled || PlayerTurnedOff || VideoNetworkAdsHelper.UnixSeconds(clock) < profile.TimeToResumeAds)
        {
            return false;
        }

        var interval = config()?.adsInterval ?? 0f;
        return interval <= (float)clock.RealtimeSinceStartup - lastAdsShown;
    }

    /// <summary>
    /// A full-screen advert when allowed now: the video network's, then the ad-unit network's; each shows only if
    /// its own is ready. The navigation asks for one when the result screen opens.
    /// </summary>
    public void ShowFullScreenAd()
    {
        if (!IsFullScreenAdAllowed())
        {
            return;
        }

        Video.ShowInterstitialAds(false);
        Banner.ShowInterstitialAds();
    }

    /// <summary>Asks both networks for a diamond video; false when neither had one to show.</summary>
    public bool ShowVideoRewardAds()
    {
        if (PlayerTurnedOff)
        {
            return false;
        }

        var shown = Video.ShowRewardedAd();
        return Banner.ShowRewardVideoForDiamond() || shown;
    }

    /// <summary>The video network's video that keeps full-screen adverts away for ten minutes; false when there is none.</summary>
    public bool ShowVideoPostponeAds() => !PlayerTurnedOff && Video.ShowRewardVideoPostponeAds();

    public void ResetTimeStamp() => lastAdsShown = (float)clock.RealtimeSinceStartup;

    /// <summary>Tells the player no video could be loaded: a message dialog whose one button only closes it.</summary>
    public void ShowVideoRewardFailedDialog()
    {
        if (Notices is not { } notices)
        {
            log.Warning("AdHelper: no screens to tell the player that no video is available");
            return;
        }

        notices.HideLoading();
        notices.ShowMessage(Text(KEY_VIDEO_FAILED), Text(KEY_VIDEO_FAILED_OK));
    }

    /// <summary>The networks start themselves (<see cref="AdServices"/>); here the facade only starts listening.</summary>
    public void Initialize() => RegisterCallbacks();

    public void RequestVideoReward()
    {
    }

    public void PrepareFullScreenAd()
    {
    }

    public void DisplayInterstitialAds()
    {
    }

    public void RegisterCallbacks()
    {
        if (registered)
        {
            return;
        }

        registered = true;
        Video.InterstitialShown += OnInterstitialShown;
        Video.InterstitialClicked += OnInterstitialClicked;
        Video.OnViewedAds += OnRewardPaid;
        Banner.InterstitialShown += OnInterstitialShown;
        Banner.InterstitialClicked += OnInterstitialClicked;
        Banner.InterstitialFailed += OnInterstitialFailed;
        Banner.Rewarded += OnRewardPaid;
    }

    public void UnregisterCallbacks()
    {
        if (!registered)
        {
            return;
        }

        registered = false;
        Video.InterstitialShown -= OnInterstitialShown;
        Video.InterstitialClicked -= OnInterstitialClicked;
        Video.OnViewedAds -= OnRewardPaid;
        Banner.InterstitialShown -= OnInterstitialShown;
        Banner.InterstitialClicked -= OnInterstitialClicked;
        Banner.InterstitialFailed -= OnInterstitialFailed;
        Banner.Rewarded -= OnRewardPaid;
    }

    /// <summary>The interval counts from each full-screen advert shown, so two never come closer than it.</summary>
    private void OnInterstitialShown()
    {
        ResetTimeStamp();
        Analytics?.LogFullScreenAds(FULL_SCREEN_SHOW);
    }

    private void OnInterstitialClicked() => Analytics?.LogFullScreenAds(FULL_SCREEN_CLICK);

    private void OnInterstitialFailed(string message) => log.Warning("Full-screen advert failed to load: " + message);

    private void OnRewardPaid() => OnViewedAds?.Invoke();

    private string Text(string key) => Texts?.Get(key) ?? key;
}
