/*
 * Runs the game on a headless host through HomeRig and checks what the home screen shows, logs and
 * opens. The private factory starts a launch whose daily reward is already claimed, so the home
 * screen stands alone on the stack; a test then calls a view directly or acts through the rig's
 * driver, lets frames pass, and reads the stack, the drawn texts or the event log. The rig fills
 * process-wide singletons (game manager, scene manager, profile), so the tests read session data
 * and texts from those while their rig is alive. A second rig replaces what the first one loaded.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Tessaro.Tests.Screens.SongList;
using Xunit;

namespace Tessaro.Tests.Screens.Home;

/// <summary>The home screen as a player meets it once the day's reward was taken.</summary>
public sealed class HomeSceneTests
{
    /// <summary>
    /// Two hours before the rig's default clock is 10:00 on the same day, so the claim counts as
    /// today's. Moving Noon to before 02:00 would put the claim on the previous day and bring the
    /// daily popup back over these tests.
    /// </summary>
    private static readonly string ClaimedToday = DailyRewardProgress.Format(HomeRig.Noon.AddHours(-2), 0);

    /// <summary>
    /// Leaves the clock at its default, because the claim above is only "today" relative to that
    /// moment.
    /// </summary>
    private static HomeRig Rig(int lives = 5, string lastPlaySongID = "", string config = HomeRig.Config, string catalogue = SongListRig.Catalogue) =>
        new(dailyReward: ClaimedToday, config: config, lives: lives, lastPlaySongID: lastPlaySongID, catalogue: catalogue);

    [Fact]
    public void TheHotCardsComeFirstThenTheNewOnesNumberedOnWithOneSpacerBelow()
    {
        using var rig = Rig();
        var home = rig.Home;

        Assert.Equal(["HomeUI"], rig.Stack.Names);
        Assert.Equal(["hot"], home.listHotSongItems.Select(c => c.model!.storeID));
        Assert.Equal(["new"], home.listNewSongItems.Select(c => c.model!.storeID));
        Assert.Equal(["hot", "new"], home.songItems.Select(c => c.model!.storeID));
        // Numbering runs on from the hot list into the new one: one hot card takes 1, so the first
        // new card takes 2.
        Assert.Equal([1, 2], home.songItems.Select(c => c.index));
        // Two cards and the spacer make three children; the last one carries no card view, which
        // is how the spacer is told apart.
        Assert.Equal(3, home.songContainer.Children.Count);
        Assert.Null(home.songContainer.Children[^1].GetComponent<SongItemView>());
        var drawn = rig.Drawn();
        Assert.Contains("Hot Song", drawn);
        Assert.Contains("New Song", drawn);
        Assert.Contains("x 5", drawn);
        Assert.True(home.uiTable.Enabled);
    }

    [Fact]
    public void ALanguageChosenOverHomeRelabelsTheCardsMadeUpTextsAtOnce()
    {
        // The added row asks for 8 stars and the rig's profile has an empty high score list, so
        // the card lacks the full 8.
        using var rig = Rig(catalogue: SongListRig.Catalogue + "9,Hot Locked,Hil Author,midi/hl.mid,1,hot-locked,30,8,120,480,1,,1\n");
        var card = rig.Home.songItems.Single(c => c.model!.storeID == "hot-locked");
        Assert.Equal("8 more stars to unlock", card.lblDeficientStar!.Shown);

        HomeRig.Navigation.OpenPopup(ProjectConstants.Scenes.ChooseLanguagePopUp);
        Assert.True(rig.Driver.WaitUntilSettled());
        rig.Stack.RootOf("ChooseLanguagePopUp")!.GetComponent<ChooseLanguagePopUp>()!.listLanguage.Single(i => i.language == "Japanese").ChooseLanguageClick();
        rig.Host.Step();

        // The card was fetched before the popup opened, so this shows that the existing card
        // changed its text in place and was not replaced by a new one.
        Assert.Equal("8個の星で解放", card.lblDeficientStar.Shown);
        Assert.Contains("8個の星で解放", rig.Drawn());
    }

    [Fact]
    public void ACardPlaysItsSongOnceAndReportsWhereItWasChosen()
    {
        using var rig = Rig();
        var card = rig.Home.songItems[0];

        card.OnSongItemClicked();
        // No frame runs between the two clicks, so the second arrives before the scene has
        // changed. It must be ignored, or the single event expected below would be logged twice.
        card.OnSongItemClicked();
        Assert.True(rig.Driver.WaitForTop("MainGame"));

        Assert.Equal("hot", GameManager.Instance.SessionData.currentLevel!.songData!.storeID);
        Assert.Single(rig.Events(), e => e.Contains("\"item\": \"Play song in HOME\"", StringComparison.Ordinal));
    }

    [Fact]
    public void WithNoLifeACardOrTheReplayButtonOpensTheLivesPopupAndStartsNoRun()
    {
        using var rig = Rig(lives: 0, lastPlaySongID: "hot");

        rig.Home.ReplayLastSong();
        Assert.True(rig.Driver.WaitForTop("LivesPopup"));
        Assert.True(rig.Driver.Close());
        // The first popup has been closed, so this wait can only be met by a popup that the card
        // itself opens.
        rig.Home.songItems[0].OnSongItemClicked();
        Assert.True(rig.Driver.WaitForTop("LivesPopup"));

        Assert.Equal(["HomeUI", "LivesPopup"], rig.Stack.Names);
        // The rig starts with fresh session data, so a level here could only come from one of the
        // two refused attempts.
        Assert.Null(GameManager.Instance.SessionData.currentLevel);
        Assert.NotEqual(Scenes.MainGame, HomeRig.Navigation.CurrentScene);
    }

    /// <summary>(kept identifier of the song played last, the song shown on the card).</summary>
    [Theory]
    [InlineData("", "Free Song")]
    [InlineData("crowned", "Crowned Song")]
    [InlineData("songs/new.bytes", "New Song")]
    [InlineData("fivehot", "Hot Song")]
    [InlineData("gone-from-catalogue", "Free Song")]
    public void TheLastPlayedSongIsFoundByItsKeptIdentifierOrTheFirstSongShows(string kept, string shown)
    {
        // An exact identifier is tried first, then a song whose identifier lies inside the kept
        // text: "songs/new.bytes" contains "new" and "fivehot" contains "hot". An empty or
        // unmatched text ends at the catalogue's first song, "Free Song".
        using var rig = Rig(lastPlaySongID: kept);

        Assert.Equal(shown, rig.Home.itemLastPlay.model!.name);
        Assert.Contains(shown, rig.Drawn());
    }

    [Fact]
    public void TheExactIdentifierWinsOverAnEarlierSongWhoseIdentifierItContains()
    {
        // The order and the empty identifier matter. "hot" stands before "hot-remix" and is
        // contained in it, so a search by containment alone would return A. Every text contains
        // the empty identifier, so B would match "live" if it were not passed over.
        var songs = new List<SongDataModel> { new() { storeID = "hot", name = "A" }, new() { storeID = string.Empty, name = "B" }, new() { storeID = "hot-remix", name = "C" } };

        Assert.Equal("C", LastPlayedSong.Find(songs, "hot-remix")!.name);
        Assert.Equal("A", LastPlayedSong.Find(songs, "hot-live")!.name);
        // The search itself answers null when nothing matches; showing the first song instead is
        // decided outside this call.
        Assert.Null(LastPlayedSong.Find(songs, "live"));
    }

    [Fact]
    public void ASongPlayedInThisLaunchIsReplayedAsTheRunLeftIt()
    {
        // The kept identifier names another song on purpose: the level left in the session has to
        // win over it.
        using var rig = Rig(lastPlaySongID: "free");
        var level = new LevelDataModel { songData = GameManager.Instance.StoreData!.listAllSongs![6] };
        GameManager.Instance.SessionData.lastLevel = level;
        // Home filled its card before the level was set, so the player has to leave and come back
        // for the card to pick it up.
        HomeRig.Navigation.OpenScene(Scenes.SongList, null, false);
        Assert.True(rig.Driver.WaitUntilSettled());
        HomeRig.Navigation.OpenScene(Scenes.HomeUI, null, false);
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.Equal("Three Stars", rig.Home.itemLastPlay.model!.name);

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("btnReplay", "HomeUI"));
        Assert.True(rig.Driver.WaitForTop("MainGame"));

        // The very same object must come back, not a new level for the same song, so whatever the
        // run left on it is still there.
        Assert.Same(level, GameManager.Instance.SessionData.currentLevel);
        Assert.Single(rig.Events(), e => e.Contains("\"item\": \"Replay last song\"", StringComparison.Ordinal));
    }

    [Fact]
    public void ACatalogueWithoutSongsShowsNoLastPlayedCardAndSaysWhy()
    {
        // A catalogue of only its heading row parses to no songs, so there is not even a first
        // song to fall back on.
        using var rig = Rig(catalogue: SongListRig.Header);

        Assert.False(rig.Home.itemLastPlay.SceneObject.ActiveSelf);
        Assert.Empty(rig.Home.songItems);
        Assert.Contains(rig.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == LastPlayedSong.NO_SONG_LIST);
    }

    /// <summary>(configured promotion switch, whether the popup opens 3 s after the first showing).</summary>
    [Theory]
    [InlineData("[true]", true)]
    [InlineData("[true, false]", true)]
    [InlineData("[false, true]", false)]
    [InlineData("[]", false)]
    [InlineData(null, false)]
    public void ThePromotionPopupOpensThreeSecondsAfterTheFirstShowingOnlyWhenConfigured(string? switches, bool opens)
    {
        // The null case leaves out the promotion keys altogether, while "[]" gives a list with no
        // entries; neither may open the popup. Only the first switch decides, as "[false, true]"
        // shows.
        var config = switches is null ? "{}" : "{\"showFullscreenAds\":" + switches + ",\"adsMessages\":[\"tip_4\"],\"adsURL\":[\"https://example.org/more\"]}";
        using var rig = Rig(config: config);

        // The checks sit on both sides of the three seconds, at 2.5 and at 3.5, which leaves half
        // a second for the frames already run while home was opening.
        rig.Host.RunFor(2.5);
        Assert.Equal(["HomeUI"], rig.Stack.Names);
        rig.Host.RunFor(1);
        Assert.True(rig.Driver.WaitUntilSettled());

        Assert.Equal(opens ? ["HomeUI", "AdsPopup"] : ["HomeUI"], rig.Stack.Names);
        if (opens)
        {
            Assert.Contains(HomeRig.Texts.Get("tip_4"), rig.Drawn());
        }
    }

    [Fact]
    public void TheTipIsOneOfTheConfiguredKeysAndHiddenWhenTipsAreOff()
    {
        // This rig is disposed before the next one is made, since both load their configuration
        // into the same game manager.
        using (var rig = Rig())
        {
            var shown = rig.Home.lbTips.Shown;
            // Which tip is picked is left open, so the text is compared with the translations of
            // the three configured keys.
            Assert.Contains(shown, new[] { "tip_1", "tip_2", "tip_3" }.Select(HomeRig.Texts.Get));
            Assert.True(rig.Home.TipsObj.ActiveInHierarchy);
        }

        using var off = Rig(config: """{"enableTips":false,"tipsKey":["tip_1"]}""");
        Assert.False(off.Home.TipsObj.ActiveInHierarchy);
    }

    /// <summary>(a video to show, the popup left on top).</summary>
    [Theory]
    [InlineData(true, "HomeUI")]
    [InlineData(false, "MessageBoxPopup")]
    public void TheVideoButtonAsksForAVideoAndSaysWhenThereIsNone(bool hasVideo, string top)
    {
        using var rig = Rig();
        rig.Videos.HasVideo = hasVideo;

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("btnRewardVideo", "HomeUI"));
        Assert.True(rig.Driver.WaitUntilSettled());

        // The request and its event are expected in both cases; only the notice depends on whether
        // a video exists.
        Assert.Equal(1, rig.Videos.Asked);
        Assert.Equal(top, rig.Stack.TopName);
        Assert.Single(rig.Events(), e => e.Contains("\"item\": \"Reward ads in HOME\"", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBackKeyAsksWhetherToQuitAndLeavingSlidesTheTabLeft()
    {
        using var rig = Rig();

        Assert.True(rig.Driver.Back());
        Assert.Equal("MessageBoxPopup", rig.Stack.TopName);
        Assert.Contains(HomeRig.Texts.Get("pu_exit_title"), rig.Drawn());
        Assert.True(rig.Driver.Close());

        HomeRig.Navigation.OpenScene(Scenes.SongList, null, true);
        // Waiting for the top name alone could stop in the middle of the slide, so the animation
        // has to be over as well.
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "SongList" && !rig.Stack.IsAnimating));
        Assert.Equal(TabSlide.HIDE_TO_LEFT, rig.Home.anmController.LastTrigger);
    }

    [Fact]
    public void ManyCardsScrollAndTheKeyboardBringsTheLastIntoView()
    {
        // The last column alternates between 2 for odd rows and 1 for even ones, ten songs of
        // each, and all twenty become home cards.
        var rows = string.Concat(Enumerable.Range(1, 20).Select(i => i + ",Song " + i + ",A,midi/s.mid,1,s" + i + ",0,0,120,480,1,," + (1 + (i % 2)) + "\n"));
        using var rig = Rig(catalogue: SongListRig.Header + rows);
        var home = rig.Home;
        Assert.Equal(20, home.songItems.Count);
        Assert.True(home.Scroll.MaxOffset > 1000f);

        // Five presses more than there are cards: the selection has to stay on index 19 and not
        // wrap round to the top.
        for (var i = 0; i < 25; i++)
        {
            rig.Stack.PressMenuKey(MenuKey.Down);
        }

        Assert.Equal(19, home.SelectedIndex);
        Assert.True(home.songItems[19].Highlighted);
        // The scroll reaches the card's screen position only after a frame, so the position is
        // read after this step.
        rig.Host.Step();
        var box = UiFind.Find<UiButton>(home.songItems[19].SceneObject, "btnPlay")!.ScreenCenter;
        // The button's centre must lie below the top bar and no lower than 880, which keeps it 80
        // clear of the 960 edge.
        Assert.InRange(box.Y, SongListView.TopBarSpace, 960f - 80f);
    }
}
