/*
 * Pins down what MidiParser makes of a song: how note-ons and note-offs pair, how ticks become
 * seconds, which tempo and time signature count, what is skipped and what is refused. Most tests
 * build a few events with MidiFileBuilder, read them through Parse and compare the notes with
 * Shape. Expected lists are in the order notes close, not the order they start, and floats are
 * compared exactly. MidiParserNAudioTests reads its songs through Parse as well.
 */
using Ovra.Tessaro;
using Xunit;

namespace Tessaro.Tests.SongData;

public class MidiParserTests
{
    /// <summary>
    /// A null list reads all tracks. A MidiFormatException passes straight through, which the
    /// refusal tests rely on.
    /// </summary>
    internal static MidiData Parse(byte[] bytes, List<int>? tracksToParse = null)
    {
        var data = new MidiData();
        Assert.Equal(0, MidiParser.ParseNotesData(bytes, ref data, tracksToParse));
        return data;
    }

    /// <summary>Key, start tick and length in ticks of each note, in list order.</summary>
    internal static (int Key, int Tick, int Ticks)[] Shape(List<NoteData> notes) =>
        [.. notes.Select(n => (n.nodeID, n.tickAppear, n.durationInTick))];

    [Fact]
    public void OverlappingNotesOfOneKeyPairLastInFirstOutInNoteOffOrder()
    {
        // The note-off at 20 closes the latest note-on, from tick 10, for a length of 10. The one
        // at 30 closes the note-on from tick 0, for a length of 30.
        var bytes = new MidiFileBuilder().Track(t => t.On(0, 60).On(10, 60).Off(20, 60).Off(30, 60)).Build();

        Assert.Equal([(60, 10, 10), (60, 0, 30)], Shape(Parse(bytes).notesData[0]));
    }

    [Fact]
    public void NotesOfOneKeyOnDifferentChannelsCloseEachOther()
    {
        // Channels play no part in pairing: the note-off on channel 0 closes the note from channel
        // 5, and the one on channel 9 closes the note from channel 0. Pairing by channel would
        // leave only (60, 0, 20).
        var bytes = new MidiFileBuilder()
            .Track(t => t.On(0, 60, channel: 0).On(10, 60, channel: 5).Off(20, 60, channel: 0).Off(30, 60, channel: 9))
            .Build();

        Assert.Equal([(60, 10, 10), (60, 0, 30)], Shape(Parse(bytes).notesData[0]));
    }

    [Fact]
    public void NoteOnWithVelocityZeroClosesTheOpenNote()
    {
        var bytes = new MidiFileBuilder().Track(t => t.On(0, 64, 80).On(48, 64, 0).On(48, 65, 127).Event(96, 0x90, 65, 0)).Build();

        var notes = Parse(bytes).notesData[0];

        Assert.Equal([(64, 0, 48), (65, 48, 48)], Shape(notes));
        // Volume is the velocity of the note-on divided by 127; the closing event has no say in
        // it.
        Assert.Equal([80 / 127f, 1f], notes.Select(n => n.volume));
    }

    [Fact]
    public void NoteOnsThatNeverEndAreKeptOnlyUpToABoundPerKeyAndTheOldestGoFirst()
    {
        // 1,000 note-ons of one key over four channels, then as many note-offs: only the latest 128 can still
        // pair. The other key and the next track, which starts with no open notes, pair as ever.
        var bytes = new MidiFileBuilder()
            .Track(t =>
            {
                t.On(0, 61);
                for (int i = 0; i < 1_000; i++)
                    t.On(i, 60, channel: i % 4);
                for (int i = 0; i < 1_000; i++)
                    t.Off(1_000 + i, 60);
                t.Off(3_000, 61);
            })
            .Track(t => t.On(0, 60).On(1, 60).Off(2, 60).Off(3, 60))
            .Build();

        var data = Parse(bytes);

        // Note-off i, at tick 1,000 + i, closes the note-on at 999 - i, so the length is 1 + 2i.
        // The last pair is i = 127, from tick 872 with a length of 255; the other 872 note-offs
        // find nothing open. Key 61 closes last and comes last.
        Assert.Equal([.. Enumerable.Range(0, 128).Select(i => (60, 999 - i, 1 + (2 * i))), (61, 0, 3_000)], Shape(data.notesData[0]));
        Assert.Equal([(60, 1, 1), (60, 0, 3)], Shape(data.notesData[1]));
        // 1,000 note-ons less the 128 kept.
        Assert.Equal(872, data.droppedNoteOns);
        // A note-on that merely stays open, below the bound, does not count as dropped.
        Assert.Equal(0, Parse(new MidiFileBuilder().Track(t => t.On(0, 60).On(1, 60).Off(2, 60)).Build()).droppedNoteOns);
    }

