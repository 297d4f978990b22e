/*
 * Checks the star total rule at two levels: through whole runs on the result screen, and directly
 * on NewlyUnlockedSongModel.Between with a small catalogue. A run that stores more stars raises
 * the total, and songs whose threshold was crossed are passed to the unlock popup. That popup also
 * holds back the result screen's buttons until it is closed. The constructor stores one star on
 * another song, so the totals in the run tests start at 1 plus whatever the run's own song already
 * had.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.Result;

/// <summary>The songs a run unlocks by raising the star total, and the popup that announces them.</summary>
public sealed class SongUnlockTests : IDisposable
{
    private readonly ResultRig rig = new();

    public SongUnlockTests()
    {
        // One star earned elsewhere before the run.
        ResultRig.Stored("free-a", 50, 1, 0);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The run's song had <c>storedScore</c> and <c>storedStars</c>; the catalogue holds songs behind 2, 3, 3 (bought
    /// already) and 5 stars and one that can only be bought.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, new[] { "Two Stars", "Three Stars" })]
    [InlineData(0, 0, 1, new[] { "Two Stars" })]
    [InlineData(10, 1, 3, new[] { "Three Stars" })]
    [InlineData(10, 2, 2, new string[0])]
    [InlineData(0, 0, 0, new string[0])]
    [InlineData(1000, 0, 3, new string[0])]
    public void ANewBestThatRaisesTheTotalPastAThresholdAnnouncesExactlyThoseSongs(int storedScore, int storedStars, int records, string[] unlocked)
    {
        // A stored score of 0 stands for a song without any record, not for a record of zero.
        if (storedScore > 0)
        {
            ResultRig.Stored("free-b", storedScore, storedStars, 0);
        }

        // With no record, 2 stars move the total from 1 to 3 and unlock both songs. With 1 star
        // stored, 3 stars move it from 2 to 4, so only "Three Stars" is new. Against a stored 1000
        // the score of 100 is no new best, so its 3 stars are not stored and the total stays at 1.
        rig.Finish("free-b", 100, records);
        rig.RunTo(ResultPace.UNLOCK_SECONDS - 0.1);
        Assert.DoesNotContain(rig.Handed, h => h.Scene == "SongUnlockedPopup");
        // The song list's attention flag is already set before the popup appears, so it does not
        // depend on the player seeing it.
        Assert.Equal(unlocked.Length > 0, ResultRig.Content.SessionData.needAttentionSongList);

        rig.RunTo(6);
        var announced = rig.Handed.Where(h => h.Scene == "SongUnlockedPopup").ToList();
        if (unlocked.Length == 0)
        {
            Assert.Empty(announced);
            Assert.Null(rig.Result.UnlockedSongs);
            Assert.Contains("Play again", rig.Drawn());
            return;
        }

        var model = Assert.IsType<NewlyUnlockedSongModel>(Assert.Single(announced).Data);
        Assert.Equal(unlocked, model.newlyUnlockedSongs.Select(s => s.name));
        // The popup must receive the catalogue's own song objects, not copies.
        Assert.All(model.newlyUnlockedSongs, s => Assert.Same(ResultRig.Song(s.storeID!), s));
        Assert.Equal("SongUnlockedPopup", rig.Stack.TopName);
    }

    [Fact]
    public void TheButtonsWaitForTheUnlockPopupToClose()
    {
        rig.Finish("free-b", 100, 3);
        rig.RunTo(8);
        Assert.Equal("SongUnlockedPopup", rig.Stack.TopName);
        // Eight seconds is long past the usual three, so only the open popup can be keeping the
        // button away. The scene is named because ResultUI is not on top.
        Assert.Equal(PressOutcome.NotFound, rig.Driver.Press("Play again", "ResultUI"));

        Assert.True(rig.Driver.Close());
        var closedAt = rig.Since;
        Assert.True(rig.Driver.StepUntil(() => rig.Drawn().Contains("Play again")));
        // The wait counts from the popup's closing, not from the start of the results; closedAt is
        // read after Close returns, hence the tolerance on both sides.
        Assert.InRange(rig.Since - closedAt, ResultPace.AFTER_POPUP_SECONDS - 0.2, ResultPace.AFTER_POPUP_SECONDS + 0.2);
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Songs"));
        Assert.True(rig.Driver.WaitForTop("SongList"));
    }

    /// <summary>The rule itself, at its edges: a threshold equal to the old total was reached before, one equal to the new total now.</summary>
    [Theory]
    [InlineData(2, 3, new[] { "c3", "d3" })]
    [InlineData(1, 2, new[] { "b2" })]
    [InlineData(3, 3, new string[0])]
    [InlineData(4, 2, new string[0])]
    [InlineData(0, 100, new[] { "b2", "c3", "d3", "e5" })]
    public void StarUnlocksTakesThresholdsAboveTheOldTotalUpToTheNew(int oldStars, int newStars, string[] expected)
    {
        // The entries cover the edges: 0 is never above an old total, -1 marks a song that stars
        // cannot unlock, and the one without an ID sits at 200, beyond the largest total tried.
        var catalogue = new List<SongDataModel>
        {
            new() { storeID = "a0", starsToUnlock = 0 },
            new() { storeID = "b2", starsToUnlock = 2 },
            new() { storeID = "x-1", starsToUnlock = -1 },
            new() { storeID = "c3", starsToUnlock = 3 },
            new() { storeID = "bought3", starsToUnlock = 3 },
            new() { storeID = "d3", starsToUnlock = 3 },
            new() { storeID = null, starsToUnlock = 200 },
            new() { storeID = "e5", starsToUnlock = 5 },
        };

        // "bought3" is left out as bought, but "B2" does not exclude "b2", so IDs are matched by
        // case. The result keeps the catalogue's order.
        var found = NewlyUnlockedSongModel.Between(catalogue, oldStars, newStars, ["bought3", "B2"]).newlyUnlockedSongs;
        Assert.Equal(expected, found.Select(s => s.storeID));
        // A missing catalogue and a missing list of bought songs give an empty result, not null or
        // an exception.
        Assert.Empty(NewlyUnlockedSongModel.Between(null, oldStars, newStars, null).newlyUnlockedSongs);
    }
}
