using BenchmarkDotNet.Attributes;
using Ovra.Tessaro;

namespace Tessaro.Bench.Tools;

/// <summary>A file that is nothing but note-ons that never end: what reading it allocates, now that the open notes are bounded.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class EndlessNoteOnBenchmarks
{
    private byte[] file = [];

    [Params(1_000_000, 10_000_000)]
    public int NoteOns { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Running status: one delta byte and two data bytes per note-on, over every key
        var body = new List<byte>(NoteOns * 3) { 0, 0x90, 60, 100 };
        for (int i = 1; i < NoteOns; i++)
            body.AddRange([1, (byte)(i % 128), 100]);
        body.AddRange([0, 0xFF, 0x2F, 0]);
        file = [.. "MThd"u8, 0, 0, 0, 6, 0, 0, 0, 1, 0, 96, .. "MTrk"u8,
            (byte)(body.Count >> 24), (byte)(body.Count >> 16), (byte)(body.Count >> 8), (byte)body.Count, .. body];
    }

    [Benchmark]
    public int Parse()
    {
        var data = new MidiData();
        MidiParser.ParseNotesData(file, ref data, null);
        return data.droppedNoteOns;
    }
}
