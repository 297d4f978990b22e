/*
 * Drives a run's scoring, speed and continue rules without playing tiles on the field. Song builds
 * a run from evenly spaced tiles, Hit scores one of them, and PlayRamps advances the clock and the
 * scheduler alone, so ramps progress only where a test asks for it. That separation lets a test
 * earn records while a ramp is frozen, or finish a ramp between two hits. The expected speeds
 * follow from the tempo: 120 bpm gives a base speed of 5 and 40 bpm gives 1.667, with the ceiling
 * derived from the maximum bpm in the same way.
 */
using System.Globalization;
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Gameplay;

/// <summary>Records, speed ramps and continues on a run of plain tiles, hit by calling the notes' scoring path directly.</summary>
public sealed class SpeedAndRecordTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A song of <paramref name="tiles"/> single tiles, one row per quarter note.</summary>
    private TessaroGamePlay Song(int tiles, float bpm = 120f, float maxBpm = 240f, List<float>? table = null) =>
        RunScene.FromTiles(host.Runtime, RunDriver.Tiles(Enumerable.Range(0, tiles).Select(i => RunDriver.Tile(i * 0.5f)), bpm, maxBpm, "plain", table)).Gameplay;

    /// <summary>One hit as a note scores it: the score first, then the tile count.</summary>
    private static void Hit(TessaroGamePlay run)
    {
        run.IncreaseAndShowScore(1);
        run.TileFinished();
    }

    /// <summary>Lets the routines (the ramps) run while the field stands still.</summary>
    private void PlayRamps(double seconds)
    {
        // The small margin absorbs rounding in the summed 0.05 steps, which could otherwise add a
        // tick: 3.1 seconds must give 62 ticks, and 0 seconds gives none.
        for (var t = 0.0; t < seconds - 1e-6; t += 0.05)
        {
            host.Clock.Advance(0.05);
            host.Runtime.Scheduler.Tick(0.05f);
        }
    }

    /// <summary>
    /// Rounds to four decimals in the invariant culture, so single-precision noise and the
    /// machine's decimal separator do not affect the compared text.
    /// </summary>
    private static string F(float v) => ((double)v).ToString("0.####", CultureInfo.InvariantCulture);

    [Fact]
    public void RecordsFallOnTheHitAfterEachThresholdEvenWhileARampRunsAndStopAtSix()
    {
        var run = Song(100);
        run.StartGame();
        // A third of 100 tiles is 33 in whole numbers, which gives 33, 66 and 132, while 100, 200
        // and 300 are multiples of the full length. The count of 99 below is three of those whole
        // thirds.
        Assert.Equal([33, 66, 100, 132, 200, 300, 10000000], run.starRecords);
        Assert.Equal(99, run.dataCountUsedInSpeedCalculating);

        var lines = new List<string>();
        for (var hit = 1; hit <= 400; hit++)
        {
            var before = run.currentNumStar;
            Hit(run);
            if (run.currentNumStar != before)
            {
                lines.Add($"hit {hit}: record {run.currentNumStar}, ramp {run.isIncreasingSpeed}, target {F(run.targetSpeed)}");
            }
        }

        // The start ramp never ends here (routines do not run), yet every record is counted; only the speed waits.
        Assert.Equal(
            [
                "hit 34: record 1, ramp True, target 5",
                "hit 67: record 2, ramp True, target 5",
                "hit 101: record 3, ramp True, target 5.5",
                "hit 133: record 4, ramp True, target 6.25",
                "hit 201: record 5, ramp True, target 7.5",
                "hit 301: record 6, ramp True, target 9",
            ],
            lines);
        // 400 hits go well past the threshold of 300, so a count of six also shows that no further
        // record was added.
        Assert.Equal(6, Counter.GetQuantity(Counter.KeyStar));
        Assert.Equal(-1, run.GetNumTileTillNextStar(7));
        // The result is the threshold at that index minus the tiles consumed, so it turns negative
        // once the threshold is passed; index 7 above lies beyond the seven entries and gives -1.
        Assert.Equal(300 - 400, run.GetNumTileTillNextStar(5));
    }

    /// <summary>
    /// One hit earns at most one record, even where several thresholds are already met: with a
    /// single tile, the six records are spread over hits 1 to 6.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6 })] // every threshold but the third is zero
    [InlineData(2, new[] { 1, 2, 3, 4, 5, 7 })]
    [InlineData(3, new[] { 2, 3, 4, 5, 7, 10 })]
    public void AShortSongCountsNoRecordBeforeItsFirstHit(int tiles, int[] recordHits)
    {
        var run = Song(tiles);
        // Read before StartGame on purpose: a threshold of zero is already met with no hits, so a
        // record counted while the run is being prepared would show up here.
        var before = $"{Counter.GetQuantity(Counter.KeyStar)} records, {run.currentNumStar} reached, {run.recordviewStars!.CountOn()} stars on";
        run.StartGame();

        var records = new List<int>();
        for (var hit = 1; hit <= 12; hit++)
        {
            var count = run.currentNumStar;
            Hit(run);
            if (run.currentNumStar != count)
            {
                records.Add(hit);
            }
        }

        Assert.Equal("0 records, 0 reached, 0 stars on", before);
        Assert.Equal(recordHits, records);
    }

    [Fact]
    public void ASpeedIncreaseEarnedDuringARampStartsWhenThatRampEnds()
    {
        var run = Song(30);
        run.StartGame();
        var lines = new List<string>();
        void Note(string what) => lines.Add($"{what}: speed {F(run.currentRunSpeed)}, ramp {run.isIncreasingSpeed}");

        Note("start");
        // With 30 tiles the third threshold is 30, so hit 31 earns the record while the start ramp
        // has not moved, as no ramp time has been played yet.
        for (var i = 0; i < 31; i++)
        {
            Hit(run);
        }

        Note("record 3 at hit 31");
        // This is 31 steps of 0.1 s, each adding a thirtieth of the way from 2 to 3: 2 + 31/30 =
        // 3.0333. The ramp flag is still true afterwards because the waiting increase has already
        // begun.
        PlayRamps(3.1);
        Note("start ramp over after 3.1 s");
        PlayRamps(3.1);
        Note("deferred ramp over after 3.1 s more");

        // The start ramp runs to the ceiling of the run before (3); the record's ramp aims at 5 x 1.1.
        Assert.Equal(
            [
                "start: speed 2, ramp True",
                "record 3 at hit 31: speed 2, ramp True",
                "start ramp over after 3.1 s: speed 3.0333, ramp True",
                "deferred ramp over after 3.1 s more: speed 5.5, ramp False",
            ],
            lines);
    }

    [Fact]
    public void AtTopSpeedRecordsAreStillCountedButTheSpeedStays()
    {
        // 40 bpm makes 1.667 units per second: below 2, so no start ramp; the ceiling is the start speed.
        var run = Song(9, bpm: 40f, maxBpm: 40f, table: [1f, 1.1f, 1.25f, 1.5f, 1.8f, 0.05f]);
        run.StartGame();
        Assert.False(run.isIncreasingSpeed);
        Assert.Equal(run.maxRunSpeed, run.currentRunSpeed);

        var records = new List<int>();
        for (var hit = 1; hit <= 40; hit++)
        {
            var before = run.currentNumStar;
            Hit(run);
            if (run.currentNumStar != before)
            {
                records.Add(hit);
            }
        }

        // Nine tiles put the thresholds at 3, 6, 9, 12, 18 and 27, and each record falls one hit
        // later.
        Assert.Equal([4, 7, 10, 13, 19, 28], records);
        Assert.Equal(F(1.6667f), F(run.currentRunSpeed));
        Assert.False(run.isIncreasingSpeed);
    }

    [Fact]
    public void InTheEndlessPhaseTheSpeedGrowsEachThirdOfTheSong()
    {
        // The high maximum bpm lifts the ceiling far above the speeds reached, so the growth is
        // not cut off.
        var run = Song(100, maxBpm: 1000f);
        run.StartGame();
        var grew = new List<string>();
        for (var hit = 1; hit <= 400; hit++)
        {
            var before = run.targetSpeed;
            Hit(run);
            // The hit that earns record 6 passes this filter too, which is why the list opens with
            // target 9, the record's own speed of 5 x 1.8.
            if (run.currentNumStar >= 6 && run.targetSpeed != before)
            {
                grew.Add($"after {run.numTileConsumed - 1} hits: target {F(run.targetSpeed)}");
            }

            // Every ramp ends before the next hit.
            PlayRamps(run.isIncreasingSpeed ? 6.5 : 0);
        }

        // The first two increases are 5 percent, from 9 to 9.45 to 9.9225. The last is slightly
        // more than that, so a target is not simply the previous one times 1.05.
        Assert.Equal(["after 300 hits: target 9", "after 330 hits: target 9.45", "after 363 hits: target 9.9225", "after 396 hits: target 10.4352"], grew);
    }

    public static readonly TheoryData<float, float, float, float, string> Ramps = new()
    {
        // start, target, duration, step -> what the speed does
        { 2f, 5f, 3f, 0.1f, "2.0667 after 0.1 s, 4.0667 after 3.1 s, ended" },
        { 2f, 5f, 0.05f, 0.1f, "unchanged, warning" },
        { 2f, 5f, 3f, 0f, "unchanged, warning" },
        { 2f, 5f, -1f, 0.1f, "unchanged, warning" },
        { 4f, 5f, 3f, 0.1f, "1 after 0.1 s, 1 after 3.1 s, ended" },

        // A step too small to move the speed in single precision: the ramp ends at its target when its time is played.
        { 3000f, 3000.0002f, 3f, 0.1f, "3000 after 0.1 s, 3000.0002 after 3.1 s, ended" },
    };

    [Theory]
    [MemberData(nameof(Ramps))]
    public void RampsStepWhilePlayingAndAlwaysEnd(float start, float target, float duration, float step, string expected)
    {
        // At 40 bpm the base speed is below 2 and StartGame begins no ramp, leaving the one under
        // test as the only one.
        var run = Song(1, bpm: 40f);
        run.StartGame();
        // A ceiling of 4 cuts the target of 5 down to 4: each step adds 2/30, giving 2.0667 after
        // one step and 4.0667 after 31. The row that starts at 3000 needs a higher ceiling to keep
        // its own target.
        run.maxRunSpeed = start > 100f ? 5000f : 4f;
        // No row starts at 1, so a ramp that was refused can be told from one that set its start
        // speed.
        run.currentRunSpeed = 1f;
        run.IncreaseGameSpeed(start, target, duration, step);
        string outcome;
        if (host.Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.StartsWith("Invalid arguments when trying to increase game speed. Duration: ", StringComparison.Ordinal)))
        {
            outcome = (run.currentRunSpeed == 1f ? "unchanged" : "changed") + ", warning";
        }
        else
        {
            PlayRamps(0.1);
            var early = F(run.currentRunSpeed);
            PlayRamps(3.0);
            outcome = $"{early} after 0.1 s, {F(run.currentRunSpeed)} after 3.1 s, {(run.isIncreasingSpeed ? "running" : "ended")}";
        }

        Assert.Equal(expected, outcome);
    }

    [Fact]
    public void ARampWaitsOutsidePlay()
    {
        var run = Song(1, bpm: 40f);
        run.StartGame();
        run.IncreaseGameSpeed(2f, 5f, 3f, 0.1f);
        run.PauseGame();
        // Five seconds is longer than the whole 3 s ramp, so a speed still at 2 shows that paused
        // time does not count.
        host.RunFor(5);
        Assert.Equal((2f, true), (run.currentRunSpeed, run.isIncreasingSpeed));
    }

    [Fact]
    public void TheStartRampIsHeldToTheCeilingOfThePreviousRun()
    {
        var run = Song(1, maxBpm: 120f);
        Assert.Equal("2 -> 3, ceiling now 5", $"{F(run.currentRunSpeed)} -> 3, ceiling now {F(run.maxRunSpeed)}");
        run.StartGame();
        PlayRamps(3.2);
        Assert.Equal("3.0333", F(run.currentRunSpeed));

        // Prepares a second run on the same object, so the ceiling of 5 left by the first now
        // limits the start ramp.
        run.PrepareNewGame();
        run.StartGame();
        PlayRamps(3.2);

        // The new run's ceiling is 5; thirty steps of 0.1 end just below it in single precision, so one more step overshoots.
        Assert.Equal("5.1", F(run.currentRunSpeed));
    }

    /// <summary>
    /// The nth ask is the starting price to the power n: 2, 4, 8 for a price of 2. For a price of
    /// 10 the ninth ask still fits an int, but the tenth would be 10,000,000,000 and is held at
    /// int.MaxValue.
    /// </summary>
    public static readonly TheoryData<int, int, int[]> Prices = new()
    {
        // maximum continues, starting price -> the asks while a continue is allowed
        { 3, 2, [2, 4, 8] },
        { 2, 1, [1, 1] },
        { 0, 2, [] },

        // Asks beyond the integer range stay at the largest price.
        { 12, 10, [10, 100, 1000, 10000, 100000, 1000000, 10000000, 100000000, 1000000000, int.MaxValue, int.MaxValue, int.MaxValue] },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void ContinuesCostTheStartingPriceToTheirNumberUpToTheLimit(int max, int price, int[] asks)
    {
        var services = new StandaloneGameplayServices { GameConfigs = new GameConfigModel { maxContinuePerGame = max, startingPriceToContinue = price } };
        var run = RunScene.FromTiles(host.Runtime, RunDriver.Tiles([]), services).Gameplay;
        var seen = new List<int>();
        // The loop ends only because ContinueGame(false) raises the number of continues until
        // CanContinue refuses.
        while (run.CanContinue())
        {
            seen.Add(run.GetPriceForContinuePlaying());
            run.ContinueGame(false);
        }

        Assert.Equal(asks, seen);
        // A continue made with true is not counted, so numContinue stays at the number of asks
        // even past the limit.
        run.ContinueGame(true);
        Assert.Equal(asks.Length, run.numContinue);
    }

    [Fact]
    public void AContinueAtSpeedRestartsFromTwoAndRegainsTheTargetInFiveSeconds()
    {
        var run = Song(1);
        run.StartGame();
        // Lets the start ramp finish first, so the ramp seen after the continue is a new one.
        PlayRamps(3.2);
        run.targetSpeed = 3f;
        run.ContinueGame(false);
        Assert.Equal(("2", true), (F(run.currentRunSpeed), run.isIncreasingSpeed));
        PlayRamps(0.6);
        run.StartGame();
        PlayRamps(5.1);
        // Rounded to one decimal because a ramp's last step can land a little past its target, as
        // 3.0333 does for a target of 3.
        Assert.Equal(("3", false), (F(MathF.Round(run.currentRunSpeed, 1)), run.isIncreasingSpeed));
    }

    [Fact]
    public void ListenModeCountsNoScoreAndNoRecord()
    {
        var run = Song(9);
        run.isListenThisSong = true;
        run.StartGame();
        // Thirty hits pass the last threshold of a nine-tile song, 27, so in normal play all six
        // records would have been earned.
        for (var i = 0; i < 30; i++)
        {
            Hit(run);
        }

        Assert.Equal((0, 0), (Counter.GetQuantity(Counter.KeyScore), run.currentNumStar));
    }
}
