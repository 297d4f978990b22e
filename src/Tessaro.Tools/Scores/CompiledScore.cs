/*
 * Holds the finished result of compiling a score and turns it into a MIDI file. ToMidi builds two
 * tracks from values already in ticks: the sounding notes, led by the title, credit, tempo and
 * meter at tick 0, and then the chart notes. Nothing is checked here, so the numbers must have
 * been checked before.
 */
namespace Ovra.Tessaro.Tools.Scores;

/// <summary>One sounding note of a score, in ticks.</summary>
internal sealed record ScoreNote(long Tick, int Key, long Duration, int Velocity, string Voice);

/// <summary>A score turned into notes: what sounds (track 0) and the chart (track 1).</summary>
internal sealed class CompiledScore
{
    public required string Title { get; init; }
    public required string Composer { get; init; }
    public required double Tempo { get; init; }
    public required int MeterNumerator { get; init; }
    public required int MeterDenominator { get; init; }
    public required int Division { get; init; }
    public required int TickPerTile { get; init; }
    public required int Bars { get; init; }
    public required List<ScoreNote> Sound { get; init; }
    public required List<ChartNote> Chart { get; init; }

    /// <summary>Microseconds per quarter note of the file's one tempo.</summary>
    public int MicrosecondsPerQuarter => (int)Math.Round(60_000_000.0 / Tempo);

    /// <summary>
    /// MIDI stores the meter's lower number as a power of two, so 4 gives 2 and 8 gives 3; the
    /// result is exact because the meter reader refuses other numbers.
    /// </summary>
    public int DenominatorExponent => System.Numerics.BitOperations.Log2((uint)MeterDenominator);

    public byte[] ToMidi()
    {
        var sound = new MidiTrackBuilder()
            .TrackName(Title)
            .Text(0, $"{Title} ({Composer}); arrangement and transcription: Tessaro")
            .Tempo(0, MicrosecondsPerQuarter)
            .TimeSignature(0, MeterNumerator, DenominatorExponent);
        foreach (var n in Sound)
        {
            sound.Note(n.Tick, n.Key, n.Duration, n.Velocity);
        }

        var chart = new MidiTrackBuilder().TrackName("chart");
        foreach (var c in Chart)
        {
            chart.Note(c.Tick, c.Key, c.Duration, 100);
        }

        return MidiFileWriter.Write(Division, [sound, chart]);
    }
}
