using System.Globalization;
using Microsoft.Xna.Framework.Input;
using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>What the command line asked of the window.</summary>
internal sealed class DesktopOptions
{
    public const string Usage =
        "usage: Tessaro.Desktop [--play PATH.mid|STOREID [--listen|--autoplay|--autoplay-touch]] [--replay STOREID] [--max-song-bytes N] [--frames N] [--from-launch] [--screenshot PATH.png] [--seed N] [--size WxH] [--keys DFJK] [--click FRAME:X,Y]... [--tap FRAME:X,Y]... [--key FRAME:KEY]... [--drop FRAME:PATH.mid]... [--resize FRAME:WxH] [--scene NAME [--data JSON]] [--language NAME]\n"
        + "--language: starts the game in a language of its texts (English, Vietnamese, Japanese, Korean, Russian), kept for the next launch as if chosen in the language chooser\n"
        + "--scene: opens a scene over the first screen (e.g. MessageBoxPopup, with --data '{\"message\": \"...\", \"messageYes\": \"OK\"}')\n"
        + "without --play the window starts at the splash, which enters the game once it has loaded; --frames and the FRAME of --click, --tap, --key and --resize count from the first screen after it, or with --from-launch from the window's first frame\n"
        + "--replay: watches the best run kept of a catalogue song (replays/STOREID.replay in the writable folder); Escape leaves it\n"
        + "--drop: a file dropped on the window at a frame, as by the user: a MIDI file joins your songs\n"
        + "--max-song-bytes: a --play file larger than this is refused unread (default 67108864, 64 MiB)\n"
        + "--frames: runs N frames of 1/60 s each and closes; the game's clock keeps up with them, so a timed event (a video's end, the wait before a full-screen advert) lands on the same frame on any machine\n"
        + "keys: the lane keys (D F J K unless changed in the settings or by --keys) play the four lanes, Space the start tile, R plays again after a game over, Escape is the back key (it closes a dialog, pauses a run and offers to leave it, leaves a replay, or asks whether to quit); arrows or W/S and Enter move through the songs of the home screen and the song list; left and right change the achievement tab or the stars of the rating prompt";

    /// <summary>A .mid file, or the store id of a built-in song or of one of the player's own; null plays the catalogue's first free song.</summary>
    public string? Play { get; private set; }

    /// <summary>The <see cref="Play"/> song's best run is watched instead of played.</summary>
    public bool Watch { get; private set; }

    /// <summary>A <see cref="Play"/> file larger than this is refused before it is read.</summary>
    public long MaxSongBytes { get; private set; } = InputFile.DefaultMidiLimit;

    /// <summary>The song plays itself: every tile is pressed as it reaches the bottom.</summary>
    public bool Listen { get; private set; }

    /// <summary>The song is played by the game itself, as a player would: through the lane keys, or with fingers.</summary>
    public Autoplay Autoplay { get; private set; }

    /// <summary>Quit after this many frames; 0 runs until the window is closed.</summary>
    public int Frames { get; private set; }

    public string? Screenshot { get; private set; }

    /// <summary>A scene opened over the run at the start: a screen in its place, a popup over it.</summary>
    public string? Scene { get; private set; }

    /// <summary>The scene's data as JSON, checked when read.</summary>
    public string? SceneData { get; private set; }

    /// <summary>Seeds the game's random numbers; a run of a fixed number of frames defaults to 1, so it replays the same way.</summary>
    public int? Seed { get; private set; }

    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    /// <summary>The four lane keys from the left, as letters.</summary>
    public string LaneKeys { get; private set; } = "DFJK";

    /// <summary>Whether --keys chose the lane keys for this run, over those of the settings.</summary>
    public bool LaneKeysGiven { get; private set; }

    /// <summary>Whether --size chose the window's size for this run, over the settings' window mode and scale.</summary>
    public bool SizeGiven { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>The interface's language as asked for; checked against the texts' table before the window opens.</summary>
    public string? Language { get; private set; }

    /// <summary>Scripted frames count from the window's first frame, the splash's included, rather than from the first screen.</summary>
    public bool FromLaunch { get; private set; }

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

    /// <summary>Reads the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "-h" or "--help")
            {
                options.ShowHelp = true;
                continue;
            }

            if (arg == "--from-launch")
            {
                options.FromLaunch = true;
                continue;
            }

            if (arg is "--listen" or "--autoplay" or "--autoplay-touch")
            {
                options.Listen |= arg == "--listen";
                options.Autoplay = arg switch { "--autoplay" => Autoplay.Keys, "--autoplay-touch" => Autoplay.Touch, _ => options.Autoplay };
                continue;
            }

            if (i + 1 >= args.Count)
            {
                error = arg + " needs a value";
                return null;
            }

            var value = args[++i];
            switch (arg)
            {
                case "--play":
                    if (value.Length == 0)
                    {
                        error = "--play needs a .mid file or a store id";
                        return null;
                    }

                    options.Play = value;
                    break;
                case "--replay":
                    if (value.Length == 0 || value.EndsWith(".mid", StringComparison.OrdinalIgnoreCase))
                    {
                        error = "--replay needs the store id of a catalogue song";
                        return null;
                    }

                    options.Play = value;
                    options.Watch = true;
                    break;
                case "--max-song-bytes":
                    if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var limit) || limit <= 0)
                    {
                        error = "--max-song-bytes needs a positive whole number of bytes, not '" + value + "'";
                        return null;
                    }

