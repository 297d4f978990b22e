using System.Buffers;

namespace Ovra.Utils;

/// <summary>Which addresses may be handed to the browser: pages on the web, never local files, scripts or other programs' schemes.</summary>
public static class WebAddress
{
    // The address goes to another program as one argument; blanks and quotes have no business in it.
    private static readonly SearchValues<char> Unsafe = SearchValues.Create(" \t\r\n\"'`");

    public static bool IsOpenable(string? url) =>
        url is not null
        && !url.AsSpan().ContainsAny(Unsafe)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);
}
