using System.Text;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>Generated tiles cached per song in the writable folder, and the tile files built into the game.</summary>
public static class SaveBinarySongDataSystem
{
    private const int ReadChunk = 153_600;

    public static bool SaveTileData(SongTileData saveGame, string name)
    {
        try
        {
            var path = GetSavePath(name) ?? throw new IOException("No valid cache file name for '" + name + "'");
            AtomicFile.WriteAllBytes(path, ToFileBytes(saveGame));
            return true;
        }
        catch (Exception e)
        {
            Platform.Log.Warning(e.Message);
            return false;
        }
    }

    public static SongTileData? LoadTileData(string name)
    {
        var path = GetSavePath(name);
        if (path is null || !File.Exists(path))
        {
            return null;
        }

        try
        {
            // A cache is ours, but the folder is the player's: a FIFO or a huge file put there is refused, not read.
            return GameJson.Deserialize<SongTileData>(Encoding.ASCII.GetString(InputFile.ReadAllBytes(path, InputFile.DefaultDataLimit)));
        }
        catch (Exception e)
        {
            Platform.Log.Info(e.Message);
            return null;
        }
    }

    public static SongTileData? LoadTileDataFromResource(string storeID)
    {
        var text = Platform.Current.Resources.LoadText("songs/" + storeID);
        if (text is null)
        {
            Platform.Log.Info("NULLLL: " + storeID);
            return null;
        }

        try
        {
            return GameJson.Deserialize<SongTileData>(text);
        }
        catch (Exception e)
        {
            Platform.Log.Warning("Built-in tiles of " + storeID + " are unreadable: " + e.Message);
            return null;
        }
    }

    public static bool IsTileDataExist(string name)
    {
        var path = GetSavePath(name);
        return path is not null && File.Exists(path);
    }

    /// <summary>The cache file of a song; null when the name would reach outside the writable folder.</summary>
    public static string? GetSavePath(string name) => FileUtilities.Resolve(name + ".bytes", isAbsolutePath: false);

    public static bool DeleteTileData(string name)
    {
        try
        {
            var path = GetSavePath(name);
            if (path is null)
            {
                return false;
            }

            File.Delete(path);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static byte[] ReadFully(Stream input)
    {
        var buffer = new byte[ReadChunk];
        using var collected = new MemoryStream();
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            collected.Write(buffer, 0, read);
        }

        return collected.ToArray();
    }

    /// <summary>
    /// The stored form: compact JSON as ASCII, no byte-order mark or newline. Other characters are JSON escapes rather
    /// than "?", so a song's name survives the file; readers decoding ASCII then JSON see the same text.
    /// </summary>
    public static byte[] ToFileBytes(SongTileData data) => Encoding.ASCII.GetBytes(GameJson.SerializeAscii(data));

    /// <summary>The bytes of <see cref="ToFileBytes"/>, written as they are made rather than held whole.</summary>
    public static void WriteFile(SongTileData data, Stream output) => System.Text.Json.JsonSerializer.Serialize(output, data, GameJson.AsciiOptions);
}
