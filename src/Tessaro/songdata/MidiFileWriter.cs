/*
 * Lays out a MIDI file's bytes from track builders. The array overload runs the stream overload
 * over a memory stream, and the stream overload checks its arguments before the first write, so a
 * rejected call leaves the output untouched. Each track is gathered in a list first, because its
 * chunk header must state the length ahead of the data.
 */
namespace Ovra.Tessaro;

/// <summary>Writes Standard MIDI Files of format 1: one MTrk chunk per track, full status bytes, an end-of-track event per track.</summary>
public static class MidiFileWriter
{
    public static byte[] Write(int ticksPerQuarterNote, IReadOnlyList<MidiTrackBuilder> tracks)
    {
        using var stream = new MemoryStream();
        Write(stream, ticksPerQuarterNote, tracks);
        return stream.ToArray();
    }

    public static void Write(Stream output, int ticksPerQuarterNote, IReadOnlyList<MidiTrackBuilder> tracks)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(tracks);
        // The top bit of the division would mean SMPTE timing.
        if (ticksPerQuarterNote is < 1 or > 0x7FFF)
        {
            throw new ArgumentOutOfRangeException(nameof(ticksPerQuarterNote), ticksPerQuarterNote, "must be from 1 to 32767");
        }

        if (tracks.Count is < 1 or > 0xFFFF)
        {
            throw new ArgumentOutOfRangeException(nameof(tracks), tracks.Count, "a file holds 1 to 65535 tracks");
        }

        // Big-endian fields: bytes 8 and 9 hold format 1, and the last four are filled below; 480
        // ticks become 01 E0.
        Span<byte> header = [(byte)'M', (byte)'T', (byte)'h', (byte)'d', 0, 0, 0, 6, 0, 1, 0, 0, 0, 0];
        header[10] = (byte)(tracks.Count >> 8);
        header[11] = (byte)tracks.Count;
        header[12] = (byte)(ticksPerQuarterNote >> 8);
        header[13] = (byte)ticksPerQuarterNote;
        output.Write(header);

        var body = new List<byte>(4096);
        foreach (var track in tracks)
        {
            body.Clear();
            long previous = 0;
            foreach (var e in track.SortedEvents())
            {
                // Ticks must not decrease, since the gap is cast to unsigned; events at 0, 480 and
                // 480 give 0, 480 and 0.
                AppendVariableLength(body, (uint)(e.Tick - previous));
                body.AddRange(e.Bytes);
                previous = e.Tick;
            }

            // Added before the length is taken, so even a track without events has a 4-byte body.
            body.AddRange([0x00, 0xFF, 0x2F, 0x00]);
            Span<byte> chunk = [(byte)'M', (byte)'T', (byte)'r', (byte)'k', 0, 0, 0, 0];
            chunk[4] = (byte)(body.Count >> 24);
            chunk[5] = (byte)(body.Count >> 16);
            chunk[6] = (byte)(body.Count >> 8);
            chunk[7] = (byte)body.Count;
            output.Write(chunk);
            output.Write(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(body));
        }
    }

    /// <summary>Appends a variable-length quantity: 7 bits per byte, most significant first, the top bit set on all but the last.</summary>
    internal static void AppendVariableLength(List<byte> output, uint value)
    {
        // Five groups of 7 bits cover any uint; filling from the end turns 480 into 83 60, and
        // zero still yields one byte.
        Span<byte> buffer = stackalloc byte[5];
        var i = buffer.Length;
        buffer[--i] = (byte)(value & 0x7F);
        value >>= 7;
        while (value != 0)
        {
            buffer[--i] = (byte)(0x80 | (value & 0x7F));
            value >>= 7;
        }

        output.AddRange(buffer[i..]);
    }
}
