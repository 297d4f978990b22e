using Ovra.Tessaro;

namespace Ovra.Utils;

/// <summary>
/// The adverts of one game: the game's own network behind both network components, and the facade over them.
/// The start-up code makes one after the configuration is read, keeps it for the whole process and hands
/// <see cref="Facade"/> to whoever asks for adverts; the screens connect the network to what they show.
/// Nothing of it leaves the machine.
/// </summary>
public sealed class AdServices
{
    private AdServices(AdsSettings settings, HouseAdNetwork house, VideoNetworkAdsHelper video, BannerNetworkAdsHelper banner, AdHelper facade)
    {
        Settings = settings;
        House = house;
        Video = video;
        Banner = banner;
        Facade = facade;
    }

    public AdsSettings Settings { get; }

    public HouseAdNetwork House { get; }

    public VideoNetworkAdsHelper Video { get; }

    public BannerNetworkAdsHelper Banner { get; }

    public AdHelper Facade { get; }

    /// <summary>Where native advert items load from; none while adverts are off.</summary>
    public INativeAdSource? NativeAds => Settings.Enabled ? House : null;

    /// <summary>Raises an achievement property for each video watched to its end; none is counted while unset.</summary>
    public Action<string, int>? AchievementProgress
    {
        get => Video.AchievementProgress;
        set => Video.AchievementProgress = value;
    }

    /// <param name="config">The configuration record as it is now.</param>
    /// <param name="catalogue">The song catalogue as it is now, for the network's song cards.</param>
    public static AdServices Create(Runtime runtime, Func<GameConfigModel?> config, ProfileHelper profile, Func<StoreDataModel?> catalogue, AnalyticsHelper? analytics = null, Localization? texts = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(config);
        var settings = AdsSettings.FromConfig(config());
        var holder = runtime.CreateObject(nameof(HouseAdNetwork));
        holder.Persistent = true;
        var house = holder.AddComponent(new HouseAdNetwork(new HouseAdCards(catalogue, () => profile)) { Texts = texts });

        var video = new VideoNetworkAdsHelper(house, profile, runtime.Clock, runtime.Log)
        {
            isEnabled = settings.Enabled,
            androidID = settings.VideoGameID,
            rewardVideoID = settings.RewardPlacement,
            interstitialZoneID = settings.InterstitialPlacement,
            rewardIDPostponeAds = settings.PostponePlacement,
        };
        var banner = new BannerNetworkAdsHelper(house, profile, runtime.Scheduler, runtime.Log)
        {
            isEnabled = settings.Enabled,
            idsAndroid = [.. settings.BannerIDs],
        };

        // Both networks pay what the screens offer, whichever of them has the video.
        var reward = config()?.videoAdsReward ?? 0;
        if (reward > 0)
        {
            banner.diamondsReward = reward;
        }

        house.RewardedVideoDiamonds = banner.diamondsReward;
        var facade = new AdHelper(video, banner, profile, config, runtime.Clock, runtime.Log)
        {
            adsEnabled = settings.Enabled,
            Analytics = analytics,
            Texts = texts,
        };
        house.PostponeOffer = () => facade.ShowVideoPostponeAds();
        facade.Initialize();
        video.Initialize(reward);
        banner.Initialize();
        return new AdServices(settings, house, video, banner, facade);
    }
}
