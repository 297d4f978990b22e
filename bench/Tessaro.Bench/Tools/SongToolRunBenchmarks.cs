/*
 * Times three commands of the song tool from argument parsing to finished output, by calling the
 * tool's own entry point in-process. Setup writes one generated song per NoteCount into a fresh
 * temporary folder; the benchmarks read that song, and Cleanup deletes the folder with the outputs
 * written beside it.
 */
using BenchmarkDotNet.Attributes;

namespace Tessaro.Bench.Tools;

/// <summary>Whole runs of import, tiles and notes on generated two-track songs, output to a file (notes: to a discarding writer).</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class SongToolRunBenchmarks
{
    private string folder = "";
    private string song = "";

    [Params(100_000, 1_000_000)]
    public int NoteCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("tessaro-bench-").FullName;
        song = Path.Combine(folder, "song.mid");
        File.WriteAllBytes(song, GeneratedMidiSong.TwoTrack(NoteCount));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public int Import() => Run("import", song, "--out", Path.Combine(folder, "imported.mid"));

    [Benchmark]
    public int Tiles() => Run("tiles", song, "--tick-per-tile", "96", "--out", Path.Combine(folder, "tiles.json"));

    [Benchmark]
    public int Notes() => Run("notes", song);

    private static int Run(params string[] args)
    {
        // Console text goes to null writers, so printing costs no terminal time.
        var code = Ovra.Tessaro.Tools.Program.Run(args, TextWriter.Null, TextWriter.Null);
        // A failed run throws, so it can't be reported as a very fast one.
        return code == 0 ? code : throw new InvalidOperationException($"{string.Join(' ', args)} exited {code}");
    }
}
