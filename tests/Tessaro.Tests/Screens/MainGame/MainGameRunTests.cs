/*
 * Plays whole runs on the game screen through MainGameRig, which steps a headless host, so nothing
 * moves unless a test steps or waits. A test opens a song with Play, waits with WaitUntilPlaying
 * until the run is prepared, then uses TapStart, Hit and MissAndWait in that order, since notes
 * can be hit only after the start tap. The checks read the run's state, the scene stack, the
 * player's lives and the score counter. The managers behind the rig are shared singletons, so each
 * test builds its own rig and disposes it at its end.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.MainGame;

/// <summary>The run on the game screen, played as a player plays it: its life, its end, its replay.</summary>
public sealed class MainGameRunTests
{
    /// <summary>
    /// The life is gone as soon as the run is prepared: WaitUntilPlaying returns while the run
    /// still waits for its start tap, and by then 7 lives are already 6. The row with 1 life shows
    /// that the last life is enough to play.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 6)]
    public void ARunTakesALifeWhenItStarts(int lives, int after)
    {
        using var rig = new MainGameRig(lives);
        rig.Play("built");
        Assert.True(rig.WaitUntilPlaying());
        Assert.Equal(after, MainGameRig.Profile.CurrentLife);
        Assert.Equal(["MainGame"], rig.Stack.Names);
    }

    /// <summary>
    /// The game screen opens under the popup but leaves its run in the Invalid state. Closing the
    /// popup makes it look at the lives again: with one there the run is prepared, without one the
    /// player is back at the song list.
    /// </summary>
    [Theory]
    [InlineData(true, "MainGame")]
    [InlineData(false, "SongList")]
    public void WithNoLifeTheLivesPopupOpensAndTheRunStartsOnlyOnceALifeIsThere(bool gotALife, string then)
    {
        using var rig = new MainGameRig(lives: 0);
        rig.Play("built");
        Assert.True(rig.Driver.WaitForTop("LivesPopup"));
        Assert.Equal(["MainGame", "LivesPopup"], rig.Stack.Names);
        Assert.True(rig.Game.IsWaitingForLife);
        Assert.Equal(TessaroGamePlay.GameState.Invalid, rig.Run.State);
        Assert.Equal(0, MainGameRig.Profile.CurrentLife);

        // Sets the lives while the popup is still open, because its closing is the moment they are
        // looked at. The 3 given here become 2 below, as the run then takes its own.
        if (gotALife)
        {
            MainGameRig.Profile.CurrentLife = 3;
        }

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Close"));
        Assert.True(rig.Driver.WaitUntilSettled());

        Assert.Equal([then], rig.Stack.Names);
        Assert.Equal(gotALife ? 2 : 0, MainGameRig.Profile.CurrentLife);
        Assert.Equal(gotALife, rig.Run.State == TessaroGamePlay.GameState.Initialized);
    }

    /// <summary>
    /// The config's maxContinuePerGame decides what follows the miss: 3 leads to the continue
    /// popup, 0 straight to the results.
    /// </summary>
    [Theory]
    [InlineData(3, "ContinuePopup")]
    [InlineData(0, "ResultUI")]
    public void AMissOpensTheContinuePopupWhenAContinueIsAllowedOtherwiseTheResultsOfTheRun(int continues, string opened)
    {
        using var rig = new MainGameRig(config: """{"maxContinuePerGame":""" + continues + ""","startingPriceToContinue":2}""");
        rig.Play("built");
        Assert.True(rig.WaitUntilPlaying());
        rig.TapStart();
        // Each note hit here adds one point, so four hits make the score of 4 that the result
        // screen must show later.
        rig.Hit(4);
        var score = Counter.GetQuantity(Counter.KeyScore);
        Assert.Equal(4, score);

        // The moment of the miss: the field stops, the screen is framed in red, then the next scene comes.
        Assert.True(rig.Host.RunUntil(() => rig.Run.State == TessaroGamePlay.GameState.GameOver, 20));
        // One more step, so that the last frame is drawn after the game over and holds the red
        // frame.
        rig.Host.Step();
        Assert.True(rig.Game.ShowsGameOver);
        Assert.Contains(rig.Host.Renderer.LastFrame.ToArray(), i => i.Color == UiTheme.Standard.Loss);
        rig.MissAndWait();

        Assert.Equal(opened, rig.Stack.TopName);
        if (continues > 0)
        {
            Assert.Equal(["MainGame", "ContinuePopup"], rig.Stack.Names);
            var (scene, data) = Assert.Single(rig.Handed);
            Assert.Equal("ContinuePopup", scene);
            Assert.Same(rig.Game.Gameplay, ((ContinuePopupData)data!).Run);
            Assert.Equal(2, ((ContinuePopupData)data!).Run.GetPriceForContinuePlaying());

            // The popup's shield lies over the field: the stack draws the run as the screen's views, under it.
            rig.Host.Step();
            var frame = rig.Host.Renderer.LastFrame.ToArray();
            // Items later in the frame are drawn over earlier ones. This takes the first rectangle
            // in the shield's colour, whatever its alpha, that is at least as wide as the screen,
            // and the next line takes the last tile, so a shield after that tile covers the whole
            // field.
            var shield = Array.FindIndex(frame, i => i.Shape == DrawShape.Rect && i.Color with { A = 1f } == UiTheme.Standard.Shield with { A = 1f } && i.Width >= rig.Host.Services.Screen.Width);
            var tile = Array.FindLastIndex(frame, i => i.Color == FieldLook.Tile);
            // A search without a match gives -1. Without the check on the tile, a frame with no
            // tiles at all would pass, as any shield index is above -1.
            Assert.True(tile >= 0 && shield > tile, "the field is not under the popup's shield: tile " + tile + ", shield " + shield);
        }
        else
        {
            Assert.Equal(["ResultUI"], rig.Stack.Names);
            var result = rig.Stack.RootOf("ResultUI")!.GetComponent<ResultScene>()!.Result;
            Assert.Equal((score, "Built Song"), (result.score, result.SongTitle));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheContinuePopupsOutcomeGoesOnWithTheRunOrEndsItWithItsResults(bool pays)
    {
        using var rig = new MainGameRig();
        rig.Play("built");
        Assert.True(rig.WaitUntilPlaying());
        rig.TapStart();
        rig.Hit(2);
        rig.MissAndWait();
        var popup = (ContinuePopupData)rig.Handed[^1].Data!;

        // As the popup does: it closes itself, then tells the game screen what the player chose.
        Assert.True(rig.Driver.Close());
        if (pays)
        {
            popup.OnContinue!();
            Assert.True(rig.Host.RunUntil(() => rig.Run.State == TessaroGamePlay.GameState.Continue, 1));
            Assert.Equal(1, rig.Run.Gameplay.numContinue);
            // The run waits in the Continue state until it is touched. The tap on the note both
            // sets it going and counts as a hit, so the score goes on from 2 to 3 instead of
            // starting over.
            rig.Hit(1);
            Assert.Equal(TessaroGamePlay.GameState.Playing, rig.Run.State);
            Assert.Equal(3, Counter.GetQuantity(Counter.KeyScore));
        }
        else
        {
            popup.OnFinish!();
            Assert.True(rig.Driver.WaitForTop("ResultUI"));
            Assert.Equal(2, rig.Stack.RootOf("ResultUI")!.GetComponent<ResultScene>()!.Result.score);
        }
    }

    [Fact]
    public void AReplayOfTheSameSongStartsAtOnceWithoutPreparingItAgainAndStillTakesALife()
    {
        using var rig = new MainGameRig(config: """{"maxContinuePerGame":0}""");
        rig.Play("remote");
        // The song is fetched over the scripted network, so the loading stands still until the
        // test finishes the request.
        Assert.True(rig.Driver.StepUntil(() => rig.Http.Requests.Count == 1));
        rig.Http.Last.Finish(MainGameRig.SongFile);
        Assert.True(rig.WaitUntilPlaying());
        // Keeps the list itself, to prove by reference after the replay that the tiles were not
        // built a second time.
        var tiles = rig.Run.Gameplay.listTilesData;
        rig.TapStart();
        rig.Hit(1);
        rig.MissAndWait();
        Assert.True(rig.Driver.WaitForTop("ResultUI"));
        Assert.Equal(4, MainGameRig.Profile.CurrentLife);
        var result = rig.Stack.RootOf("ResultUI")!.GetComponent<ResultScene>()!.Result;
        // The result screen shows its buttons some time after it opens, and the press below needs
        // them.
        Assert.True(rig.Driver.StepUntil(() => result.ButtonsShown));

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Play again"));
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "MainGame" && !rig.Stack.IsAnimating));

        Assert.Equal(TessaroGamePlay.GameState.Initialized, rig.Run.State);
        Assert.Single(rig.Http.Requests);
        Assert.Same(tiles, rig.Run.Gameplay.listTilesData);
        // The first four states are the full loading. The replay adds just the last two, with no
        // Downloading or ParsingLevelData between them. Repeats in a row are noted once.
        Assert.Equal(["Initialized", "Downloading", "ParsingLevelData", "TransitioningToGamePlay", "Initialized", "TransitioningToGamePlay"], rig.Trace);
        // The first run took the lives from 5 to 4, the replay takes them to 3. Both count as
        // turns, the second also as a replay.
        Assert.Equal(3, MainGameRig.Profile.CurrentLife);
        Assert.Equal((2, 1), (rig.Achievements[MainGameSceneController.ACHIEVEMENT_TURNS], rig.Achievements[MainGameSceneController.ACHIEVEMENT_REPLAY]));
    }

    [Fact]
    public void AnotherSongAfterARunIsPreparedAfresh()
    {
        using var rig = new MainGameRig();
        rig.Play("built");
        Assert.True(rig.WaitUntilPlaying());
        MainGameRig.Navigation.OpenScene(Scenes.SongList, null, false);
        Assert.True(rig.Driver.WaitUntilSettled());

        rig.Play("remote");
        // The built-in song made no request, so the first one seen belongs to the remote song.
        Assert.True(rig.Driver.StepUntil(() => rig.Http.Requests.Count == 1));
        rig.Http.Last.Finish(MainGameRig.SongFile);
        Assert.True(rig.WaitUntilPlaying());
        Assert.Equal("Remote Song", rig.Run.Gameplay.CachedLevelData!.songData!.name);
        // The fetched chart has 20 notes and the built-in song 40 rows, so tiles left over from
        // the first run would show in this count.
        Assert.Equal(20, rig.Run.Gameplay.GetTotalTitles());
    }
}
