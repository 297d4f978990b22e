/*
 * Drives the game's own full-screen cards through AdsRig as a player would: a test opens the
 * result screen or asks for a video, presses captions, and then checks the scene stack, the
 * profile and the event lines. The turn order of rig.Ads.House.Cards decides which card comes up,
 * so a test that needs a later card draws the earlier ones first. GameManager.Instance.SessionData
 * and AdsRig.Profile are reached statically, and a new rig is built before they are used.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Ads;

/// <summary>The game's own full-screen cards: what they are made of, what they show, when they close, where they lead.</summary>
public sealed class HouseCardTests
{
    [Fact]
    public void TheCardsAreTheSongsThePlayerMayPlayAndHasNotPlayedTakingTurnsWithTheFeatures()
    {
        using var rig = new AdsRig();
        // An entry in the high-score list marks a song as played, so free-hard drops out and two
        // songs remain.
        AdsRig.Profile.ListHighScore!.Add(new ScoreItemModel { itemName = "free-hard", highestScore = 120 });
        var cards = rig.Ads.House.Cards;
        Assert.Equal(["free-easy", "free-normal"], cards.UnplayedSongs().Select(s => s.storeID));

        // Songs and features alternate, and each side goes round its own list: with two songs, the
        // fifth card is free-easy again while the features have reached their third. Feature cards
        // have no Song, so their title key stands in.
        var shown = Enumerable.Range(0, 6).Select(_ => cards.Next()!).Select(c => c.Song?.storeID ?? c.TitleKey).ToList();
        Assert.Equal(["free-easy", HouseAdCards.KEY_CROWNS_TITLE, "free-normal", HouseAdCards.KEY_CONTINUE_TITLE, "free-easy", HouseAdCards.KEY_LISTEN_TITLE], shown);

        // A bought song joins them; once every song has been played, the features fill every turn.
        AdsRig.Profile.ListBoughtSongs!.Add("only-bought");
        // The bought song comes second and not last, so the order is not the order of purchase.
        Assert.Equal(["free-easy", "only-bought", "free-normal"], cards.UnplayedSongs().Select(s => s.storeID));
        foreach (var id in new[] { "free-easy", "only-bought", "free-normal" })
        {
            // No score is given: the entry alone makes the song count as played.
            AdsRig.Profile.ListHighScore.Add(new ScoreItemModel { itemName = id });
        }

        Assert.All(Enumerable.Range(0, 4).Select(_ => cards.Next()!), c => Assert.Equal(HouseCardKind.Feature, c.Kind));
    }

    /// <summary>
    /// The easy level includes 130 and ends before 130.5; 155 is still normal and 170 is hard.
    /// Zero, negative and NaN tempos fall back to normal.
    /// </summary>
    [Theory]
    [InlineData(120f, HouseCard.KEY_LEVEL_EASY)]
    [InlineData(130f, HouseCard.KEY_LEVEL_EASY)]
    [InlineData(130.5f, HouseCard.KEY_LEVEL_NORMAL)]
    [InlineData(155f, HouseCard.KEY_LEVEL_NORMAL)]
    [InlineData(170f, HouseCard.KEY_LEVEL_HARD)]
    [InlineData(0f, HouseCard.KEY_LEVEL_NORMAL)]
    [InlineData(-40f, HouseCard.KEY_LEVEL_NORMAL)]
    [InlineData(float.NaN, HouseCard.KEY_LEVEL_NORMAL)]
    public void ASongsLevelFollowsItsTopTempo(float maxBPM, string level) => Assert.Equal(level, HouseCard.LevelOf(maxBPM));

    [Fact]
    public void ASongCardShowsItsTitleAndLevelAndClosesOnlyAfterItsDelay()
    {
        using var rig = new AdsRig();
        Assert.True(rig.OpenResult());
        var shown = rig.Drawn();
        foreach (var text in new[] { rig.Text(HouseCard.KEY_SONG_HEADING), "Free Easy", "Anna", rig.Text(HouseCard.KEY_LEVEL_EASY), rig.Text(HouseCard.KEY_PLAY), rig.Text("house_ad_tag") })
        {
            Assert.Contains(text, shown);
        }

        // Before the delay has passed the Close button cannot be found, and going back leaves the
        // card where it is.
        Assert.Equal(PressOutcome.NotFound, rig.Driver.Press("Close"));
        rig.Driver.Back();
        Assert.True(rig.CardShows);
        // Steps to about 0.1 seconds short of the delay, where Close must still be missing; the
        // wait of 0.2 below then crosses the limit.
        Assert.True(rig.Driver.StepUntil(() => rig.Showing!.Elapsed >= HouseAdNetwork.CLOSE_DELAY_SECONDS - 0.1));
        Assert.Equal(PressOutcome.NotFound, rig.Driver.Press("Close"));

        rig.Wait(0.2);
        rig.Driver.Back();
        Assert.Equal(["ResultUI"], rig.Stack.Names);
        Assert.Null(rig.Showing);
        // Comparing the whole filtered list also proves that closing the card reports no click.
        Assert.Equal(["Ads full show: "], rig.Events.Lines.Where(l => l.StartsWith("Ads full", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheCardsKeysAreAPianosOctaveNotARowOfEmptyBoxes()
    {
        using var rig = new AdsRig();
        Assert.True(rig.OpenResult());
        rig.Wait(0.5);
        var row = UiFind.ByName(rig.Stack.RootOf(HouseAdvertScene.SCENE)!, "Keys")!;
        var whites = Enumerable.Range(0, HouseCardKeyboard.WhiteKeys).Select(i => UiFind.Find<UiImage>(row, "Key" + i)!.Rect.ScreenBox).ToList();
        var blacks = Enumerable.Range(0, HouseCardKeyboard.BlackAfter.Length).Select(i => UiFind.Find<UiImage>(row, "Black" + i)!).ToList();

        // White keys share their edges: no paper between two neighbours.
        for (var i = 1; i < whites.Count; i++)
        {
            // Touching or overlapping both pass; only a gap between the keys fails.
            Assert.True(whites[i].X <= whites[i - 1].Right, $"white key {i} {whites[i]} stands apart from {whites[i - 1]}");
        }

        // A black key over each join after C, D, F, G and A, in the upper part of the keys, drawn over them.
        Assert.Equal([0, 1, 3, 4, 5], HouseCardKeyboard.BlackAfter);
        for (var b = 0; b < blacks.Count; b++)
        {
            var box = blacks[b].Rect.ScreenBox;
            // BlackAfter holds the index of the white key to the left of each join. For b = 2 the
            // entry is 3, so the join is the right edge of Key3, between F and G.
            var join = whites[HouseCardKeyboard.BlackAfter[b]].Right;
            Assert.True(box.X < join && box.Right > join, $"black key {b} {box} lies over the join at {join}");
            // The top may differ by half a unit for rounding, but the bottom must end strictly
            // above the end of the white keys.
            Assert.True(box.Y <= whites[0].Y + 0.5f && box.Bottom < whites[0].Bottom, $"black key {b} {box} hangs from the top of the keys");
            Assert.Equal(UiTheme.Standard.Ink, blacks[b].Color);
            Assert.True(blacks[b].SceneObject.ActiveInHierarchy);
        }
    }

    /// <summary>(lives left, where following the song card leads).</summary>
    [Theory]
    [InlineData(20, "MainGame")]
    [InlineData(0, "LivesPopup")]
    public void FollowingASongCardPlaysItsSongWhenALifeIsLeft(int lives, string leadsTo)
    {
        using var rig = new AdsRig();
        AdsRig.Profile.CurrentLife = lives;
        Assert.True(rig.OpenResult());
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press(rig.Text(HouseCard.KEY_PLAY)));
        Assert.True(rig.Driver.WaitForTop(leadsTo));
        // The card must be gone in both cases, including when the lives popup is what opens.
        Assert.DoesNotContain(HouseAdvertScene.SCENE, rig.Stack.Names);
        // Without a life no song may have been put into the session, so the null-conditional chain
        // has to end in null.
        Assert.Equal(lives > 0 ? "free-easy" : null, GameManager.Instance.SessionData.currentLevel?.songData?.storeID);
        Assert.Equal(["Ads full show: ", "Ads full click: "], rig.Events.Lines.Where(l => l.StartsWith("Ads full", StringComparison.Ordinal)));
    }

    /// <summary>(cards passed over first, the card's title, its button, where it leads).</summary>
    [Theory]
    [InlineData(1, HouseAdCards.KEY_CROWNS_TITLE, HouseAdCards.KEY_OPEN_SONGS, "SongList")]
    [InlineData(3, HouseAdCards.KEY_CONTINUE_TITLE, HouseAdCards.KEY_GET_DIAMONDS, "IAP")]
    [InlineData(5, HouseAdCards.KEY_LISTEN_TITLE, HouseAdCards.KEY_OPEN_SONGS, "SongList")]
    public void AFeatureCardOpensWhereTheFeatureLives(int passedOver, string title, string button, string leadsTo)
    {
        using var rig = new AdsRig();
        for (var i = 0; i < passedOver; i++)
        {
            // Cards come as song, feature, song, feature, so passing over an odd number leaves a
            // feature next: 1 leads to the crowns, 3 to continuing and 5 to listening.
            rig.Ads.House.Cards.Next();
        }

        Assert.True(rig.OpenResult());
        Assert.Contains(rig.Text(title), rig.Drawn());
        Assert.Contains(rig.Text(HouseCard.KEY_FEATURE_HEADING), rig.Drawn());
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press(rig.Text(button)));
        Assert.True(rig.Driver.WaitForTop(leadsTo));
    }

    [Fact]
    public void AFullScreenCardOffersTheVideoThatPausesFullScreenAdverts()
    {
        using var rig = new AdsRig();
        Assert.True(rig.OpenResult());
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press(rig.Text(HouseAdvertScene.KEY_POSTPONE)));
        Assert.True(rig.Driver.WaitForTop(HouseAdvertScene.SCENE));
        Assert.Equal(RewardKind.AdvertPause, rig.Showing!.Reward.Kind);
        // The video's card takes the place of the first card; two cards never stand on the stack
        // here.
        Assert.Equal(["ResultUI", HouseAdvertScene.SCENE], rig.Stack.Names);

        rig.Wait(HouseAdNetwork.VIDEO_SECONDS + 0.1);
        var pauseEnds = VideoNetworkAdsHelper.UnixSeconds(rig.Clock) + VideoNetworkAdsHelper.POSTPONE_SECONDS;
        // The pause was set when the video ended, about 0.1 seconds before this clock reading.
        // That moment may belong to the previous whole second, hence the allowance of one.
        Assert.InRange(AdsRig.Profile.TimeToResumeAds, pauseEnds - 1, pauseEnds);
        rig.CloseCard();
        rig.Navigation.OpenScene(Scenes.SongList, null, false);
        // The pause earned by the video now blocks the advert that the first result screen showed.
        Assert.False(rig.OpenResult());
    }

    [Fact]
    public void ACardClosedByOtherCodeEndsSoTheNetworkIsFreeAndAVideoSoEndedPaysNothing()
    {
        using var rig = new AdsRig();
        var before = AdsRig.Profile.CurrentDiamond;
        Assert.True(rig.Facade.ShowVideoRewardAds());
        Assert.True(rig.Driver.WaitForTop(HouseAdvertScene.SCENE));
        rig.Wait(2);
        // Closes the scene through the navigation and not through the card's own button, so the
        // card has to notice its end by itself.
        rig.Navigation.CloseScene();
        Assert.True(rig.Driver.WaitUntilSettled());

        Assert.Null(rig.Showing);
        // Waits a full video length, so a countdown that was still running would have paid by the
        // time the diamonds are compared.
        rig.Wait(HouseAdNetwork.VIDEO_SECONDS);
        Assert.Equal(before, AdsRig.Profile.CurrentDiamond);
        Assert.True(rig.Ads.House.CanShow);
    }

    [Fact]
    public void OverARunAWatchedCardLeadsNoFurtherThanTheDiamondsSoTheRunKeepsItsPlace()
    {
        using var rig = new AdsRig();
        rig.Navigation.OpenScene(Scenes.MainGame, null, false);
        Assert.True(rig.Driver.WaitForTop("MainGame"));
        var run = new LevelDataModel { songData = new SongDataModel { storeID = "the-run", name = "The Run" } };
        // Stands for the run in progress; the same object must still be the current level after
        // each card has been followed.
        GameManager.Instance.SessionData.currentLevel = run;
        rig.Navigation.OpenPopup(Scenes.IAP, null);
        Assert.True(rig.Driver.WaitForTop("IAP"));

        // The first card is a song, the second the song list's feature: neither takes the run's place.
        foreach (var caption in new[] { HouseCard.KEY_PLAY, HouseAdCards.KEY_OPEN_SONGS })
        {
            Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("WatchVideo"));
            Assert.True(rig.Driver.WaitForTop(HouseAdvertScene.SCENE));
            rig.Wait(HouseAdNetwork.VIDEO_SECONDS + 0.1);
            Assert.Equal(PressOutcome.Pressed, rig.Driver.Press(rig.Text(caption)));
            // Waits longer than MAIN_GAME_SECONDS, so a scene change started by the press would
            // show up in the stack.
            rig.Wait(SceneManager.MAIN_GAME_SECONDS + 0.2);
            Assert.Equal(["MainGame", "IAP"], rig.Stack.Names);
            // Compares references: a level newly created from the card's song would fail here even
            // if it looked alike.
            Assert.Same(run, GameManager.Instance.SessionData.currentLevel);
        }
    }
}
