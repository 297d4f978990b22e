using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// Reads and writes the player's own files in the writable folder. A file that cannot be read is moved aside, never
/// overwritten, and said so in one line; a failed write leaves the previous file whole.
/// </summary>
internal static class PlayerFiles
{
    /// <summary>The file's text, or null when there is none. <paramref name="refusal"/> says why a file that is there was not read.</summary>
    public static string? Read(string path, out string? refusal)
    {
        refusal = null;
        try
        {
            return FileUtilities.LoadFileWithPassword(path, GameManager.ENCRYPTION_KEY, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = e.Message;
            return null;
        }
    }

    /// <summary>The file's text for a definition file, empty when it is missing or cannot be read.</summary>
    public static string ReadText(string path)
    {
        var text = Read(path, out var refusal);
        if (refusal is not null)
        {
            Platform.Log.Warning("Could not read " + path + ": " + refusal);
        }

        return text ?? string.Empty;
    }

    /// <summary>Reads a record; a file that holds none is moved aside so the fresh record written next cannot replace it.</summary>
    public static T? ReadRecord<T>(string path, string what)
        where T : class
    {
        var text = Read(path, out var refusal);
        var record = string.IsNullOrEmpty(text) ? null : FileUtilities.DeserializeObjectFromText<T>(text);
        if (record is null)
        {
            KeepAside(path, what, refusal);
        }

        return record;
    }

    /// <summary>Moves a file that could not be used aside, in one line of the log (with why it was not read, when known).</summary>
    public static void KeepAside(string path, string what, string? refusal = null)
    {
        var why = refusal is null ? string.Empty : " (" + refusal + ")";
        try
        {
            var aside = AtomicFile.KeepAside(path, Platform.Current.Clock.UtcNow);
            if (aside is not null)
            {
                Platform.Log.Warning("The " + what + " file could not be read" + why + "; it was kept as " + aside + " and a new one started");
            }
            else if (refusal is not null)
            {
                Platform.Log.Warning("The " + what + " file could not be read" + why + "; a new one was started");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Log.Error("The " + what + " file could not be read" + why + " nor moved aside (" + e.Message + "); the next save replaces it");
        }
    }

    public static void Write(string text, string path, string what)
    {
        try
        {
            FileUtilities.SaveFileWithPassword(text, path, GameManager.ENCRYPTION_KEY, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The previous file stays whole (the write goes through a temporary file); the next save tries again.
            Platform.Log.Error("Could not save the " + what + " file: " + e.Message);
        }
    }
}
