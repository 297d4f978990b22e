/*
 * Times tile generation over made-up note lists with two scans that differ only in the
 * useLiteralScan flag. Setup builds the run object and the lists outside the measured time; each
 * benchmark then steps the generation to its end and returns the tile count. Songs draws from a
 * fixed seed, so both scans meet the same notes.
 */
using BenchmarkDotNet.Attributes;
using Ovra.Tessaro;
using Ovra.Utils;

namespace Tessaro.Bench;

/// <summary>
/// Generation for a chart against four times as many sound notes (5,000 / 20,000 and 20,000 / 80,000, where the time
/// should grow with the notes): the game's scan beside the scan from the chart index.
/// </summary>
[MemoryDiagnoser]
public class TileGenerationBenchmarks
{
    private List<NoteData> chart = [];
    private List<NoteData> playback = [];
    private TessaroGamePlay run = null!;
    private string folder = string.Empty;

    [Params(5_000, 20_000)]
    public int ChartNotes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = WritableFolder.CreateTemporary();
        var runtime = new Runtime(new PlatformServices { Clock = new SystemClock(), Resources = new MemoryResources(), WritableFolder = folder });
        run = runtime.CreateObject("run").AddComponent<TessaroGamePlay>();
        run.currentLevelData = new LevelDataModel { songData = new SongDataModel { tickPerTile = 96 } };
        run.ComputeTickWindow();
        (chart, playback) = Songs(ChartNotes, ChartNotes * 4, seed: 3);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public int ScanFromChartIndex() => Generate(literal: true);

    [Benchmark]
    public int GameScan() => Generate(literal: false);

    internal static (List<NoteData> Chart, List<NoteData> Playback) Songs(int chartNotes, int soundNotes, int seed)
    {
        var random = new Random(seed);
        // At 96 ticks to half a second, a 288-tick note lasts 1.5 s.
        const float SecondsPerTick = 0.5f / 96f;
        var chart = new List<NoteData>(chartNotes);
        var tick = 0;
        while (chart.Count < chartNotes)
        {
            // Of twelve draws, one gives a pair, one a triple and ten a single note.
            var size = random.Next(12) switch { 0 => 2, 1 => 3, _ => 1 };
            var length = random.Next(6) == 0 ? 288 : 96;
            for (var k = 0; k < size && chart.Count < chartNotes; k++)
            {
                chart.Add(new NoteData { tickAppear = tick, durationInTick = length, timeAppear = tick * SecondsPerTick, duration = length * SecondsPerTick, nodeID = 72 + k, volume = 1 });
            }

            // Moves on by the whole length, so chords follow each other without gap or overlap.
            tick += length;
        }

        var playback = new List<NoteData>(soundNotes);
        // Spreads the sounds evenly over the chart, rounding down: 512,000 ticks for 20,000 sounds
        // give a step of 25, the last starting at 499,975. The minimum of 1 keeps the ticks rising
        // when sounds outnumber ticks.
        var step = Math.Max(1, tick / soundNotes);
        for (var i = 0; i < soundNotes; i++)
        {
            var t = i * step;
            playback.Add(new NoteData { tickAppear = t, durationInTick = step, timeAppear = t * SecondsPerTick, duration = step * SecondsPerTick, nodeID = 40 + (i % 36), volume = 0.8f });
        }

        return (chart, playback);
    }

    private int Generate(bool literal)
    {
        run.useLiteralScan = literal;
        var steps = run.C_GenerateTiles(chart, playback, null, null);
        // Tiles are made as the enumerator is stepped, so it must run out before the count is
        // read.
        while (steps.MoveNext())
        {
        }

        return run.listTilesData.Count;
    }
}
