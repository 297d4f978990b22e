/// <summary>A parsed MIDI file: tempo figures and each track's notes in note-off order.</summary>
public class MidiData
{
    public string? songName;
    public float beatsPerMinute;
    public float deltaTickPerQuarterNote;
    public int denominator;
    public float delay;

    /// <summary>Note-ons that never ended and were let go because too many of their key were open (see the parser).</summary>
    public int droppedNoteOns;
    public Dictionary<int, List<NoteData>> notesData = new(16);
}
