using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Ads;

/// <summary>The player's analytics switch over the log and the uploader: off, nothing more is written, and what still waited to be sent is dropped.</summary>
public sealed class AnalyticsSwitchTests
{
    [Fact]
    public void OffDropsTheEventsWaitingToBeSentAndSendsNoMoreUntilOnAgain()
    {
        var http = new FakeHttp();
        using var host = new HeadlessHost(http: http);
        using var analytics = AnalyticsServices.Create(host.Runtime, new GameConfigModel { analyticsEndpoint = "https://collect.example.org/events" });
        var uploader = Assert.IsType<AnalyticsUploader>(analytics.Uploader);
        analytics.Helper.LogClickItem("before");
        Assert.Equal(1, uploader.WaitingCount + uploader.BatchCount);

        Assert.True(analytics.Switch.Set(false));
        Assert.Equal((0, 0), (uploader.WaitingCount, uploader.BatchCount));
        analytics.Helper.LogClickItem("while off");
        host.RunFor(120);
        Assert.Empty(http.Posts);
        Assert.False(new PlayerSettings(host.Preferences).AnalyticsOn);

        Assert.True(analytics.Switch.Set(true));
        analytics.Helper.LogClickItem("on again");
        host.RunFor(120);
        // The one batch (tried again while the fake network never answers) holds only what came after.
        Assert.NotEmpty(http.Posts);
        Assert.All(http.Posts, p => Assert.Contains("on again", p.Body, StringComparison.Ordinal));
        Assert.All(http.Posts, p => Assert.DoesNotContain("before", p.Body, StringComparison.Ordinal));
        Assert.All(http.Posts, p => Assert.DoesNotContain("while off", p.Body, StringComparison.Ordinal));
    }
}
