namespace Ovra.Tessaro;

/// <summary>The tunable game settings, read from the built-in "config" text at every start.</summary>
public class GameConfigModel
{
    public int configVersion;
    public long TIME_DISCONNECT_ALLOW = 3600;
    public string ONLINE_URL_SERVER = string.Empty;
    public int maxLifeLinkedUser;
    public int maxLifeGuestUser;
    public int secondsPerLife;
    public int sessionTime = 30;
    public int rubyForOnline = 2;
    public float pecentRewardOnline = 1.0f;
    public string? onesignal_app_id;
    public string? google_project_id;
    public List<string> mopub_ids = [];
    public List<string> mopub_reward_ids = [];
    public float adsInterval;
    public List<bool> priorityMopub = [];
    public List<string> nativeAdsSlot1 = [];
    public List<string> nativeAdsSlot2 = [];
    public List<int> indexNativeAds = [];
    public bool flagOnline = true;
    public int videoAdsReward;
    public List<int> lives_exchange_values = [];
    public List<int> lives_exchange_prices = [];
    public List<string> ga_ids = [];
    public List<bool> showFullscreenAds = [];
    public List<string> adsMessages = [];
    public List<string> adsImages = [];
    public List<string> adsURL = [];
    public string? eventsURL;
    public string? storeDataURL;
    public string? achievementPropertiesURL;
    public string? achievementURL;
    public string? localizationURL;
    public int maxDiamondPerGame;
    public float diamondChance;
    public int maxContinuePerGame;
    public int startingPriceToContinue;
    public int scoreToDropDiamond;
    public float speedToDropDiamond;
    public float TIME_SYNC_LIMIT = 0.1f;
    public bool onlineChallenge = true;
    public List<int> dailyrewardLives = [];
    public List<int> dailyrewardDiamonds = [];
    public List<float> defaultSpeedTable = [];
    public bool enableTips;
    public List<string> tipsKey = [];
    public int ratingCondition;
    public List<string> urlCrossPromotion = [];
    public List<string> crossPromotionIngame = [];
    public string? crossDefault;
    public bool enableNativeAdsHomeScreen;

    /// <summary>The privacy-policy page the settings screen opens; only an http or https address is opened.</summary>
    public string privacyPolicyUrl = string.Empty;

    /// <summary>The game's page in a store, opened to rate it; only an http or https address is opened.</summary>
    public string storePageUrl = string.Empty;

    /// <summary>Whether players' actions are recorded as analytics events at all.</summary>
    public bool analyticsEnabled = true;

    /// <summary>The size in bytes at which the local analytics log moves to its one old file and starts afresh.</summary>
    public long analyticsLogMaxBytes = 1024 * 1024;

    /// <summary>An "http://" or "https://" address that receives batches of the events; empty keeps them on the machine.</summary>
    public string? analyticsEndpoint;

    /// <summary>Whether the game shows adverts at all; off, every advert call does nothing and no rewarded video is there.</summary>
    public bool adsEnabled = true;

    /// <summary>The video network's game identifier; empty: the game's own network, which needs none.</summary>
    public string? adsVideoGameID;

    /// <summary>The video network's placement of the diamond video; empty: the own network's.</summary>
    public string? adsVideoRewardPlacement;

    /// <summary>The video network's placement of the full-screen advert; empty: the own network's.</summary>
    public string? adsVideoInterstitialPlacement;

    /// <summary>The video network's placement of the video that pauses full-screen adverts; empty: the own network's.</summary>
    public string? adsVideoPostponePlacement;

    /// <summary>The banner network's application identifier, then its banner, full-screen and rewarded video units; empty: the own network's.</summary>
    public List<string> adsBannerIDs = [];
}
