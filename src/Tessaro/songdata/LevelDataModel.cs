namespace Ovra.Tessaro;

/// <summary>One playable level: the catalogue entry and the two note lists a run needs.</summary>
public class LevelDataModel
{
    public SongDataModel? songData;
    public List<NoteData>? playbackData;
    public List<NoteData>? noteData;
    public float BPM;
    public int tickPerQuarterNote;
    public int denominator;
}
