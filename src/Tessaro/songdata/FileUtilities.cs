using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Ovra.Tessaro;

namespace Ovra.Utils;

/// <summary>All access to the game's own files: names relative to the writable folder, records as JSON, an optional password envelope.</summary>
public static class FileUtilities
{
    public static readonly string[] VietnameseSigns = VietnameseSignTable.Signs;

    private static readonly Regex InvalidFileNameRun = BuildInvalidFileNamePattern();

    /// <summary>The writable folder joined with the name, as given (no normalisation).</summary>
    public static string GetWritablePath(string relativeFilePath) => Platform.Current.WritableFolder + Path.DirectorySeparatorChar + relativeFilePath;

    public static bool IsFileExist(string? filePath, bool isAbsolutePath = false)
    {
        var path = Resolve(filePath, isAbsolutePath);
        return path is not null && File.Exists(path);
    }

    /// <summary>
    /// The whole file, or null when there is none. A FIFO, a device or a file over the data limit throws an
    /// <see cref="InputFileException"/> (an <see cref="IOException"/>) rather than hang or fill the memory.
    /// </summary>
    public static byte[]? LoadFile(string? filePath, bool isAbsolutePath = false)
    {
        var path = Resolve(filePath, isAbsolutePath);
        return path is not null && File.Exists(path) ? InputFile.ReadAllBytes(path, InputFile.DefaultDataLimit) : null;
    }

    /// <summary>Writes the whole file or, if interrupted, leaves the previous one as it was. Returns the full path, or null for no name.</summary>
    public static string? SaveFile(byte[]? bytes, string? filePath, bool isAbsolutePath = false)
    {
        var path = Resolve(filePath, isAbsolutePath);
        if (path is null)
        {
            return null;
        }

        AtomicFile.WriteAllBytes(path, bytes ?? []);
        return path;
    }

    public static void DeleteFile(string? filePath, bool isAbsolutePath = false)
    {
        var path = Resolve(filePath, isAbsolutePath);
        if (path is not null && File.Exists(path))
        {
            File.Delete(path);
        }
    }

    public static string? LoadFileWithPassword(string? filePath, string? password, bool isAbsolutePath = false)
    {
        var bytes = LoadFile(filePath, isAbsolutePath);
        if (bytes is null)
        {
            return null;
        }

        var text = InputFile.DecodeUtf8(bytes);
        if (string.IsNullOrEmpty(password))
        {
            return text;
        }

        var plain = Open(text, password);
        return string.IsNullOrEmpty(plain) ? null : plain;
    }

    public static string? SaveFileWithPassword(string content, string? filePath, string? password, bool isAbsolutePath = false)
    {
        if (string.IsNullOrEmpty(password))
        {
            return SaveFile(Encoding.UTF8.GetBytes(content), filePath, isAbsolutePath);
        }

        var sealedBytes = EncryptionHelper.Encrypt(content, password, string.Empty);
        if (sealedBytes is null)
        {
            // The encryption failure is already logged; nothing is written.
            return null;
        }

        return SaveFile(Encoding.ASCII.GetBytes(Convert.ToBase64String(sealedBytes)), filePath, isAbsolutePath);
    }

    public static void SerializeObjectToFile<T>(T? data, string? fileName, string? password, bool isAbsoluteFilePath = false)
    {
        if (data is null)
        {
            return;
        }

        SaveFileWithPassword(GameJson.Serialize(data), fileName, password, isAbsoluteFilePath);
    }

    /// <summary>The record a file holds; null, with a line in the log, when it is missing, unreadable or holds none.</summary>
    public static T? DeserializeObjectFromFile<T>(string? fileName, string? password, bool isAbsolutePath = false)
        where T : class
    {
        byte[]? bytes;
        try
        {
            bytes = LoadFile(fileName, isAbsolutePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Log.Warning("Can't read " + fileName + ": " + e.Message);
            return null;
        }

        if (bytes is null)
        {
            Platform.Log.Info(fileName + " not exist, returning null");
            return null;
        }

        var text = InputFile.DecodeUtf8(bytes);
        if (!string.IsNullOrEmpty(password))
        {
            text = Open(text, password);
            if (string.IsNullOrEmpty(text))
            {
                Platform.Log.Warning("Can't decrypt file " + fileName);
                return null;
            }
        }

        return DeserializeObjectFromText<T>(text);
    }

    public static T? DeserializeObjectFromText<T>(string? text)
        where T : class
    {
        if (string.IsNullOrEmpty(text))
        {
            Platform.Log.Warning("Trying to de-serialize object from empty text T_T, wtf man?");
            return null;
        }

        try
        {
            return GameJson.Deserialize<T>(text);
        }
        catch (JsonException e)
        {
            Platform.Log.Warning("Can't read " + typeof(T).Name + " from text: " + e.Message);
            return null;
        }
    }

    /// <summary>Replaces characters a file name cannot hold (and trailing dots) with "_", then strips diacritics.</summary>
    public static string SanitizeFileName(string fileName) => StripVietnameseAccent(InvalidFileNameRun.Replace(fileName, "_"));

    public static string StripVietnameseAccent(string str) => VietnameseSignTable.Strip(str);

    /// <summary>
    /// The full path of a name, or null for no name. A relative name that would land outside the writable folder
    /// ("..", an absolute path) is refused: names reach here from the catalogue and from download addresses.
    /// </summary>
    internal static string? Resolve(string? filePath, bool isAbsolutePath)
    {
        if (string.IsNullOrEmpty(filePath))
        {
            return null;
        }

        if (isAbsolutePath)
        {
            return filePath;
        }

        var root = Path.GetFullPath(Platform.Current.WritableFolder);
        var full = Path.GetFullPath(GetWritablePath(filePath));
        var inside = full.StartsWith(Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        if (!inside || filePath.Contains('\0', StringComparison.Ordinal))
        {
            Platform.Log.Warning("Refused a file name outside the writable folder: " + filePath);
            return null;
        }

        return full;
    }

    private static string Open(string text, string password)
    {
        byte[] sealedBytes;
        try
        {
            sealedBytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return string.Empty;
        }

        return EncryptionHelper.Decrypt(sealedBytes, password, string.Empty);
    }

    private static Regex BuildInvalidFileNamePattern()
    {
        var invalid = Regex.Escape(new string(Path.GetInvalidFileNameChars()));
        return new Regex(string.Format(System.Globalization.CultureInfo.InvariantCulture, @"([{0}]*\.+$)|([{0}]+)", invalid), RegexOptions.CultureInvariant);
    }
}
