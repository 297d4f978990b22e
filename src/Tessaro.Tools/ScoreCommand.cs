/*
 * Compiles the score and builds the whole MIDI file in memory before the output is touched, so a
 * score that fails to compile leaves an existing file alone. The closing line is worked out from
 * the compiled chart, not from the written bytes.
 */
using System.Globalization;
using Ovra.Tessaro.Tools.Scores;

namespace Ovra.Tessaro.Tools;

/// <summary>Turns a text score (content/scores/README.md) into the game's two-track MIDI file.</summary>
internal sealed class ScoreCommand : ToolCommand
{
    public override string Name => "score";

    public override string Usage => "FILE.txt --out FILE.mid [--max-bytes N (default: 64 MB)]";

    public override int Run(ToolArguments args, TextWriter stdout, TextWriter stderr)
    {
        var input = args.SinglePositional("score file");
        var output = args.Text("out") ?? throw new ToolException("missing --out FILE.mid");
        var limit = ToolInput.Limit(args, Ovra.Utils.InputFile.DefaultDataLimit);
        args.RejectUnknown();

        var score = ScoreCompiler.Compile(ToolInput.ReadText(input, limit), Path.GetFileName(input));
        var bytes = score.ToMidi();
        OutputFile.WriteAllBytes(output, bytes);
        stdout.WriteLine(Summary(score, output));
        return 0;
    }

    internal static string Summary(CompiledScore s, string output)
    {
        var t = s.TickPerTile;
        // Chart notes at one tick form one group: two make a pair, three a wide tile.
        var groups = s.Chart.GroupBy(c => c.Tick).ToList();
        var pairs = groups.Count(g => g.Count() == 2);
        var wide = groups.Count(g => g.Count() == 3);
        // ChartDeriver gives a tap exactly one tile and a hold at least two, so the threshold
        // falls between them: 540 ticks for a tile of 480.
        var holds = groups.Count(g => g.Count() == 1 && g.First().Duration > t * 1.125);
        var taps = groups.Count - pairs - wide - holds;
        // A pair counts as two tiles, a wide chord as one: 4 taps, 3 holds, 1 wide and 2 pairs
        // make 12.
        var tiles = taps + holds + wide + (2 * pairs);
        var end = s.Chart.Max(c => c.Tick + c.Duration);
        // With 480 ticks and 500000 microseconds to a quarter, an end at tick 1920 gives 2 s, and
        // a tile of 240 ticks gives 4 tiles a second.
        var seconds = end * (s.MicrosecondsPerQuarter / 1e6) / s.Division;
        var tilesPerSecond = s.Division / (double)t * (1e6 / s.MicrosecondsPerQuarter);
        return string.Create(CultureInfo.InvariantCulture,
            $"{output}: \"{s.Title}\" {s.Bars} bars, {seconds:0} s, {s.Sound.Count} notes; tickPerTile {t}, {tilesPerSecond:0.00} tiles/s; "
            + $"{tiles} tiles ({taps} taps, {holds} holds, {pairs} pairs, {wide} wide)");
    }
}
