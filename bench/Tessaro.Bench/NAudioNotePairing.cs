/*
 * Parses a whole MIDI file in two passes over the events NAudio has read, as the baseline of the
 * parse benchmark. The first pass settles tempo and time signature across all tracks, because the
 * second needs the finished seconds-per-tick factor for every note. The second pairs note-ons with
 * note-offs track by track and stores one list per track index.
 */
using NAudio.Midi;

namespace Tessaro.Bench;

/// <summary>
/// The same note extraction over NAudio's reader: per track one last-in-first-out stack of note-ons per key,
/// whatever the channel; first tempo and time signature in track order; one seconds-per-tick factor.
/// </summary>
internal static class NAudioNotePairing
{
    public static MidiData Parse(byte[] bytes)
    {
        var file = new MidiFile(new MemoryStream(bytes, writable: false), strictChecking: false);
        int ticksPerQuarterNote = file.DeltaTicksPerQuarterNote;
        // These stand when the file has no such event: 500,000 microseconds per quarter note, and
        // 2 as the power of two for a quarter-note beat.
        int microseconds = 500_000;
        int exponent = 2;
        bool haveTempo = false;
        bool haveTimeSignature = false;
        for (int t = 0; t < file.Tracks; t++)
        {
            foreach (var e in file.Events[t])
            {
                if (!haveTempo && e is TempoEvent tempo)
                {
                    haveTempo = true;
                    microseconds = tempo.MicrosecondsPerQuarterNote;
                }
                else if (!haveTimeSignature && e is TimeSignatureEvent signature)
                {
                    haveTimeSignature = true;
                    exponent = signature.Denominator;
                }
            }
        }

        // With 500,000 microseconds and 96 ticks this is 0.5 / 96, about 0.0052 seconds per tick.
        float f = microseconds / 1_000_000f / ticksPerQuarterNote;
        // The tempo division is on integers, so its fraction is dropped before scaling: 500,000
        // gives 120, times 4 * 0.25 for exponent 2, and exponent 3 doubles it to 240.
        var data = new MidiData
        {
            deltaTickPerQuarterNote = ticksPerQuarterNote,
            denominator = exponent,
            beatsPerMinute = haveTempo ? MathF.Round(MathF.ScaleB(1f, exponent) * 0.25f * (60_000_000u / (uint)microseconds)) : 120f,
        };
        var open = new Dictionary<int, Stack<NoteEvent>>();
        for (int t = 0; t < file.Tracks; t++)
        {
            var notes = new List<NoteData>(100);
            // Note-ons left open at a track's end are dropped here, so they can't pair with the
            // next track's note-offs.
            open.Clear();
            foreach (var e in file.Events[t])
            {
                // NAudio counts a note-on of velocity 0 as a note-off, so it falls through to the
                // pairing branch.
                if (MidiEvent.IsNoteOn(e))
                {
                    var on = (NoteEvent)e;
                    if (!open.TryGetValue(on.NoteNumber, out var stack))
                        open[on.NoteNumber] = stack = new Stack<NoteEvent>();
                    stack.Push(on);
                }
                else if (MidiEvent.IsNoteOff(e) && open.TryGetValue(((NoteEvent)e).NoteNumber, out var stack) && stack.TryPop(out var on))
                {
                    float ticks = e.AbsoluteTime - on.AbsoluteTime;
                    // Notes join the list as they end, so it is ordered by note-off, not by start.
                    notes.Add(new NoteData
                    {
                        timeAppear = f * on.AbsoluteTime,
                        nodeID = on.NoteNumber,
                        duration = ticks > 0 ? f * ticks : 0f,
                        durationInTick = (int)ticks,
                        tickAppear = (int)on.AbsoluteTime,
                        volume = on.Velocity / 127f,
                    });
                }
            }
            data.notesData[t] = notes;
        }
        return data;
    }
}
