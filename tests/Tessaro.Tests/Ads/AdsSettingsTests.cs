/*
 * Checks how the configuration text becomes advert settings, and that the built-in configuration
 * starts both networks. The theory deserializes each text and compares the resulting switch and
 * identifiers; the other test starts a whole game through AdsRig and reads what reached the
 * network and the helpers.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Ads;

/// <summary>The advert settings of the configuration: old texts still read, identifiers pass through, the switch.</summary>
public sealed class AdsSettingsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>(configuration text, adverts on, video game id, reward placement, banner ids).</summary>
    public static TheoryData<string, bool, string, string, string> Texts => new()
    {
        { "{}", true, AdsSettings.HOUSE_GAME_ID, AdsSettings.HOUSE_REWARD_PLACEMENT, string.Join(",", AdsSettings.HouseBannerIDs) },
        { """{"adsEnabled":false}""", false, AdsSettings.HOUSE_GAME_ID, AdsSettings.HOUSE_REWARD_PLACEMENT, string.Join(",", AdsSettings.HouseBannerIDs) },
        { """{"adsVideoGameID":" 1234 ","adsVideoRewardPlacement":"rewardedVideo","adsBannerIDs":["app","b","i","r"]}""", true, "1234", "rewardedVideo", "app,b,i,r" },
        { """{"adsVideoGameID":"","adsVideoRewardPlacement":null,"adsBannerIDs":[]}""", true, AdsSettings.HOUSE_GAME_ID, AdsSettings.HOUSE_REWARD_PLACEMENT, string.Join(",", AdsSettings.HouseBannerIDs) },
        { """{"adsBannerIDs":["app", null]}""", true, AdsSettings.HOUSE_GAME_ID, AdsSettings.HOUSE_REWARD_PLACEMENT, "app," },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void EmptyIdentifiersAreTheGamesOwnNetworksAndGivenOnesPassThrough(string json, bool enabled, string gameID, string reward, string bannerIDs)
    {
        var settings = AdsSettings.FromConfig(FileUtilities.DeserializeObjectFromText<GameConfigModel>(json));
        // The list is joined so the tuple compares by value. A null entry joins as empty text, so
        // ["app", null] must give "app,": a list with any entry is kept as given, and only an
        // empty or missing one is replaced. The game identifier " 1234 " must arrive trimmed.
        Assert.Equal((enabled, gameID, reward, bannerIDs), (settings.Enabled, settings.VideoGameID, settings.RewardPlacement, string.Join(",", settings.BannerIDs)));
    }

    [Fact]
    public void TheBuiltInConfigurationStartsBothNetworksOnTheGamesOwnWithoutAnError()
    {
        // A null configuration makes the rig use the one built into the game.
        using var rig = new AdsRig(config: null);
        Assert.True(rig.Ads.Settings.Enabled);
        Assert.Equal((AdsSettings.HOUSE_GAME_ID, AdsSettings.HouseBannerIDs[0]), (rig.Ads.House.GameID, rig.Ads.House.AppID));
        Assert.Equal(GameManager.Instance.GameConfigs.videoAdsReward, rig.Ads.Video.diamondsReward);
        // Here both helpers pay the configured amount, so the banner helper has to be given it as
        // well.
        Assert.Equal(rig.Ads.Video.diamondsReward, rig.Ads.Banner.diamondsReward);
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.NotNull(AdsSettings.FromConfig(null));
    }
}
