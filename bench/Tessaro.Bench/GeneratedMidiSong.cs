using Ovra.Tessaro;

namespace Tessaro.Bench;

/// <summary>
/// A two-track song shaped like the game's downloads: track 0 the accompaniment as a sequencer writes it
/// (running status, note-offs as velocity-0 note-ons, controllers, a SysEx reset), track 1 the chart with
/// plain note-offs. Two thirds of the notes are in track 0.
/// </summary>
internal static class GeneratedMidiSong
{
    public const int TicksPerQuarterNote = 96;

    public static byte[] TwoTrack(int noteCount, int seed = 7)
    {
        var random = new Random(seed);
        int accompaniment = noteCount * 2 / 3;

        var track0 = new List<(long Tick, byte[] Data)>
        {
            (0, [0xFF, 0x03, 5, (byte)'P', (byte)'i', (byte)'a', (byte)'n', (byte)'o']),
            (0, [0xF0, 5, 0x7E, 0x7F, 0x09, 0x01, 0xF7]),
            (0, [0xFF, 0x51, 3, 0x07, 0xA1, 0x20]),
            (0, [0xFF, 0x58, 4, 4, 2, 24, 8]),
        };
        for (int i = 0; i < accompaniment; i++)
        {
            long start = i * 32L;
            int key = random.Next(36, 84);
            int length = random.Next(1, 13) * 24;
            track0.Add((start, [0x90, (byte)key, (byte)random.Next(40, 110)]));
            track0.Add((start + length, [0x90, (byte)key, 0]));
            if (i % 16 == 0)
                track0.Add((start, [0xB0, 64, (byte)(i % 32 == 0 ? 127 : 0)]));
        }

        var track1 = new List<(long Tick, byte[] Data)> { (0, [0xFF, 0x03, 5, (byte)'C', (byte)'h', (byte)'a', (byte)'r', (byte)'t']) };
        for (int i = 0; i < noteCount - accompaniment; i++)
        {
            long start = i * 64L;
            int key = random.Next(60, 72);
            int length = random.Next(4) == 0 ? 256 : 48;
            track1.Add((start, [0x90, (byte)key, 100]));
            track1.Add((start + length, [0x80, (byte)key, 64]));
        }

        var bytes = new List<byte>();
        bytes.AddRange("MThd"u8.ToArray());
        bytes.AddRange([0, 0, 0, 6, 0, 1, 0, 2, 0, TicksPerQuarterNote]);
        WriteTrack(bytes, track0);
        WriteTrack(bytes, track1);
        return [.. bytes];
    }

    private static void WriteTrack(List<byte> file, List<(long Tick, byte[] Data)> events)
    {
        var body = new List<byte>();
        long last = 0;
        byte status = 0;
        // A stable sort keeps a note's off before the next note's on at the same tick
        foreach (var (tick, data) in events.OrderBy(e => e.Tick))
        {
            MidiFileWriter.AppendVariableLength(body, (uint)(tick - last));
            last = tick;
            bool runningStatus = data[0] < 0xF0 && data[0] == status;
            body.AddRange(runningStatus ? data.AsSpan(1) : data);
            status = data[0] < 0xF0 ? data[0] : status;
        }
        body.AddRange([0, 0xFF, 0x2F, 0]);
        file.AddRange("MTrk"u8.ToArray());
        file.AddRange([(byte)(body.Count >> 24), (byte)(body.Count >> 16), (byte)(body.Count >> 8), (byte)body.Count]);
        file.AddRange(body);
    }
}
