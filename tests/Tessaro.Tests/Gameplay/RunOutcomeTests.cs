/*
 * Plays whole runs through RunDriver and checks score, records, state, sounds and field after
 * hits, misses, continues, restarts and pauses. Most tests start a run, let Play hit a number of
 * tiles, and compare its lines or the driver's StateLine with fixed text. NineHits and
 * NineHitsSounds are the shared expectation: the seven tiles of the fixture and the first two of
 * its repeat. The driver's ended count grows with RunEnded and is not reset by a restart. Waits
 * are in game time, stepped by the host, so the moments checked do not depend on the machine.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Gameplay;

/// <summary>Whole runs of the two-track fixture (7 tiles: three singles, a dual pair, a long tile of 4 rows, a single), played by touch and by lane keys.</summary>
public sealed class RunOutcomeTests
{
    public static readonly TheoryData<InputKind> Inputs = new() { InputKind.Touch, InputKind.Keys };

    // Records fall on the hit after each threshold: with 7 tiles at 2, 4, 7 and 8 tiles hit.
    private static readonly string[] NineHits =
    [
        "tile 0 Normal/Normal lane 0: hit, state Playing, score 1, records 0, ended 0",
        "tile 1 Normal/Normal lane 1: hit, state Playing, score 2, records 0, ended 0",
        "tile 2 Normal/Normal lane 3: hit, state Playing, score 3, records 1, ended 0",
        "tile 3 Normal/Dual lane 0: hit, state Playing, score 4, records 1, ended 0",
        "tile 4 Normal/Dual lane 2: hit, state Playing, score 5, records 2, ended 0",
        "tile 5 LongNote/Normal lane 3: hit, state Playing, score 9, records 2, ended 0",
        "tile 6 Normal/Normal lane 2: hit, state Playing, score 10, records 2, ended 0",
        "tile 7 Normal/Normal lane 1: hit, state Playing, score 11, records 3, ended 0",
        "tile 8 Normal/Normal lane 3: hit, state Playing, score 12, records 4, ended 0",
    ];

    /// <summary>
    /// One entry a tile, in the order of NineHits. The first tile of the dual pair makes a call
    /// without notes, "notes ", and the second sounds 65 and 69; the last two entries repeat the
    /// first two.
    /// </summary>
    private static readonly string[] NineHitsSounds =
    [
        "notes 60,48", "notes 62", "notes 64", "notes ", "notes 65,69", "notes 67,43", "notes 72,48", "notes 60,48", "notes 62",
    ];

    [Theory]
    [MemberData(nameof(Inputs))]
    public void AWholeRunEndsWhenATileLeavesTheScreenUnplayed(InputKind kind)
    {
        using var d = new RunDriver(RunDriver.TwoTrack());
        d.Start(kind);
        var lines = d.Play(kind, 9);
        Assert.Equal(NineHits, lines);

        // The tenth tile, the third of the repeat, is left alone until it passes out of the
        // screen.
        var missed = d.Lowest!;
        Assert.True(d.Host.RunUntil(() => d.Scene.State == TessaroGamePlay.GameState.GameOver, 10));
        var caught = d.Host.Runtime.Time;
        // Taken at the moment of the game over, before the camera starts back, since the distance
        // below is measured from here.
        var cameraAtMiss = d.Field.noteCamera.SceneObject.LocalPosition.Y;
        Assert.False(missed.GetFinish());
        Assert.True(d.Host.RunUntil(() => d.Ended > 0, 5));

        // Key 36 sounds, the camera goes back by the pass distance so the missed tile is in view, it blinks and can be played again.
        Assert.Equal([.. NineHitsSounds, "key 36 vol -1"], d.Piano.Calls.Select(Untimed));
        // RunEnded comes about 1.3 s after the game over, compared to one decimal.
        Assert.Equal(1.3, d.Host.Runtime.Time - caught, 1);
        Assert.Equal(cameraAtMiss - (480f * InGameUIController.scale), d.Field.noteCamera.SceneObject.LocalPosition.Y, 1);
        d.Host.RunFor(0.4);
        Assert.True(missed.IsClickable() && missed.SceneObject.ActiveSelf);
        Assert.Equal("state GameOver, score 12, records 4, ended 1", d.StateLine);
    }

    [Theory]
    [InlineData(720, 1280, InputKind.Touch)]
    [InlineData(800, 1000, InputKind.Touch)]
    [InlineData(1280, 720, InputKind.Keys)]
    [InlineData(400, 1000, InputKind.Keys)]
    public void OtherWindowShapesPlayTheSameRun(int width, int height, InputKind kind)
    {
        // Lanes and rows are pressed through field coordinates turned into screen points, so the
        // same script fits each window and must give the same nine lines.
        using var d = new RunDriver(RunDriver.TwoTrack(), screen: new ScreenSize(width, height));
        d.Start(kind);
        Assert.Equal(NineHits, d.Play(kind, 9));
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void AWholeRunEndsWithAWrongPressInTheRowOfTheLowestTile(InputKind kind)
    {
        using var d = new RunDriver(RunDriver.TwoTrack());
        d.Start(kind);
        var lines = d.Play(kind, 9);
        // Waits for 400 units above the bottom edge instead of the usual 200, so the tile is still
        // well inside the screen when the wrong lane is pressed.
        d.WaitUntilLowestNear(400f);
        var lowest = d.Lowest!;
        d.PressWrong(kind);
        // Read before and after RunEnded: the game over is immediate with ended 0, and the count
        // goes to 1 later without changing the score.
        lines.Add(d.StateLine);
        Assert.Single(d.Field.lineRoot.Children, c => c.Name == "NoteDie");
        Assert.True(d.Host.RunUntil(() => d.Ended > 0, 5));
        lines.Add(d.StateLine);

        Assert.Equal([.. NineHits, "state GameOver, score 12, records 4, ended 0", "state GameOver, score 12, records 4, ended 1"], lines);
        Assert.Equal([.. NineHitsSounds, "key 36 vol -1"], d.Piano.Calls.Select(Untimed));
        Assert.Equal(1, d.Services.AchievementProgress["totalMiss"]);

        // The untouched tile is brought down to the bottom edge, and the marker goes after 2 s.
        Assert.Equal(d.Field.GetBottomPosition().Y, lowest.SceneObject.LocalPosition.Y, 1);
        d.Host.RunFor(1);
        Assert.DoesNotContain(d.Field.lineRoot.Children, c => c.Name == "NoteDie");
    }

    [Fact]
    public void ListenModePlaysTheWholeListAndGoesOnIntoTheRepeat()
    {
        using var d = new RunDriver(RunDriver.TwoTrack());
        d.Scene.Listen();
        Assert.Equal(TessaroGamePlay.GameState.AutoPlay, d.Scene.State);
        // Ten tiles are the seven of the song and three of the repeat, so the sound after the
        // shared nine is the third tile's, 64.
        Assert.True(d.Host.RunUntil(() => d.Run.numTileConsumed >= 10, 60));

        var tiles = d.Piano.Calls.Select(Untimed).ToList();
        Assert.Equal([.. NineHitsSounds, "notes 64"], tiles);
        Assert.Equal("state AutoPlay, score 0, records 0, ended 0", d.StateLine);

        // The long tile held itself to the end; nothing was missed.
        Assert.Equal(["Click: Auto Play"], d.Services.Events);
        // Listening offers no continue, and stopping it ends the run like a game over, with a
        // score of 0.
        Assert.False(d.Run.CanContinue());
        d.Scene.StopListening();
        d.Host.RunFor(3);
        Assert.Equal("state GameOver, score 0, records 0, ended 1", d.StateLine);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTwoTilesOfADualPairCanBePlayedInEitherOrder(bool rightFirst)
    {
        using var d = new RunDriver(RunDriver.TwoTrack());
        d.Start(InputKind.Touch);
        // The three singles go first, which leaves the dual pair as the lowest tiles.
        d.Play(InputKind.Touch, 3);
        d.WaitUntilLowestNear();
        var first = d.Field.listNoteActive.First(n => n.IsClickable());
        // The active list follows the song's order, so the entry after the first playable tile is
        // its partner.
        var second = d.Field.listNoteActive[d.Field.listNoteActive.IndexOf(first) + 1];
        Assert.Equal([TileType.Dual, TileType.Dual], new[] { first.data!.subType, second.data!.subType });

        // A tile above the pair cannot be played before it: neither a hit nor a wrong press.
        var above = d.Field.listNoteActive[d.Field.listNoteActive.IndexOf(second) + 1];
        Assert.False(d.Field.CanTouchNote(above));

        foreach (var note in rightFirst ? new[] { second, first } : [first, second])
        {
            d.Host.Touches.Tap(RunDriver.Finger, d.Centre(note));
            // A tap is a press and a release, so each tile gets two steps before the next one is
            // tapped.
            d.Host.Step();
            d.Host.Step();
        }

        Assert.True(first.GetFinish() && second.GetFinish());
        // Three singles and two tiles of the pair make 5 points whichever was tapped first, with
        // the same two records as in NineHits.
        Assert.Equal("state Playing, score 5, records 2, ended 0", d.StateLine);
    }

    [Theory]
    [InlineData(InputKind.Touch, int.MaxValue, "score 9", true)]
    [InlineData(InputKind.Keys, int.MaxValue, "score 9", true)]
    [InlineData(InputKind.Touch, 10, "score 6", false)]
    [InlineData(InputKind.Keys, 10, "score 6", false)]
    public void ALongTileHeldToItsEndScoresItsRowsAndLetGoEarlyKeepsOnePoint(InputKind kind, int holdFrames, string score, bool complete)
    {
        using var d = new RunDriver(RunDriver.TwoTrack());
        d.Start(kind);
        d.Play(kind, 5);
        var longTile = (NoteMulti)d.Field.listNoteActive.First(n => n.IsClickable());
        d.Play(kind, 1, holdFrames);

        Assert.Equal(complete, longTile.IsMoveCompleted());
        // A long tile let go early still counts as finished, so it does not become a miss.
        Assert.True(longTile.GetFinish());
        Assert.Contains(score, d.StateLine, StringComparison.Ordinal);
        Assert.Equal(complete, longTile.lbScoreLabel!.SceneObject.ActiveSelf);
        // The label's text is set in both cases; whether it is shown tells a completed hold from a
        // short one.
        Assert.Equal("+4", longTile.lbScoreLabel.text);

        // The glow and the blink end with the finger.
        Assert.False(longTile.blinkEffect!.SceneObject.ActiveSelf);
        // No finger or key may stay bound to a tile after its release.
        Assert.Empty(d.Field.dicTouch);
    }

    [Theory]
    [InlineData(InputKind.Touch, false)]
    [InlineData(InputKind.Touch, true)]
    [InlineData(InputKind.Keys, true)]
    public void AfterAContinueTheFieldWaitsForATouchAndATouchOnTheTileAlsoPlaysIt(InputKind kind, bool onTheTile)
    {
        using var d = new RunDriver(RunDriver.TwoTrack());
        d.Start(kind);
        d.Play(kind, 2);
        Assert.True(d.Host.RunUntil(() => d.Ended > 0, 20));
        var missed = d.Lowest!;
        // The camera is read after RunEnded, when it has already gone back to the missed tile.
        var camera = d.Field.noteCamera.SceneObject.LocalPosition;

        Assert.True(d.Scene.Continue());
        // The state changes about half a second after the continue: still GameOver at 0.45 s,
        // Continue at 0.55 s.
        d.Host.RunFor(0.45);
        Assert.Equal(TessaroGamePlay.GameState.GameOver, d.Scene.State);
        d.Host.RunFor(0.1);
        Assert.Equal(TessaroGamePlay.GameState.Continue, d.Scene.State);
        d.Host.RunFor(1);
        // The field must stand still for as long as nobody touches it, so the player can get
        // ready.
        Assert.Equal(camera, d.Field.noteCamera.SceneObject.LocalPosition);

        if (onTheTile)
        {
            // One press does two things here: it sets the run going again and hits the missed
            // tile.
            d.Press(kind, missed.indexColumn);
            d.Release(kind, missed.indexColumn);
        }
        else
        {
            // The start row is never a wrong press; in Continue a touch there goes on.
            var s = d.Field.startObj.SceneObject.LocalPosition;
            d.Host.Touches.Tap(RunDriver.Finger, d.Screen(s.X + 400f, s.Y + 100f));
            d.Host.RunFor(0.05);
        }

        Assert.Equal(TessaroGamePlay.GameState.Playing, d.Scene.State);
        Assert.Equal(onTheTile, missed.GetFinish());
        Assert.Equal(1, d.Run.numContinue);
        // After one continue the next one costs 4.
        Assert.Equal(4, d.Run.GetPriceForContinuePlaying());
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void RestartAfterAGameOverLaysOutAFreshFieldThatPlaysAgain(InputKind kind)
    {
        using var d = new RunDriver(RunDriver.TwoTrack());
        d.Start(kind);
        d.Play(kind, 3);
        Assert.True(d.Host.RunUntil(() => d.Ended > 0, 20));

        d.Scene.Restart();
        // Score and records are back at 0, while ended stays 1 because the driver counts over its
        // whole life.
        Assert.Equal("state Initialized, score 0, records 0, ended 1", d.StateLine);
        // Twelve notes are laid out from a song of seven tiles: the whole song and five tiles of
        // its repeat.
        Assert.Equal(12, d.Field.GetCountNoteActive());
        Assert.Equal((0, 480f), (d.Field.listNoteActive[0].indexColumn, d.Field.listNoteActive[0].SceneObject.LocalPosition.Y));
        Assert.True(d.Field.startObj.SceneObject.ActiveSelf);

        d.Start(kind);
        Assert.Equal(["tile 0 Normal/Normal lane 0: hit, state Playing, score 1, records 0, ended 1"], d.Play(kind, 1));
    }

    [Fact]
    public void ACatalogueSongWithBuiltInTilesPlaysThroughTheLevelLoader()
    {
        var store = new StoreDataModel();
        Assert.True(GameManager.ParseStoreData(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "store.csv")), store));
        var song = store.listAllSongs.Single(s => s.storeID == "ode-to-joy");

        // The tiles of a catalogue song are read through the host's resources, so this host gets
        // the folder beside the binaries.
        using var host = new HeadlessHost(resources: FolderResources.NextToBinaries());
        var scene = RunScene.FromSong(host.Runtime, song);
        Assert.True(host.RunUntil(() => scene.IsReady, 5), scene.Error);
        // The song's speed modifier must arrive in the run unchanged from its catalogue row.
        Assert.Equal((12, song.speedModifier), (scene.Field.GetCountNoteActive(), scene.Gameplay.speedModifier));
        Assert.Equal(TessaroGamePlay.GameState.Initialized, scene.State);
    }

    [Fact]
    public void ASongGivenWhileACatalogueSongLoadsIsTheOneThatPlays()
    {
        var store = new StoreDataModel();
        Assert.True(GameManager.ParseStoreData(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "store.csv")), store));
        using var host = new HeadlessHost(resources: FolderResources.NextToBinaries());
        // The scene is deliberately not waited for: its loader is still busy when the second song
        // arrives.
        var scene = RunScene.FromSong(host.Runtime, store.listAllSongs.Single(s => s.storeID == "ode-to-joy"));

        // The loader answers frames later; by then the player has picked the other song.
        scene.LoadTiles(RunDriver.Tiles(Enumerable.Range(0, 5).Select(i => RunDriver.Tile(i * 0.5f)), name: "scale"));
        // One second gives the loader time to answer, and its late result must not replace the
        // five tiles of "scale".
        host.RunFor(1);

        Assert.Equal((true, "scale", 5), (scene.IsReady, scene.Gameplay.CachedLevelData!.songData!.name, scene.Gameplay.GetTotalTitles()));
    }

    [Fact]
    public void AnotherSongPlaysOnTheSameSceneWithTheSameNotes()
    {
        using var d = new RunDriver(RunDriver.TwoTrack());
        d.Start(InputKind.Touch);
        d.Play(InputKind.Touch, 2);
        // Collects the notes on the field and in both pools, whichever of these they are in at the
        // moment.
        var notes = d.Field.listNoteActive.Concat(d.Field.poolNoteSimple).Concat(d.Field.poolNoteMulti).ToHashSet();

        d.Scene.LoadTiles(RunDriver.Tiles(Enumerable.Range(0, 5).Select(i => RunDriver.Tile(i * 0.5f)), name: "scale"));

        Assert.Equal("state Initialized, score 0, records 0, ended 0", d.StateLine);
        Assert.Equal((5, "scale"), (d.Run.GetTotalTitles(), d.Run.CachedLevelData!.songData!.name));
        // Sets are compared by their members, so notes may move between field and pools, but none
        // may be created or lost by the change of song.
        Assert.Equal(notes, d.Field.listNoteActive.Concat(d.Field.poolNoteSimple).Concat(d.Field.poolNoteMulti).ToHashSet());
        d.Start(InputKind.Keys);
        Assert.Equal(["tile 0 Normal/Normal lane 0: hit, state Playing, score 1, records 0, ended 0"], d.Play(InputKind.Keys, 1));
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void ComingBackBeforeTheStartWaitsForATouchAnywhereOrTheStartKey(InputKind kind)
    {
        using var d = new RunDriver(RunDriver.TwoTrack());
        // Going to the background and back before the first tile was tapped leads to the same wait
        // for a touch as a pause during play.
        d.Host.Runtime.SetPaused(true);
        d.Host.Runtime.SetPaused(false);
        d.Host.RunFor(0.55);
        Assert.Equal(TessaroGamePlay.GameState.Continue, d.Scene.State);

        if (kind == InputKind.Touch)
        {
            var s = d.Field.startObj.SceneObject.LocalPosition;
            // The point is 400 units right of the start tile's left edge, past its lane of 272, so
            // the run starts without the tile being hit.
            d.Host.Touches.Tap(RunDriver.Finger, d.Screen(s.X + 400f, s.Y + 100f));
        }
        else
        {
            d.Host.LaneKeys.Down(LaneKeyEvent.StartLane);
        }

        d.Host.Step();
        Assert.Equal(TessaroGamePlay.GameState.Playing, d.Scene.State);
    }

    [Fact]
    public void ComingBackFromTheBackgroundWaitsForATouch()
    {
        using var d = new RunDriver(RunDriver.TwoTrack());
        d.Start(InputKind.Touch);
        d.Play(InputKind.Touch, 2);
        d.Host.Runtime.SetPaused(true);
        Assert.Equal(TessaroGamePlay.GameState.Paused, d.Scene.State);
        var camera = d.Field.noteCamera.SceneObject.LocalPosition;
        d.Host.RunFor(2);
        Assert.Equal(camera, d.Field.noteCamera.SceneObject.LocalPosition);

        d.Host.Runtime.SetPaused(false);
        d.Host.RunFor(0.55);
        Assert.Equal(TessaroGamePlay.GameState.Continue, d.Scene.State);
        // Coming back from the background is not a paid continue, so the count that sets the price
        // stays at 0.
        Assert.Equal(0, d.Run.numContinue);
        // A lane key may go on with a run that was started by touch. The press also plays the
        // third tile, which brings the score from 2 to 3 and the first record.
        d.Press(InputKind.Keys, d.Lowest!.indexColumn);
        d.Release(InputKind.Keys, d.Lowest!.indexColumn);
        Assert.Equal("state Playing, score 3, records 1, ended 0", d.StateLine);
    }

    [Fact]
    public void AnyLaneKeyWhileTheNextTileIsAboveTheScreenDoesNothing()
    {
        using var d = new RunDriver(RunDriver.TwoTrack());
        d.Start(InputKind.Keys);
        // After the seven tiles of the song the next one belongs to the repeat, and the gap before
        // it keeps it above the screen.
        d.Play(InputKind.Keys, 7);
        var next = d.Lowest!;
        Assert.True(next.SceneObject.LocalPosition.Y > d.Field.GetTopPosition().Y, "the first tile of the repeat is still above the screen");
        // The neighbouring lane would be a wrong press if the tile were in view; here the run has
        // to go on with its score of 10.
        d.Press(InputKind.Keys, (next.indexColumn + 1) % 4);
        d.Release(InputKind.Keys, (next.indexColumn + 1) % 4);
        Assert.Equal("state Playing, score 10, records 2, ended 0", d.StateLine);
    }

    /// <summary>
    /// Cuts up to the first space, so "3.50 key 36 vol -1" gives "key 36 vol -1" and a call without
    /// notes keeps its trailing space, as NineHitsSounds expects.
    /// </summary>
    private static string Untimed(string call) => call[(call.IndexOf(' ', StringComparison.Ordinal) + 1)..];
}
