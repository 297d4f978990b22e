/*
 * Checks how lives are spent and how they come back, both while the game runs and while it is
 * closed. A test stores a number of lives and a countdown start in the player file, moves the
 * folder's clock, and starts the game, which turns the elapsed time into whole lives and a
 * remaining countdown. Running countdowns are driven by stepping the host. The countdown's first
 * tick has already run when Start returns, so expected remaining seconds are one lower than the
 * plain arithmetic.
 */
using System.Text.Json.Nodes;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using Xunit;

namespace Tessaro.Tests.Progression;

public class LivesManagerTests
{
    /// <summary>
    /// Has to equal secondsPerLife in FiveLives, since expected values are worked out from it.
    /// </summary>
    private const int P = 300;
    private const string FiveLives = """{"maxLifeGuestUser":5,"secondsPerLife":300}""";

    [Fact]
    public void ANewPlayerHasTwentyLivesAndSpentLivesComeBackWhileTheGameIsClosed()
    {
        using var folder = new GameFolder();
        Assert.False(File.Exists(folder.File("player")));
        using (var first = folder.Start())
        {
            Assert.Equal(20, GameSession.Profile.CurrentLife);
            Assert.Equal(20, GameSession.Profile.CurrentDiamond);
            GameSession.Lives.ReduceLife();
            GameSession.Lives.ReduceLife();
            GameSession.Lives.ReduceLife();
            // The countdown begins when the queued life change is delivered, so frames must run
            // before it is checked.
            first.Frames();
            Assert.True(GameSession.Lives.IsCountingDown);
            first.Quit();
        }

        // 610 seconds hold two whole periods and 10 seconds more: 17 + 2 = 19 lives, and 300 - 10
        // - 1 = 289 seconds left.
        folder.Clock.SetUtcNow(folder.Clock.UtcNow.AddSeconds((2 * P) + 10));
        using (folder.Start())
        {
            Assert.Equal(19, GameSession.Profile.CurrentLife);
            Assert.Equal(P - 10 - 1, GameSession.Lives.SecondsRemaining);
        }
    }

    /// <summary>
    /// With a maximum of 5, 2.5 periods turn 1 life into 3 with 150 seconds left, and 10 periods
    /// stop at 5. A stored 7 is neither raised nor cut. Exactly one period gives one life and a
    /// full new period. An expected remainder of -1 means that no countdown runs.
    /// </summary>
    [Theory]
    [InlineData(1, 2.5, 3, P / 2)]
    [InlineData(4, 10, 5, -1)]
    [InlineData(7, 3, 7, -1)]
    [InlineData(2, 0.25, 2, P - (P / 4))]
    [InlineData(3, 1, 4, P)]
    public void StartUpTurnsTheTimeSinceTheStoredStartIntoLives(int lives, double periods, int expectedLives, int expectedRemaining)
    {
        using var folder = new GameFolder(FiveLives);
        var start = TimeHelper.DateTimeToUnixTimeStamp(folder.Clock.UtcNow);
        WriteProfile(folder, lives, start);
        folder.Clock.SetUtcNow(folder.Clock.UtcNow.AddSeconds(periods * P));
        using var game = folder.Start();

        Assert.Equal(expectedLives, GameSession.Profile.CurrentLife);
        Assert.Equal(expectedRemaining >= 0, GameSession.Lives.IsCountingDown);
        if (expectedRemaining >= 0)
        {
            // The countdown's first tick has already run.
            Assert.Equal(expectedRemaining - 1, GameSession.Lives.SecondsRemaining);
        }
    }

    [Fact]
    public void AResumedCountdownMovesTheStoredStartSoASecondStartCountsNothingTwice()
    {
        using var folder = new GameFolder(FiveLives);
        var start = TimeHelper.DateTimeToUnixTimeStamp(folder.Clock.UtcNow);
        WriteProfile(folder, 1, start);
        folder.Clock.SetUtcNow(folder.Clock.UtcNow.AddSeconds(2.5 * P));
        using (var first = folder.Start())
        {
            Assert.Equal(3, GameSession.Profile.CurrentLife);
            // The start moves by the two periods paid out, 600 seconds, and not to the present at
            // 750, so the half period already waited is kept.
            Assert.Equal(start + (2 * P), GameSession.Profile.LastLifeCountdownUnixTimeStamp, 6);
            first.Quit();
        }

        folder.Clock.SetUtcNow(folder.Clock.UtcNow.AddSeconds(10));
        using (folder.Start())
        {
            // Had the stored start stayed put, the 760 seconds since then would have paid two
            // lives again and given 5.
            Assert.Equal(3, GameSession.Profile.CurrentLife);
            Assert.Equal((P / 2) - 10 - 1, GameSession.Lives.SecondsRemaining);
        }
    }

