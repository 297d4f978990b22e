using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>Turns a Standard MIDI File into timed notes, one list per track.</summary>
public static class MidiParser
{
    private const uint DefaultMicrosecondsPerQuarterNote = 500_000;
    private const float DefaultBeatsPerMinute = 120f;
    private const byte DefaultDenominatorExponent = 2;

    // A note record and its slot in its list, as the runtime lays them out on a 64-bit machine
    internal const long BytesPerNote = 40 + 8;

    /// <summary>
    /// Parses <paramref name="midiData"/> into <paramref name="levelData"/>: tempo figures from the first tempo and
    /// time signature events in track order, and for each track (only those in <paramref name="tracksToParse"/>
    /// when given) its notes in the order of their note-offs. One tempo times the whole file.
    /// </summary>
    /// <returns>0.</returns>
    /// <exception cref="MidiFormatException">
    /// The bytes are not a readable MIDI file; <paramref name="levelData"/> is then left as it was.
    /// </exception>
    public static int ParseNotesData(byte[] midiData, ref MidiData levelData, List<int>? tracksToParse)
    {
        ArgumentNullException.ThrowIfNull(midiData);
        ArgumentNullException.ThrowIfNull(levelData);

        var file = new StandardMidiFile(midiData);
        int ticksPerQuarterNote = file.Header.TicksPerQuarterNote;
        var notesData = new Dictionary<int, List<NoteData>>(16);
        var tempo = new FirstTempo();

        // Notes wait here in ticks until the whole file is read (the tempo may come in a later track); each
        // track's list is then made once at its exact size, so a parse allocates only what it returns
        var pending = new PendingNotes(midiData.Length);
        var open = OpenNoteStacks.Rent();
        var counts = ArrayPool<int>.Shared.Rent(16);
        int dropped;
        try
        {
            int trackIndex = 0;
            for (; file.NextTrack(out var track); trackIndex++)
            {
                // Skipped tracks are still read: they may hold the tempo, and a damaged one makes the file unreadable
                bool wanted = tracksToParse is null || tracksToParse.Contains(trackIndex);
                int first = pending.Count;
                open.Clear();
                PairNotes(track, wanted, open, ref pending, ref tempo);
                if (trackIndex == counts.Length)
                    counts = Grown(counts);
                counts[trackIndex] = wanted ? pending.Count - first : -1;
            }

            // Seconds per tick, in single precision as the tile caches and charts were made with
            float secondsPerTick = (tempo.MicrosecondsPerQuarterNote / 1_000_000f) / ticksPerQuarterNote;
            using (LargeBatchAllocation.For(pending.Count * BytesPerNote))
            {
                int next = 0;
                for (int k = 0; k < trackIndex; k++)
                {
                    if (counts[k] < 0)
                        continue;
                    var notes = new List<NoteData>(counts[k]);
                    notesData[k] = notes;
                    next = pending.MoveTimed(next, notes, secondsPerTick);
                }
            }
            dropped = open.Dropped;
        }
        finally
        {
            ArrayPool<int>.Shared.Return(counts);
            OpenNoteStacks.Return(open);
            pending.Dispose();
        }

        levelData.beatsPerMinute = tempo.HaveTempo ? BeatsPerMinute(tempo.MicrosecondsPerQuarterNote, tempo.DenominatorExponent) : DefaultBeatsPerMinute;
        levelData.denominator = tempo.DenominatorExponent;
        levelData.deltaTickPerQuarterNote = ticksPerQuarterNote;
        levelData.notesData = notesData;
        levelData.droppedNoteOns = dropped;
        if (dropped > 0)
            Platform.Log.Warning(DroppedNoteOnsWarning(dropped));
        return 0;
    }

    /// <summary>
    /// <see cref="ParseNotesData"/> for callers that treat an unreadable file as an ordinary outcome.
    /// </summary>
    /// <returns>False, with <paramref name="data"/> absent, when the bytes are not a readable MIDI file.</returns>
    public static bool TryParseNotesData(byte[] midiData, [NotNullWhen(true)] out MidiData? data, List<int>? tracksToParse = null)
    {
        var parsed = new MidiData();
        try
        {
            ParseNotesData(midiData, ref parsed, tracksToParse);
        }
        catch (MidiFormatException)
        {
            data = null;
            return false;
        }
        data = parsed;
        return true;
    }

    /// <summary>
    /// One track's notes, closing each note-off with the latest open note-on of its key, in note-off order.
    /// The reader is a copy whose address is never taken, so that its walk stays in registers.
    /// </summary>
    private static void PairNotes(MidiTrackReader track, bool wanted, OpenNoteStacks open, ref PendingNotes pending, ref FirstTempo tempo)
    {
        while (track.Next(out var e))
        {
            switch (e.Kind)
            {
                case MidiEventKind.NoteOn:
                    if (wanted)
                        open.Push(e.Data1, e.Tick, e.Data2);
                    break;
                case MidiEventKind.NoteOff:
                    if (wanted && open.TryPop(e.Data1, out ulong onTick, out byte velocity))
                        pending.Add(e.Data1, onTick, e.Tick, velocity);
                    break;
                case MidiEventKind.Meta when e.Data1 == MidiEvent.MetaTempo && !tempo.HaveTempo:
                    tempo.HaveTempo = true;
                    tempo.MicrosecondsPerQuarterNote = e.TempoMicroseconds;
                    break;
                case MidiEventKind.Meta when e.Data1 == MidiEvent.MetaTimeSignature && !tempo.HaveTimeSignature:
                    tempo.HaveTimeSignature = true;
                    tempo.DenominatorExponent = e.TimeSignatureDenominatorExponent;
                    break;
            }
        }
    }

    private static int[] Grown(int[] counts)
    {
        var larger = ArrayPool<int>.Shared.Rent(counts.Length * 2);
        counts.AsSpan().CopyTo(larger);
        ArrayPool<int>.Shared.Return(counts);
        return larger;
    }

    /// <summary>One line for a file whose endless note-ons went past the bound, however many there were.</summary>
    public static string DroppedNoteOnsWarning(int dropped) => string.Create(
        System.Globalization.CultureInfo.InvariantCulture,
        $"{dropped} note-on(s) never ended while {OpenNoteStacks.MaxOpenPerKey} later ones of the same key were open, and were dropped");

    /// <summary>Beats of the time signature's denominator note per minute, rounded half to even.</summary>
    internal static float BeatsPerMinute(uint microsecondsPerQuarterNote, byte denominatorExponent)
    {
        float beatsPerQuarterNote = MathF.ScaleB(1f, denominatorExponent) * 0.25f;
        uint quarterNotesPerMinute = 60_000_000u / microsecondsPerQuarterNote;
        return MathF.Round(beatsPerQuarterNote * quarterNotesPerMinute, MidpointRounding.ToEven);
    }

    /// <summary>The first tempo and time signature of the file in track order, or the defaults.</summary>
    private struct FirstTempo()
    {
        public bool HaveTempo;
        public bool HaveTimeSignature;
        public uint MicrosecondsPerQuarterNote = DefaultMicrosecondsPerQuarterNote;
        public byte DenominatorExponent = DefaultDenominatorExponent;
    }
}
