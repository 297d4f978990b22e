/*
 * Holds MidiParser to its contract for input it can't read. Fixture files known to be bad must
 * raise MidiFormatException from ParseNotesData and give false from TryParseNotesData, while a
 * readable one returns its data. The fuzz test then damages two valid songs and accepts either
 * notes within range or that same exception. Fuzz and Mutate draw from one seeded Random, so
 * adding, removing or reordering a draw changes all the cases after it.
 */
using Ovra.Tessaro;
using Xunit;

namespace Tessaro.Tests.SongData;

public class MidiBadFileTests
{
    private static readonly string MidiFixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "midi");

    /// <summary>
    /// Cases come from the folder, so a .mid file added there is tested without a code change.
    /// Sorting keeps their order independent of how the file system lists them.
    /// </summary>
    public static TheoryData<string> BadFiles() =>
        [.. Directory.GetFiles(Path.Combine(MidiFixtures, "bad"), "*.mid").Select(p => Path.GetFileName(p)).Order()];

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableFileFailsAndLeavesTheRecordAsItWas(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(MidiFixtures, "bad", name));
        // The record starts with unusual values and its own dictionary, so a field written before
        // the parser fails shows up in the comparisons below.
        var earlierNotes = new Dictionary<int, List<NoteData>> { [1] = [] };
        var data = new MidiData { beatsPerMinute = 99f, denominator = 5, deltaTickPerQuarterNote = 7f, notesData = earlierNotes };

        Assert.Throws<MidiFormatException>(() => MidiParser.ParseNotesData(bytes, ref data, null));

        Assert.Equal((99f, 5, 7f), (data.beatsPerMinute, data.denominator, data.deltaTickPerQuarterNote));
        Assert.Same(earlierNotes, data.notesData);
        Assert.False(MidiParser.TryParseNotesData(bytes, out var parsed));
        Assert.Null(parsed);
    }

    [Fact]
    public void TryParseReturnsTheDataOfAReadableFile()
    {
        var bytes = File.ReadAllBytes(Path.Combine(MidiFixtures, "two-track.mid"));

        Assert.True(MidiParser.TryParseNotesData(bytes, out var data, [0]));
        Assert.Equal([0], data.notesData.Keys);
    }

    [Fact]
    public async Task DamagedAndRandomFilesEitherParseOrFailCleanly()
    {
        // Bounded by count and seed so that a failure reproduces; the wait catches a reader that loops forever
        var fuzz = Task.Run(() => Fuzz(seed: 20261222, count: 30_000));
        // The await also rethrows an assertion that failed inside Fuzz. On a timeout it throws
        // TimeoutException but does not stop the task.
        await fuzz.WaitAsync(TimeSpan.FromSeconds(60));
    }

    private static void Fuzz(int seed, int count)
    {
        var random = new Random(seed);
        // The built song adds an unknown chunk, running status, SysEx packets and top-of-range
        // keys and channels. Its last note-off in the first track comes 0x1FFFFF - 40 = 2,097,111
        // ticks after the event before it, which takes a three-byte quantity.
        byte[][] valid =
        [
            File.ReadAllBytes(Path.Combine(MidiFixtures, "two-track.mid")),
            new MidiFileBuilder()
                .Chunk("XFIH", 1, 2, 3)
                .Track(t => t.TimeSignature(0, 3, 3).Tempo(0, 450_000).SysEx(0, 0xF0, 0x7E, 0x7F, 0xF7).On(0, 60).Event(10, 64, 80)
                    .SysEx(12, 0xF7, 0x90, 0x3C).Event(20, 60, 0).Event(30, 0xB0, 64, 127).Event(40, 0x80, 64, 0).On(40, 127, 127, 15)
                    .Off(0x1F_FFFF, 127, 15))
                .Track(t => t.On(0, 21).Event(0, 0xD0, 5).On(1, 21).Off(2, 21).Off(3, 21))
                .Build(),
        ];

        for (int i = 0; i < count; i++)
        {
            byte[] bytes = Mutate(random, valid[random.Next(valid.Length)]);
            try
            {
                var data = new MidiData();
                // About one case in four asks for track 1 alone, so skipped tracks meet damaged
                // bytes too.
                MidiParser.ParseNotesData(bytes, ref data, random.Next(4) == 0 ? [1] : null);
                foreach (var notes in data.notesData.Values)
                {
                    // A velocity of 0 is a note-off, so a kept note has volume above 0. Its length
                    // may be 0, when it starts and ends on one tick.
                    foreach (var note in notes)
                        Assert.True(note.nodeID is >= 0 and < 128 && note.volume is > 0f and <= 1f && note.durationInTick >= 0);
                }
            }
            catch (MidiFormatException)
            {
            }
            catch (Exception e)
            {
                // Failed range assertions land here as well, and the hex dump lets one case be
                // replayed without the loop.
                Assert.Fail($"Case {i} of seed {seed} ({Convert.ToHexString(bytes)}) threw {e}");
            }
        }
    }

    private static byte[] Mutate(Random random, byte[] valid)
    {
        // Working on a copy keeps the valid songs intact, so damage does not pile up from case to
        // case.
        var bytes = new List<byte>(valid);
        switch (random.Next(6))
        {
            case 0:
                for (int n = random.Next(1, 5); n > 0; n--)
                    bytes[random.Next(bytes.Count)] ^= (byte)(1 << random.Next(8));
                break;
            case 1:
                // At least one byte is cut, and keep may be 0, which leaves an empty file.
                int keep = random.Next(bytes.Count);
                bytes.RemoveRange(keep, bytes.Count - keep);
                break;
            case 2:
                // The + 1 lets a byte be added after the last one.
                for (int n = random.Next(1, 4); n > 0; n--)
                    bytes.Insert(random.Next(bytes.Count + 1), (byte)random.Next(256));
                break;
            case 3:
                for (int n = random.Next(1, 4); n > 0; n--)
                    bytes.RemoveAt(random.Next(bytes.Count));
                break;
            case 4:
                // A run of continuation bytes, as in a variable-length quantity that never ends
                int at = random.Next(14, bytes.Count);
                // Starting at 14 spares the header chunk: 8 bytes of id and length, then 6 of
                // body.
                for (int n = random.Next(1, 12); n > 0 && at < bytes.Count; n--)
                    bytes[at++] = (byte)(0x80 | random.Next(256));
                break;
            default:
                // A valid header over random chunks, or nothing valid at all
                var noise = new byte[random.Next(0, 600)];
                random.NextBytes(noise);
                return random.Next(2) == 0 ? [.. valid.AsSpan(0, 14), .. noise] : noise;
        }
        return [.. bytes];
    }
}
