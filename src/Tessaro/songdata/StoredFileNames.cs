using System.Globalization;

namespace Ovra.Utils;

/// <summary>The names downloads are stored under in the writable folder, made from addresses that come from outside.</summary>
internal static class StoredFileNames
{
    private static readonly char[] InvalidNameChars = Path.GetInvalidFileNameChars();

    /// <summary>The part of the address from its last "/" on, the "/" included; empty for no address.</summary>
    public static string FromAddress(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return string.Empty;
        }

        var slash = url.LastIndexOf('/');
        return slash < 0 ? url : url[slash..];
    }

    /// <summary>Whatever the source holds, one plain file name: no separators, no "." or "..", diacritics and "%" stripped.</summary>
    public static string For(string source, bool hideRealFileName)
    {
        var name = FromAddress(source);
        if (hideRealFileName)
        {
            name = Hash(source).ToString(CultureInfo.InvariantCulture) + Hash(name).ToString(CultureInfo.InvariantCulture);
        }

        name = StringExtensions.Sanitize(name).Replace("%", string.Empty, StringComparison.Ordinal);
        var chars = name.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (IsUnsafe(chars[i]))
            {
                chars[i] = '_';
            }
        }

        name = new string(chars).Trim('_', ' ');
        return name.Trim('.').Length == 0 ? Hash(source).ToString(CultureInfo.InvariantCulture) : name;
    }

    /// <summary>FNV-1a over the text's UTF-16 units: stable across runs, unlike string.GetHashCode.</summary>
    public static int Hash(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return unchecked((int)hash);
    }

    private static bool IsUnsafe(char c) => c < ' ' || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' || Array.IndexOf(InvalidNameChars, c) >= 0;
}
