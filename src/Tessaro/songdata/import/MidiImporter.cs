namespace Ovra.Tessaro;

/// <summary>
/// Turns an ordinary MIDI file into the game's two-track form: everything that sounds on track 0, a chart derived
/// from the melody on track 1, both at one tempo with every note at the moment it sounds in the file.
/// </summary>
public static class MidiImporter
{
    private const int ChartVelocity = 100;

    /// <summary>Imports the bytes of a file; throws <see cref="MidiImportException"/> saying why a file cannot be.</summary>
    /// <param name="tickPerTile">The chart's grid step; null: a quarter note.</param>
    public static MidiImport Import(byte[] bytes, long? tickPerTile = null)
    {
        SourceFile source;
        try
        {
            source = SourceFile.Read(bytes);
        }
        catch (MidiFormatException e)
        {
            throw new MidiImportException("not a readable MIDI file: " + e.Message);
        }

        if (source.Notes.Count == 0)
        {
            throw new MidiImportException("no notes outside the drum channel");
        }

        var tile = tickPerTile ?? source.Division;
        var sound = WithoutOverlaps(source.Notes);
        var chart = ChartFromMelody.Derive(sound, tile);
        var end = Math.Max(sound.Max(n => n.Tick + n.Duration), chart.Max(c => c.Tick + c.Duration));
        if (end > (long)PendingNotes.LastTick)
        {
            // The game would refuse the file it is given, and the writer could not write it past 2^32.
            throw new MidiImportException(PendingNotes.PastLastTickMessage((ulong)end));
        }

        return new MidiImport
        {
            Bytes = Write(source, sound, chart),
            SoundingNotes = sound.Count,
            ChartNotes = chart.Count,
            TickPerTile = tile,
            BeatsPerMinute = 60_000_000.0 / source.MicrosecondsPerQuarter,
            RetimedTempoChanges = source.RetimedTempoChanges,
            DroppedNoteOns = source.DroppedNoteOns,
        };
    }

    /// <summary>
    /// Whether a parsed file is already in the game's form: notes that sound on track 0, a chart on track 1, and no
    /// notes on any other track. An ordinary file (one track, a conductor track without notes, a track per
    /// instrument) is not, and is imported first.
    /// </summary>
    public static bool IsTwoTrackSong(MidiData data) =>
        data.notesData.TryGetValue(0, out var sound) && sound.Count > 0
        && data.notesData.TryGetValue(1, out var chart) && chart.Count > 0
        && data.notesData.All(t => t.Key is 0 or 1 || t.Value.Count == 0);

    /// <summary>
    /// All voices share one track and channel in the game's form, where a second note of a key that is still
    /// sounding would take the first one's note-off: end the earlier note where the later one starts.
    /// </summary>
    public static List<SourceNote> WithoutOverlaps(IEnumerable<SourceNote> notes)
    {
        var result = new List<SourceNote>();
        foreach (var key in notes.GroupBy(n => n.Key))
        {
            SourceNote? previous = null;
            foreach (var n in key.OrderBy(n => n.Tick).ThenByDescending(n => n.Velocity))
            {
                if (previous is not null && previous.Tick == n.Tick)
                {
                    continue;
                }

                if (previous is not null && previous.Tick + previous.Duration > n.Tick)
                {
                    result[^1] = previous with { Duration = n.Tick - previous.Tick };
                }

                result.Add(n);
                previous = n;
            }
        }

        result.Sort((a, b) => a.Tick != b.Tick ? a.Tick.CompareTo(b.Tick) : a.Key.CompareTo(b.Key));
        return result;
    }

    private static byte[] Write(SourceFile source, List<SourceNote> sound, List<ChartNote> chart)
    {
        var track0 = new MidiTrackBuilder().TrackName("sound").Tempo(0, source.MicrosecondsPerQuarter);
        if (source.TimeSignature is { } meter)
        {
            track0.TimeSignature(0, Math.Max(1, meter.Numerator), Math.Min(7, meter.DenominatorExponent));
        }

        foreach (var n in sound)
        {
            track0.Note(n.Tick, n.Key, n.Duration, Math.Clamp(n.Velocity, 1, 127));
        }

        var track1 = new MidiTrackBuilder().TrackName("chart");
        foreach (var c in chart)
        {
            track1.Note(c.Tick, c.Key, c.Duration, ChartVelocity);
        }

        return MidiFileWriter.Write(source.Division, [track0, track1]);
    }
}
