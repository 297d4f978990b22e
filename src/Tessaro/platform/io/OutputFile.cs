namespace Ovra.Utils;

/// <summary>
/// Checks a file named from outside (an argument) that the game will write later, so that a run cannot end in a
/// write that fails: the name must be a regular file, or a new one, in a folder that exists and takes files.
/// </summary>
public static class OutputFile
{
    /// <summary>Why the file could not be written, or null when it can. Leaves nothing behind.</summary>
    public static string? Refusal(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
        {
            return "no file name was given";
        }

        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return path + " is not a usable file name: " + e.Message;
        }

        if (Directory.Exists(full) || Path.EndsInDirectorySeparator(path))
        {
            return path + " is a folder, not a file";
        }

        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return "the folder " + folder + " does not exist";
        }

        if (File.Exists(full))
        {
            // Opening a FIFO to write would wait for a reader; a device is no place for a file.
            if (InputFile.Refusal(full) is { } notRegular)
            {
                return notRegular;
            }

            return Opens(full, FileMode.Open, FileOptions.None) is { } denied ? path + " cannot be written: " + denied : null;
        }

        var probe = Path.Combine(folder, "." + Path.GetFileName(full) + ".probe-" + Guid.NewGuid().ToString("N")[..8]);
        return Opens(probe, FileMode.CreateNew, FileOptions.DeleteOnClose) is { } refused ? "nothing can be written in the folder " + folder + ": " + refused : null;
    }

    /// <summary>Opens for writing and closes at once (neither truncating nor keeping a new file); the reason when that fails.</summary>
    private static string? Opens(string path, FileMode mode, FileOptions options)
    {
        try
        {
            using (new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite, 1, options))
            {
            }

            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "permission denied";
        }
        catch (IOException e)
        {
            return e.Message;
        }
    }
}
