namespace Ovra.Utils;

/// <summary>Writes a whole file or nothing: the bytes go to a temporary file beside the target, which is then moved into place.</summary>
public static class AtomicFile
{
    /// <summary>Test hook: called after the temporary file is written and before it is moved into place.</summary>
    internal static Action<string>? BeforeReplace { get; set; }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var temporary = path + ".tmp-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            BeforeReplace?.Invoke(path);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Moves an unreadable file aside as "name.corrupt-&lt;UTC time&gt;" so it is never lost; returns the new path, or null.</summary>
    public static string? KeepAside(string path, DateTime utcNow)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var aside = path + ".corrupt-" + utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var candidate = aside;
        for (var n = 1; File.Exists(candidate); n++)
        {
            candidate = aside + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        // A plain rename: a move that may not overwrite links first, and where linking is refused (a read-only
        // folder) it copies, which never ends for a FIFO. The name was just found free.
        File.Move(path, candidate, overwrite: true);
        return candidate;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
