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
    private readonly PlayerSettings choices;
    private readonly int videoReward;

    private AdServices(AdsSettings settings, PlayerSettings choices, int videoReward, HouseAdNetwork house, VideoNetworkAdsHelper video, BannerNetworkAdsHelper banner, AdHelper facade)
    {
        Settings = settings;
        this.choices = choices;
        this.videoReward = videoReward;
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
    public INativeAdSource? NativeAds => IsOn ? House : null;

    /// <summary>Adverts as they work now: the configuration offers them and the player has not turned them off.</summary>
    public bool IsOn => Settings.Enabled && choices.AdvertsOn;

    /// <summary>The player's switch on the settings screen.</summary>
    public IPlayerSwitch Switch => new AdvertsSwitch(this);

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
        var choices = new PlayerSettings(runtime.Services.Preferences);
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
        var created = new AdServices(settings, choices, reward, house, video, banner, facade);
        created.Apply();
        return created;
    }

    /// <summary>
    /// Puts the configuration's switch and the player's choice into every part: off, the networks show nothing and
    /// the facade has no video; on again, the networks start if they had not.
    /// </summary>
    private void Apply()
    {
        var on = IsOn;
        House.Suspended = Settings.Enabled && !on;
        Facade.PlayerTurnedOff = Settings.Enabled && !on;
        Facade.adsEnabled = on;
        Video.isEnabled = on;
        Banner.isEnabled = on;
        if (on)
        {
            Video.Initialize(videoReward);
            Banner.Initialize();
        }
        else
        {
            Banner.HideBanner();
        }
    }

    private sealed class AdvertsSwitch(AdServices ads) : IPlayerSwitch
    {
        public bool Available => ads.Settings.Enabled;

        public bool IsOn => ads.IsOn;

        public bool Set(bool on)
        {
            if (!Available)
            {
                return false;
            }

            ads.choices.AdvertsOn = on;
            ads.Apply();
            return true;
        }
    }
}
