namespace Ovra.Tessaro;

/// <summary>The level a run plays, made from what a song comes as: a two-track MIDI file, or pre-made tiles.</summary>
public static class RunLevels
{
    /// <summary>
    /// The level of a two-track file: track 1 the chart, track 0 the sound, each sorted by time as the game screen
    /// sorts them before the tiles are made; a missing track is an empty list.
    /// </summary>
    public static LevelDataModel FromMidi(MidiData midi, SongDataModel? song = null)
    {
        ArgumentNullException.ThrowIfNull(midi);
        var chart = Track(midi, RunScene.CHART_TRACK);
        var sound = Track(midi, RunScene.SOUND_TRACK);
        NoteSorting.SortByTime(chart);
        NoteSorting.SortByTime(sound);
        return new LevelDataModel
        {
            songData = song ?? SongFor(midi),
            noteData = chart,
            playbackData = sound,
            BPM = midi.beatsPerMinute,
            tickPerQuarterNote = (int)midi.deltaTickPerQuarterNote,
            denominator = midi.denominator,
        };
    }

    /// <summary>The level of pre-made tiles; tiles without a song get a plain one, kept on them.</summary>
    public static LevelDataModel FromTiles(SongTileData tiles)
    {
        ArgumentNullException.ThrowIfNull(tiles);
        var song = tiles.songDataModel ??= new SongDataModel { name = "Song", tickPerTile = 96, speedModifier = 1f };
        return new LevelDataModel
        {
            songData = song,
            BPM = tiles.BPM,
            tickPerQuarterNote = tiles.tickPerQuarterNote,
            denominator = tiles.denominator,
        };
    }

    /// <summary>The catalogue entry a bare MIDI file plays as: one row per quarter note, up to twice its tempo.</summary>
    public static SongDataModel SongFor(MidiData midi)
    {
        ArgumentNullException.ThrowIfNull(midi);
        return new()
        {
            name = string.IsNullOrWhiteSpace(midi.songName) ? "Song" : midi.songName,
            storeID = null,
            tickPerTile = midi.deltaTickPerQuarterNote >= 1f ? (int)midi.deltaTickPerQuarterNote : 96,
            speedModifier = 1f,
            maxBPM = midi.beatsPerMinute * 2f,
        };
    }

    private static List<NoteData> Track(MidiData midi, int track) => midi.notesData.TryGetValue(track, out var notes) ? [.. notes] : [];
}
