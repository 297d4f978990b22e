/*
 * Adapts IPianoOutput to the shared MidiPlayer, passing every argument through unchanged and
 * keeping no state.
 */
namespace Ovra.Tessaro.Desktop;

/// <summary>Sends a run's notes to the piano player.</summary>
internal sealed class PianoOutput : IPianoOutput
{
    /// <summary>
    /// Instance is read on each call, so constructing this class does not touch the player.
    /// </summary>
    public void PlayPianoNotes(List<NoteData> listNotes, float timeRatio, bool respectTimeStampDifferent, float delay) =>
        MidiPlayer.Instance.PlayPianoNotes(listNotes, timeRatio, respectTimeStampDifferent, delay);

    public void PlayPianoNote(int noteID, float volume) => MidiPlayer.Instance.PlayPianoNote(noteID, volume);
}
