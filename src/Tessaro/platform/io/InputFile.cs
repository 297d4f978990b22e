using System.Runtime.InteropServices;
using System.Text;

namespace Ovra.Utils;

/// <summary>Thrown when a file handed to the game is not one it will read: missing, not a regular file, or too large.</summary>
public sealed class InputFileException(string message) : IOException(message);

/// <summary>
/// Reads files that come from outside (songs, the player's files, arguments): only regular files, and never more
/// than a limit, so a device, a FIFO or an endless file ends in one clear message instead of a hang or a full memory.
/// </summary>
public static partial class InputFile
{
    /// <summary>Well above any real song; a larger file is refused rather than read.</summary>
    public const long DefaultMidiLimit = 64L * 1024 * 1024;

    /// <summary>For the game's own JSON and text files (profile, preferences, catalogue).</summary>
    public const long DefaultDataLimit = 64L * 1024 * 1024;

    /// <summary>Why the path is not a regular file the game may read, or null when it is.</summary>
    public static string? Refusal(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
        {
            return "no file name was given";
        }

        if (Directory.Exists(path))
        {
            return $"{path} is a folder, not a file";
        }

        if (!File.Exists(path))
        {
            return $"{path} does not exist";
        }

        var kind = FileKind(path);
        return kind is null or "regular" ? null : $"{path} is a {kind}, not a regular file";
    }

    public static bool IsRegularFile(string path) => Refusal(path) is null;

    /// <summary>The whole file, or an <see cref="InputFileException"/> naming why it was not read.</summary>
    public static byte[] ReadAllBytes(string path, long limit)
    {
        var refusal = Refusal(path);
        if (refusal is not null)
        {
            throw new InputFileException(refusal);
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // The length a file reports can be wrong (procfs says 0) or change while it is read: the limit holds to what arrives.
        var expected = stream.CanSeek ? stream.Length : 0;
        if (expected > limit)
        {
            throw new InputFileException(TooLarge(path, limit));
        }

        var buffer = new byte[expected > 0 ? expected : Math.Min(limit + 1, 64 * 1024)];
        var count = 0;
        while (true)
        {
            if (count == buffer.Length)
            {
                if (count > limit)
                {
                    throw new InputFileException(TooLarge(path, limit));
                }

                Array.Resize(ref buffer, (int)Math.Min(limit + 1, Math.Max(buffer.Length * 2L, 4096)));
            }

            var read = stream.Read(buffer, count, buffer.Length - count);
            if (read == 0)
            {
                break;
            }

            count += read;
        }

        if (count > limit)
        {
            throw new InputFileException(TooLarge(path, limit));
        }

        return count == buffer.Length ? buffer : buffer[..count];
    }

    /// <summary>UTF-8 text with or without a byte-order mark.</summary>
    public static string ReadAllText(string path, long limit) => DecodeUtf8(ReadAllBytes(path, limit));

    public static string DecodeUtf8(ReadOnlySpan<byte> bytes) =>
        Encoding.UTF8.GetString(bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes);

    public static bool TryReadAllBytes(string path, long limit, out byte[] bytes, out string error)
    {
        try
        {
            bytes = ReadAllBytes(path, limit);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bytes = [];
            error = e is InputFileException ? e.Message : $"{path} could not be read: {e.Message}";
            return false;
        }
    }

    private static string TooLarge(string path, long limit) => $"{path} is larger than the limit of {limit:N0} bytes";

    /// <summary>
    /// "regular", "FIFO", "device", "socket", or null where the kind cannot be told (then the read limit still holds);
    /// links are followed.
    /// </summary>
    public static string? FileKind(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        // statx has one layout on every Linux architecture, unlike stat.
        Span<byte> buffer = stackalloc byte[256];
        const int AtFdCwd = -100, StatxType = 1;
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0)
            {
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        var mode = BitConverter.ToUInt16(buffer[28..30]) & 0xF000;
        return mode switch
        {
            0x8000 => "regular",
            0x1000 => "FIFO",
            0x2000 or 0x6000 => "device",
            0xC000 => "socket",
            _ => "special file",
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, ref byte buffer);
}
