using System.Globalization;
using Ovra.Tessaro;

namespace Ovra.Utils;

/// <summary>
/// The placement-based video network: a full-screen video, the diamond video and the video that pauses
/// full-screen adverts. A video pays only when watched to its end. Does nothing while <see cref="isEnabled"/> is
/// off. One per game, made by <see cref="AdServices"/> and handed to the facade.
/// </summary>
public sealed class VideoNetworkAdsHelper
{
    public const string ACHIEVEMENT_WATCH_VIDEO = "watchVideoAds";

    /// <summary>How long the postpone video keeps full-screen adverts away.</summary>
    public const long POSTPONE_SECONDS = 10 * 60;

    public const string LOG_FAILED = "The ad failed to be shown.";
    public const string LOG_SKIPPED = "The ad was skipped before reaching the end.";

    public bool isEnabled;
    public string rewardVideoID = string.Empty;
    public string interstitialZoneID = string.Empty;
    public string rewardIDPostponeAds = string.Empty;
    public string iosID = string.Empty;
    public string androidID = string.Empty;
    public int diamondsReward = 10;

    private readonly IVideoAdNetwork network;
    private readonly ProfileHelper profile;
    private readonly IClock clock;
    private readonly ILog log;

    public VideoNetworkAdsHelper(IVideoAdNetwork network, ProfileHelper profile, IClock clock, ILog log)
    {
        this.network = network ?? throw new ArgumentNullException(nameof(network));
        this.profile = profile ?? throw new ArgumentNullException(nameof(profile));
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        network.Clicked += OnClicked;
    }

    /// <summary>Raised after a diamond video's diamonds were added.</summary>
    public event Action? OnViewedAds;

    /// <summary>A full-screen video began to show.</summary>
    public event Action? InterstitialShown;

    public event Action? InterstitialClicked;

    /// <summary>Raises an achievement property (name, amount); none is counted while unset.</summary>
    public Action<string, int>? AchievementProgress { get; set; }

    /// <summary>Starts the network; a configured reward above 0 replaces the own amount.</summary>
    public void Initialize(int videoAdsReward)
    {
        if (!isEnabled)
        {
            return;
        }

        // A configuration is outside input: a negative reward would take diamonds for a watched video.
        if (videoAdsReward > 0)
        {
            diamondsReward = videoAdsReward;
        }
        else if (videoAdsReward < 0)
        {
            log.Warning("videoAdsReward " + videoAdsReward.ToString(CultureInfo.InvariantCulture) + " is below 0; a video pays " + diamondsReward.ToString(CultureInfo.InvariantCulture));
        }

        network.Initialize(androidID);
    }

    /// <summary>The diamond video; false when it is off or none is ready.</summary>
    public bool ShowRewardedAd()
    {
        if (!isEnabled || !network.IsReady(rewardVideoID))
        {
            return false;
        }

        network.Show(rewardVideoID, new RewardOffer(RewardKind.Diamonds, diamondsReward), result =>
        {
            if (Watched(result))
            {
                profile.CurrentDiamond += diamondsReward;
                OnViewedAds?.Invoke();
                AchievementProgress?.Invoke(ACHIEVEMENT_WATCH_VIDEO, 1);
            }
        });
        return true;
    }

    /// <summary>The video that keeps full-screen adverts away for ten minutes from the moment it ends.</summary>
    public bool ShowRewardVideoPostponeAds()
    {
        if (!isEnabled || !network.IsReady(rewardIDPostponeAds))
        {
            return false;
        }

        network.Show(rewardIDPostponeAds, new RewardOffer(RewardKind.AdvertPause, (int)POSTPONE_SECONDS), result =>
        {
            if (Watched(result))
            {
                profile.TimeToResumeAds = UnixSeconds(clock) + POSTPONE_SECONDS;

                // Paid for with a whole video: kept on disk now, not at the next save.
                profile.SaveLocalUserData();
                AchievementProgress?.Invoke(ACHIEVEMENT_WATCH_VIDEO, 1);
            }
        });
        return true;
    }

    /// <summary>The full-screen video; the flag has no effect.</summary>
    public bool ShowInterstitialAds(bool flag)
    {
        if (!isEnabled || !network.IsReady(interstitialZoneID))
        {
            return false;
        }

        network.Show(interstitialZoneID, RewardOffer.None, null);
        InterstitialShown?.Invoke();
        return true;
    }

    /// <summary>Whole seconds since 1970-01-01 UTC on the game's clock.</summary>
    public static long UnixSeconds(IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        return (long)Math.Floor(TimeHelper.DateTimeToUnixTimeStamp(clock.UtcNow));
    }

    private bool Watched(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                return true;
            case ShowResult.Skipped:
                log.Info(LOG_SKIPPED);
                return false;
            default:
                log.Error(LOG_FAILED);
                return false;
        }
    }

    private void OnClicked(string placementID)
    {
        if (placementID == interstitialZoneID)
        {
            InterstitialClicked?.Invoke();
        }
    }
}
