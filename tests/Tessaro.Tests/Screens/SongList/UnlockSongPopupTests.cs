/*
 * Follows newly unlocked songs from the star count to the popup and on into the game.
 * NewlyUnlockedSongModel.Between picks the songs from the totals before and after a run, and the
 * popup receives that model as its data, shows up to three cards and starts the song whose play
 * button is tapped. The tests share one small catalogue, whose order matters because some of them
 * pick songs by index. xUnit creates the class anew for each test and each data row, so every case
 * starts with a fresh rig and the same profile.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.SongList;

/// <summary>Songs unlocked by a run's stars, announced in their popup and played from it.</summary>
public sealed class UnlockSongPopupTests : IDisposable
{
    /// <summary>Two stars so far ("hot"); "three" needs three, "four" four, "seven" seven; "boughtfour" was bought.</summary>
    private const string Catalogue = SongListRig.Header
        + "1,Free Song,Anne Author,midi/free.mid,1,free,0,0,120,480,1,,0\n"
        + "2,Hot Song,Hal Author,midi/hot.mid,1,hot,0,0,120,480,1,,1\n"
        + "3,Three Stars,Tom Author,midi/three.mid,1,three,20,3,120,480,1,,2\n"
        + "4,Bought Four,Bea Author,midi/boughtfour.mid,1,boughtfour,20,4,120,480,1,,0\n"
        + "5,Four Stars,Fred Author,midi/four.mid,1,four,20,4,120,480,1,,0\n"
        + "6,Seven Stars,Sam Author,midi/seven.mid,1,seven,20,7,120,480,1,,0\n"
        + "7,Buy Only,Bo Author,midi/buyonly.mid,1,buyonly,50,-1,120,480,1,,0\n";

    /// <summary>
    /// The two stars on "hot" are the whole starting total, which keeps "three" locked until a run
    /// adds more. The bought song needs four stars, the same as "four", so only the purchase can
    /// explain its absence from the results.
    /// </summary>
    private const string Profile = """
        {"life":5,"diamond":30,"listBoughtSongs":["boughtfour"],"listHighscore":[
          {"highestScore":1200,"highestStar":2,"highestCrown":0,"itemName":"hot"}]}
        """;

    private readonly SongListRig rig = new(Catalogue, Profile);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void StarsFromARunUnlockSongsThatThePopupAnnouncesAndPlays()
    {
        rig.OpenSongList();
        Assert.False(rig.Row("three").IsUnlocked);
        // The total has to be read before the run is recorded. It is 2 here and becomes 4 with the
        // two stars on "free", which reaches "three" and "four" but not "seven".
        var before = HighScoreManager.Instance.TotalStars;
        HighScoreManager.Instance.RecordFinishedRun("free", 500, 2);
        var unlocked = NewlyUnlockedSongModel.Between(GameManager.Instance.StoreData!.listAllSongs, before, HighScoreManager.Instance.TotalStars, SongListRig.Player.ListBoughtSongs);
        Assert.Equal(["three", "four"], unlocked.newlyUnlockedSongs.Select(s => s.storeID));

        SongListRig.Navigation.OpenPopup(Scenes.SongUnlockedPopup, unlocked);
        Assert.True(rig.Driver.WaitForTop("SongUnlockedPopup"));
        var popup = rig.Stack.RootOf("SongUnlockedPopup")!.GetComponent<UnlockSongPopupController>()!;

        // A moment with the title alone; then the cards slide up, and only then can the popup be closed.
        var cards = popup.listSongItems;
        Assert.Contains("New songs unlocked!", rig.Drawn());
        Assert.All(cards, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.False(popup.IsShowingCards);
        // The delay has passed by now but the cards are still sliding, so IsShowingCards must stay
        // false until the slide ends.
        rig.Host.RunFor(UnlockSongPopupController.SHOW_DELAY_SECONDS + 0.1);
        Assert.False(popup.IsShowingCards);
        Assert.True(rig.Driver.StepUntil(() => popup.IsShowingCards));
        Assert.Contains("Close", rig.Drawn());
        Assert.DoesNotContain("More new songs are waiting in the song list.", rig.Drawn());
        // Two songs fill two of the three cards; the unused third stays inactive and is mapped to
        // null.
        Assert.Equal(["three", "four", null], cards.Select(c => c.SceneObject.ActiveSelf ? c.model!.storeID : null));
        Assert.Equal("- three: playable NEW, stars 0/3, crowns -, best ''", SongItemStateTests.Describe(cards[0]));
        Assert.Equal("- four: playable, stars 0/3, crowns -, best ''", SongItemStateTests.Describe(cards[1]));

        // Both taps reach their buttons, but only the first counts: the game starts with "four",
        // and a single Click event is logged although "three" was tapped right after.
        Assert.True(rig.Tap(SongListRig.Button(cards[1], "btnPlay")));
        Assert.True(rig.Tap(SongListRig.Button(cards[0], "btnPlay")));
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "MainGame" && !rig.Stack.IsAnimating));
        Assert.Equal("four", GameManager.Instance.SessionData.currentLevel!.songData!.storeID);
        Assert.Single(rig.Events(), e => e.Contains("\"name\": \"Click\", \"parameters\": {\"item\": \"Play song in UNLOCKED POPUP\"}", StringComparison.Ordinal));

        // Back on the list the songs are playable.
        SongListRig.Navigation.OpenScene(Scenes.SongList, null, false);
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.True(rig.Row("three").IsUnlocked);
        Assert.True(rig.Row("four").IsUnlocked);
        Assert.False(rig.Row("seven").IsUnlocked);
    }

    [Fact]
    public void MoreSongsThanCardsShowTheFirstAndPointToTheListAndClosingIsThePlayersChoice()
    {
        var songs = GameManager.Instance.StoreData!.listAllSongs;
        // The indexes follow the catalogue, counted from 0: "three", "four", "seven" and "free".
        // With three cards the fourth song is left over, so Free Song must not be drawn and the
        // line about more songs must be.
        var model = new NewlyUnlockedSongModel { newlyUnlockedSongs = [songs[2], songs[4], songs[5], songs[0]] };
        Assert.True(rig.Driver.Popup("SongUnlockedPopup", model));
        var popup = rig.Stack.RootOf("SongUnlockedPopup")!.GetComponent<UnlockSongPopupController>()!;
        Assert.True(rig.Driver.StepUntil(() => popup.IsShowingCards));
        var drawn = rig.Drawn();
        Assert.Contains("More new songs are waiting in the song list.", drawn);
        Assert.DoesNotContain("Free Song", drawn);
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Close"));
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.Empty(rig.Stack.Names);

        // Opened again with fewer songs, it starts over: cards hidden until they slide in, the extra line gone.
        Assert.True(rig.Driver.Popup("SongUnlockedPopup", new NewlyUnlockedSongModel { newlyUnlockedSongs = [songs[5]] }));
        // The controller fetched before closing is used again, so these checks rely on the popup
        // keeping the same object when it is reopened.
        Assert.False(popup.IsShowingCards);
        Assert.All(popup.listSongItems, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.True(rig.Driver.StepUntil(() => popup.IsShowingCards));
        Assert.DoesNotContain("More new songs are waiting in the song list.", rig.Drawn());
        Assert.Equal(["seven", null, null], popup.listSongItems.Select(c => c.SceneObject.ActiveSelf ? c.model!.storeID : null));
    }

    [Fact]
    public void WithoutSongsThePopupClosesItselfWithAWarning()
    {
        rig.OpenSongList();
        // The list is opened first so that a scene lies underneath; once the popup has closed
        // itself, that scene must be the only name left on the stack.
        SongListRig.Navigation.OpenPopup(Scenes.SongUnlockedPopup, null);
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.Equal(["SongList"], rig.Stack.Names);
        Assert.Contains(rig.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "Trying to show new unlocked songs without any data. Closing scene");
    }

    [Theory]
    [InlineData(2, 4, "three,four")]
    [InlineData(2, 3, "three")]
    [InlineData(3, 3, "")]
    [InlineData(4, 2, "")]
    [InlineData(0, 9, "three,four,seven")]
    public void TheSongsUnlockedAreThoseTheNewStarsReachAndTheOldDidNotLeavingOutBoughtOnes(int oldStar, int newStar, string expected)
    {
        // A song counts when its requirement is above the old total and at most the new one. From
        // 2 to 3 only "three" fits, while equal or falling totals give nothing. From 0 to 9 the
        // songs needing 0 stars stay out because they were already open, and "buyonly" stays out
        // with its -1.
        var songs = GameManager.Instance.StoreData!.listAllSongs;
        var model = NewlyUnlockedSongModel.Between(songs, oldStar, newStar, ["boughtfour"]);
        Assert.Equal(expected, string.Join(",", model.newlyUnlockedSongs.Select(s => s.storeID)));
    }
}
