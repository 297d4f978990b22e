/*
 * Checks when opening the result screen brings a full-screen advert and when it does not. Each
 * test builds its own AdsRig, moves the rig's clock or sets the end of the pause in the profile,
 * and then reads the answer of OpenResult. Config supplies the advert interval as JSON, and Replay
 * returns to the song list so that the result can be opened again. The event line "Ads full show:
 * " serves as a second witness that a card came up.
 */
using System.Globalization;
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Ads;

/// <summary>When a full-screen advert comes over the result screen: the interval, the player's pause, the session's start.</summary>
public sealed class FullScreenAdvertTests
{
    /// <summary>(interval, seconds since the last full-screen advert, pause ends this many seconds from now or none, a card shows).</summary>
    [Theory]
    [InlineData(90f, 30.0, null, false)]
    [InlineData(90f, 89.5, null, false)]
    [InlineData(90f, 90.0, null, true)]
    [InlineData(0f, 0.0, null, true)]
    [InlineData(90f, 3600.0, 60, false)]
    [InlineData(0f, 600.0, 1, false)]
    [InlineData(0f, 600.0, 0, true)]
    [InlineData(0f, 600.0, -1, true)]
    public void AFullScreenAdvertShowsOnlyOnceTheIntervalHasPassedAndWhileTheyAreNotPaused(float interval, double sinceLast, int? pauseEndsIn, bool shows)
    {
        using var rig = new AdsRig(Config(interval));
        // Adds only the seconds still missing since lastAdsShown, so the 89.5 row stops half a
        // second short of its interval of 90. Math.Max keeps the clock from going backwards when
        // more time than sinceLast has already passed.
        rig.Clock.Advance(Math.Max(0, sinceLast - (rig.Clock.RealtimeSinceStartup - rig.Facade.lastAdsShown)));
        if (pauseEndsIn is { } seconds)
        {
            // The pause is stored as an absolute Unix second: an offset of 1 still blocks, while 0
            // ends right now and lets the advert through.
            AdsRig.Profile.TimeToResumeAds = VideoNetworkAdsHelper.UnixSeconds(rig.Clock) + seconds;
        }

        // Asked before OpenResult, because a shown card moves lastAdsShown and an interval of 90
        // would then refuse.
        Assert.Equal(shows, rig.Facade.IsFullScreenAdAllowed());
        Assert.Equal(shows, rig.OpenResult());
        Assert.Equal(shows, rig.Events.Lines.Contains("Ads full show: "));
    }

    [Fact]
    public void TheFirstResultsOfASessionComeWithoutOneAndTheIntervalThenCountsFromEachAdvertShown()
    {
        using var rig = new AdsRig(Config(90f));
        var start = rig.Facade.lastAdsShown;
        rig.Clock.Advance(30);
        Assert.False(rig.OpenResult());

        Replay(rig, 61);
        Assert.True(rig.OpenResult());
        double shownAt = rig.Facade.lastAdsShown;
        Assert.True(shownAt > start + 90f && shownAt <= rig.Clock.RealtimeSinceStartup);
        rig.CloseCard();

        Replay(rig, 60);
        Assert.False(rig.OpenResult());
        // Tops the time since shownAt up to 90.01 seconds, counting what the frames in between
        // have already used.
        Replay(rig, 90.01 - (rig.Clock.RealtimeSinceStartup - shownAt));
        Assert.True(rig.OpenResult());
        Assert.Equal(2, rig.Events.Lines.Count(l => l == "Ads full show: "));
    }

    [Fact]
    public void APauseVideoFinishedAtNoonKeepsFullScreenAdvertsAwayUntilTenPastAndIsKeptOnDisk()
    {
        using var rig = new AdsRig();
        // Half a second into 11:59:50: the video's ten seconds end within 12:00:00, whatever a frame's rounding.
        rig.Clock.SetUtcNow(new DateTime(2026, 3, 1, 11, 59, 50, 500, DateTimeKind.Utc));
        Assert.True(rig.Facade.ShowVideoPostponeAds());
        Assert.True(rig.Driver.WaitForTop(HouseAdvertScene.SCENE));
        Assert.Contains(rig.Text("house_reward_pause"), rig.Drawn());
        rig.Wait(HouseAdNetwork.VIDEO_SECONDS);
        Assert.Contains(rig.Text("house_video_done"), rig.Drawn());

        // A separate clock set to 12:10:00 yields the expected value without moving the rig's own.
        var tenPast = VideoNetworkAdsHelper.UnixSeconds(new ManualClock(new DateTime(2026, 3, 1, 12, 10, 0, DateTimeKind.Utc)));
        Assert.Equal(tenPast, AdsRig.Profile.TimeToResumeAds);
        Assert.Contains("\"timeToResumeAds\":" + tenPast.ToString(CultureInfo.InvariantCulture), File.ReadAllText(Path.Combine(rig.Host.WritableFolderPath, "player")));
        Assert.Equal(["watchVideoAds +1"], rig.Achievements);
        rig.CloseCard();

        // One second before the pause ends the advert is refused; at the very second it ends, it
        // is allowed.
        rig.Clock.SetUtcNow(new DateTime(2026, 3, 1, 12, 9, 59, DateTimeKind.Utc));
        Assert.False(rig.OpenResult());
        rig.Navigation.OpenScene(Scenes.SongList, null, false);
        rig.Clock.SetUtcNow(new DateTime(2026, 3, 1, 12, 10, 0, DateTimeKind.Utc));
        Assert.True(rig.OpenResult());
    }

    [Fact]
    public void AResultAfterAnOnlineMatchBringsNoAdvert()
    {
        using var rig = new AdsRig();
        rig.Navigation.OpenScene(Scenes.JoinRoom, null, false);
        Assert.False(rig.OpenResult());
        Assert.DoesNotContain("Ads full show: ", rig.Events.Lines);
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in the JSON whatever the machine's locale.
    /// </summary>
    public static string Config(float interval) =>
        """{"maxLifeGuestUser":20,"secondsPerLife":300,"videoAdsReward":5,"adsInterval":""" + interval.ToString(CultureInfo.InvariantCulture) + "}";

    /// <summary>Back to the song list and another run of this many seconds.</summary>
    private static void Replay(AdsRig rig, double seconds)
    {
        rig.Navigation.OpenScene(Scenes.SongList, null, false);
        Assert.True(rig.Driver.WaitUntilSettled());
        rig.Clock.Advance(seconds);
    }
}
