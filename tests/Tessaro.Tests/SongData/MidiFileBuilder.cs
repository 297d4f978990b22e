using Ovra.Tessaro;
using Xunit;

namespace Tessaro.Tests.SongData;

/// <summary>Writes small Standard MIDI Files for tests; events take absolute ticks and the builder writes the deltas.</summary>
internal sealed class MidiFileBuilder(int ticksPerQuarterNote = 96, int format = 1)
{
    private readonly List<(string Id, byte[] Body)> chunks = [];
    private int? trackCountOverride;

    public MidiFileBuilder Track(Action<MidiTrackBuilder> build)
    {
        var track = new MidiTrackBuilder();
        build(track);
        chunks.Add(("MTrk", track.ToBytes()));
        return this;
    }

    /// <summary>A chunk of any type with a raw body, such as one a reader must skip.</summary>
    public MidiFileBuilder Chunk(string id, params byte[] body)
    {
        chunks.Add((id, body));
        return this;
    }

    /// <summary>Writes this count in the header instead of the number of track chunks.</summary>
    public MidiFileBuilder HeaderTrackCount(int count)
    {
        trackCountOverride = count;
        return this;
    }

    public byte[] Build()
    {
        var bytes = new List<byte>();
        int tracks = trackCountOverride ?? chunks.Count(c => c.Id == "MTrk");
        WriteChunk(bytes, "MThd", [.. Be16(format), .. Be16(tracks), .. Be16(ticksPerQuarterNote)]);
        foreach (var (id, body) in chunks)
            WriteChunk(bytes, id, body);
        return [.. bytes];
    }

    private static void WriteChunk(List<byte> bytes, string id, byte[] body)
    {
        bytes.AddRange(id.Select(c => (byte)c));
        bytes.AddRange([(byte)(body.Length >> 24), (byte)(body.Length >> 16), (byte)(body.Length >> 8), (byte)body.Length]);
        bytes.AddRange(body);
    }

    private static byte[] Be16(int value) => [(byte)(value >> 8), (byte)value];
}

internal sealed class MidiTrackBuilder
{
    private readonly List<byte> bytes = [];
    private long lastTick;
    private bool ended;

    public MidiTrackBuilder On(long tick, int key, int velocity = 100, int channel = 0) => Event(tick, 0x90 | channel, key, velocity);

    public MidiTrackBuilder Off(long tick, int key, int channel = 0) => Event(tick, 0x80 | channel, key, 64);

    public MidiTrackBuilder Tempo(long tick, int microsecondsPerQuarterNote) =>
        Meta(tick, 0x51, (byte)(microsecondsPerQuarterNote >> 16), (byte)(microsecondsPerQuarterNote >> 8), (byte)microsecondsPerQuarterNote);

    public MidiTrackBuilder TimeSignature(long tick, int numerator, int denominatorExponent) =>
        Meta(tick, 0x58, (byte)numerator, (byte)denominatorExponent, 24, 8);

    public MidiTrackBuilder Meta(long tick, int type, params byte[] data)
    {
        Delta(tick);
        bytes.AddRange([0xFF, (byte)type]);
        Quantity(data.Length);
        bytes.AddRange(data);
        return this;
    }

    /// <summary>An F0 or F7 event with its length written before the data.</summary>
    public MidiTrackBuilder SysEx(long tick, int status, params byte[] data)
    {
        Delta(tick);
        bytes.Add((byte)status);
        Quantity(data.Length);
        bytes.AddRange(data);
        return this;
    }

    /// <summary>Any bytes after the delta time: a channel message, or data bytes only to use running status.</summary>
    public MidiTrackBuilder Event(long tick, params int[] data)
    {
        Delta(tick);
        bytes.AddRange(data.Select(b => (byte)b));
        return this;
    }

    public MidiTrackBuilder EndOfTrack(long tick)
    {
        Meta(tick, 0x2F);
        ended = true;
        return this;
    }

    public byte[] ToBytes()
    {
        if (!ended)
            EndOfTrack(lastTick);
        return [.. bytes];
    }

    private void Delta(long tick)
    {
        Assert.True(tick >= lastTick, "events go in tick order");
        Quantity(tick - lastTick);
        lastTick = tick;
    }

    private void Quantity(long value) => MidiFileWriter.AppendVariableLength(bytes, checked((uint)value));
}
