/*
 * Compares two pairs of methods, each pair on identical input: deriving a chart from the sounding
 * notes, and finding the notes lost when tiles were made. Setup does the shared preparation once
 * per NoteCount, outside the timing, and leaves its results in fields that the benchmarks pass on.
 * The quadratic version is the baseline of its category, so ratios compare only within a pair.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Ovra.Tessaro;
using Ovra.Tessaro.Tools;
using Ovra.Utils;

namespace Tessaro.Bench.Tools;

/// <summary>import's chart derivation and tiles' explanation of lost notes, each beside the quadratic scan it replaced.</summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class SongToolScanBenchmarks
{
    private const int TickPerTile = GeneratedMidiSong.TicksPerQuarterNote;

    private List<SourceNote> sound = [];
    private MidiData data = new();
    private List<TileData> tiles = [];
    private int minTicks;

    [Params(20_000, 100_000)]
    public int NoteCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var file = GeneratedMidiSong.TwoTrack(NoteCount);
        sound = MidiImporter.WithoutOverlaps(SourceFile.Read(file).Notes);
        data = MidiParser.TryParseNotesData(file, out var parsed) ? parsed : throw new InvalidOperationException("the generated song does not read");
        // Track 1 goes before track 0 here and in both lost-note benchmarks; the orders must
        // agree, or the search would check the tiles against swapped tracks.
        var made = TileMaker.Make(new SongDataModel { storeID = "bench", tickPerTile = TickPerTile }, data, data.notesData[1], data.notesData[0]);
        tiles = made.Tiles.titledata!;

        var folder = WritableFolder.CreateTemporary();
        // The tick threshold comes from the game component instead of being repeated here: level
        // data and ticksPerTile are set first, then ComputeTickWindow runs, then minTickPerTile is
        // read. The folder serves only this runtime and goes right after.
        var run = new Runtime(new PlatformServices { Clock = new SystemClock(), Resources = new MemoryResources(), WritableFolder = folder })
            .CreateObject("run").AddComponent<TessaroGamePlay>();
        run.currentLevelData = new LevelDataModel { songData = new SongDataModel { tickPerTile = TickPerTile } };
        run.ticksPerTile = TickPerTile;
        run.ComputeTickWindow();
        minTicks = run.minTickPerTile;
        Directory.Delete(folder, recursive: true);
        // Shows how much work the input holds, since timings depend on the tile and lost-note
        // counts too.
        Console.WriteLine($"// {sound.Count} sounding notes, {tiles.Count} tiles, {made.Lost.Count} lost notes");
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("import chart")]
    public int QuadraticChart() => QuadraticScans.DeriveChart(sound, TickPerTile).Count;

    [Benchmark]
    [BenchmarkCategory("import chart")]
    public int Chart() => ChartFromMelody.Derive(sound, TickPerTile).Count;

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("tiles lost notes")]
    public int QuadraticLostNotes() => QuadraticScans.FindLost(data.notesData[1], data.notesData[0], tiles, minTicks).Count;

    [Benchmark]
    [BenchmarkCategory("tiles lost notes")]
    public int LostNotes() => TileMaker.FindLost(data.notesData[1], data.notesData[0], tiles, minTicks).Count;
}
