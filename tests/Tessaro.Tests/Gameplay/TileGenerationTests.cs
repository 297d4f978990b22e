/*
 * Builds tiles from hand-written charts and checks which tiles come out, which sounds they carry,
 * and how the result is cached, reported and abandoned. Most cases go through Generate, which
 * binds a level, starts the preparation and steps the headless host until the completion callback,
 * then turn the tiles into short strings with Describe. Preparation is spread over host frames, so
 * a test has to step the host to see the outcome unless a matching cache answers at once. The
 * cache write runs as its own task, and SaveDone has to be awaited before a test looks for the
 * cached song.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Gameplay;

public sealed class TileGenerationTests : IDisposable
{
    /// <summary>
    /// 96 ticks last half a second, so a delay of 48 ticks is 0.25 seconds.
    /// </summary>
    private const float SecondsPerTick = 0.5f / 96f;
    private readonly HeadlessHost host = new();
    private readonly TessaroGamePlay run;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so the host, the run and settings such
    /// as maxTimeLockThread do not carry over from one case to the next.
    /// </summary>
    public TileGenerationTests()
    {
        run = host.Runtime.CreateObject("run").AddComponent<TessaroGamePlay>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Keeps ticks and seconds in step, so a test states ticks alone: Note(96, 48) appears at 0.5 s
    /// and lasts 0.25 s. A length of zero or less gives a duration of 0.
    /// </summary>
    internal static NoteData Note(int tick, int ticks, int key = 60) => new()
    {
        tickAppear = tick,
        durationInTick = ticks,
        timeAppear = tick * SecondsPerTick,
        duration = ticks > 0 ? ticks * SecondsPerTick : 0,
        nodeID = key,
        volume = 1,
    };

    /// <summary>
    /// Makes the tiles of a chart with a tile length of 96 ticks and returns the run's own list,
    /// not a copy. The store id is the same on each call, so a second call in one test needs
    /// another version or the cached tiles of the first may answer it.
    /// </summary>
    private List<TileData> Generate(List<NoteData> chart, List<NoteData> playback, int version = 1)
    {
        run.currentLevelData = new LevelDataModel
        {
            songData = new SongDataModel { storeID = "song", version = version, tickPerTile = 96 },
            noteData = chart,
            playbackData = playback,
        };
        run.ticksPerTile = 96;
        run.ComputeTickWindow();
        var done = false;
        // Without an error handler a chart that yields no tiles still completes, with an empty
        // list, which lets the tests of dropped notes use this helper.
        run.PrepareTileData(null, () => done = true, null);
        Assert.True(host.RunUntil(() => done, 5));
        return run.listTilesData;
    }

    /// <summary>
    /// Waits for the cache write and requires it to succeed. When nothing was queued for saving
    /// there is no task, and the method simply returns.
    /// </summary>
    private async Task SaveDone()
    {
        if (run.PendingCacheSave is { } save)
        {
            Assert.True(await save);
        }
    }

    /// <summary>
    /// One line per tile, with the delay turned back from seconds into ticks: 0.25 * 96 / 0.5 = 48.
    /// Sounds are listed by the tick they appear at.
    /// </summary>
    private static string Describe(TileData t) =>
        $"{t.startTimeInTicks}:{t.type}/{t.subType} delay={t.soundDelay * 96 / 0.5f:0} sounds=[{string.Join(",", t.notes.Select(n => n.tickAppear))}]";

    [Fact]
    public void WindowFollowsTheTileLength()
    {
        run.ticksPerTile = 96;
        run.ComputeTickWindow();
        Assert.Equal((84, 108), (run.minTickPerTile, run.maxTickPerTile));
    }

    /// <summary>
    /// A sound on the next tile's start tick belongs to that next tile: 48 goes to the tile at 0,
    /// 96 to the tile at 96. The last tile has no next start, and the sound at 300 stays off it.
    /// </summary>
    [Fact]
    public void SingleNotesMakeNormalTilesThatSoundUntilTheNextStart()
    {
        var playback = new List<NoteData> { Note(0, 48), Note(48, 48), Note(96, 96), Note(150, 10), Note(192, 96), Note(300, 10) };
        var tiles = Generate([Note(0, 96), Note(96, 96), Note(192, 96)], playback);
        Assert.Equal(
            ["0:Normal/Normal delay=0 sounds=[0,48]", "96:Normal/Normal delay=0 sounds=[96,150]", "192:Normal/Normal delay=0 sounds=[192]"],
            tiles.Select(Describe));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void TwoNoteChordsMakeADualPairWhoseOrderFollowsTheIndexParity(int firstIndex, bool delayedFirst)
    {
        // The leading notes only shift the chord's index in the chart to 4 or 5; they make tiles
        // of their own, which the Dual filter below removes.
        List<NoteData> chart = [.. Enumerable.Range(0, firstIndex).Select(i => Note(i * 10, 96)), Note(192, 96, 60), Note(192, 96, 64), Note(288, 96)];
        // Eight filler sounds push the real ones, 144 to 276 in steps of 12, past the chord's
        // chart index, because the search for sounds starts at that index. The sound at 192 has
        // index 12.
        List<NoteData> playback = [.. Enumerable.Repeat(0, 8).Select(_ => Note(0, 5)), .. Enumerable.Range(0, 12).Select(i => Note(144 + (i * 12), 12))];

        var pair = Generate(chart, playback).Where(x => x.subType == TileType.Dual).ToList();

        Assert.Equal(2, pair.Count);
        Assert.Equal(pair[0].startTime, pair[1].startTime);
        Assert.Equal(delayedFirst, pair[0].soundDelay != 0);
        // The 96 ticks up to the next chart note are halved: the tile without delay takes the
        // sounds from 192 up to 240, the delayed one those from 240 up to 288. At an even index
        // the undelayed tile comes first in the list, at an odd index the delayed one.
        var even = pair.Single(x => x.soundDelay == 0);
        var odd = pair.Single(x => x.soundDelay != 0);
        Assert.Equal([192, 204, 216, 228], even.notes.Select(n => n.tickAppear));
        Assert.Equal([240, 252, 264, 276], odd.notes.Select(n => n.tickAppear));
        Assert.Equal(96 * SecondsPerTick * 0.5f, odd.soundDelay);
    }

    /// <summary>
    /// The chords at 0 and 192 leave no tile and the one at 384 makes a single Big tile. The sound
    /// at 200 falls in the span of the dropped chord and is attached to nothing, rather than
    /// passing to the tile at 96. The twelve filler sounds keep the real ones beyond the chart
    /// indexes.
    /// </summary>
    [Fact]
    public void ThreeNoteChordsMakeOneBigTileButNotAsTheFirstOrSecondGroup()
    {
        var chord = (int tick) => new[] { Note(tick, 96, 60), Note(tick, 96, 64), Note(tick, 96, 67) };
        List<NoteData> chart = [.. chord(0), Note(96, 96), .. chord(192), Note(288, 96), .. chord(384), Note(480, 96)];
        var tiles = Generate(chart, [.. Enumerable.Range(0, 12).Select(i => Note(i, 1)), Note(200, 10), Note(384, 10), Note(400, 10)]);
        Assert.Equal(
            ["96:Normal/Normal delay=0 sounds=[]", "288:Normal/Normal delay=0 sounds=[]", "384:Normal/Big delay=0 sounds=[384,400]", "480:Normal/Normal delay=0 sounds=[]"],
            tiles.Select(Describe));
    }

    /// <summary>
    /// Both ends of the 84 to 108 window count as normal. One tick below it, at 83, the note is
    /// dropped, while 300 lies above it and makes a long note.
    /// </summary>
    [Theory]
    [InlineData(300, "0:LongNote/Normal delay=0 sounds=[]")]
    [InlineData(108, "0:Normal/Normal delay=0 sounds=[]")]
    [InlineData(84, "0:Normal/Normal delay=0 sounds=[]")]
    [InlineData(83, null)]
    [InlineData(60, null)]
    public void NoteLengthChoosesNormalLongOrNothing(int ticks, string? expected)
    {
        var tiles = Generate([Note(0, ticks)], []);
        Assert.Equal(expected is null ? [] : [expected], tiles.Select(Describe));
    }

    /// <summary>
    /// The chord at 96 is skipped along with its sound at 100. The last pair splits at 288 + 48 =
    /// 336: its first tile takes 288 and 300, and its second stays silent although a sound waits at
    /// 340. The pair starts at chart index 6, which is even, so the undelayed tile leads.
    /// </summary>
    [Fact]
    public void FourNoteChordsMakeNothingAndALastChordHearsOnlyItsOwnTick()
    {
        List<NoteData> chart = [Note(0, 96), Note(96, 96, 60), Note(96, 96, 62), Note(96, 96, 64), Note(96, 96, 65), Note(192, 96), Note(288, 96, 60), Note(288, 96, 64)];
        var tiles = Generate(chart, [.. Enumerable.Range(0, 8).Select(i => Note(i, 1)), Note(100, 10), Note(288, 10), Note(300, 10), Note(340, 10)]);
        Assert.Equal(
            ["0:Normal/Normal delay=0 sounds=[0,1,2,3,4,5,6,7]", "192:Normal/Normal delay=0 sounds=[]", "288:Normal/Dual delay=0 sounds=[288,300]", "288:Normal/Dual delay=48 sounds=[]"],
            tiles.Select(Describe));
    }

    [Fact]
    public void SoundsBeforeTheChartIndexAreNeverAttached()
    {
        // The sound notes at tick 96 sit before chart index 5, so the tile made at index 5 cannot reach them.
        List<NoteData> chart = [Note(0, 20), Note(0, 20), Note(0, 20), Note(0, 20), Note(0, 20), Note(96, 96)];
        var tiles = Generate(chart, [Note(96, 10), Note(96, 10), Note(96, 10), Note(96, 10), Note(96, 10), Note(100, 10)]);
        Assert.Equal(["96:Normal/Normal delay=0 sounds=[100]"], tiles.Select(Describe));
    }

    [Theory]
    [InlineData(96, 60, true, "failed: the song has no tiles to play; nothing cached")]
    [InlineData(96, 0, true, "failed: the song has no tiles to play; nothing cached")]
    [InlineData(0, 96, true, "failed: the song's tile length must be above zero ticks, not 0; nothing cached")]
    [InlineData(96, 96, true, "complete: 1 tile(s); cached")]

    // The tools take the list as it is made and report on it; they must hear back.
    [InlineData(96, 60, false, "complete: 0 tile(s); nothing cached")]
    public async Task AChartThatMakesNoTilesFailsToPrepare(int tickPerTile, int noteTicks, bool errorHandler, string expected)
    {
        run.currentLevelData = new LevelDataModel
        {
            songData = new SongDataModel { storeID = "song", version = 1, tickPerTile = tickPerTile, speedModifier = 1f },
            noteData = noteTicks > 0 ? [Note(0, noteTicks)] : [],
            playbackData = [Note(0, 10)],
        };
        // Binding through SetLevelData makes the run use the song's own tile length, which the
        // zero case depends on; Generate would set 96.
        run.SetLevelData(run.currentLevelData);
        string? outcome = null;
        run.PrepareTileData(null, () => outcome = $"complete: {run.listTilesData.Count} tile(s)", errorHandler ? e => outcome = "failed: " + e : null);
        host.RunUntil(() => outcome is not null, 5);
        // Completion can be reported while the file is still being written, so the cache is
        // checked only after the save has ended.
        await SaveDone();

        Assert.Equal(expected, $"{outcome}; {(SaveBinarySongDataSystem.IsTileDataExist("song") ? "cached" : "nothing cached")}");
    }

    [Fact]
    public async Task MatchingCacheCompletesAtOnceAndAnotherVersionRegenerates()
    {
        Generate([Note(0, 96)], [Note(0, 10)], version: 1);
        await SaveDone();
        var completedInline = false;
        run.PrepareTileData(null, () => completedInline = true, null);
        // No host step comes between the call and this check, so the callback must have run inside
        // PrepareTileData itself.
        Assert.True(completedInline);

        var tiles = Generate([Note(0, 96), Note(96, 96)], [], version: 2);
        await SaveDone();
        Assert.Equal(2, tiles.Count);
        Assert.Equal(2, SaveBinarySongDataSystem.LoadTileData("song")!.songDataModel!.version);
    }

    [Fact]
    public async Task CompletionComesOneFrameAfterTheSaveStartsAndLongChartsGiveFramesBack()
    {
        run.currentLevelData = new LevelDataModel { songData = new SongDataModel { storeID = "song", version = 1 }, noteData = [Note(0, 96)], playbackData = [] };
        run.ComputeTickWindow();
        var completions = 0;
        run.PrepareTileData(null, () => completions++, null);
        var save = run.PendingCacheSave;
        Assert.NotNull(save);
        Assert.Equal(0, completions);
        host.Step();
        Assert.Equal(1, completions);
        Assert.True(await save);
        Assert.True(SaveBinarySongDataSystem.IsTileDataExist("song"));

        // With no time budget every note gives a frame back and reports progress.
        run.maxTimeLockThread = 0;
        // Progress is the note's index over the count, here 0/4 to 3/4, so 1 is not reported; the
        // end is known from the completion callback. Version 2 keeps the tiles cached above from
        // answering.
        var progress = new List<float>();
        var done = false;
        run.currentLevelData.songData.version = 2;
        run.currentLevelData.noteData = [Note(0, 96), Note(96, 96), Note(192, 96), Note(288, 96)];
        run.PrepareTileData(progress.Add, () => done = true, null);
        Assert.True(host.RunUntil(() => done));
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f], progress);
    }

    [Fact]
    public async Task ALongChartGivesItsFramesBackWithTheCollectorFree()
    {
        // Long enough for the making to hold the collector off; a frame given back must end that hold
        run.maxTimeLockThread = 0;
        List<NoteData> chart = [.. Enumerable.Range(0, 20_000).Select(i => Note(i * 96, 96))];
        run.SetLevelData(new LevelDataModel { songData = new SongDataModel { storeID = "long", version = 1, tickPerTile = 96, speedModifier = 1f }, noteData = chart, playbackData = [] });
        run.PrepareTileData(null, null, null);
        host.Step();

        // The no-GC region holds for the whole process and cannot be entered twice, so a making
        // that kept it across frames would block other batches. After one step nearly all of the
        // 20,000 notes are still to be made.
        Assert.NotEqual(System.Runtime.GCLatencyMode.NoGCRegion, System.Runtime.GCSettings.LatencyMode);
        // Takes a hold of 8 MB from another thread while the making is unfinished. The timeout
        // turns a wait that does not end into a failure instead of a hung test run.
        var held = await Task.Run(() =>
        {
            using var other = Ovra.LargeBatchAllocation.For(8L << 20);
            return System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion;
        }).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(held, "the making still keeps the hold another batch would take");
    }

    [Theory]
    [InlineData("tiles")]
    [InlineData("notes")]
    public void ALevelBoundWhileTheTilesOfTheOneBeforeAreMadeEndsThatMaking(string next)
    {
        // The first song gives a frame back after every note, so its making is still under way when the next one comes.
        run.maxTimeLockThread = 0;
        run.SetLevelData(new LevelDataModel { songData = new SongDataModel { storeID = "first", version = 1, tickPerTile = 96, speedModifier = 1f }, noteData = [.. Enumerable.Range(0, 8).Select(i => Note(i * 96, 96))], playbackData = [] });
        var firstDone = 0;
        // Both callbacks raise the same counter, because an abandoned making must report neither
        // completion nor an error.
        run.PrepareTileData(null, () => firstDone++, _ => firstDone++);
        host.Step();

        var second = new SongDataModel { storeID = "second", version = 1, tickPerTile = 96, speedModifier = 1f };
        run.SetLevelData(new LevelDataModel { songData = second, noteData = [Note(0, 96), Note(96, 96)], playbackData = [] });
        var secondDone = false;
        if (next == "tiles")
        {
            run.SetTilesData(new SongTileData { songDataModel = second, titledata = [new TileData { startTimeInTicks = 5 }], denominator = 2 });
            secondDone = true;
        }
        else
        {
            run.PrepareTileData(null, () => secondDone = true, null);
        }

        Assert.True(host.RunUntil(() => secondDone, 5));
        // One more second of frames would let the first song's eight notes finish, if its making
        // had survived the new level.
        host.RunFor(1);

        Assert.Equal((0, false), (firstDone, SaveBinarySongDataSystem.IsTileDataExist("first")));
        Assert.Equal(next == "tiles" ? [5f] : [0f, 96f], run.listTilesData.Select(t => t.startTimeInTicks));
    }

    [Fact]
    public void FastScanGivesTheSameTilesAsTheLiteralScan()
    {
        // The fixed seed gives the same chart on each run, with single notes, pairs, triples and
        // long notes mixed.
        var random = new Random(7);
        var chart = new List<NoteData>();
        for (var tick = 0; chart.Count < 400; tick += 96)
        {
            var size = random.Next(10) switch { 0 => 2, 1 => 3, _ => 1 };
            var ticks = random.Next(4) == 0 ? 300 : 96;
            for (var k = 0; k < size; k++)
            {
                chart.Add(Note(tick, ticks, 60 + k));
            }
        }

        // The shift of 0 to 2 ticks is smaller than the step of 24, so the sounds stay in tick
        // order.
        var playback = Enumerable.Range(0, 1600).Select(i => Note(i * 24 + random.Next(3), 24, 40 + (i % 30))).ToList();
        // Turned into strings before the second making, since the tiles are read from the run's
        // own list.
        var fast = Generate(chart, playback).Select(Describe).ToList();
        run.useLiteralScan = true;
        var literal = Generate(chart, playback, version: 2).Select(Describe).ToList();
        Assert.Equal(literal, fast);
    }

    /// <summary>
    /// Tiles of version 1 are ignored by a level of version 2. Once the versions agree, the tile
    /// length, tempo and denominator come from the tile data, and the level data is updated along
    /// with the run.
    /// </summary>
    [Fact]
    public void SetTilesDataAdoptsOnlyTheSameVersion()
    {
        run.currentLevelData = new LevelDataModel { songData = new SongDataModel { version = 2 } };
        var tiles = new SongTileData { songDataModel = new SongDataModel { version = 1, tickPerTile = 48 }, titledata = [new TileData()], BPM = 90, denominator = 3, tickPerQuarterNote = 480 };
        run.SetTilesData(tiles);
        Assert.Empty(run.listTilesData);

        tiles.songDataModel.version = 2;
        run.SetTilesData(tiles);
        Assert.Single(run.listTilesData);
        Assert.Equal((48, 3, 90f, 3, 480), (run.ticksPerTile, run.denominator, run.currentLevelData.BPM, run.currentLevelData.denominator, run.currentLevelData.tickPerQuarterNote));
    }

    [Fact]
    public void ScanAttachesNotesAtTheStartEvenInAnEmptyWindow()
    {
        var tile = new TileData();
        // Tick 5 lies before the window and is passed over, both notes at 10 are taken although
        // start and end are equal, and 11 ends the scan. The result is the index of that first
        // note beyond the window, 3.
        var stop = TessaroGamePlay.AddConcurrentMidiDataByTick(ref tile, [Note(5, 1), Note(10, 1), Note(10, 1), Note(11, 1)], 10, 10, 0);
        Assert.Equal([10, 10], tile.notes.Select(n => n.tickAppear));
        Assert.Equal(3, stop);
        // An empty list gives 0, whereas a list that runs out while still inside the window gives
        // -1.
        Assert.Equal(0, TessaroGamePlay.AddConcurrentMidiDataByTick(ref tile, [], 0, 10, 0));
        Assert.Equal(-1, TessaroGamePlay.AddConcurrentMidiDataByTick(ref tile, [Note(1, 1)], 0, 10, 0));
    }
}
