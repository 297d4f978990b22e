using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ovra.Utils;

/// <summary>Writes a whole file or nothing: the bytes go to a temporary file beside the target, which is then moved into place.</summary>
public static partial class AtomicFile
{
    /// <summary>A temporary older than this is stale whoever holds its process id now: no save takes so long.</summary>
    private static readonly TimeSpan LongestSave = TimeSpan.FromHours(1);

    /// <summary>Test hook: called after the temporary file is written and before it is moved into place.</summary>
    internal static Action<string>? BeforeReplace { get; set; }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = CreateTemporary(path, out var stream);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            Replace(temporary, path);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>The same for bytes made as they are written: <paramref name="write"/> fills the temporary file.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var temporary = CreateTemporary(path, out var stream);
        try
        {
            using (stream)
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            Replace(temporary, path);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void Replace(string temporary, string path)
    {
        BeforeReplace?.Invoke(path);
        File.Move(temporary, path, overwrite: true);
    }

    private static string CreateTemporary(string path, out FileStream stream)
    {
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var temporary = path + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8];
        stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        return temporary;
    }

    /// <summary>
    /// Removes the temporaries that saves killed mid-write left in the folder (not below it): named as
    /// <see cref="WriteAllBytes"/> names them, and of a process that no longer runs, or that is not this one and
    /// has held the file far longer than a save takes (its id has been handed on). Says in one line what went.
    /// </summary>
    public static void RemoveStaleTemporaries(string folder, DateTime utcNow, ILog log)
    {
        var (removed, bytes, failed) = (0, 0L, 0);
        try
        {
            foreach (var file in new DirectoryInfo(folder).EnumerateFiles("*.tmp-*"))
            {
                var match = TemporaryName().Match(file.Name);
                if (!match.Success || !int.TryParse(match.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var process)
                    || process == Environment.ProcessId || (utcNow - file.LastWriteTimeUtc < LongestSave && IsRunning(process)))
                {
                    continue;
                }

                try
                {
                    var length = file.Length;
                    file.Delete();
                    (removed, bytes) = (removed + 1, bytes + length);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    failed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No folder yet, or one that cannot be listed: nothing of the game's can be there to remove.
        }

        if (removed > 0)
        {
            log.Info(string.Create(CultureInfo.InvariantCulture, $"Removed {removed} temporary file{(removed == 1 ? "" : "s")} of saves that did not finish ({bytes:N0} bytes)"));
        }

        if (failed > 0)
        {
            log.Warning(string.Create(CultureInfo.InvariantCulture, $"{failed} temporary file{(failed == 1 ? "" : "s")} of saves that did not finish could not be removed from {folder}"));
        }
    }

    /// <summary>Moves an unreadable file aside as "name.corrupt-&lt;UTC time&gt;" so it is never lost; returns the new path, or null.</summary>
    public static string? KeepAside(string path, DateTime utcNow)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var aside = path + ".corrupt-" + utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var candidate = aside;
        for (var n = 1; File.Exists(candidate); n++)
        {
            candidate = aside + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        // A plain rename: a move that may not overwrite links first, and where linking is refused (a read-only
        // folder) it copies, which never ends for a FIFO. The name was just found free.
        File.Move(path, candidate, overwrite: true);
        return candidate;
    }

    private static bool IsRunning(int process)
    {
        try
        {
            using var running = Process.GetProcessById(process);
            return !running.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>"name.tmp-PROCESS-xxxxxxxx", as <see cref="WriteAllBytes"/> names its temporaries.</summary>
    [GeneratedRegex(@"^.+\.tmp-([0-9]{1,10})-[0-9a-f]{8}$", RegexOptions.CultureInvariant)]
    private static partial Regex TemporaryName();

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
