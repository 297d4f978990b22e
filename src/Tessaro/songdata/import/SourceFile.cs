namespace Ovra.Tessaro;

/// <summary>
/// What an ordinary MIDI file holds for the game: its pitched notes re-timed to one tempo, at the moments they sound
/// in the file, and its first time signature.
/// </summary>
public sealed class SourceFile
{
    private const int DrumChannel = 9;

    public required int Division { get; init; }
    public required List<SourceNote> Notes { get; init; }

    /// <summary>The one tempo the notes' ticks are counted in: the tempo that lasts longest in the file.</summary>
    public required int MicrosecondsPerQuarter { get; init; }

    public (int Numerator, int DenominatorExponent)? TimeSignature { get; init; }

    /// <summary>Tempo changes in the file after its first tempo; the notes of every tempo are re-timed to the one.</summary>
    public int RetimedTempoChanges { get; init; }

    /// <summary>Note-ons let go unended because the game's bound of open notes of their key and channel was full.</summary>
    public int DroppedNoteOns { get; init; }

    /// <summary>Reads every track and channel except the drums; throws <see cref="MidiFormatException"/> for a damaged file.</summary>
    public static SourceFile Read(byte[] bytes)
    {
        var file = new StandardMidiFile(bytes);
        var notes = new List<SourceNote>();
        var tempos = new List<(long Tick, int MicrosecondsPerQuarter)>();
        (int, int)? meter = null;
        var dropped = 0;
        for (var trackIndex = 0; file.NextTrack(out var track); trackIndex++)
        {
            // Notes of one key on one channel pair first in, first out, as a player hears them.
            var open = new Dictionary<(int Channel, int Key), Queue<(long Tick, int Velocity)>>();
            while (track.Next(out var e))
            {
                switch (e.Kind)
                {
                    case MidiEventKind.NoteOn when e.Channel != DrumChannel:
                        var key = (e.Channel, (int)e.Data1);
                        if (!open.TryGetValue(key, out var queue))
                        {
                            open[key] = queue = new Queue<(long, int)>();
                        }

                        if (queue.Count == OpenNoteStacks.MaxOpenPerKey)
                        {
                            // As the game's reader: the oldest of too many open notes never ends.
                            queue.Dequeue();
                            dropped++;
                        }

                        queue.Enqueue(((long)e.Tick, e.Data2));
                        break;
                    case MidiEventKind.NoteOff when e.Channel != DrumChannel:
                        if (open.TryGetValue((e.Channel, e.Data1), out var q) && q.TryDequeue(out var on))
                        {
                            notes.Add(new SourceNote(on.Tick, e.Data1, (long)e.Tick - on.Tick, on.Velocity, (trackIndex * 16) + e.Channel));
                        }

                        break;
                    case MidiEventKind.Meta when e.Data1 == MidiEvent.MetaTempo:
                        tempos.Add(((long)e.Tick, (int)e.TempoMicroseconds));
                        break;
                    case MidiEventKind.Meta when e.Data1 == MidiEvent.MetaTimeSignature && meter is null:
                        meter = (e.Payload[0], e.TimeSignatureDenominatorExponent);
                        break;
                }
            }
        }

        var map = new TempoMap(tempos);
        var tempo = notes.Count == 0 ? map.FirstMicrosecondsPerQuarter : map.LongestBetween(notes.Min(n => n.Tick), notes.Max(n => n.Tick + n.Duration));
        if (map.Changes > 0)
        {
            for (var i = 0; i < notes.Count; i++)
            {
                var n = notes[i];
                var start = map.Retime(n.Tick, tempo);
                // A note never shrinks to nothing, nor do two notes of one key come to swap order.
                notes[i] = n with { Tick = start, Duration = Math.Max(1, map.Retime(n.Tick + n.Duration, tempo) - start) };
            }
        }

        return new SourceFile
        {
            Division = file.Header.TicksPerQuarterNote,
            Notes = notes,
            MicrosecondsPerQuarter = tempo,
            TimeSignature = meter,
            RetimedTempoChanges = map.Changes,
            DroppedNoteOns = dropped,
        };
    }
}
