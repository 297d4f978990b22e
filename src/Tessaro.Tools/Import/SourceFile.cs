namespace Ovra.Tessaro.Tools.Import;

/// <summary>What an ordinary MIDI file holds for the game: its pitched notes, first tempo and first time signature.</summary>
internal sealed class SourceFile
{
    private const int DrumChannel = 9;

    public required int Division { get; init; }
    public required List<SourceNote> Notes { get; init; }
    public int? MicrosecondsPerQuarter { get; init; }
    public (int Numerator, int DenominatorExponent)? TimeSignature { get; init; }

    /// <summary>Tempo events after the first one; the game times a whole song with one tempo.</summary>
    public int IgnoredTempoChanges { get; init; }

    /// <summary>Note-ons let go unended because the game's bound of open notes of their key and channel was full.</summary>
    public int DroppedNoteOns { get; init; }

    /// <summary>Reads every track and channel except the drums; throws <see cref="MidiFormatException"/> for a damaged file.</summary>
    public static SourceFile Read(byte[] bytes)
    {
        var file = new StandardMidiFile(bytes);
        var notes = new List<SourceNote>();
        int? tempo = null;
        (int, int)? meter = null;
        var tempoEvents = 0;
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
                        tempoEvents++;
                        tempo ??= (int)e.TempoMicroseconds;
                        break;
                    case MidiEventKind.Meta when e.Data1 == MidiEvent.MetaTimeSignature && meter is null:
                        meter = (e.Payload[0], e.TimeSignatureDenominatorExponent);
                        break;
                }
            }
        }

        return new SourceFile
        {
            Division = file.Header.TicksPerQuarterNote,
            Notes = notes,
            MicrosecondsPerQuarter = tempo,
            TimeSignature = meter,
            IgnoredTempoChanges = Math.Max(0, tempoEvents - 1),
            DroppedNoteOns = dropped,
        };
    }
}
