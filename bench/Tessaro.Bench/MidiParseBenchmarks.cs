using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Ovra.Tessaro;

namespace Tessaro.Bench;

/// <summary>
/// Note extraction from a generated two-track song: our reader and parser against NAudio's reader with the
/// same pairing, and a bare walk over the events as the ceiling of what a parse can reach.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class MidiParseBenchmarks
{
    private static readonly Dictionary<int, byte[]> Files = [];

    private byte[] file = [];

    [Params(10_000, 100_000)]
    public int NoteCount { get; set; }

    [GlobalSetup]
    public void Setup() => file = FileFor(NoteCount);

    [Benchmark(Baseline = true)]
    public MidiData NAudioReader() => NAudioNotePairing.Parse(file);

    [Benchmark]
    public MidiData ParseNotesData()
    {
        var data = new MidiData();
        MidiParser.ParseNotesData(file, ref data, null);
        return data;
    }

    [Benchmark]
    public long EventWalk()
    {
        long sum = 0;
        var midi = new StandardMidiFile(file);
        while (midi.NextTrack(out var track))
        {
            while (track.Next(out var e))
                sum += e.Data1;
        }
        return sum;
    }

    private static byte[] FileFor(int noteCount)
    {
        if (!Files.TryGetValue(noteCount, out var bytes))
            Files[noteCount] = bytes = GeneratedMidiSong.TwoTrack(noteCount);
        return bytes;
    }

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new MegabytesPerSecondColumn(c => FileFor((int)c.Parameters["NoteCount"]).Length));
    }
}
