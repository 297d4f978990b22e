namespace Ovra.Tessaro;

/// <summary>Where a run sends its notes: the piano player implements it; without one the run is silent.</summary>
public interface IPianoOutput
{
    /// <summary>Plays a tile's notes with their spacing scaled by <paramref name="timeRatio"/>, after <paramref name="delay"/> seconds.</summary>
    void PlayPianoNotes(List<NoteData> listNotes, float timeRatio, bool respectTimeStampDifferent, float delay);

    /// <summary>Plays one key at once; a negative volume means the master volume.</summary>
    void PlayPianoNote(int noteID, float volume);
}

public sealed class SilentPiano : IPianoOutput
{
    public static readonly SilentPiano Instance = new();

    public void PlayPianoNotes(List<NoteData> listNotes, float timeRatio, bool respectTimeStampDifferent, float delay)
    {
    }

    public void PlayPianoNote(int noteID, float volume)
    {
    }
}
