using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// Opening the game screen straight onto a song, as a screen that starts a song does: the song becomes the current
/// level, then the game screen opens and prepares it. For a window that plays a song named on its command line.
/// </summary>
public static class MainGameStart
{
    /// <summary>A catalogue song: its built-in tiles, or its file downloaded (or taken from the cache) and made into tiles.</summary>
    public static void Play(SceneManager navigation, SongDataModel song)
    {
        ArgumentNullException.ThrowIfNull(song);
        Open(navigation, new LevelDataModel { songData = song });
    }

    /// <summary>
    /// A two-track MIDI file already read: track 1 the chart, track 0 the sound; no download. Without a
    /// <paramref name="song"/> it plays as a bare file (named after the file's own song name). False, with the reason,
    /// when the bytes are no such file; nothing is opened then.
    /// </summary>
    public static bool PlayMidi(SceneManager navigation, byte[] bytes, SongDataModel? song, out string error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!MidiParser.TryParseNotesData(bytes, out var midi))
        {
            error = "not a readable MIDI file";
            return false;
        }

        if (!midi.notesData.TryGetValue(RunScene.CHART_TRACK, out var chart) || chart.Count == 0 || !midi.notesData.ContainsKey(RunScene.SOUND_TRACK))
        {
            error = "the file has no notes in its chart track (track " + RunScene.CHART_TRACK + ") or no sound track (track " + RunScene.SOUND_TRACK + ")";
            return false;
        }

        error = string.Empty;
        Open(navigation, RunLevels.FromMidi(midi, song));
        return true;
    }

    /// <summary>A catalogue song's best run, watched on the game screen: its tiles are prepared, then the replay plays back.</summary>
    public static void Watch(SceneManager navigation, SongDataModel song)
    {
        ArgumentNullException.ThrowIfNull(song);
        Open(navigation, new LevelDataModel { songData = song }, MainGameSceneController.WATCH_COMMAND);
    }

    /// <summary>
    /// Makes the level the current one and opens the game screen, afresh even when it is already the current screen
    /// (the navigation would otherwise open nothing).
    /// </summary>
    public static void Open(SceneManager navigation, LevelDataModel level, string? command = null)
    {
        ArgumentNullException.ThrowIfNull(navigation);
        ArgumentNullException.ThrowIfNull(level);
        GameManager.Instance.SessionData.currentLevel = level;
        if (navigation.CurrentScene == Scenes.MainGame)
        {
            navigation.Stack?.ShowScreen(Scenes.MainGame.GetName(), command);
            return;
        }

        navigation.OpenScene(Scenes.MainGame, command, false);
    }
}
