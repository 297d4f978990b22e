using System.Text.Json;
using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>The song named on the command line, read before any window opens: a MIDI file, or a built-in song by store id.</summary>
internal sealed class SongSource
{
    /// <summary>Built-in songs, by store id: pre-made tiles as JSON, or a two-track MIDI file.</summary>
    public const string SONGS_FOLDER = "songs/";

    /// <summary>Under the songs folder: the two-track files of the songs that have no pre-made tiles.</summary>
    public const string MIDI_FOLDER = "midi/";

    private SongSource(SongDataModel song, MidiData? midi, SongTileData? tiles, string? imported = null)
    {
        Song = song;
        Midi = midi;
        Tiles = tiles;
        Imported = imported;
    }

    public SongDataModel Song { get; }

    /// <summary>The notes when the song comes as MIDI; its tiles are made when the run starts.</summary>
    public MidiData? Midi { get; }

    /// <summary>The tiles when the song comes pre-made.</summary>
    public SongTileData? Tiles { get; }

    /// <summary>What the importer made of a file that was not in the game's two-track form; null when it was.</summary>
    public string? Imported { get; }

    /// <summary>
    /// A path ending in .mid (or naming an existing file) is read from disk, when it is a regular file of at most
    /// <paramref name="maxBytes"/>, and imported first when it is an ordinary MIDI file; anything else is a store id.
    /// </summary>
    /// <param name="writableFolder">Where the player's own songs are looked for by their store ids; null: the game's.</param>
    public static SongSource? Load(string play, IResources resources, long maxBytes, out string? error, string? writableFolder = null)
    {
        if (IsPath(play))
        {
            if (!InputFile.TryReadAllBytes(play, maxBytes, out var bytes, out var refusal))
            {
                error = "cannot read the song: " + refusal;
                return null;
            }

            return FromMidi(bytes, play, null, mayImport: true, out error);
        }

        if (UserSongFiles.IsUserSong(play))
        {
            return FromUserSongs(writableFolder ?? WritableFolder.Resolve(), play, maxBytes, out error);
        }

        // The catalogue names the song and sets its pace; its tiles or its MIDI file are built in.
        var entry = CatalogueEntry(resources, play);
        foreach (var name in new[] { SONGS_FOLDER + play, SONGS_FOLDER + MIDI_FOLDER + play })
        {
            var stored = resources.LoadBytes(name);
            if (stored is not null)
            {
                var source = stored.AsSpan().StartsWith("MThd"u8)
                    ? FromMidi(stored, play, entry, mayImport: false, out error)
                    : FromTiles(resources.LoadText(name)!, play, entry, out error);
                source?.Song.storeID ??= play;
                return source;
            }
        }

        error = "no built-in song with the store id '" + play + "' and no file of that name";
        return null;
    }

    /// <summary>The song played when none is named: the catalogue's first free one that needs no stars.</summary>
    public static string? DefaultStoreID(IResources resources) =>
        Catalogue(resources)?.Find(s => s.pricePrimary == 0 && s.starsToUnlock == 0 && !string.IsNullOrEmpty(s.storeID))?.storeID;

    /// <summary>Every store id of the catalogue with its song's name, for the help text.</summary>
    public static IEnumerable<string> CatalogueLines(IResources resources) =>
        (Catalogue(resources) ?? []).Where(s => !string.IsNullOrEmpty(s.storeID)).Select(s => "  " + s.storeID + "  " + LabelText.Fit(s.name ?? string.Empty));

    /// <summary>The player's own songs with their store ids, for the help text.</summary>
    public static IEnumerable<string> UserSongLines() =>
        new UserSongCatalogue(WritableFolder.Resolve(), NullLog.Instance, new SystemClock()).Load().Select(s => "  " + s.storeID + "  " + LabelText.Fit(s.name ?? string.Empty));

    private static SongDataModel? CatalogueEntry(IResources resources, string storeID) =>
        Catalogue(resources)?.Find(s => string.Equals(s.storeID, storeID, StringComparison.Ordinal));

    private static List<SongDataModel>? Catalogue(IResources resources)
    {
        var store = new StoreDataModel();
        return StoreDataParser.Parse(resources.LoadText(GameManager.STORE_DATA_FILE), store) ? store.listAllSongs : null;
    }

    private static bool IsPath(string play) =>
        play.EndsWith(".mid", StringComparison.OrdinalIgnoreCase) || play.EndsWith(".midi", StringComparison.OrdinalIgnoreCase)
        || play.Contains('/', StringComparison.Ordinal) || play.Contains('\\', StringComparison.Ordinal) || File.Exists(play);

    private static SongSource? FromMidi(byte[] bytes, string origin, SongDataModel? entry, bool mayImport, out string? error)
    {
        if (!MidiParser.TryParseNotesData(bytes, out var midi))
        {
            error = origin + " is not a readable MIDI file";
            return null;
        }

        string? imported = null;
        if (mayImport && !MidiImporter.IsTwoTrackSong(midi))
        {
            // An ordinary file would play its first track as the sound and its second as the chart: often silence.
            MidiImport made;
            try
            {
                made = MidiImporter.Import(bytes);
            }
            catch (MidiImportException e)
            {
                error = origin + " is not in the game's two-track form and cannot be imported: " + e.Message;
                return null;
            }

            if (!MidiParser.TryParseNotesData(made.Bytes, out midi))
            {
                error = origin + " could not be imported: the imported song does not read back";
                return null;
            }

            imported = made.Summary;
        }

        if (!midi.notesData.TryGetValue(RunScene.CHART_TRACK, out var chart) || chart.Count == 0)
        {
            error = origin + " has no notes in its chart track (track " + RunScene.CHART_TRACK + ")";
            return null;
        }

        var song = entry ?? RunScene.SongFor(midi);
        if (entry is null && string.IsNullOrWhiteSpace(midi.songName))
        {
            song.name = Path.GetFileNameWithoutExtension(origin);
        }

        error = null;
        return new SongSource(song, midi, null, imported);
    }

    /// <summary>One of the player's own songs, by its store id, from the writable folder.</summary>
    private static SongSource? FromUserSongs(string folder, string storeID, long maxBytes, out string? error)
    {
        var entry = new UserSongCatalogue(folder, NullLog.Instance, new SystemClock()).Load().Find(s => s.storeID == storeID);
        var path = UserSongFiles.SongPath(folder, storeID)!;
        if (entry is null || !InputFile.TryReadAllBytes(path, maxBytes, out var bytes, out _))
        {
            error = "no song of yours has the store id '" + storeID + "'";
            return null;
        }

        return FromMidi(bytes, path, entry, mayImport: false, out error);
    }

    private static SongSource? FromTiles(string json, string storeID, SongDataModel? entry, out string? error)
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

        tiles.songDataModel = entry ?? tiles.songDataModel ?? new SongDataModel { name = storeID, tickPerTile = 96, speedModifier = 1f };
        error = null;
        return new SongSource(tiles.songDataModel, null, tiles);
    }
}
