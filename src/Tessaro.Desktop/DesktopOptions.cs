using System.Globalization;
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

    /// <summary>The input of a scripted run by frame: clicks, touches, keys, dropped files, a resize.</summary>
    public ScriptedInputOptions Script { get; } = new();

    /// <summary>Reads the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (options.ReadFlag(arg))
            {
                continue;
            }

            if (i + 1 >= args.Count)
            {
                error = arg + " needs a value";
                return null;
            }

            var value = args[++i];
            error = ScriptedInputOptions.Takes(arg) ? options.Script.Read(arg, value) : options.Read(arg, value);
            if (error is not null)
            {
                return null;
            }
        }

        error = options.Settle();
        return error is null ? options : null;
    }

    /// <summary>Takes an option without a value; false when <paramref name="arg"/> is not one.</summary>
    private bool ReadFlag(string arg)
    {
        if (arg is "-h" or "--help")
        {
            ShowHelp = true;
            return true;
        }

        if (arg == "--from-launch")
        {
            FromLaunch = true;
            return true;
        }

        if (arg is "--listen" or "--autoplay" or "--autoplay-touch")
        {
            Listen |= arg == "--listen";
            Autoplay = arg switch { "--autoplay" => Autoplay.Keys, "--autoplay-touch" => Autoplay.Touch, _ => Autoplay };
            return true;
        }

        return false;
    }

    /// <summary>Reads an option's value; null, or why it is refused.</summary>
    private string? Read(string arg, string value)
    {
        switch (arg)
        {
            case "--play":
                if (value.Length == 0)
                {
                    return "--play needs a .mid file or a store id";
                }

                Play = value;
                break;
            case "--replay":
                if (value.Length == 0 || value.EndsWith(".mid", StringComparison.OrdinalIgnoreCase))
                {
                    return "--replay needs the store id of a catalogue song";
                }

                Play = value;
                Watch = true;
                break;
            case "--max-song-bytes":
                if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var limit) || limit <= 0)
                {
                    return "--max-song-bytes needs a positive whole number of bytes, not '" + value + "'";
                }

                MaxSongBytes = limit;
                break;
            case "--frames":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                {
                    return "--frames needs a positive whole number, not '" + value + "'";
                }

                Frames = frames;
                break;
            case "--seed":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                {
                    return "--seed needs a whole number, not '" + value + "'";
                }

                Seed = seed;
                break;
            case "--screenshot":
                Screenshot = value;
                break;
            case "--scene":
                if (!GameScenes.Names.Contains(value, StringComparer.Ordinal))
                {
                    return "--scene needs one of " + string.Join(", ", GameScenes.Names) + ", not '" + value + "'";
                }

                Scene = value;
                break;
            case "--data":
                SceneData = value;
                break;
            case "--language":
                if (value.Trim().Length == 0)
                {
                    return "--language needs a language name such as English or Japanese";
                }

                Language = value.Trim();
                break;
            case "--size":
                if (!WindowSizeText.TryParse(value, out var width, out var height))
                {
                    return "--size needs WIDTHxHEIGHT between 64 and 8192, not '" + value + "'";
                }

                Width = width;
                Height = height;
                SizeGiven = true;
                break;
            case "--keys":
                if (value.Length != 4 || !IsLetterOrDigitSet(value))
                {
                    return "--keys needs four different letters or digits, not '" + value + "'";
                }

                LaneKeys = value.ToUpperInvariant();
                LaneKeysGiven = true;
                break;
            default:
                return "unknown option " + arg;
        }

        return null;
    }

    /// <summary>Checks the options against each other once all are read, and fills in what a scripted run implies; null, or the mistake.</summary>
    private string? Settle()
    {
        if (SceneData is not null && Scene is null)
        {
            return "--data goes with --scene";
        }

        if (Scene is { } scene && !GameScenes.TryReadData(scene, SceneData, out _, out var dataError))
        {
            return "--data: " + dataError;
        }

        if (Watch && (Listen || Autoplay != Autoplay.Off))
        {
            return "--replay plays a recorded run: it takes no --listen or --autoplay";
        }

        if (Listen && Autoplay != Autoplay.Off)
        {
            return "--listen and --autoplay exclude each other";
        }

        // Checked now: a picture that cannot be written would otherwise fail at the last frame, after the whole run.
        if (Screenshot is { } shot && OutputFile.Refusal(shot) is { } refusal)
        {
            return "--screenshot: " + refusal;
        }

        if (Screenshot is not null && Frames == 0)
        {
            // A picture of the very first frame shows nothing settled yet.
            Frames = 60;
        }

        if (Frames > 0)
        {
            Seed ??= 1;
        }

        return null;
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
