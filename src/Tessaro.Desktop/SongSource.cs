using System.Text.Json;
using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>The song named on the command line, read before any window opens: a MIDI file, or a built-in song by store id.</summary>
internal sealed class SongSource
{
    /// <summary>Built-in songs, by store id: pre-made tiles as JSON, or a two-track MIDI file.</summary>
    public const string SONGS_FOLDER = "songs/";

    private SongSource(SongDataModel song, MidiData? midi, SongTileData? tiles)
    {
        Song = song;
        Midi = midi;
        Tiles = tiles;
    }

    public SongDataModel Song { get; }

    /// <summary>The notes when the song comes as MIDI; its tiles are made when the run starts.</summary>
    public MidiData? Midi { get; }

    /// <summary>The tiles when the song comes pre-made.</summary>
    public SongTileData? Tiles { get; }

    /// <summary>A path ending in .mid (or naming an existing file) is read from disk; anything else is a store id.</summary>
    public static SongSource? Load(string play, IResources resources, out string? error)
    {
        if (IsPath(play))
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(play);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = "cannot read " + play + ": " + e.Message;
                return null;
            }

            return FromMidi(bytes, play, Path.GetFileNameWithoutExtension(play), null, out error);
        }

        var stored = resources.LoadBytes(SONGS_FOLDER + play);
        if (stored is null)
        {
            error = "no built-in song with the store id '" + play + "' and no file of that name";
            return null;
        }

        return stored.AsSpan().StartsWith("MThd"u8)
            ? FromMidi(stored, play, play, play, out error)
            : FromTiles(resources.LoadText(SONGS_FOLDER + play)!, play, out error);
    }

    private static bool IsPath(string play) =>
        play.EndsWith(".mid", StringComparison.OrdinalIgnoreCase) || play.EndsWith(".midi", StringComparison.OrdinalIgnoreCase)
        || play.Contains('/', StringComparison.Ordinal) || play.Contains('\\', StringComparison.Ordinal) || File.Exists(play);

    private static SongSource? FromMidi(byte[] bytes, string origin, string title, string? storeID, out string? error)
    {
        if (!MidiParser.TryParseNotesData(bytes, out var midi))
        {
            error = origin + " is not a readable MIDI file";
            return null;
        }

        if (!midi.notesData.TryGetValue(RunScene.CHART_TRACK, out var chart) || chart.Count == 0)
        {
            error = origin + " has no notes in its chart track (track " + RunScene.CHART_TRACK + ")";
            return null;
        }

        var song = RunScene.SongFor(midi);
        if (string.IsNullOrWhiteSpace(midi.songName))
        {
            song.name = title;
        }

        song.storeID = storeID;
        error = null;
        return new SongSource(song, midi, null);
    }

    private static SongSource? FromTiles(string json, string storeID, out string? error)
    {
        SongTileData? tiles;
        try
        {
            tiles = GameJson.Deserialize<SongTileData>(json);
        }
        catch (JsonException e)
        {
            error = "the built-in tiles of " + storeID + " are unreadable: " + e.Message;
            return null;
        }

        if (tiles?.titledata is not { Count: > 0 })
        {
            error = "the built-in tiles of " + storeID + " hold no tiles";
            return null;
        }

        tiles.songDataModel ??= new SongDataModel { name = storeID, tickPerTile = 96, speedModifier = 1f };
        tiles.songDataModel.storeID ??= storeID;
        error = null;
        return new SongSource(tiles.songDataModel, null, tiles);
    }
}
