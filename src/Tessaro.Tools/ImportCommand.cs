using System.Globalization;
using Ovra.Tessaro.Tools.Import;

namespace Ovra.Tessaro.Tools;

/// <summary>Turns an ordinary MIDI file into the game's two-track form: everything that sounds on track 0, a chart derived from the melody on track 1.</summary>
internal sealed class ImportCommand : ToolCommand
{
    private const int DefaultMicrosecondsPerQuarter = 500_000;
    private const int ChartVelocity = 100;

    public override string Name => "import";

    public override string Usage => "FILE.mid --out FILE.mid [--tick-per-tile N (default: a quarter note)] [--max-bytes N (default: 64 MB)]";

    public override int Run(ToolArguments args, TextWriter stdout, TextWriter stderr)
    {
        var input = args.SinglePositional("MIDI file");
        var output = args.Text("out") ?? throw new ToolException("missing --out FILE.mid");
        var tickOption = args.Int("tick-per-tile", 1, 1 << 20);
        var limit = ToolInput.Limit(args, Ovra.Utils.InputFile.DefaultMidiLimit);
        args.RejectUnknown();
        var bytes = ToolInput.ReadBytes(input, limit);

        SourceFile source;
        try
        {
            source = SourceFile.Read(bytes);
        }
        catch (MidiFormatException e)
        {
            throw new ToolException($"not a readable MIDI file: {input}: {e.Message}");
        }

        MidiInput.WarnOfDroppedNoteOns(input, source.DroppedNoteOns, stderr);
        if (source.Notes.Count == 0)
        {
            throw new ToolException($"no notes outside the drum channel: {input}");
        }

        var tile = tickOption ?? source.Division;
        var sound = WithoutOverlaps(source.Notes);
        var chart = ChartFromMelody.Derive(sound, tile);
        var end = Math.Max(sound.Max(n => n.Tick + n.Duration), chart.Max(c => c.Tick + c.Duration));
        if (end > (long)PendingNotes.LastTick)
        {
            // The game would refuse the file it is given, and the writer could not write it past 2^32.
            throw new ToolException($"{input}: {PendingNotes.PastLastTickMessage((ulong)end)}");
        }

        OutputFile.WriteAllBytes(output, Write(source, sound, chart));

        var ignored = source.IgnoredTempoChanges > 0
            ? string.Create(CultureInfo.InvariantCulture, $"; {source.IgnoredTempoChanges} later tempo change(s) ignored, the game plays one tempo")
            : "";
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{output}: {sound.Count} sounding notes, {chart.Count} chart notes; tickPerTile {tile}{ignored}"));
        return 0;
    }

    /// <summary>
    /// All voices share one track and channel in the game's form, where a second note of a key that is still
    /// sounding would take the first one's note-off: end the earlier note where the later one starts.
    /// </summary>
    internal static List<SourceNote> WithoutOverlaps(IEnumerable<SourceNote> notes)
    {
        var result = new List<SourceNote>();
        foreach (var key in notes.GroupBy(n => n.Key))
        {
            SourceNote? previous = null;
            foreach (var n in key.OrderBy(n => n.Tick).ThenByDescending(n => n.Velocity))
            {
                if (previous is not null && previous.Tick == n.Tick)
                {
                    continue;
                }

                if (previous is not null && previous.Tick + previous.Duration > n.Tick)
                {
                    result[^1] = previous with { Duration = n.Tick - previous.Tick };
                }

                result.Add(n);
                previous = n;
            }
        }

        result.Sort((a, b) => a.Tick != b.Tick ? a.Tick.CompareTo(b.Tick) : a.Key.CompareTo(b.Key));
        return result;
    }

    private static byte[] Write(SourceFile source, List<SourceNote> sound, List<Scores.ChartNote> chart)
    {
        var track0 = new MidiTrackBuilder().TrackName("sound").Tempo(0, source.MicrosecondsPerQuarter ?? DefaultMicrosecondsPerQuarter);
        if (source.TimeSignature is { } meter)
        {
            track0.TimeSignature(0, Math.Max(1, meter.Numerator), Math.Min(7, meter.DenominatorExponent));
        }

        foreach (var n in sound)
        {
            track0.Note(n.Tick, n.Key, n.Duration, Math.Clamp(n.Velocity, 1, 127));
        }

        var track1 = new MidiTrackBuilder().TrackName("chart");
        foreach (var c in chart)
        {
            track1.Note(c.Tick, c.Key, c.Duration, ChartVelocity);
        }

        return MidiFileWriter.Write(source.Division, [track0, track1]);
    }
}
