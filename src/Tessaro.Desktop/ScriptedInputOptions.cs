using System.Globalization;
using Microsoft.Xna.Framework.Input;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// The command line's input by frame for scripted runs (<c>--click</c>, <c>--tap</c>, <c>--key</c>, <c>--drop</c>,
/// <c>--resize</c>): what goes in at which frame, frames counted from 1.
/// </summary>
internal sealed class ScriptedInputOptions
{
    /// <summary>Left clicks pushed into SDL's queue at a frame, pressed and released within it: scripted runs for the tests.</summary>
    public List<(int Frame, int X, int Y)> Clicks { get; } = [];

    /// <summary>Touches of one finger at a frame, lifted at the next, pushed as a touch screen's: scripted runs for the tests.</summary>
    public List<(int Frame, int X, int Y)> Taps { get; } = [];

    /// <summary>Keys pressed at a frame and released at the next (a letter, Space, R...): scripted runs for the tests.</summary>
    public List<(int Frame, Keys Key)> KeyPresses { get; } = [];

    /// <summary>Files dropped on the window at a frame as by the user: scripted runs for the tests.</summary>
    public List<(int Frame, string Path)> Drops { get; } = [];

    /// <summary>The window is resized at a frame as by the user: scripted runs for the tests.</summary>
    public (int Frame, int Width, int Height)? Resize { get; private set; }

    /// <summary>Whether the option is one of the script's.</summary>
    public static bool Takes(string option) => option is "--click" or "--tap" or "--key" or "--drop" or "--resize";

    /// <summary>Reads the value of one of the script's options; null, or why the value is refused.</summary>
    public string? Read(string option, string value)
    {
        switch (option)
        {
            case "--click" or "--tap":
                if (!TryParseClick(value, out var click))
                {
                    return option + " needs FRAME:X,Y, not '" + value + "'";
                }

                (option == "--click" ? Clicks : Taps).Add(click);
                return null;
            case "--key":
                if (!TryParseKey(value, out var press))
                {
                    return "--key needs FRAME:KEY with a key name such as D, Space or R, not '" + value + "'";
                }

                KeyPresses.Add(press);
                return null;
            case "--drop":
                var split = value.IndexOf(':', StringComparison.Ordinal);
                if (split <= 0 || split == value.Length - 1 || !int.TryParse(value.AsSpan(0, split), NumberStyles.None, CultureInfo.InvariantCulture, out var dropFrame) || dropFrame < 1)
                {
                    return "--drop needs FRAME:PATH, not '" + value + "'";
                }

                Drops.Add((dropFrame, value[(split + 1)..]));
                return null;
            case "--resize":
                var colon = value.IndexOf(':', StringComparison.Ordinal);
                if (colon <= 0 || !int.TryParse(value.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var at) || at < 1
                    || !WindowSizeText.TryParse(value[(colon + 1)..], out var newWidth, out var newHeight))
                {
                    return "--resize needs FRAME:WIDTHxHEIGHT, not '" + value + "'";
                }

                Resize = (at, newWidth, newHeight);
                return null;
            default:
                throw new ArgumentOutOfRangeException(nameof(option), option, "not an option of the script");
        }
    }

    private static bool TryParseClick(string value, out (int Frame, int X, int Y) click)
    {
        click = default;
        var colon = value.IndexOf(':', StringComparison.Ordinal);
        var comma = value.IndexOf(',', StringComparison.Ordinal);
        if (colon <= 0 || comma <= colon + 1
            || !int.TryParse(value.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var frame)
            || !int.TryParse(value.AsSpan(colon + 1, comma - colon - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var x)
            || !int.TryParse(value.AsSpan(comma + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var y)
            || frame < 1)
        {
            return false;
        }

        click = (frame, x, y);
        return true;
    }

    private static bool TryParseKey(string value, out (int Frame, Keys Key) press)
    {
        press = default;
        var colon = value.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0
            || !int.TryParse(value.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1
            || !Enum.TryParse<Keys>(value.AsSpan(colon + 1), ignoreCase: true, out var key)
            || !char.IsAsciiLetter(value[colon + 1]) || !Enum.IsDefined(key))
        {
            return false;
        }

        press = (frame, key);
        return true;
    }
}
