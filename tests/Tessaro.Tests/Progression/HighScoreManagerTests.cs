/*
 * Checks how song records are stored, compared and summed into star and crown totals. Tests work
 * on the manager after a full start, except the last one, which opens a session without loading a
 * profile. Records live in the profile's high-score list, so a test that needs particular ones
 * writes the player file before Start. Changes to the totals are announced over the bus, which
 * delivers only when frames run.
 */
using System.Text.Json.Nodes;
using Ovra.Tessaro;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using Xunit;

namespace Tessaro.Tests.Progression;

public class HighScoreManagerTests
{
    [Fact]
    public void ASongsFirstRecordAlwaysCountsAndAnEqualValueNever()
    {
        using var folder = new GameFolder();
        using var game = folder.Start();
        var scores = GameSession.Scores;

        // A first value of 0 is accepted because no record exists yet; the same 0 is then refused
        // as no improvement.
        Assert.True(scores.UpdateHighScore("canon", 0, ScoreType.Score));
        Assert.False(scores.UpdateHighScore("canon", 0, ScoreType.Score));
        Assert.True(scores.UpdateHighScore("canon", 5, ScoreType.Score));
        // Song names are case-sensitive, so this makes a second record and leaves the stars of
        // "canon" at 0.
        Assert.True(scores.UpdateHighScore("Canon", 1, ScoreType.Star));
        Assert.Equal(0, scores.GetHighScore("canon", ScoreType.Star));
        Assert.Equal(5, scores.GetHighScore("canon", ScoreType.Score));
        Assert.Equal(0, scores.GetHighScore("nothing", ScoreType.Score));
        // The two records are "canon" and "Canon"; asking for "nothing" added none.
        Assert.Equal(2, GameSession.Profile.ListHighScore!.Count);
    }

    [Theory]
    [InlineData(100, 5, true, 3, 2)]
    [InlineData(50, 6, false, 1, 0)]
    [InlineData(49, 6, false, 1, 0)]
    [InlineData(51, 2, true, 2, 0)]
    public void StarsAndCrownsOnlyImproveWithABetterScore(int score, int starCounter, bool newBest, int stars, int crowns)
    {
        using var folder = new GameFolder();
        using var game = folder.Start();
        var scores = GameSession.Scores;
        // The run to beat has score 50 and one star. A counter of 5 with score 100 then gives
        // three stars and 5 - 3 = 2 crowns, while a counter of 6 at score 50 or 49 changes
        // nothing.
        scores.RecordFinishedRun("canon", 50, 1);

        Assert.Equal(newBest, scores.RecordFinishedRun("canon", score, starCounter));
        Assert.Equal((stars, crowns), (scores.GetHighScore("canon", ScoreType.Star), scores.GetHighScore("canon", ScoreType.Crown)));
    }

    [Fact]
    public void ThreeStarsAndThreeCrownsAreReportedForTheSongOnlyOnceButForEveryRun()
    {
        using var folder = new GameFolder();
        using var game = folder.Start();
        var logged = new List<string>();

        GameSession.Scores.RecordFinishedRun("canon", 300, 6, (p, _) => logged.Add(p));
        GameSession.Scores.RecordFinishedRun("canon", 400, 6, (p, _) => logged.Add(p));
        // The first run reports both song events and both turn events. The second has a better
        // score but adds only the turn events.
        Assert.Equal(["song6Stars", "song3Stars", "turn6Stars", "turn3Stars", "turn6Stars", "turn3Stars"], logged);
    }

    [Fact]
    public void TotalsClampStarsCountEveryRecordAndOnlyRecordChangesPost()
    {
        using var folder = new GameFolder();
        var list = new JsonArray
        {
            new JsonObject { ["itemName"] = "a", ["highestStar"] = 5, ["highestCrown"] = 4, ["highestScore"] = 10 },
            new JsonObject { ["itemName"] = "a", ["highestStar"] = 2, ["highestCrown"] = 1, ["highestScore"] = 99 },
            new JsonObject { ["itemName"] = "b", ["highestStar"] = -1 },
        };
        var now = TimeHelper.DateTimeToUnixTimeStamp(folder.Clock.UtcNow);
        File.WriteAllText(folder.File("player"), new JsonObject { ["life"] = 20, ["timeStartCountdown"] = now, ["listHighscore"] = list }.ToJsonString());
        using var game = folder.Start();
        var scores = GameSession.Scores;

        // Stars are held between 0 and 3 per record: 5, 2 and -1 count as 3 + 2 + 0 = 5. Crowns
        // are summed as stored, 4 + 1 = 5, and a missing value counts as 0.
        Assert.Equal((5, 5), (scores.TotalStars, scores.TotalCrowns));
        Assert.Equal((5, 5), (GameSession.Profile.TotalStars, GameSession.Profile.TotalCrowns));
        // With two records of the same name the first one answers, so the 99 is not seen.
        Assert.Equal(10, scores.GetHighScore("a", ScoreType.Score));
        // Messages queued during start-up are delivered here, so they do not fall into the counts
        // below.
        game.Frames();

        Assert.Equal(0, game.Count(MessageBusType.UserPlayRecordChanged, () => scores.UpdateHighScore("b", 1000, ScoreType.Score)));
        // The recount on delivery finds nothing new, so the chain ends after one message.
        Assert.Equal(1, game.Count(MessageBusType.UserPlayRecordChanged, () => scores.UpdateHighScore("b", 2, ScoreType.Star)));
        // Song b counted as 0 and now has 2 stars, so the total goes from 5 to 7.
        Assert.Equal(7, scores.TotalStars);
        Assert.False(scores.UpdateHighScore("a", 3, ScoreType.Star));
    }

    [Fact]
    public void BeforeTheProfileIsLoadedNothingIsReadOrStored()
    {
        using var folder = new GameFolder();
        using var game = folder.Open();
        MessageBus.Instance.Initialize();
        var scores = GameSession.Scores;

        Assert.Equal(0, scores.GetHighScore("a", ScoreType.Score));
        Assert.False(scores.UpdateHighScore("a", 1, ScoreType.Score));
        scores.Initialize();
        Assert.True(game.Log.Contains(LogLevel.Warning, "Could not initialize high-score manager if player profile has not been initialized first"));
        Assert.Equal(0, scores.TotalStars);
    }
}
