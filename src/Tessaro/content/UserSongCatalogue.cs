using System.Globalization;
using System.Text;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The player's own songs, beside the built-in catalogue in the writable folder: a folder of songs in the game's
/// two-track form, each named by its store id, and a catalogue of the same columns as the built-in one. The rows
/// are read as outside input: a row whose store id is not one this catalogue makes, or whose song file is missing,
/// is skipped and said so.
/// </summary>
public sealed class UserSongCatalogue
{
    public const string CATALOGUE_FILE = "catalogue.csv";

    /// <summary>The catalogue's rows come after the built-in songs' ids.</summary>
    public const int FirstID = 100_000;

    public UserSongCatalogue(string writableFolder, ILog log, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(writableFolder);
        Folder = Path.Combine(Path.GetFullPath(writableFolder), UserSongFiles.FOLDER);
        Log = log;
        Clock = clock;
    }

    private UserSongCatalogue(UserSongCatalogue same, ILog log)
    {
        Folder = same.Folder;
        Log = log;
        Clock = same.Clock;
    }

    /// <summary>The player's songs under a runtime's writable folder.</summary>
    public static UserSongCatalogue Of(PlatformServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        return new UserSongCatalogue(services.WritableFolder, services.Log, services.Clock);
    }

    /// <summary>Where the songs and their catalogue are kept.</summary>
    public string Folder { get; }

    public string CataloguePath => Path.Combine(Folder, CATALOGUE_FILE);

    internal ILog Log { get; }

    internal IClock Clock { get; }

    /// <summary>The same songs, its lines written to <paramref name="log"/> instead.</summary>
    internal UserSongCatalogue LoggingTo(ILog log) => new(this, log);

    public string? SongPath(string? storeID) => UserSongFiles.IsUserSong(storeID) ? Path.Combine(Folder, storeID + ".mid") : null;

    /// <summary>The player's songs, as kept; none when there is no catalogue yet or it cannot be read (said so).</summary>
    public List<SongDataModel> Load() => Load(out _);

    /// <summary>The same; <paramref name="readable"/> is false when a catalogue is there but could not be read.</summary>
    public List<SongDataModel> Load(out bool readable)
    {
        readable = true;
        var path = CataloguePath;
        if (!File.Exists(path))
        {
            return [];
        }

        readable = false;
        if (!InputFile.TryReadAllBytes(path, InputFile.DefaultDataLimit, out var bytes, out var refusal))
        {
            Log.Warning("The player's song catalogue cannot be read: " + refusal);
            return [];
        }

        var store = new StoreDataModel();
        if (!StoreDataParser.Parse(InputFile.DecodeUtf8(bytes), store))
        {
            Log.Warning("The player's song catalogue is not a catalogue, so it shows no songs: " + path);
            return [];
        }

        readable = true;

        var songs = new List<SongDataModel>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var song in store.listAllSongs)
        {
            var file = SongPath(song.storeID);
            if (file is null || !seen.Add(song.storeID!))
            {
                Log.Warning("A row of the player's song catalogue is skipped: its store id \"" + LabelText.Fit(song.storeID ?? "") + "\" is not one the game makes, or comes twice");
                continue;
            }

            if (!InputFile.IsRegularFile(file))
            {
                Log.Warning("A row of the player's song catalogue is skipped: its song file is missing: " + file);
                continue;
            }

            // Nothing of the player's own is sold or locked, whatever the row says.
            song.pricePrimary = 0;
            song.starsToUnlock = 0;
            song.type = SongItemType.Normal;
            songs.Add(song);
        }

        return songs;
    }

    /// <summary>Writes the whole catalogue at once: the previous one stays whole if the write fails.</summary>
    internal void Save(IEnumerable<SongDataModel> songs)
    {
        var text = new StringBuilder("ID,name,author,songURL,fileVersion,storeID,price,starsToUnlock,maxBPM,tickPerTile,speedModifier,speedPerStar,type\n");
        foreach (var s in songs)
        {
            text.Append(string.Join(',', [
                s.ID.ToString(CultureInfo.InvariantCulture), Cell(s.name), Cell(s.author), Cell(s.songURL), s.version.ToString(CultureInfo.InvariantCulture),
                Cell(s.storeID), "0", "0", s.maxBPM.ToString(CultureInfo.InvariantCulture), s.tickPerTile.ToString(CultureInfo.InvariantCulture),
                s.speedModifier.ToString(CultureInfo.InvariantCulture), "", "0"])).Append('\n');
        }

        AtomicFile.WriteAllBytes(CataloguePath, Encoding.UTF8.GetBytes(text.ToString()));
    }

    /// <summary>A cell quoted whenever it holds a comma, a quote or a line break, its quotes doubled.</summary>
    private static string Cell(string? value)
    {
        var v = value ?? string.Empty;
        return v.AsSpan().IndexOfAny(",\"\r\n") < 0 ? v : "\"" + v.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }

}
