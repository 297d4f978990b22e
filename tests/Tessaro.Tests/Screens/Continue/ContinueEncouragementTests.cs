/*
 * Checks which message and which row of icons the continue popup shows for a given run. Each case
 * sets the best score, the shared counters and the next record's position before the popup is
 * opened, because the popup is built from them. Message and Icons then turn what is visible into
 * plain values to compare, with null or "none" for something hidden.
 */
using Ovra.Tessaro;
using Xunit;

namespace Tessaro.Tests.Screens.Continue;

/// <summary>What the popup says: of the best score while it is nearer than the next record, else of that record, drawn.</summary>
public sealed class ContinueEncouragementTests
{
    /// <summary>
    /// At or past the best score, the new-best message wins. Otherwise the gap to the best must be
    /// smaller than the tiles to the next record: 45 - 36 = 9 is under 10 and shows the points,
    /// while 45 - 35 = 10 is not and shows the star. With six records reached there is no next one,
    /// and a record already behind the run doesn't count as near.
    /// </summary>
    public static TheoryData<string, int, int, int, int, string?, string?, string> Runs => new()
    {
        // case, score, best, records reached, tiles to the next record, best-score message, next-star message, icons
        { "close to the best", 40, 45, 1, 10, "Only 5 points to your best!", null, "none" },
        { "one point from the best: its singular", 44, 45, 1, 10, "Only 1 point to your best!", null, "none" },
        { "past the best", 50, 45, 1, 10, "New best: 50 points! Keep going!", null, "none" },
        { "at the best: the score, not the gap", 45, 45, 1, 10, "New best: 45 points! Keep going!", null, "none" },
        { "a song never played", 12, 0, 0, 30, "New best: 12 points! Keep going!", null, "none" },
        { "close to the next star", 30, 45, 1, 10, null, "Only 10 tiles to the next star!", "stars 2" },
        { "a gap equal to the tiles", 35, 45, 1, 10, null, "Only 10 tiles to the next star!", "stars 2" },
        { "a gap one short of the tiles", 36, 45, 1, 10, "Only 9 points to your best!", null, "none" },
        { "no record yet", 3, 45, 0, 4, null, "Only 4 tiles to the next star!", "stars 1" },
        { "two stars: the third", 20, 45, 2, 7, null, "Only 7 tiles to the next star!", "stars 3" },
        { "three stars: the first crown", 20, 45, 3, 7, null, "Only 7 tiles to the next star!", "crowns 1" },
        { "five records: the third crown", 20, 45, 5, 7, null, "Only 7 tiles to the next star!", "crowns 3" },
        { "six records and far from the best", 20, 45, 6, 7, null, null, "none" },
        { "six records past the best", 50, 45, 6, 7, "New best: 50 points! Keep going!", null, "none" },
        { "a record the run passed uncounted", 20, 45, 1, -3, "Only 25 points to your best!", null, "none" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheMessageAndTheRecordFollowTheGaps(string name, int score, int best, int records, int tilesToNext, string? encourage, string? supportive, string icons)
    {
        using var rig = new ContinueRig();
        // A best of 0 stands for a song without any entry in the score list, not for an entry of
        // 0.
        if (best > 0)
        {
            ContinueRig.Profile.ListHighScore!.Add(new ScoreItemModel { itemName = ContinueRig.StoreID, highestScore = best, highestStar = 1 });
            // The list was changed directly, so the manager has to work out its figures again.
            HighScoreManager.Instance.RefreshMetric();
        }

        // Counter is static and keeps values from earlier tests until it is cleared.
        Counter.Clear();
        Counter.Count(Counter.KeyScore, score);
        Counter.Count(Counter.KeyStar, records);
        var run = rig.Gameplay;
        run.numTileConsumed = 50;
        // Records are stored as tile positions, and the number already reached is the index of the
        // next. With 50 tiles played, 10 to go puts it at 60, and -3 puts it at 47, behind the
        // run.
        run.starRecords[records] = run.numTileConsumed + tilesToNext;

        rig.Open(rig.Data());
        rig.Host.Step();
        Assert.Equal(encourage, Message(rig, "lbEncourageMessage"));
        Assert.Equal(supportive, Message(rig, "lbSupportiveMessage"));
        Assert.Equal(icons, Icons(rig.Scene));
        var drawn = rig.Menu.Drawn();
        Assert.All(new[] { encourage, supportive }.OfType<string>(), m => Assert.Contains(m, drawn));
        _ = name; // names the row in the test list
    }

    private static string? Message(ContinueRig rig, string label) => rig.IsShown(label) ? rig.Shown(label) : null;

    /// <summary>
    /// Records one to three are stars and four to six are crowns, so the record after five lights
    /// three crowns. Both rows visible at once fails the test.
    /// </summary>
    private static string Icons(ContinuePopupScene scene)
    {
        Assert.False(scene.starView.IsVisible && scene.crownView.IsVisible);
        var row = scene.starView.IsVisible ? scene.starView : scene.crownView.IsVisible ? scene.crownView : null;
        if (row is null)
        {
            return "none";
        }

        // Only the lit icons show.
        Assert.Equal(row.CountOn(), row.Icons.Count(i => i.SceneObject.ActiveSelf));
        return (row == scene.starView ? "stars " : "crowns ") + row.CountOn();
    }
}
