using System.Text.RegularExpressions;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>Where the player's own songs lie in the writable folder, each named by its store id.</summary>
public static partial class UserSongFiles
{
    public const string FOLDER = "my-songs";

    /// <summary>The store ids of the player's songs start so; the built-in catalogue uses none that do.</summary>
    public const string STORE_ID_PREFIX = "my-";

    /// <summary>A player's MIDI file larger than this is refused unread: real songs are a few hundred kilobytes.</summary>
    public const long MaxSongBytes = 8L * 1024 * 1024;

    /// <summary>Whether a store id is one of the player's songs, spelled as the game spells them (so it makes a safe file name).</summary>
    public static bool IsUserSong(string? storeID) => storeID is not null && StoreIdPattern().IsMatch(storeID);

    /// <summary>The song file of one of the player's songs under a writable folder; null for any other store id.</summary>
    public static string? SongPath(string writableFolder, string? storeID) =>
        IsUserSong(storeID) ? Path.Combine(Path.GetFullPath(writableFolder), FOLDER, storeID + ".mid") : null;

    /// <summary>The song file's bytes, or null with the reason.</summary>
    public static byte[]? ReadSong(string writableFolder, string? storeID, out string error)
    {
        var path = SongPath(writableFolder, storeID);
        if (path is null)
        {
            error = "not one of the player's songs";
            return null;
        }

        return InputFile.TryReadAllBytes(path, MaxSongBytes, out var bytes, out error) ? bytes : null;
    }

    [GeneratedRegex("^my-[0-9a-f]{16}$", RegexOptions.CultureInvariant)]
    private static partial Regex StoreIdPattern();
}
