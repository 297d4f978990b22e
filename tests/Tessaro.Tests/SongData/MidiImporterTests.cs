using Ovra.Tessaro;
using Xunit;

namespace Tessaro.Tests.SongData;

/// <summary>The game's importer: a file of several tempos keeps the moment of every note at its one tempo.</summary>
public sealed class MidiImporterTests
{
    private const int Quarter = 96;

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "midi", name);

    [Fact]
    public void AFileWhoseTempoDoublesKeepsEveryNoteAtItsMomentInSeconds()
    {
        // Six quarters at 120 beats a minute, then six at 240: the melody's quarters are half a second apart, then a quarter.
        var imported = MidiImporter.Import(File.ReadAllBytes(Fixture("two-tempos.mid")));

        Assert.True(MidiParser.TryParseNotesData(imported.Bytes, out var data));
        Assert.True(MidiImporter.IsTwoTrackSong(data));
        Assert.Equal(1, imported.RetimedTempoChanges);
        var secondsPerTick = 60.0 / (data.beatsPerMinute * data.deltaTickPerQuarterNote);
        var melody = data.notesData[0].Where(n => n.nodeID >= 60).OrderBy(n => n.tickAppear).ToList();
        double[] expected = [0, 0.5, 1, 1.5, 2, 2.5, 3, 3.25, 3.5, 3.75, 4, 4.25];
        Assert.Equal(expected.Length, melody.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], melody[i].tickAppear * secondsPerTick, 3);
            // Each note is eight ticks short of a quarter of its own tempo.
            var quarterSeconds = i < 6 ? 0.5 : 0.25;
            Assert.Equal(quarterSeconds * (Quarter - 8) / Quarter, melody[i].durationInTick * secondsPerTick, 3);
        }

        // The drums do not sound in the game's form; the bass does, four bars of it.
        Assert.Equal(4, data.notesData[0].Count(n => n.nodeID < 60));
        Assert.DoesNotContain(data.notesData[0], n => n.nodeID is 36 or 42);
    }

    [Theory]
    // (tick, tempo) events; from, to; the tempo kept; ticks asked; ticks at the tempo kept
    [InlineData(new long[] { 0, 500_000 }, 0, 960, 500_000, new long[] { 0, 480, 960 }, new long[] { 0, 480, 960 })]
    [InlineData(new long[] { 0, 500_000, 480, 250_000 }, 0, 1440, 250_000, new long[] { 0, 480, 960 }, new long[] { 0, 960, 1440 })]
    [InlineData(new long[] { 0, 500_000, 480, 250_000 }, 0, 960, 500_000, new long[] { 0, 480, 960, 961 }, new long[] { 0, 480, 720, 721 })]
    // Before the first tempo event the standard's 120 beats a minute hold.
    [InlineData(new long[] { 960, 1_000_000 }, 0, 960, 500_000, new long[] { 960, 1920 }, new long[] { 960, 2880 })]
    // Of two events at one tick the later wins; a repeat of the same tempo changes nothing.
    [InlineData(new long[] { 0, 250_000, 0, 500_000, 480, 500_000 }, 0, 960, 500_000, new long[] { 480, 960 }, new long[] { 480, 960 })]
    public void TicksAreRetimedToTheTempoThatLastsLongest(long[] events, long from, long to, int kept, long[] ticks, long[] retimed)
    {
        var map = new TempoMap(events.Chunk(2).Select(e => (e[0], (int)e[1])));

        Assert.Equal(kept, map.LongestBetween(from, to));
        Assert.Equal(retimed, ticks.Select(t => map.Retime(t, kept)));
    }

    [Theory]
    [InlineData("random-bytes.mid", "not a readable MIDI file")]
    [InlineData("tempo-zero.mid", "not a readable MIDI file")]
    [InlineData("truncated.mid", "not a readable MIDI file")]
    public void ADamagedFileSaysWhyItCannotBeImported(string name, string reason)
    {
        var e = Assert.Throws<MidiImportException>(() => MidiImporter.Import(File.ReadAllBytes(Path.Combine(Fixture("bad"), name))));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }
}
