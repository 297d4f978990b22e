using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Ovra;
using Ovra.Tessaro;

namespace Tessaro.Bench;

/// <summary>
/// Note extraction from a generated two-track song: our reader and parser against NAudio's reader with the
/// same pairing, the allocation of the returned notes alone as the floor of what a parse can cost, and a bare
/// walk over the events.
/// </summary>
[MemoryDiagnoser]
// Each call pays for the collections its own allocation causes, as in a game that parses song after song
[GcForce(false)]
[Config(typeof(Columns))]
public class MidiParseBenchmarks
{
    private static readonly Dictionary<int, byte[]> Files = [];

    private byte[] file = [];
    private int[] notesPerTrack = [];

    [Params(1_000, 10_000, 100_000, 1_000_000)]
    public int NoteCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        file = FileFor(NoteCount);
        var parsed = new MidiData();
        MidiParser.ParseNotesData(file, ref parsed, null);
        notesPerTrack = [.. parsed.notesData.OrderBy(t => t.Key).Select(t => t.Value.Count)];
    }

    [Benchmark(Baseline = true)]
    public MidiData NAudioReader() => NAudioNotePairing.Parse(file);

    [Benchmark]
    public MidiData ParseNotesData()
    {
        var data = new MidiData();
        MidiParser.ParseNotesData(file, ref data, null);
        return data;
    }

    /// <summary>
    /// The floor of any parse: the returned lists and note records alone, as many as a parse makes, with the
    /// collector held off as a parse holds it for a large batch.
    /// </summary>
    [Benchmark]
    public MidiData AllocationFloor()
    {
        var data = new MidiData();
        using var hold = LargeBatchAllocation.For(notesPerTrack.Sum() * MidiParser.BytesPerNote);
        for (int t = 0; t < notesPerTrack.Length; t++)
        {
            var notes = new List<NoteData>(notesPerTrack[t]);
            for (int i = 0; i < notesPerTrack[t]; i++)
                notes.Add(new NoteData { nodeID = i });
            data.notesData[t] = notes;
        }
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