    [Fact]
    public void StrayNoteOffsAndUnclosedNoteOnsMakeNoNotesAndOtherChannelEventsAreIgnored()
    {
        // Key pressure taken for a note-off would shorten the note to 5 ticks. Reading two data
        // bytes for the program change would put the reader out of step for the events after it.
        var bytes = new MidiFileBuilder()
            .Track(t => t
                .Off(0, 50)
                .Event(0, 0xB0, 7, 100) // controller
                .Event(0, 0xC3, 12) // program change: one data byte
                .On(0, 60)
                .Event(5, 0xA0, 60, 30) // key pressure on the open key is not a note-off
                .Event(6, 0xE0, 0, 64) // pitch bend
                .Off(10, 60)
                .On(20, 61))
            .Build();

        Assert.Equal([(60, 0, 10)], Shape(Parse(bytes).notesData[0]));
    }

    [Fact]
    public void TimesUseOneSecondsPerTickFactorInSinglePrecision()
    {
        var bytes = new MidiFileBuilder(ticksPerQuarterNote: 480)
            .Track(t => t.Tempo(0, 612_345).On(7, 60).Off(7, 60).On(1_000, 62, 64).Off(1_333, 62).On(100_003, 70).Off(100_004, 70))
            .Build();

        var data = Parse(bytes);

        // The divisions must run in this order and in float, since another order can round
        // differently and the comparisons below are exact.
        float f = 612_345f / 1_000_000f / 480f;
        var notes = data.notesData[0];
        Assert.Equal([f * 7f, f * 1_000f, f * 100_003f], notes.Select(n => n.timeAppear));
        // Duration is the factor times the length in ticks, not the end time less the start time,
        // which could lose digits at tick 100,003. A note of no length is kept, with duration 0.
        Assert.Equal([0f, f * 333f, f * 1f], notes.Select(n => n.duration));
        Assert.Equal([0, 333, 1], notes.Select(n => n.durationInTick));
        Assert.Equal(480f, data.deltaTickPerQuarterNote);
    }

    /// <summary>
    /// Beats per minute are 60,000,000 / tempo, scaled by 2^(exponent - 2) and rounded. For 600,000
    /// and exponent 3 that is 100 * 2 = 200. Without a tempo event the result stays 120 whatever
    /// the denominator.
    /// </summary>
    public static TheoryData<int?, int?, float, int> Tempi => new()
    {
        // tempo in microseconds per quarter note (none: no tempo event), denominator exponent (none: no time signature)
        { null, null, 120f, 2 },
        { null, 3, 120f, 3 },
        { 600_000, 3, 200f, 3 },
        { 480_000, 1, 62f, 1 }, // 62.5 rounds to the even neighbour
        { 400_000, 1, 75f, 1 },
        { 461_538, null, 130f, 2 }, // 60,000,000 / 461,538 = 130.0001: the quotient is truncated first
        { 1_000_000, 0, 15f, 0 },
    };

