using System.Text.Json.Nodes;
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.Result;

/// <summary>The result screen as a player meets it after a run: what it reads, shows and stores.</summary>
public sealed class ResultSceneTests : IDisposable
{
    private readonly ResultRig rig = new();

    public ResultSceneTests()
    {
        // Every song behind stars is bought, so no run here unlocks one and the screen runs its plain course.
        ResultRig.Profile.ListBoughtSongs!.AddRange(["two-stars", "three-stars", "five-stars"]);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Runs of one song against what was stored before: what the screen shows once everything has come in, and the
    /// song's record afterwards. A star counter of 4 or more shows crowns; only a strictly higher score is a new best,
    /// and only a new best stores stars and crowns.
    /// </summary>
    public static TheoryData<string, (int Score, int Stars, int Crowns)?, int, int, RecordIconKind, int, string?, (int, int, int)> Runs => new()
    {
        { "first play", null, 120, 2, RecordIconKind.Star, 2, null, (120, 2, 0) },
        { "first play scoring nothing", null, 0, 0, RecordIconKind.Star, 0, null, (0, 0, 0) },
        { "equal to the best, more stars", (100, 2, 0), 100, 3, RecordIconKind.Star, 3, "Best: 100", (100, 2, 0) },
        { "a crown on a new best", (100, 1, 0), 150, 4, RecordIconKind.Crown, 1, null, (150, 3, 1) },
        { "three crowns below the best", (500, 3, 2), 200, 6, RecordIconKind.Crown, 3, "Best: 500", (500, 3, 2) },
        { "a new best with fewer stars", (100, 3, 0), 101, 1, RecordIconKind.Star, 1, null, (101, 3, 0) },
        { "a counter out of range", null, 50, 9, RecordIconKind.Crown, 3, null, (50, 3, 3) },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void ARunShowsItsOutcomeAndStoresOnlyWhatItBeat(string run, (int Score, int Stars, int Crowns)? before, int score, int records,
        RecordIconKind kind, int lit, string? bestLine, (int, int, int) after)
    {
        if (before is { } b)
        {
            ResultRig.Stored("free-a", b.Score, b.Stars, b.Crowns);
        }

        rig.Finish("free-a", score, records);
        rig.RunTo(6);

        var shown = rig.Drawn();
        var newBest = bestLine is null;
        Assert.True(shown.Contains("Free A"), run);
        Assert.Contains(Numbers.Text(score), shown);
        Assert.Equal((kind, lit), rig.Records());
        Assert.Equal(newBest && score > 0, shown.Contains("New best!"));
        Assert.Equal(bestLine is not null, shown.Any(t => t.StartsWith("Best:", StringComparison.Ordinal)));
        if (bestLine is not null)
        {
            Assert.Contains(bestLine, shown);
        }

        Assert.Equal(after, ResultRig.Best("free-a"));
        Assert.Equal(newBest, rig.Result.IsNewBest);
        var (stars, crowns) = (Math.Min(Math.Clamp(records, 0, 6), 3), Math.Max(Math.Clamp(records, 0, 6) - 3, 0));
        Assert.Equal([$"Level Finished: stars={stars}, crowns={crowns}"], rig.Events);
        Assert.Equal(["HomeUI"], rig.Handed.Select(h => h.Scene));
    }

    [Fact]
    public void TheScoreCountsUpTheRecordsLightOneByOneAndTheRestFollows()
    {
        rig.Finish("free-b", 900, 3);
        var lit = new List<(double At, int Lit)>();
        var scores = new List<int>();
        var badgeAt = -1.0;
        var buttonsAt = -1.0;
        var videoAt = -1.0;
        while (rig.Since < 6)
        {
            rig.Host.Step();
            if (lit.Count == 0 || lit[^1].Lit != rig.Records().Lit)
            {
                lit.Add((rig.Since, rig.Records().Lit));
            }

            scores.Add(int.Parse(rig.Drawn().Single(t => t.Length > 0 && t.All(char.IsAsciiDigit)), System.Globalization.CultureInfo.InvariantCulture));
            badgeAt = badgeAt < 0 && rig.Drawn().Contains("New best!") ? rig.Since : badgeAt;
            buttonsAt = buttonsAt < 0 && rig.Drawn().Contains("Play again") ? rig.Since : buttonsAt;
            videoAt = videoAt < 0 && rig.Drawn().Contains("Free diamonds") ? rig.Since : videoAt;
        }

        // The score shows 0 for half a second, then climbs without a step back to the run's score in one second.
        var frame = HeadlessHost.DefaultFrame;
        Assert.All(scores.Take((int)(0.5 / frame) - 1), s => Assert.Equal(0, s));
        Assert.True(scores.Zip(scores.Skip(1)).All(p => p.Second >= p.First));
        Assert.InRange(scores[(int)(1.0 / frame)], 1, 899);
        Assert.Equal(900, scores[(int)(1.55 / frame)]);

        // Three stars, lit one at a time and never faster than three a second.
        Assert.Equal([0, 1, 2, 3], lit.Select(l => l.Lit));
        Assert.InRange(lit[1].At, 0.7, 0.75);
        Assert.All(lit.Skip(1).Zip(lit.Skip(2)), p => Assert.True(p.Second.At - p.First.At >= 1.0 / 3));

        Assert.InRange(badgeAt, 2.0, 2.05);
        Assert.InRange(buttonsAt, 3.0, 3.05);
        Assert.InRange(videoAt, 5.0, 5.05);
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(-3, 20)]
    [InlineData(1, 19)]
    public void ARunThatScoredNothingGivesItsLifeBack(int score, int livesAfter)
    {
        ResultRig.Profile.CurrentLife = 19;
        rig.Finish("free-a", score, 0);
        rig.RunTo(3);
        Assert.Equal(livesAfter, ResultRig.Profile.CurrentLife);

        // A song's first run is always a new best, but one that scored nothing is not announced as one.
        Assert.True(rig.Result.IsNewBest);
        Assert.Equal(score > 0, rig.Drawn().Contains("New best!"));
    }

    [Fact]
    public void ARunWithoutASongIsShownButStoredNowhere()
    {
        rig.Finish(null, 70, 2);
        rig.RunTo(4);
        var shown = rig.Drawn();
        Assert.Contains("70", shown);
        Assert.DoesNotContain(shown, t => t.StartsWith("Best:", StringComparison.Ordinal) || t == "New best!");
        Assert.Empty(ResultRig.Profile.ListHighScore!);
        Assert.Contains(rig.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no song", StringComparison.Ordinal));
        Assert.Contains("Play again", shown);
    }

    [Fact]
    public void TheRunIsOnDiskAsSoonAsTheResultsShow()
    {
        rig.Finish("two-stars", 321, 2);
        rig.Host.Step();

        var player = JsonNode.Parse(File.ReadAllText(Path.Combine(rig.Host.WritableFolderPath, GameManager.USER_DATA_FILE)))!;
        var record = player["listHighscore"]!.AsArray().Single(r => (string?)r!["itemName"] == "two-stars")!;
        Assert.Equal((321, 2), ((int)record["highestScore"]!, (int)record["highestStar"]!));
        var state = JsonNode.Parse(File.ReadAllText(Path.Combine(rig.Host.WritableFolderPath, GameManager.GAME_STATE_DATA_FILE)))!;
        Assert.Equal("two-stars", (string?)state["lastPlaySongID"]);
        Assert.Same(ResultRig.Content.SessionData.currentLevel, ResultRig.Content.SessionData.lastLevel);
    }

    [Fact]
    public void OpeningAgainStartsFromTheNewRunWithNothingOfTheLastOne()
    {
        rig.Finish("free-a", 400, 5);
        rig.RunTo(6);
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Songs"));
        Assert.True(rig.Driver.WaitForTop("SongList"));

        rig.Finish("free-a", 90, 1);
        rig.Host.Step();
        var shown = rig.Drawn();
        Assert.Contains("0", shown);
        Assert.Contains("Best: 400", shown);
        Assert.DoesNotContain("New best!", shown);
        Assert.DoesNotContain("Play again", shown);
        Assert.Equal((RecordIconKind.Star, 0), rig.Records());
        rig.RunTo(6);
        Assert.Equal((RecordIconKind.Star, 1), rig.Records());
        Assert.Contains("90", rig.Drawn());
        Assert.Equal((400, 3, 2), ResultRig.Best("free-a"));
    }
}
