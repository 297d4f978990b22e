/*
 * Checks how the field places tiles, reuses notes, sizes hit boxes, judges touches and drops bonus
 * diamonds. Most tests build a RunScene from a short list of tiles on the shared host and then
 * look at the field or call it directly; one plays through RunDriver with simulated taps. Building
 * the scene already places the first tiles, so positions and pools can be read at once. Four
 * lanes, each 272 units wide, underlie the coordinates used for touches.
 */
using System.Numerics;
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Gameplay;

/// <summary>Placement, pools, hit boxes and touches on the field, with hand-made tile lists.</summary>
public sealed class NoteFieldTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The default of 96 ticks is one row, so 240 ticks make a tile of 2.5 rows.
    /// </summary>
    private static TileData Tile(float start, TileType type = TileType.Normal, TileType sub = TileType.Normal, int ticks = 96) => RunDriver.Tile(start, type, sub, ticks);

    private RunScene Scene(params TileData[] tiles) => RunScene.FromTiles(host.Runtime, RunDriver.Tiles(tiles));

    /// <summary>
    /// Takes the name up to the underscore, "simple_3" becoming "simple", so the result does not
    /// depend on which pooled note was used. A name without an underscore would throw.
    /// </summary>
    private static string Where(NoteSimple n) =>
        FormattableString.Invariant($"{n.SceneObject.Name[..n.SceneObject.Name.IndexOf('_', StringComparison.Ordinal)]} lane {n.indexColumn} y {MathF.Round(n.SceneObject.LocalPosition.Y, 2)} h {n.height}");

    [Fact]
    public void TilesStackRowByRowAndPausesInTheMusicBecomeGaps()
    {
        // 0.5 s per row at 120 bpm: 968 units per second of music at rows of 484.
        var scene = Scene(
            Tile(0f),
            Tile(0.5f),
            Tile(1.04f),
            Tile(2.0f),
            Tile(2.5f, TileType.LongNote, ticks: 240),
            Tile(3.75f, sub: TileType.Dual),
            Tile(3.75f, sub: TileType.Dual),
            Tile(4.25f, sub: TileType.Dual));
        var rows = scene.Field.listNoteActive.Take(10).Select(Where).ToList();

        // A single tile is 480 high. The third tile starts 0.04 s after the second ends: no gap. The fourth starts
        // 0.46 s late: 0.46 x 968. The long tile of 2.5 rows scores 2 (ties go to even) and is 1210 high. A dual pair
        // shares a row two lanes apart; the third dual starts a new pair one lane on. After the list, the first tile
        // comes again 1500 higher than it would otherwise be.
        Assert.Equal(
            [
                "simple lane 0 y 480 h 480",
                "simple lane 1 y 960 h 480",
                "simple lane 3 y 1440 h 480",
                "simple lane 2 y 2365.28 h 480",
                "multi lane 1 y 2845.28 h 1210",
                "simple lane 2 y 4055.28 h 480",
                "simple lane 0 y 4055.28 h 480",
                "simple lane 1 y 4535.28 h 480",
                "simple lane 2 y 6515.28 h 480",
                "simple lane 1 y 6995.28 h 480",
            ],
            rows);
        Assert.Equal(2, scene.Gameplay.listTilesData[4].score);
        // Twelve tiles are placed although the list has eight, so the last four already belong to
        // the repeat.
        Assert.Equal(12, scene.Field.GetCountNoteActive());
    }

    [Fact]
    public void ARandomLaneNeverRepeatsThePreviousOne()
    {
        // Lanes are drawn at random, so twenty seeds are tried and each neighbouring pair of tiles
        // is compared.
        for (var seed = 1; seed <= 20; seed++)
        {
            using var h = new HeadlessHost(seed: seed);
            var scene = RunScene.FromTiles(h.Runtime, RunDriver.Tiles(Enumerable.Range(0, 12).Select(i => Tile(i * 0.5f))));
            var lanes = scene.Field.listNoteActive.Select(n => n.indexColumn).ToList();
            Assert.All(lanes.Zip(lanes.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        }
    }

    [Fact]
    public void PoolsStartWithTwelveOfEachKindAndHandOutTheLongestIdleFirst()
    {
        // No tiles, so nothing has been taken from the pools yet.
        var scene = Scene();
        var field = scene.Field;
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "simple_" + i), field.poolNoteSimple.Select(n => n.SceneObject.Name));
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "multi_" + i), field.poolNoteMulti.Select(n => n.SceneObject.Name));

        var taken = Enumerable.Range(0, 13).Select(_ => field.PopSimple("simple_buffer")).ToList();
        // The thirteenth request finds the pool of twelve empty and gets a new note, named after
        // the argument.
        Assert.Equal("simple_buffer", taken[^1].SceneObject.Name);
        field.PushToPool(taken[3]);
        field.PushToPool(taken[0]);
        // Note 3 was returned before note 0, so it has been idle longer and comes out first.
        Assert.Same(taken[3], field.PopSimple("simple_buffer"));
        Assert.Same(taken[0], field.PopSimple("simple_buffer"));
        Assert.Same(field.poolRoot, taken[0].SceneObject.Parent);
    }

    [Fact]
    public void AFieldOfNotesRecyclesWithoutMakingNewOnes()
    {
        // Tiles 2, 7, 12 and so on are long ones of two rows, so both pools are in use.
        var scene = Scene([.. Enumerable.Range(0, 40).Select(i => Tile(i * 0.5f, i % 5 == 2 ? TileType.LongNote : TileType.Normal, ticks: i % 5 == 2 ? 192 : 96))]);
        scene.Field.PlayAutoGame();
        host.RunFor(30);
        // More than the forty of the list, so the field has gone into the repeat.
        Assert.True(scene.Gameplay.numTileGenerated > 40);
        Assert.Equal(12, scene.Field.GetCountNoteActive());
        // Gathers active and idle notes alike. A name ending in "_buffer" would mean that a pool
        // ran dry and a new note was made.
        var all = scene.Field.listNoteActive.Concat(scene.Field.poolNoteSimple).Concat(scene.Field.poolNoteMulti).Select(n => n.SceneObject.Name).ToList();
        Assert.DoesNotContain(all, n => n.EndsWith("_buffer", StringComparison.Ordinal));
    }

    /// <summary>
    /// From ratio 1 on, a box gains 240 x (ratio - 1) in height over a base gain of 200 for simple
    /// and 100 for long tiles: at 1.1 a simple tile has 480 + 200 + 24 = 704. A quarter of the gain
    /// becomes the offset, here 224 / 4 = 56. The width is 322 x 1.1 at 1.1 but only 322 x 1.2 at
    /// 2. Ratio 0 leaves the plain sizes.
    /// </summary>
    public static readonly TheoryData<float, string, string> HitBoxes = new()
    {
        // speed ratio -> simple tile box, long tile box (width x height, offset above the base)
        { 1f, "322 x 680 +50", "322 x 800 +25" },
        { 1.1f, "354.2 x 704 +56", "354.2 x 824 +31" },
        { 2f, "386.4 x 920 +110", "386.4 x 1040 +85" },
        { 0f, "322 x 480 +0", "322 x 700 +0" },
    };

    [Theory]
    [MemberData(nameof(HitBoxes))]
    public void HitBoxesGrowWithTheSpeedRatio(float ratio, string simple, string multi)
    {
        var scene = Scene(Tile(0f), Tile(0.5f, TileType.LongNote, ticks: 192));
        // Has to come before Setup: the boxes are read right after it, with no frame in between.
        scene.Gameplay.speedRatio = ratio;
        var field = scene.Field;
        var s = field.PopSimple("simple_buffer");
        s.Setup(Tile(0f), Vector3.Zero, 0, 0, 484);
        var m = field.PopMulti("multi_buffer");
        m.Setup(Tile(0f, TileType.LongNote, ticks: 192), Vector3.Zero, 0, 0, 968);
        static string Box(NoteSimple n, float baseY) =>
            FormattableString.Invariant($"{MathF.Round(n.box!.Size.X, 1)} x {MathF.Round(n.box.Size.Y, 1)} +{MathF.Round(n.box.Offset.Y - baseY, 1)}");
        // 240 and 350 are half of the plain heights 480 and 700, so what remains is the shift
        // above the tile's middle.
        Assert.Equal((simple, multi), (Box(s, 240f), Box(m, 350f)));
    }

    [Fact]
    public void TouchesThatAreNotOnAPlayableTileOrInItsRowDoNothing()
    {
        using var d = new RunDriver(RunDriver.TwoTrack());
        d.Start(InputKind.Touch);
        d.WaitUntilLowestNear(300f);
        var lowest = d.Lowest!;
        var y = lowest.SceneObject.LocalPosition.Y;
        var start = d.Field.startObj.SceneObject.LocalPosition;
        // The middle of the lane two further on, wrapping round: from lane 3 it is lane 1, at 272
        // + 136 = 408.
        var other = ((lowest.indexColumn + 2) % 4 * 272f) + 136f;
        var above = d.Field.listNoteActive[2];

        // In the start row; on a tile further up; between the rows of the six lowest notes there is no gap here, so
        // above them all; and with touches switched off, beside the lowest tile.
        d.Host.Touches.Tap(RunDriver.Finger, d.Screen(other, start.Y + 100f));
        d.Host.Step();
        d.Host.Touches.Tap(RunDriver.Finger, d.Centre(above));
        d.Host.Step();
        // The tap that follows would end the run if touches were on, as the last part of this test
        // shows.
        d.Field.canTouch = false;
        d.Host.Touches.Tap(RunDriver.Finger, d.Screen(other, y + 100f));
        d.Host.Step();
        d.Host.Step();
        Assert.Equal("state Playing, score 0, records 0, ended 0", d.StateLine);
        Assert.False(above.GetFinish());

        d.Field.canTouch = true;
        // The same tap beside the lowest tile, now with touches on, is a wrong press and ends the
        // run.
        d.Host.Touches.Tap(RunDriver.Finger, d.Screen(other, y + 100f));
        d.Host.Step();
        Assert.Equal(TessaroGamePlay.GameState.GameOver, d.Scene.State);
    }

    [Fact]
    public void ATapOnTheBackgroundBetweenRowsIsNotAWrongPress()
    {
        // The first tile fills 0.5 s and the next starts at 2 s, leaving a gap of 1.5 x 968 = 1452
        // units above the first row.
        var scene = Scene(Tile(0f), Tile(2f));
        var field = scene.Field;
        field.gameStarted = true;
        scene.Gameplay.StartGame();
        var lowest = field.listNoteActive[0];
        // 700 above the base of a tile 480 high lies inside that gap.
        var gapY = lowest.SceneObject.LocalPosition.Y + 700f;
        var lane = (lowest.indexColumn + 1) % 4;
        var touch = new TouchCover { fingerId = 3, position = new Vector3(field.FieldToScreen(new Vector3((lane * 272f) + 136f, gapY, 0f)), 0f) };
        Assert.False(field.CheckGameOver(touch));
        // The same lane, but 200 above the base and so within the tile's row: this one counts as
        // wrong.
        touch.position = new Vector3(field.FieldToScreen(new Vector3((lane * 272f) + 136f, lowest.SceneObject.LocalPosition.Y + 200f, 0f)), 0f);
        Assert.True(field.CheckGameOver(touch));
    }

    [Fact]
    public void ABonusDiamondBesideATileAddsOneDiamondAndNoScore()
    {
        var scene = Scene(Tile(0f), Tile(0.5f));
        var field = scene.Field;
        field.CreateNewNote(Tile(1f), new Vector3(0f, 300f, 0f), 2, 1, 484, true, BonusType.Diamond);
        var bonus = Assert.Single(field.listBonusTiles);
        Assert.Equal(3, bonus.indexColumn);

        bonus.Press(null);
        // The second press must change nothing: one diamond, one step of progress and no score.
        bonus.Press(null);
        var services = (StandaloneGameplayServices)scene.Gameplay.services;
        Assert.Equal((1, 0, 1), (services.CurrentDiamond, Counter.GetQuantity(Counter.KeyScore), services.AchievementProgress["pickDiamondInGame"]));

        scene.Restart();
        // A restart also clears bonus tiles that were left on the field.
        Assert.Empty(field.listBonusTiles);
    }

    [Fact]
    public void DiamondsDropOnlyInTheRepeatsAndNeverOnDualTiles()
    {
        // A chance of 1 takes the luck out of the test, and the limit of two lets it run out
        // within the eight tiles below.
        var services = new StandaloneGameplayServices { GameConfigs = new GameConfigModel { maxDiamondPerGame = 2, diamondChance = 1f } };
        TileData[] tiles = [Tile(0f), Tile(0.5f, sub: TileType.Dual), Tile(0.5f, sub: TileType.Dual), Tile(1f)];
        var scene = RunScene.FromTiles(host.Runtime, RunDriver.Tiles(tiles), services);
        Assert.Empty(scene.Field.listBonusTiles);

        scene.Gameplay.StartGame();
        var placed = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            var before = scene.Field.listBonusTiles.Count;
            // Read before the call, because generating a tile moves the number on.
            var n = scene.Gameplay.numTileGenerated;
            scene.Gameplay.GenerateNextTile();
            placed.Add($"{n}:{(scene.Field.listBonusTiles.Count > before ? "diamond" : "-")}");
        }

        // 12 tiles are placed by the reset (before play); tile 12 is index 0 of a repeat, 13 and 14 the dual pair.
        Assert.Equal(["12:diamond", "13:-", "14:-", "15:diamond", "16:-", "17:-", "18:-", "19:-"], placed);
    }
}