    [Theory]
    [MemberData(nameof(Tempi))]
    public void BeatsPerMinuteCountTheDenominatorsNoteAndRoundHalfToEven(int? tempo, int? exponent, float bpm, int denominator)
    {
        var bytes = new MidiFileBuilder().Track(t =>
        {
            if (exponent is int e)
                t.TimeSignature(0, 6, e);
            if (tempo is int us)
                t.Tempo(0, us);
            // Starting one quarter in gives a time other than 0, which would hide a wrong factor.
            t.On(96, 60).Off(192, 60);
        }).Build();

        var data = Parse(bytes);

        Assert.Equal(bpm, data.beatsPerMinute);
        Assert.Equal(denominator, data.denominator);
        // Seconds depend on the tempo alone. The denominator changes the beats reported but not
        // the length of a tick, and without a tempo event a quarter lasts 500,000 microseconds.
        float f = (tempo ?? 500_000) / 1_000_000f / 96f;
        Assert.Equal(f * 96f, data.notesData[0][0].timeAppear);
    }

    [Fact]
    public void FirstTempoAndTimeSignatureInTrackOrderGovernTheWholeFile()
    {
        // The tempo at tick 500 is the first one met in track order, so it also times the ticks
        // before it and the second track, whose own tempo at tick 0 is ignored. At 0.6 seconds a
        // quarter, 960 ticks last 6 seconds.
        var bytes = new MidiFileBuilder()
            .Track(t => t.On(0, 60).Tempo(500, 600_000).Off(960, 60).Tempo(1_000, 300_000))
            .Track(t => t.Tempo(0, 400_000).On(0, 72).Off(96, 72))
            .Track(t => t.TimeSignature(0, 6, 3).TimeSignature(10, 3, 1))
            .Build();

        var data = Parse(bytes);

        Assert.Equal(200f, data.beatsPerMinute); // 600,000 us with eighth-note beats
        Assert.Equal(3, data.denominator);
        float f = 600_000f / 1_000_000f / 96f;
        Assert.Equal(f * 960f, data.notesData[0][0].duration);
        Assert.Equal(f * 96f, data.notesData[1][0].duration);
        Assert.Empty(data.notesData[2]);
    }

    [Fact]
    public void OnlyTheListedTracksGetNotesButSkippedTracksStillSetTheTempo()
    {
        var bytes = new MidiFileBuilder()
            .Track(t => t.Tempo(0, 600_000).On(0, 48).Off(96, 48))
            .Track(t => t.On(0, 60).Off(96, 60))
            .Track(t => t.On(0, 72).Off(96, 72))
            .Build();

        var data = Parse(bytes, [1]);

        // The key is the track's place in the file, not its place in the selection.
        Assert.Equal([1], data.notesData.Keys);
        Assert.Equal([(60, 0, 96)], Shape(data.notesData[1]));
        Assert.Equal(100f, data.beatsPerMinute);
    }

    /// <summary>
    /// The selections leave out no track, the empty one, the first two, and the first.
    /// </summary>
    public static TheoryData<int[]?> TrackSelections => new() { null, new[] { 0, 2 }, new[] { 2 }, new[] { 1, 2 } };

    [Theory]
    [MemberData(nameof(TrackSelections))]
    public void EachTrackKeepsItsOwnNotesWhateverTracksAreSkipped(int[]? selection)
    {
        // Tracks of different sizes around an empty one, closed out of order, with the tempo only in the last
        var bytes = new MidiFileBuilder()
            .Track(t => t.On(0, 40).On(5, 41).Off(10, 41).Off(20, 40).On(30, 42).Off(40, 42))
            .Track(_ => { })
            .Track(t => t.On(0, 70).Off(96, 70).Tempo(100, 600_000))
            .Build();
        (int Key, int Tick, int Ticks)[][] expected = [[(41, 5, 5), (40, 0, 20), (42, 30, 10)], [], [(70, 0, 96)]];

        // A null selection stays null here and so reads all three tracks.
        var data = Parse(bytes, selection?.ToList());

        int[] tracks = selection ?? [0, 1, 2];
        Assert.Equal(tracks, data.notesData.Keys);
        foreach (int k in tracks)
            Assert.Equal(expected[k], Shape(data.notesData[k]));
        // Track 0 is present only in some selections. Its third note starts at tick 30, so 0.6 /
        // 96 * 30 = 0.1875 seconds, although the tempo stands two tracks later.
        if (data.notesData.TryGetValue(0, out var first))
            Assert.Equal(0.6f / 96f * 30f, first[2].timeAppear); // timed by the tempo read after it
    }

