/*
 * Turns one MIDI file and the song's options into a tile file, written to a path or to standard
 * output. Run reads the options, refuses unknown ones, loads the tracks, has TileMaker build the
 * tiles, and writes them before it lists the lost notes on stderr. Lost notes are only warnings
 * and leave the exit code at 0; bad input leaves as a ToolException.
 */
using System.Globalization;

namespace Ovra.Tessaro.Tools;

/// <summary>Makes a built-in tile file from a two-track MIDI file with the game's own generation.</summary>
internal sealed class TilesCommand : ToolCommand
{
    private const int MaxListedLostNotes = 20;

    public override string Name => "tiles";

    public override string Usage => "FILE.mid --tick-per-tile N [--store-id ID] [--version V] [--name TEXT] [--author TEXT] [--song-url URL] [--id N] [--price N] [--stars N] [--max-bpm X] [--speed-modifier X] [--type 0|1|2] [--out PATH] [--max-bytes N (default: 64 MB)]";

    public override int Run(ToolArguments args, TextWriter stdout, TextWriter stderr)
    {
        var path = args.SinglePositional("MIDI file");
        // A missing option gives null and ends here, while a value outside 1 to 1,048,576 has
        // already thrown inside Int.
        var tickPerTile = args.Int("tick-per-tile", 1, 1 << 20) ?? throw new ToolException("missing --tick-per-tile N");
        var song = new SongDataModel
        {
            storeID = args.Text("store-id") ?? Path.GetFileNameWithoutExtension(path),
            version = args.Int("version", 0) ?? 0,
            name = args.Text("name"),
            author = args.Text("author"),
            songURL = args.Text("song-url"),
            ID = args.Int("id", 0) ?? 0,
            pricePrimary = args.Int("price", 0) ?? 0,
            starsToUnlock = args.Int("stars", 0) ?? 0,
            maxBPM = Float(args, "max-bpm"),
            speedModifier = Float(args, "speed-modifier"),
            type = (SongItemType)(args.Int("type", 0, 2) ?? 0),
            tickPerTile = tickPerTile,
        };
        var outPath = args.Text("out");
        var limit = ToolInput.Limit(args, Ovra.Utils.InputFile.DefaultMidiLimit);
        // Has to follow the last option read, the one inside ToolInput.Limit included, because it
        // refuses any name not yet asked for. Standing before the MIDI read, it stops a misspelt
        // option before any work is done.
        args.RejectUnknown();

        var (_, data) = MidiInput.Read(path, limit, stderr);
        if (!data.notesData.TryGetValue(LevelLoader.PlaybackTrack, out var playback) || !data.notesData.TryGetValue(LevelLoader.NoteTrack, out var chart))
        {
            throw new ToolException($"needs two tracks (track 0 the sound, track 1 the chart): {path}");
        }

        // Sorts both lists in place, so the tracks held in data are reordered too.
        var result = TileMaker.Make(song, data, chart, playback);
        if (outPath is null)
        {
            // The wrapper turns the written bytes into text for stdout. Disposing it leaves stdout
            // open and unflushed, hence the flush that follows.
            using (var output = new TextWriterStream(stdout))
            {
                SaveBinarySongDataSystem.WriteFile(result.Tiles, output);
            }

            stdout.Flush();
        }
        else
        {
            OutputFile.Write(outPath, stream => SaveBinarySongDataSystem.WriteFile(result.Tiles, stream));
        }

        ReportLostNotes(result, stderr);
        return 0;
    }

    /// <summary>
    /// An absent option gives 0, the same as an explicit 0.
    /// </summary>
    private static float Float(ToolArguments args, string name)
    {
        var text = args.Text(name);
        if (text is null)
        {
            return 0;
        }

        // The finite check is needed because TryParse accepts NaN and Infinity and turns an
        // overflow such as 1e40 into infinity.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value) || value < 0)
        {
            throw new ToolException($"option --{name} must be a number of zero or more, not '{text}'");
        }

        return value;
    }

    private static void ReportLostNotes(TileMaker.Result result, TextWriter stderr)
    {
        if (result.Lost.Count == 0)
        {
            return;
        }

        stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warning: {result.Lost.Count} sounding note(s) are carried by no tile"));
        for (var i = 0; i < result.Lost.Count && i < MaxListedLostNotes; i++)
        {
            var lost = result.Lost[i];
            stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warning:   key {lost.Note.nodeID} at tick {lost.Note.tickAppear} ({lost.Note.timeAppear:0.000} s): {lost.Reason}"));
        }

        // With 25 lost notes, 20 are listed and this line reports 5 more.
        if (result.Lost.Count > MaxListedLostNotes)
        {
            stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warning:   ... and {result.Lost.Count - MaxListedLostNotes} more"));
        }
    }
}
