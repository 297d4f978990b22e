using System.Security.Cryptography;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>What adding a file to the player's songs came to: the song kept, or why nothing was.</summary>
public sealed record UserSongAdded(SongDataModel? Song, string? Refusal)
{
    public bool Succeeded => Song is not null;
}

/// <summary>
/// Adds a MIDI file the player names (typed, pasted or dropped: outside input) to the player's songs. The path is
/// resolved first and only a regular MIDI file within the size limit is read; an ordinary file is imported into
/// the game's form. The song file is written whole, then the catalogue; a file that cannot be added keeps nothing.
/// </summary>
public static class UserSongImport
{
    private const int MaxNameLength = 60;

    public static UserSongAdded Add(UserSongCatalogue catalogue, string? typedPath)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        var path = Resolve(typedPath, out var refusal);
        if (path is null)
        {
            return new UserSongAdded(null, refusal);
        }

        if (!InputFile.TryReadAllBytes(path, UserSongFiles.MaxSongBytes, out var bytes, out refusal))
        {
            return new UserSongAdded(null, refusal);
        }

        if (!bytes.AsSpan().StartsWith("MThd"u8))
        {
            return new UserSongAdded(null, path + " is not a MIDI file");
        }

        if (!MidiParser.TryParseNotesData(bytes, out var midi))
        {
            return new UserSongAdded(null, path + " is not a readable MIDI file");
        }

        if (!MidiImporter.IsTwoTrackSong(midi))
        {
            try
            {
                var imported = MidiImporter.Import(bytes);
                bytes = imported.Bytes;
                catalogue.Log.Info("Imported " + path + ": " + imported.Summary);
            }
            catch (MidiImportException e)
            {
                return new UserSongAdded(null, path + " cannot be imported: " + e.Message);
            }

            if (!MidiParser.TryParseNotesData(bytes, out midi))
            {
                return new UserSongAdded(null, path + " cannot be imported: the imported song does not read back");
            }
        }

        var storeID = UserSongFiles.STORE_ID_PREFIX + Convert.ToHexStringLower(SHA256.HashData(bytes).AsSpan(0, 8));
        var songs = catalogue.Load(out var readable);
        if (!readable && !KeepAside(catalogue, out refusal))
        {
            return new UserSongAdded(null, path + " could not be kept: " + refusal);
        }

        if (songs.Find(s => s.storeID == storeID) is { } known)
        {
            return new UserSongAdded(null, path + " is already in your songs, as \"" + known.name + "\"");
        }

        var song = new SongDataModel
        {
            ID = Math.Max(UserSongCatalogue.FirstID - 1, songs.Count == 0 ? 0 : songs.Max(s => s.ID)) + 1,
            name = NameOf(path),
            author = string.Empty,
            songURL = storeID + ".mid",
            storeID = storeID,
            version = 1,
            tickPerTile = midi.deltaTickPerQuarterNote >= 1f ? (int)midi.deltaTickPerQuarterNote : 96,
            speedModifier = 1f,
            maxBPM = midi.beatsPerMinute * 2f,
        };

        var songFile = catalogue.SongPath(storeID)!;
        try
        {
            AtomicFile.WriteAllBytes(songFile, bytes);
            catalogue.Save([.. songs, song]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The catalogue is as it was; the song file it does not name goes too.
            TryDelete(songFile);
            return new UserSongAdded(null, path + " could not be kept: " + e.Message);
        }

        catalogue.Log.Info("Added to the player's songs: " + song.name + " (" + storeID + ")");
        return new UserSongAdded(song, null);
    }

    /// <summary>
    /// The full path of what the player named, links followed; null with the reason for nothing, a control
    /// character, an address that is not a file on this computer, or a path the system cannot take.
    /// </summary>
    public static string? Resolve(string? typedPath, out string refusal)
    {
        refusal = string.Empty;
        var text = (typedPath ?? string.Empty).Trim();
        if (text.Length >= 2 && (text[0] is '"' or '\'') && text[^1] == text[0])
        {
            // A path copied from a file manager or a shell comes quoted.
            text = text[1..^1].Trim();
        }

        if (text.Length == 0)
        {
            refusal = "no file was named";
            return null;
        }

        if (text.Any(char.IsControl))
        {
            refusal = "the path holds a control character";
            return null;
        }

        if (text.Contains("://", StringComparison.Ordinal))
        {
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || !uri.IsFile)
            {
                refusal = "only a file on this computer can be added, not " + LabelText.Fit(text);
                return null;
            }

            text = uri.LocalPath;
        }
        else if (text == "~" || text.StartsWith("~/", StringComparison.Ordinal))
        {
            text = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) + text[1..];
        }

        try
        {
            var full = Path.GetFullPath(text);
            var target = File.Exists(full) ? new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName : null;
            return target ?? full;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException or UnauthorizedAccessException)
        {
            refusal = LabelText.Fit(text) + " is not a path the system can open: " + e.Message;
            return null;
        }
    }

    private static string NameOf(string path)
    {
        var name = new string([.. Path.GetFileNameWithoutExtension(path).Where(c => !char.IsControl(c))]).Replace('_', ' ').Trim();
        if (name.Length > MaxNameLength)
        {
            name = name[..MaxNameLength].TrimEnd() + LabelText.Ellipsis;
        }

        return name.Length == 0 ? "My song" : name;
    }

    /// <summary>A catalogue that cannot be read is moved aside, never written over: its rows may still be mended by hand.</summary>
    private static bool KeepAside(UserSongCatalogue catalogue, out string refusal)
    {
        refusal = string.Empty;
        try
        {
            var aside = AtomicFile.KeepAside(catalogue.CataloguePath, catalogue.Clock.UtcNow);
            catalogue.Log.Warning("The player's song catalogue could not be read; it is kept as " + aside + " and a new one started");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = "the catalogue of your songs cannot be read, nor moved aside: " + e.Message;
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind, it is named by no row and so never shown.
        }
    }
}
