/*
 * Compiles one score from text to notes and chart, stopping with a ToolException at the first
 * fault. Run reads the header, resolves the playing order, lays the sections end to end through
 * one SectionCompiler, and then derives the chart from the collected notes and marks. Order
 * matters: the division comes before lengths are turned into ticks, and pickups are read before
 * sections are compiled.
 */
using System.Globalization;

namespace Ovra.Tessaro.Tools.Scores;

/// <summary>Reads the text score format of content/scores/README.md and turns it into notes and a chart.</summary>
internal sealed class ScoreCompiler
{
    private readonly ScoreErrors errors;

    private ScoreCompiler(string fileName) => errors = new ScoreErrors(fileName);

    public static CompiledScore Compile(string text, string fileName) => new ScoreCompiler(fileName).Run(text);

    private CompiledScore Run(string text)
    {
        var source = ScoreSource.Read(text, errors);
        var header = source.Header;
        var title = source.Required("title");
        var composer = source.Required("composer");
        var division = header.TryGetValue("division", out var d) ? ScoreValues.Int(d.Value, d.Line, 24, 0x7FFF, errors) : 480;
        var tempoText = source.Required("tempo");
        if (!double.TryParse(tempoText, NumberStyles.Float, CultureInfo.InvariantCulture, out var tempo) || tempo < 10 || tempo > 400)
        {
            throw errors.At(header["tempo"].Line, $"tempo must be quarter notes per minute from 10 to 400, not '{tempoText}'");
        }

        var (num, den) = ScoreValues.Meter(source.Required("meter"), header["meter"].Line, errors);
        // Ticks in a bar: at division 480, 3/4 gives 3 * 480 * 4 / 4 = 1440, and 6/8 gives 6 * 480
        // * 4 / 8 = 1440 too.
        var barTicks = (long)num * division * 4 / den;
        var keyName = header.TryGetValue("key", out var k) ? k.Value : "C";
        var pitches = ScorePitches.ForKey(keyName, k.Line, errors);

        var tileText = source.Required("tile");
        var tile = ScoreValues.Duration(tileText, header["tile"].Line, division, errors);
        if (source.Sections.Count == 0)
        {
            throw errors.At(0, "the score has no [section]");
        }

        var chartVoices = (header.TryGetValue("chart", out var cv) ? cv.Value : "melody").Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
        var form = FormSections(source, division, barTicks);

        var sections = new SectionCompiler(division, barTicks, chartVoices, pitches, errors);
        long tick = 0;
        var bars = 0;
        // A section that the form repeats is compiled afresh at each place, so its notes are
        // written again at the later ticks.
        foreach (var section in form)
        {
            var length = sections.Compile(section, tick, ref bars);
            tick += length;
        }

        var sound = sections.Sound;
        // The pickup of the section played first, which the form may make another than the one
        // written first.
        var anchor = form[0].Pickup;
        var chart = ChartDeriver.Derive(sound.Where(n => chartVoices.Contains(n.Voice)).ToList(), sound, sections.Marks, tile, anchor, barTicks, division, out var problem);
        if (problem is not null)
        {
            throw errors.At(0, problem);
        }

        return new CompiledScore
        {
            Title = title,
            Composer = composer,
            Tempo = tempo,
            MeterNumerator = num,
            MeterDenominator = den,
            Division = division,
            TickPerTile = (int)tile,
            Bars = bars,
            Sound = sound,
            Chart = chart,
        };
    }

    /// <summary>The sections in the order they are played: the header's form, else as written; pickups read.</summary>
    private List<ScoreSection> FormSections(ScoreSource source, int division, long barTicks)
    {
        var sections = source.Sections;
        // Pickups are read for all sections, even those the form leaves out, so a bad one is
        // refused either way.
        foreach (var s in sections)
        {
            if (s.PickupText is not null)
            {
                s.Pickup = ScoreValues.Duration(s.PickupText, s.Line, division, errors);
                if (s.Pickup >= barTicks)
                {
                    throw errors.At(s.Line, "a pickup must be shorter than a bar");
                }
            }
        }

        if (!source.Header.TryGetValue("form", out var form))
        {
            return sections;
        }

        var list = new List<ScoreSection>();
        foreach (var name in form.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Names match by exact case, and a repeated name adds the same section object again:
            // "A A B" gives three entries for two sections.
            list.Add(sections.Find(s => s.Name == name) ?? throw errors.At(form.Line, $"form names section '{name}', which the score lacks"));
        }

        return list.Count > 0 ? list : throw errors.At(form.Line, "form is empty");
    }
}

/// <summary>A score's own say on whether a melody onset makes a chart note.</summary>
internal enum ChartMark
{
    /// <summary>
    /// Not stored in the marks: an onset without a mark simply has no entry.
    /// </summary>
    None,
    Force,
    Skip,
}
