/*
 * Compares MidiParser with NAudio on songs generated from a seed. RandomSong writes the bytes,
 * MidiParserTests.Parse reads them with our parser, and ReadWithNAudio turns NAudio's raw events
 * into notes by the pairing rules our parser follows. The test then matches notes track by track
 * and in list order, followed by the time signature and the tempo.
 */
using NAudio.Midi;
using Ovra.Tessaro;
using Xunit;

namespace Tessaro.Tests.SongData;

/// <summary>Our reader against an established one on the same random, valid files.</summary>
public class MidiParserNAudioTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void NotesAndTempoMatchNAudiosEventsPairedTheSameWay(int seed)
    {
        var bytes = RandomSong(new Random(seed));

        var ours = MidiParserTests.Parse(bytes);
        var (theirs, microseconds, exponent) = ReadWithNAudio(bytes);

        Assert.Equal(theirs.Count, ours.notesData.Count);
        // Volume is velocity / 127 as a float, so multiplying and rounding gives back the whole
        // number NAudio reports.
        for (int t = 0; t < theirs.Count; t++)
            Assert.Equal(theirs[t], ours.notesData[t].Select(n => (n.nodeID, n.tickAppear, n.durationInTick, (int)MathF.Round(n.volume * 127))));
        Assert.Equal(exponent ?? 2, ours.denominator);
        // The expected value goes through MidiParser.BeatsPerMinute itself, so this checks which
        // tempo event was chosen, not the formula. MidiParserTests pins the formula with fixed
        // numbers.
        Assert.Equal(microseconds is int us ? MidiParser.BeatsPerMinute((uint)us, (byte)ours.denominator) : 120f, ours.beatsPerMinute);
        // Guards against a pass on nearly empty songs. About 3 in 14 of a track's 200 events are
        // note-offs, some 43, so two tracks normally give well over 50 notes.
        Assert.True(theirs.Sum(t => t.Count) > 50, $"the song should hold enough notes to compare: {theirs.Sum(t => t.Count)} in {theirs.Count}");
    }

    private static (List<List<(int, int, int, int)>> Tracks, int? Microseconds, int? Exponent) ReadWithNAudio(byte[] bytes)
    {
        // Strict checking would reject note events without a partner, which the random songs
        // contain.
        var file = new MidiFile(new MemoryStream(bytes), strictChecking: false);
        var tracks = new List<List<(int, int, int, int)>>();
        // Declared outside the track loop and set with ??=, so the first event in track order
        // wins, even if a later track has one at an earlier tick.
        int? microseconds = null;
        int? exponent = null;
        for (int t = 0; t < file.Tracks; t++)
        {
            var notes = new List<(int, int, int, int)>();
            // Keyed by note number alone, so channels share a stack, and created anew per track,
            // so an open note can't be closed from another track.
            var open = new Dictionary<int, Stack<NoteEvent>>();
            foreach (var e in file.Events[t])
            {
                if (e is TempoEvent tempo)
                    microseconds ??= tempo.MicrosecondsPerQuarterNote;
                else if (e is TimeSignatureEvent signature)
                    exponent ??= signature.Denominator;
                else if (NAudio.Midi.MidiEvent.IsNoteOn(e))
                {
                    var on = (NoteEvent)e;
                    if (!open.TryGetValue(on.NoteNumber, out var stack))
                        open[on.NoteNumber] = stack = new Stack<NoteEvent>();
                    stack.Push(on);
                }
                else if (NAudio.Midi.MidiEvent.IsNoteOff(e) && open.TryGetValue(((NoteEvent)e).NoteNumber, out var stack) && stack.TryPop(out var on))
                {
                    // Adding at the note-off puts notes in closing order. A note still open at the
                    // end of the track is dropped.
                    notes.Add((on.NoteNumber, (int)on.AbsoluteTime, (int)(e.AbsoluteTime - on.AbsoluteTime), on.Velocity));
                }
            }
            tracks.Add(notes);
        }
        return (tracks, microseconds, exponent);
    }

    /// <summary>Few keys on a few channels so that notes overlap, with running status, meta and SysEx events between them.</summary>
    private static byte[] RandomSong(Random random)
    {
        var song = new MidiFileBuilder(ticksPerQuarterNote: random.Next(24, 960));
        for (int track = random.Next(2, 4); track > 0; track--)
        {
            song.Track(t =>
            {
                long tick = 0;
                // No channel message has status 0, so the first one in a track is written in full.
                int status = 0;
                for (int i = 0; i < 200; i++)
                {
                    tick += random.Next(0, 40);
                    int channel = random.Next(3);
                    int key = 60 + random.Next(4);
                    // Note-ons are twice as likely as note-offs, so notes of one key pile up and
                    // test the pairing order.
                    switch (random.Next(14))
                    {
                        case < 6:
                            Channel(t, 0x90 | channel, key, random.Next(1, 128));
                            break;
                        case < 9:
                            if (random.Next(2) == 0)
                                Channel(t, 0x80 | channel, key, random.Next(128));
                            else
                                Channel(t, 0x90 | channel, key, 0);
                            break;
                        case 9:
                            Channel(t, 0xB0 | channel, 7, random.Next(128));
                            break;
                        case 10:
                            t.Meta(tick, 0x01, (byte)'x');
                            break;
                        case 11:
                            t.Tempo(tick, random.Next(200_000, 1_000_000));
                            break;
                        case 12:
                            t.TimeSignature(tick, 4, random.Next(1, 5));
                            break;
                        default:
                            t.SysEx(tick, 0xF0, 0x7E, 0x7F, 0x09, 0x01, 0xF7);
                            break;
                    }
                }

                void Channel(MidiTrackBuilder t, int newStatus, int data1, int data2)
                {
                    // Half of the repeats leave out the status byte. Meta and SysEx events don't
                    // touch status, so such a message may follow one, and both readers must carry
                    // the status across it.
                    if (newStatus == status && random.Next(2) == 0)
                        t.Event(tick, data1, data2);
                    else
                        t.Event(tick, newStatus, data1, data2);
                    status = newStatus;
                }
            });
        }
        return song.Build();
    }
}
