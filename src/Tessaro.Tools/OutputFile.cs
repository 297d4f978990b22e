using System.Globalization;
using Ovra.Utils;

namespace Ovra.Tessaro.Tools;

/// <summary>
/// Where a tool's --out goes. A regular file or a new path is written whole or not at all: a temporary file beside
/// it, moved into place. A FIFO or a device is written straight into and never replaced, so that /dev/stdout works
/// and /dev/null stays the system's.
/// </summary>
internal static class OutputFile
{
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var target = Resolve(path);
        if (target.Special)
        {
            using var stream = OpenSpecial(target.Path);
            stream.Write(bytes);
            return;
        }

        AtomicFile.WriteAllBytes(target.Path, bytes);
    }

    public static void Write(string path, Action<Stream> write) => Write(path, stream =>
    {
        write(stream);
        return true;
    });

    /// <summary>Hands <paramref name="write"/> a seekable stream whose bytes end up at <paramref name="path"/>.</summary>
    public static T Write<T>(string path, Func<Stream, T> write)
    {
        var target = Resolve(path);
        // A FIFO cannot seek: the bytes are made in a temporary file and then copied in.
        var folder = target.Special ? Path.GetTempPath() : Path.GetDirectoryName(target.Path) ?? ".";
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, Path.GetFileName(target.Path) + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            T result;
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None))
            {
                result = write(stream);
                if (target.Special)
                {
                    stream.Position = 0;
                    using var output = OpenSpecial(target.Path);
                    stream.CopyTo(output);
                }
                else
                {
                    stream.Flush(flushToDisk: true);
                }
            }

            if (!target.Special)
            {
                File.Move(temporary, target.Path, overwrite: true);
            }

            return result;
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    /// <summary>The path to write and whether it is a FIFO or device; a link to a regular file resolves to that file, so the link stays.</summary>
    private static (string Path, bool Special) Resolve(string path)
    {
        if (path.Length == 0)
        {
            throw new ToolException("no output file name was given");
        }

        var full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            throw new ToolException($"{path} is a folder, not a file to write");
        }

        if (!File.Exists(full))
        {
            return (full, false);
        }

        switch (InputFile.FileKind(full))
        {
            case "FIFO" or "device":
                return (full, true);
            case null or "regular":
                return (new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full, false);
            case var kind:
                throw new ToolException($"{path} is a {kind}, not a file to write");
        }
    }

    private static FileStream OpenSpecial(string path) => new(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
}