    [Fact]
    public void EveryTrackGetsAnEntryInFileOrderAndAFileWithoutTracksGivesAnEmptyMap()
    {
        // Empty tracks keep their place, so the notes stay under key 1.
        var three = new MidiFileBuilder().Track(_ => { }).Track(t => t.On(0, 60).Off(1, 60)).Track(_ => { }).Build();
        Assert.Equal([0, 1, 2], Parse(three).notesData.Keys);

        var none = new MidiFileBuilder(format: 0).Build();
        var data = Parse(none);
        Assert.Empty(data.notesData);
        Assert.Equal(120f, data.beatsPerMinute);
    }

    [Fact]
    public void RunningStatusCarriesOnAcrossMetaAndSysExEvents()
    {
        var bytes = new MidiFileBuilder()
            .Track(t => t
                .On(0, 60)
                .Event(0, 62, 90) // running note-on
                .Meta(10, 0x01, (byte)'h', (byte)'i')
                .Event(20, 60, 0) // still note-on status: velocity 0 closes 60
                .SysEx(30, 0xF0, 0x43, 0x10, 0xF7)
                .Event(40, 62, 0)
                .Event(50, 0x80, 64, 0)
                .Event(50, 65, 0)) // running note-off with no open note
            .Build();

        // Key 62 was opened and closed by messages without a status byte. The note-offs for 64 and
        // 65 find nothing open and add nothing.
        Assert.Equal([(60, 0, 20), (62, 0, 40)], Shape(Parse(bytes).notesData[0]));
    }

    [Fact]
    public void SysExEventsAndUnknownChunksAreSkippedByTheirLength()
    {
        // The SysEx data holds bytes that read like note messages for key 60 (0x3C), and one
        // packet has no closing F7, so only the written length shows where it ends. Taking the
        // escape at tick 20 for a note-off would end the note 10 ticks early.
        var bytes = new MidiFileBuilder()
            .Chunk("XFIH", 0x4D, 0x54, 0x72, 0x6B, 0, 0, 0, 0) // looks like a track header inside
            .Track(t => t
                .SysEx(0, 0xF0, 0x7E, 0x7F, 0x09, 0x01, 0xF7)
                .On(0, 60)
                .SysEx(10, 0xF0, 0x41, 0x90, 0x3C, 0x40) // a packet continued by the next event
                .SysEx(20, 0xF7, 0x80, 0x3C, 0x40, 0xF7) // an escape: any bytes, sent as they are
                .SysEx(25, 0xF7)
                .Off(30, 60))
            .Chunk("Junk", new byte[300])
            .Build();

        var data = Parse(bytes);

        // Unknown chunks take no track number, so the only track is 0 although a chunk stands
        // before it.
        Assert.Equal([0], data.notesData.Keys);
        Assert.Equal([(60, 0, 30)], Shape(data.notesData[0]));
    }

    [Fact]
    public void EventsAfterEndOfTrackAreNotRead()
    {
        // The later events still lie inside the track's chunk length, so it is the end-of-track
        // event that stops the reader.
        var bytes = new MidiFileBuilder().Track(t => t.On(0, 60).Off(10, 60).EndOfTrack(10).On(20, 61).Off(30, 61)).Build();

        Assert.Equal([(60, 0, 10)], Shape(Parse(bytes).notesData[0]));
    }

