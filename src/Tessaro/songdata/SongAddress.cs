using System.Text.RegularExpressions;

namespace Ovra.Utils;

/// <summary>Where a song address leads: the address it is fetched from, and the file when that lies in the song folder.</summary>
public sealed record SongLocation(string Address, string? LocalPath);

/// <summary>
/// Resolves catalogue song addresses, which come from outside. A full address must be on the web; a relative one
/// names a file under the content address and is resolved before it is checked, so no spelling of ".." (escaped
/// once or many times, with either slash) leads out of the song folder.
/// </summary>
internal static partial class SongAddress
{
    // Escapes are undone this many times when looking for a climb; no honest name is escaped deeper.
    private const int UnescapeRounds = 8;

    /// <summary>The location of <paramref name="url"/> under <paramref name="contentAddress"/>, or null with the reason it is refused.</summary>
    public static SongLocation? Resolve(string? url, string contentAddress, out string refusal)
    {
        ArgumentNullException.ThrowIfNull(contentAddress);
        refusal = string.Empty;
        if (string.IsNullOrWhiteSpace(url))
        {
            refusal = "no address";
            return null;
        }

        if (Scheme().IsMatch(url))
        {
            if (IsWebAddress(url))
            {
                return new SongLocation(url, null);
            }

            refusal = "only http and https addresses, or names inside the song folder, are fetched";
            return null;
        }

        var names = Names(url, out refusal);
        if (names is null)
        {
            return null;
        }

        if (HttpTransfer.IsFileAddress(contentAddress))
        {
            var folder = Path.GetFullPath(ContentFolder(contentAddress));
            var path = Path.GetFullPath(Path.Combine([folder, .. names]));
            if (!IsInside(path, folder))
            {
                refusal = "it leads out of the song folder";
                return null;
            }

            return new SongLocation("file://" + path, path);
        }

        var root = contentAddress.TrimEnd('/');
        var address = root + "/" + string.Join('/', names.Select(Uri.EscapeDataString));
        if (!IsWebAddress(root) || !Uri.TryCreate(root + "/", UriKind.Absolute, out var rootUri) || !Uri.TryCreate(address, UriKind.Absolute, out var full)
            || !full.AbsolutePath.StartsWith(rootUri.AbsolutePath, StringComparison.Ordinal))
        {
            refusal = "it leads out of the content address";
            return null;
        }

        return new SongLocation(address, null);
    }

    /// <summary>Whether the full path lies inside the folder, compared by full paths.</summary>
    public static bool IsInside(string? path, string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }

        try
        {
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
            return Path.GetFullPath(path).StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    private static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    /// <summary>The names along a relative address, each unescaped once; null when any of them, unescaped any number of times, climbs or hides a separator.</summary>
    private static List<string>? Names(string relative, out string refusal)
    {
        refusal = string.Empty;
        var names = new List<string>();
        foreach (var segment in relative.Split('/', '\\'))
        {
            var name = Uri.UnescapeDataString(segment);
            var deeper = segment;
            for (var round = 0; round < UnescapeRounds; round++)
            {
                var next = Uri.UnescapeDataString(deeper);
                if (IsClimb(next) || next.AsSpan().IndexOfAny('/', '\\') >= 0 || next.Any(char.IsControl))
                {
                    refusal = "it leads out of the song folder";
                    return null;
                }

                if (next == deeper)
                {
                    break;
                }

                deeper = next;
            }

            if (name.Length > 0 && name != ".")
            {
                names.Add(name);
            }
        }

        if (names.Count == 0)
        {
            refusal = "it names no file";
            return null;
        }

        return names;
    }

    /// <summary>"..", and on some systems "..." or ".. ", which they trim to "..".</summary>
    private static bool IsClimb(string name)
    {
        var trimmed = name.Trim();
        return trimmed.Length >= 2 && trimmed.All(static c => c == '.');
    }

    /// <summary>The folder of a "file://" content address: the raw path glued to the prefix, or the escaped form's path.</summary>
    private static string ContentFolder(string contentAddress)
    {
        var raw = contentAddress["file://".Length..];
        return !Directory.Exists(raw) && Uri.TryCreate(contentAddress, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : raw;
    }

    /// <summary>"name:" at the start: a full address of some scheme, or a drive letter, never a name in the song folder.</summary>
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9+.-]*:", RegexOptions.CultureInvariant)]
    private static partial Regex Scheme();
}
