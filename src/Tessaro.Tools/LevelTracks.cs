/*
 * Numbers a level's two tracks: 0 for playback, 1 for notes.
 */
namespace Ovra.Tessaro.Tools;

internal static class LevelTracks
{
    public const int NoteTrack = 1;
    public const int PlaybackTrack = 0;
}
