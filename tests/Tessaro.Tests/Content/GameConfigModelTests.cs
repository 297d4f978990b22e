/*
 * Checks how GameConfigModel is filled from JSON: which values stand when a member is absent, and
 * that names must match exactly. The host is created before each test and disposed after it.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Content;

public sealed class GameConfigModelTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AnEmptyObjectGivesTheDefaults()
    {
        var c = FileUtilities.DeserializeObjectFromText<GameConfigModel>("{}")!;
        // Changing a default in the model changes what a config without that member means, so it
        // must be changed here too.
        Assert.Equal((3600L, 30, 2, 1.0f, true, 0.1f, true), (c.TIME_DISCONNECT_ALLOW, c.sessionTime, c.rubyForOnline, c.pecentRewardOnline, c.flagOnline, c.TIME_SYNC_LIMIT, c.onlineChallenge));
        Assert.Equal((0, 0, 0, false, 0f), (c.maxLifeGuestUser, c.secondsPerLife, c.startingPriceToContinue, c.enableTips, c.diamondChance));
        Assert.Empty(c.defaultSpeedTable);
        Assert.Empty(c.lives_exchange_values);
        Assert.Null(c.onesignal_app_id);
    }

    [Fact]
    public void MembersAreReadByTheirExactNames()
    {
        var c = FileUtilities.DeserializeObjectFromText<GameConfigModel>(
            "{\"pecentRewardOnline\":0.5,\"ONLINE_URL_SERVER\":\"x\",\"TIME_DISCONNECT_ALLOW\":10,\"defaultSpeedTable\":[1,1.25],\"showFullscreenAds\":[true],\"maxlifeguestuser\":99}")!;
        // "maxlifeguestuser" differs from the member only in case, so its 99 is ignored and 0
        // stays.
        Assert.Equal((0.5f, "x", 10L, 0), (c.pecentRewardOnline, c.ONLINE_URL_SERVER, c.TIME_DISCONNECT_ALLOW, c.maxLifeGuestUser));
        Assert.Equal([1f, 1.25f], c.defaultSpeedTable);
        Assert.Equal([true], c.showFullscreenAds);
    }
}