    /// <summary>
    /// The limit applies to the tick where the note ends: int.MaxValue is the last one accepted,
    /// and one tick more is refused.
    /// </summary>
    public static TheoryData<long, long, string?> FarNotes => new()
    {
        // start and end tick of the one note, and what the refusal says (none: the note reads)
        { int.MaxValue - 96L, int.MaxValue, null },
        { int.MaxValue - 95L, int.MaxValue + 1L, "a note ends at tick 2,147,483,648" },
        { 1L << 31, (1L << 31) + 96, "a note ends at tick 2,147,483,744" },
        // Twenty deltas of the largest quantity, 0x0FFFFFFF: the running sum passes 2^32 and is not wrapped
        { 20L * 0x0FFF_FFFF, (20L * 0x0FFF_FFFF) + 96, "a note ends at tick 5,368,709,196" },
    };

    [Theory]
    [MemberData(nameof(FarNotes))]
    public void LongDeltaTimesAddUpBeyondThirtyTwoBitsAndANoteThereIsRefusedRatherThanWrapped(long start, long end, string? refusal)
    {
        var bytes = new MidiFileBuilder()
            .Track(t =>
            {
                long tick = 0;
                // A delta holds at most 0x0FFFFFFF, so empty text events bridge the gap. A start
                // of 20 times that takes 19 of them, and the note-on itself carries the twentieth
                // delta.
                while (start - tick > 0x0FFF_FFFF)
                    t.Meta(tick += 0x0FFF_FFFF, 0x01);
                t.On(start, 60).Off(end, 60);
            })
            .Build();

        if (refusal is null)
        {
            var note = Parse(bytes).notesData[0].Single();
            Assert.Equal(((int)start, (int)(end - start)), (note.tickAppear, note.durationInTick));
            Assert.Equal(0.5f / 96f * start, note.timeAppear);
            return;
        }

        var e = Assert.Throws<MidiFormatException>(() => Parse(bytes));
        // The message gives the true tick, which shows that the sum was kept in more than 32 bits.
        Assert.Contains(refusal + ", past the last tick the game counts (2,147,483,647)", e.Message, StringComparison.Ordinal);
        // Only the notes kept are held to it: the same track skipped reads.
        Assert.Empty(Parse(bytes, [1]).notesData);
    }

    [Theory]
    [InlineData(31, null)]
    [InlineData(32, "a time signature's denominator of 2^32")]
    [InlineData(255, "a time signature's denominator of 2^255")]
    public void ATimeSignatureWhoseBeatIsTooShortToCountMakesTheFileUnreadable(int exponent, string? refusal)
    {
        var bytes = new MidiFileBuilder().Track(t => t.Tempo(0, 500_000).TimeSignature(0, 4, exponent).On(0, 60).Off(96, 60)).Build();

        if (refusal is null)
        {
            var data = Parse(bytes);
            // For exponent 31 this is 120 * 2^29, or 64,424,509,440, still far within the range of
            // a float. The next exponent, 32, is refused.
            Assert.Equal(MathF.ScaleB(120f, exponent - 2), data.beatsPerMinute);
            Assert.True(float.IsFinite(data.beatsPerMinute));
            return;
        }

        Assert.Contains(refusal, Assert.Throws<MidiFormatException>(() => Parse(bytes)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheTwoTrackFixtureHoldsTheChartInTrackOne()
    {
        var data = Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "midi", "two-track.mid")));

        Assert.Equal([0, 1], data.notesData.Keys);
        // Keys 65 and 69 form a chord at tick 288, and key 67 is held for four quarters.
        Assert.Equal(
            [(60, 0, 96), (62, 96, 96), (64, 192, 96), (65, 288, 96), (69, 288, 96), (67, 384, 384), (72, 768, 96)],
            Shape(data.notesData[1]));
        Assert.Equal(10, data.notesData[0].Count);
        Assert.Equal((120f, 2, 96f), (data.beatsPerMinute, data.denominator, data.deltaTickPerQuarterNote));
        // The sixth note ends at tick 384 + 384 = 768, which is eight quarters of half a second.
        Assert.Equal(4f, data.notesData[1][5].timeAppear + data.notesData[1][5].duration);
    }
}
