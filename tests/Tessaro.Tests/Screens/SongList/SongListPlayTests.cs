/*
 * Presses the play, buy and ranking buttons of the song cards, and the menu keys, then checks
 * where the player ends up and what was paid. The tests open the list, take a card with rig.Row
 * and tap its button; results are read from the stack's screen names, the static SessionData and
 * Player, the event log and the saved profile. Opening a screen takes frames, so the driver is
 * waited on before the stack is read. The profile is given when a rig is built, so the buying
 * theory builds a second one for its own count of diamonds.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.SongList;

/// <summary>Playing and buying songs from the list, pressed where a player's finger would go.</summary>
public sealed class SongListPlayTests : IDisposable
{
    /// <summary>
    /// Not readonly: the buying theory swaps in another rig, and Dispose then ends whichever is
    /// held.
    /// </summary>
    private SongListRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(5, "MainGame")]
    [InlineData(1, "MainGame")]
    [InlineData(0, "LivesPopup")]
    public void PlayingAFreeSongNeedsALifeAndOpensTheGameWithThatSong(int lives, string opened)
    {
        SongListRig.Player.CurrentLife = lives;
        rig.OpenSongList();
        var row = rig.Row("free");
        Assert.True(rig.Tap(SongListRig.Button(row, "btnPlay")));
        // Runs just past MAIN_GAME_SECONDS, so that the timed change to the game screen has
        // happened before the stack is read; the popup case merely waits as long.
        rig.Host.RunFor(SceneManager.MAIN_GAME_SECONDS + 0.1);
        Assert.True(rig.Driver.WaitUntilSettled());

        Assert.Equal(opened, rig.Stack.TopName);
        var level = GameManager.Instance.SessionData.currentLevel;
        if (lives > 0)
        {
            Assert.Equal(["MainGame"], rig.Stack.Names);
            Assert.Same(row.model, level!.songData);

            // The game screen takes the life when the run starts; the list only asks whether one is left.
            Assert.Equal(lives, SongListRig.Player.CurrentLife);
        }
        else
        {
            Assert.Equal(["SongList", "LivesPopup"], rig.Stack.Names);
            Assert.Null(level);
        }
    }

    [Fact]
    public void TwoQuickTapsOpenTheGameOnlyForTheFirstSongAndTheListTakesTapsAgainWhenItIsBack()
    {
        rig.OpenSongList();
        Assert.True(rig.Tap(SongListRig.Button(rig.Row("free"), "btnPlay")));
        // Both taps land, as their True shows, but the second comes while the game is already
        // opening and must not replace "free" as the current level.
        Assert.True(rig.Tap(SongListRig.Button(rig.Row("hot"), "btnPlay")));
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "MainGame" && !rig.Stack.IsAnimating));
        Assert.Equal("free", GameManager.Instance.SessionData.currentLevel!.songData!.storeID);

        SongListRig.Navigation.OpenScene(Scenes.SongList, null, false);
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.True(rig.Tap(SongListRig.Button(rig.Row("hot"), "btnPlay")));
        Assert.Equal("hot", GameManager.Instance.SessionData.currentLevel!.songData!.storeID);
    }

    [Theory]
    [InlineData("five", 30, 0, true)]
    [InlineData("five", 45, 15, true)]
    [InlineData("buyonly", 30, 30, false)]
    [InlineData("five", 29, 29, false)]
    public void BuyingALockedSongSpendsItsPriceOrOpensTheDiamondPopup(string storeID, int diamonds, int left, bool bought)
    {
        rig.Dispose();
        // The rig from the field is closed before the next is built. Replace changes nothing if
        // the text is not found, so the profile must keep writing "diamond":30 in exactly this
        // form.
        rig = new SongListRig(profile: SongListRig.Profile.Replace("\"diamond\":30", "\"diamond\":" + diamonds, StringComparison.Ordinal));
        rig.OpenSongList();
        var row = rig.Row(storeID);
        var price = row.model!.pricePrimary;
        // Counted before the tap, so that the slice below holds the events of this purchase alone.
        var eventsBefore = rig.Events().Length;
        Assert.True(rig.Tap(SongListRig.Button(row, "btnBuy")));
        Assert.True(rig.Driver.WaitUntilSettled());

        // "five" costs 30, so 45 leaves 15 and 29 is one short; "buyonly" costs 50, more than the
        // 30 in hand. A refused purchase must leave the diamonds untouched.
        Assert.Equal(left, SongListRig.Player.CurrentDiamond);
        Assert.Equal(bought, SongListRig.Player.ListBoughtSongs!.Contains(storeID));
        Assert.Equal(bought, row.IsUnlocked);
        Assert.Equal(bought, row.unlockedGroup!.ActiveSelf);
        var added = rig.Events()[eventsBefore..];
        if (bought)
        {
            Assert.Equal(["SongList"], rig.Stack.Names);
            Assert.Equal(["Buy Ingame Item {\"Item Type\": \"Song" + storeID + "\", \"Quantity\": 1, \"Price\": " + price + "}"], added.Select(NameAndParameters));

            // The file already holds the song and the diamonds that paid for it.
            var saved = FileUtilities.DeserializeObjectFromText<UserDataModel>(rig.SavedProfile())!;
            Assert.Equal(left, saved.diamond);
            Assert.Equal(["bought", storeID], saved.listBoughtSongs);
        }
        else
        {
            Assert.Equal(["SongList", "IAP"], rig.Stack.Names);
            Assert.Empty(added);
            Assert.Equal(["bought"], FileUtilities.DeserializeObjectFromText<UserDataModel>(rig.SavedProfile())!.listBoughtSongs);
        }
    }

    [Fact]
    public void ABoughtSongPlaysAtOnceAndItsBuyButtonIsGone()
    {
        rig.OpenSongList();
        var row = rig.Row("five");
        var buy = SongListRig.Button(row, "btnBuy");
        Assert.True(rig.Tap(buy));
        Assert.False(buy.IsActiveAndEnabled);
        Assert.True(row.IsUnlocked);
        Assert.True(rig.Tap(SongListRig.Button(row, "btnPlay")));
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "MainGame"));
        Assert.Equal("five", GameManager.Instance.SessionData.currentLevel!.songData!.storeID);
    }

    [Fact]
    public void TheKeyboardMovesAHighlightThroughTheWholeListAndEnterPressesTheHighlightedRowsButton()
    {
        rig.OpenSongList();
        var list = rig.List;
        // The keys reach the list through the stack, as the window's arrows and Enter do.
        Keys(MenuKey.Down, 1);
        rig.Host.Step();
        Assert.Equal(0, list.SelectedIndex);
        Assert.True(rig.Row("free").Highlighted);

        // Past the end it stays on the last song, scrolled into view with nothing else lit.
        Keys(MenuKey.Down, 20);
        // Twenty presses are more than the eight songs, so the index must stop at 7 and not wrap
        // round.
        rig.Host.Step();
        Assert.Equal(7, list.SelectedIndex);
        var last = list.RowShowing(7)!;
        Assert.True(last.Highlighted);
        Assert.True(last.plate!.Rect.ScreenBox.Bottom <= list.itemScrollList.Rect.ScreenBox.Bottom);
        Assert.Single(list.listSongItemViews, r => r.Highlighted && r.SceneObject.ActiveSelf);

        // On a locked song short of diamonds Enter does what its button does: the diamond popup.
        Keys(MenuKey.Up, 3);
        rig.Host.Step();
        // Three up from 7 is 4, "buyonly", priced at 50 against 30 diamonds.
        Assert.Equal("buyonly", list.listSongData[list.SelectedIndex].storeID);
        // PlaySelected is called directly to read its answer: false, as no game was opened, though
        // the diamond popup was.
        Assert.False(rig.SongList.PlaySelected());
        Assert.True(rig.Driver.WaitForTop("IAP"));
        Assert.True(rig.Driver.Close());

        // The selection outlives the popup: two down from 4 is 6, "three".
        Keys(MenuKey.Down, 2);
        Keys(MenuKey.Confirm, 1);
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "MainGame"));
        Assert.Equal("three", GameManager.Instance.SessionData.currentLevel!.songData!.storeID);

        void Keys(MenuKey key, int times)
        {
            for (var i = 0; i < times; i++)
            {
                // No frame is stepped here between presses, so each one has to count by itself.
                rig.Stack.PressMenuKey(key);
            }
        }
    }

    [Fact]
    public void TheRankingButtonSaysThatRankingsNeedAConnectionTheGameDoesNotHave()
    {
        rig.OpenSongList();
        Assert.True(rig.Tap(SongListRig.Button(rig.Row("hot"), "btnRanking")));
        Assert.True(rig.Driver.WaitForTop("MessageBoxPopup"));
        Assert.Contains(rig.Drawn(), t => t.StartsWith("Rankings are not available", StringComparison.Ordinal));
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("OK"));
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.Equal(["SongList"], rig.Stack.Names);
    }

    [Fact]
    public void TheBackKeyAsksWhetherToQuitAndOpeningTheListStopsItsTabAskingForAttention()
    {
        // Set by hand first, so that finding it false afterwards shows that opening the list
        // cleared it.
        GameManager.Instance.SessionData.needAttentionSongList = true;
        rig.OpenSongList();
        Assert.False(GameManager.Instance.SessionData.needAttentionSongList);
        Assert.True(rig.Driver.Back());
        Assert.Equal(["SongList", "MessageBoxPopup"], rig.Stack.Names);
        Assert.Contains("Do you want to quit the game?", rig.Drawn());
    }

    private static string NameAndParameters(string line)
    {
        // Keeps the name and parameters and leaves out whatever else the event line carries.
        // GetRawText returns the parameters as written, spaces included, so the expected text must
        // match them to the letter. The result is a new string and outlives the document, which is
        // disposed on return.
        using var json = System.Text.Json.JsonDocument.Parse(line);
        return json.RootElement.GetProperty("name").GetString() + " " + json.RootElement.GetProperty("parameters").GetRawText();
    }
}
