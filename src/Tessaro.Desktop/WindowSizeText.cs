using System.Globalization;

namespace Ovra.Tessaro.Desktop;

/// <summary>A window's size as the command line writes it (<c>--size</c>, <c>--resize</c>): WIDTHxHEIGHT, each between 64 and 8192.</summary>
internal static class WindowSizeText
{
    public static bool TryParse(string value, out int width, out int height)
    {
        width = height = 0;
        var x = value.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }
}
