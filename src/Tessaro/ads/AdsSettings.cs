using Ovra.Tessaro;

namespace Ovra.Utils;

/// <summary>
/// The advert settings of the configuration record: the switch and the networks' account identifiers. An empty
/// identifier is the game's own network's, which needs none; so a configuration without them still starts both
/// networks cleanly, and one that names them passes them through as given.
/// </summary>
public sealed record AdsSettings
{
    public const string HOUSE_GAME_ID = "house";
    public const string HOUSE_REWARD_PLACEMENT = "house-reward";
    public const string HOUSE_INTERSTITIAL_PLACEMENT = "house-interstitial";
    public const string HOUSE_POSTPONE_PLACEMENT = "house-postpone";

    public static readonly IReadOnlyList<string> HouseBannerIDs = ["house", "house-banner", "house-interstitial", "house-reward"];

    public bool Enabled { get; init; } = true;

    public string VideoGameID { get; init; } = HOUSE_GAME_ID;

    public string RewardPlacement { get; init; } = HOUSE_REWARD_PLACEMENT;

    public string InterstitialPlacement { get; init; } = HOUSE_INTERSTITIAL_PLACEMENT;

    public string PostponePlacement { get; init; } = HOUSE_POSTPONE_PLACEMENT;

    /// <summary>The ad-unit network's application identifier, then its banner, full-screen and rewarded units.</summary>
    public IReadOnlyList<string> BannerIDs { get; init; } = HouseBannerIDs;

    public static AdsSettings FromConfig(GameConfigModel? config)
    {
        if (config is null)
        {
            return new AdsSettings();
        }

        var ids = config.adsBannerIDs;
        return new AdsSettings
        {
            Enabled = config.adsEnabled,
            VideoGameID = Or(config.adsVideoGameID, HOUSE_GAME_ID),
            RewardPlacement = Or(config.adsVideoRewardPlacement, HOUSE_REWARD_PLACEMENT),
            InterstitialPlacement = Or(config.adsVideoInterstitialPlacement, HOUSE_INTERSTITIAL_PLACEMENT),
            PostponePlacement = Or(config.adsVideoPostponePlacement, HOUSE_POSTPONE_PLACEMENT),

            // A list that is there but short stays short, so the network reports it; an empty one is the own network's.
            BannerIDs = ids is null || ids.Count == 0 ? HouseBannerIDs : [.. ids.Select(id => id?.Trim() ?? string.Empty)],
        };
    }

    private static string Or(string? configured, string house) => string.IsNullOrWhiteSpace(configured) ? house : configured.Trim();
}