    [Fact]
    public void AClockSetBackwardsGivesNothingAndStartsAFullPeriodFromNow()
    {
        using var folder = new GameFolder(FiveLives);
        // A start three days ahead looks like a clock that was set back after the save.
        var future = TimeHelper.DateTimeToUnixTimeStamp(folder.Clock.UtcNow.AddDays(3));
        WriteProfile(folder, 2, future);
        using var game = folder.Start();

        Assert.Equal(2, GameSession.Profile.CurrentLife);
        Assert.Equal(P - 1, GameSession.Lives.SecondsRemaining);
        // The stored start is replaced by the present; otherwise no life could come back until the
        // clock had passed the future time.
        Assert.Equal(TimeHelper.DateTimeToUnixTimeStamp(folder.Clock.UtcNow), GameSession.Profile.LastLifeCountdownUnixTimeStamp, 6);
    }

    [Fact]
    public void ACountdownPostsEverySecondAndAddsItsLifeThenTheNextPeriodFollows()
    {
        using var folder = new GameFolder(FiveLives);
        WriteProfile(folder, 5, TimeHelper.DateTimeToUnixTimeStamp(folder.Clock.UtcNow));
        using var game = folder.Start();
        var posted = new List<int>();
        // Subscribed before the life is spent, so the first tick is not missed.
        MessageBus.Instance.Subscribe(MessageBusType.TimeLifeCountDown, m => posted.Add((int)m.data!));

        GameSession.Lives.ReduceLife();
        // One frame delivers the life change and starts the countdown; the next delivers its first
        // tick, 299.
        game.Frames(1);
        Assert.True(GameSession.Lives.IsCountingDown);
        game.Frames(1);
        Assert.Equal([299], posted);

        // The two runs stop on either side of the period's end: the life is still missing after
        // the first and there after the second.
        game.Host.RunFor(298.5);
        Assert.Equal(4, GameSession.Profile.CurrentLife);
        game.Host.RunFor(0.6);
        Assert.Equal(5, GameSession.Profile.CurrentLife);
        // One post for each value from 299 down to 0.
        Assert.Equal(300, posted.Count);
        Assert.Equal(0, posted[^1]);
        Assert.False(GameSession.Lives.IsCountingDown);

        // Back at the maximum: no further period.
        game.Host.RunFor(2);
        Assert.False(GameSession.Lives.IsCountingDown);
    }

    [Fact]
    public void SpendingALifeDuringACountdownDoesNotRestartItAndAFullBarDoesNotStopIt()
    {
        using var folder = new GameFolder(FiveLives);
        WriteProfile(folder, 3, TimeHelper.DateTimeToUnixTimeStamp(folder.Clock.UtcNow));
        using var game = folder.Start();
        game.Host.RunFor(100);
        var remaining = GameSession.Lives.SecondsRemaining;

        GameSession.Lives.ReduceLife();
        game.Frames();
        // A restarted countdown would show about 299 here; at most one tick may have passed.
        Assert.InRange(GameSession.Lives.SecondsRemaining, remaining - 1, remaining);

        GameSession.Lives.IncreaseLife(10, true);
        game.Host.RunFor(P);
        // 3 - 1 + 10 = 12 lives are above the maximum of 5, yet the countdown under way still adds
        // its one life. No other follows.
        Assert.Equal(13, GameSession.Profile.CurrentLife);
        Assert.False(GameSession.Lives.IsCountingDown);
    }

    [Fact]
    public void APeriodBelowOneSecondBecomesFiveMinutes()
    {
        using var folder = new GameFolder("""{"maxLifeGuestUser":5,"secondsPerLife":0}""");
        // 1050 seconds are three and a half periods of 300: three lives are added to the stored
        // one and 150 seconds remain.
        WriteProfile(folder, 1, TimeHelper.DateTimeToUnixTimeStamp(folder.Clock.UtcNow.AddSeconds(-3.5 * 300)));
        using var game = folder.Start();

        Assert.Equal(300, GameSession.Lives.SecondsPerLife);
        Assert.Equal(4, GameSession.Profile.CurrentLife);
        Assert.Equal(150 - 1, GameSession.Lives.SecondsRemaining);
    }

    [Fact]
    public void WithoutLivesASongCannotStartAndTheLivesPopupIsAskedFor()
    {
        using var folder = new GameFolder(FiveLives);
        WriteProfile(folder, 0, TimeHelper.DateTimeToUnixTimeStamp(folder.Clock.UtcNow));
        using var game = folder.Start();
        var asked = 0;
        GameSession.Lives.RechargeLivesSuggested += () => asked++;

        Assert.False(GameSession.Lives.CanPlaySong());
        GameSession.Lives.SuggestRechargeLives();
        // The event is raised within the call, so no frame is needed.
        Assert.Equal(1, asked);
        GameSession.Lives.IncreaseLife(1, false);
        Assert.True(GameSession.Lives.CanPlaySong());
    }

    /// <summary>
    /// Replaces the whole player file, so it has to be called before Start. The last argument is a
    /// Unix time in seconds.
    /// </summary>
    private static void WriteProfile(GameFolder folder, int lives, double timeStartCountdown)
    {
        var json = new JsonObject { ["life"] = lives, ["diamond"] = 20, ["timeStartCountdown"] = timeStartCountdown };
        File.WriteAllText(folder.File("player"), json.ToJsonString());
    }
}