                    options.MaxSongBytes = limit;
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = "--frames needs a positive whole number, not '" + value + "'";
                        return null;
                    }

                    options.Frames = frames;
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--seed needs a whole number, not '" + value + "'";
                        return null;
                    }

                    options.Seed = seed;
                    break;
                case "--screenshot":
                    options.Screenshot = value;
                    break;
                case "--scene":
                    if (!GameScenes.Names.Contains(value, StringComparer.Ordinal))
                    {
                        error = "--scene needs one of " + string.Join(", ", GameScenes.Names) + ", not '" + value + "'";
                        return null;
                    }

                    options.Scene = value;
                    break;
                case "--data":
                    options.SceneData = value;
                    break;
                case "--language":
                    if (value.Trim().Length == 0)
                    {
                        error = "--language needs a language name such as English or Japanese";
                        return null;
                    }

                    options.Language = value.Trim();
                    break;
                case "--size":
                    if (!TryParseSize(value, out var width, out var height))
                    {
                        error = "--size needs WIDTHxHEIGHT between 64 and 8192, not '" + value + "'";
                        return null;
                    }

                    options.Width = width;
                    options.Height = height;
                    options.SizeGiven = true;
                    break;
                case "--keys":
                    if (value.Length != 4 || !IsLetterOrDigitSet(value))
                    {
                        error = "--keys needs four different letters or digits, not '" + value + "'";
                        return null;
                    }

                    options.LaneKeys = value.ToUpperInvariant();
                    options.LaneKeysGiven = true;
                    break;
                case "--click" or "--tap":
                    if (!TryParseClick(value, out var click))
                    {
                        error = arg + " needs FRAME:X,Y, not '" + value + "'";
                        return null;
                    }

                    (arg == "--click" ? options.Clicks : options.Taps).Add(click);
                    break;
                case "--key":
                    if (!TryParseKey(value, out var press))
                    {
                        error = "--key needs FRAME:KEY with a key name such as D, Space or R, not '" + value + "'";
                        return null;
                    }

                    options.KeyPresses.Add(press);
                    break;
                case "--drop":
                    var split = value.IndexOf(':', StringComparison.Ordinal);
                    if (split <= 0 || split == value.Length - 1 || !int.TryParse(value.AsSpan(0, split), NumberStyles.None, CultureInfo.InvariantCulture, out var dropFrame) || dropFrame < 1)
                    {
                        error = "--drop needs FRAME:PATH, not '" + value + "'";
                        return null;
                    }

                    options.Drops.Add((dropFrame, value[(split + 1)..]));
                    break;
                case "--resize":
                    var colon = value.IndexOf(':', StringComparison.Ordinal);
                    if (colon <= 0 || !int.TryParse(value.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var at) || at < 1
                        || !TryParseSize(value[(colon + 1)..], out var newWidth, out var newHeight))
                    {
                        error = "--resize needs FRAME:WIDTHxHEIGHT, not '" + value + "'";
                        return null;
                    }

                    options.Resize = (at, newWidth, newHeight);
                    break;
                default:
                    error = "unknown option " + arg;
                    return null;
            }
        }

        if (options.SceneData is { } json && options.Scene is null)
        {
            error = "--data goes with --scene";
            return null;
        }

        if (options.Scene is { } scene && !GameScenes.TryReadData(scene, options.SceneData, out _, out var dataError))
        {
            error = "--data: " + dataError;
            return null;
        }

        if (options.Watch && (options.Listen || options.Autoplay != Autoplay.Off))
        {
            error = "--replay plays a recorded run: it takes no --listen or --autoplay";
            return null;
        }

        if (options.Listen && options.Autoplay != Autoplay.Off)
        {
            error = "--listen and --autoplay exclude each other";
            return null;
        }

        // Checked now: a picture that cannot be written would otherwise fail at the last frame, after the whole run.
        if (options.Screenshot is { } shot && OutputFile.Refusal(shot) is { } refusal)
        {
            error = "--screenshot: " + refusal;
            return null;
        }

        if (options.Screenshot is not null && options.Frames == 0)
        {
            // A picture of the very first frame shows nothing settled yet.
            options.Frames = 60;
        }

        if (options.Frames > 0)
        {
            options.Seed ??= 1;
        }

        return options;
    }

    private static bool TryParseSize(string value, out int width, out int height)
    {
        width = height = 0;
        var x = value.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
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

    private static bool IsLetterOrDigitSet(string value)
    {
        for (var i = 0; i < value.Length; i++)
        {
            if (!char.IsAsciiLetterOrDigit(value[i]) || value.IndexOf(char.ToUpperInvariant(value[i]), i + 1) >= 0
                || value.IndexOf(char.ToLowerInvariant(value[i]), i + 1) >= 0)
            {
                return false;
            }
        }

        return true;
    }
}
