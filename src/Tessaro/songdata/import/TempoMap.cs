namespace Ovra.Tessaro;

/// <summary>
/// A file's tempo changes, turning its ticks into the ticks of one tempo at the same moments: the game plays a song
/// at one tempo, so a piece that speeds up or slows down keeps its real timing only in ticks re-timed this way.
/// </summary>
public sealed class TempoMap
{
    /// <summary>The tempo a file has before its first tempo event, by the MIDI standard (120 beats a minute).</summary>
    public const int DefaultMicrosecondsPerQuarter = 500_000;

    // Tempo segments in time order: from Tick on, MicrosecondsPerQuarter holds; Start is that tick's time.
    private readonly List<(long Tick, int MicrosecondsPerQuarter, Int128 Start)> segments = [];

    /// <param name="changes">Tempo events of every track, in any order; of two at one tick the later given wins.</param>
    public TempoMap(IEnumerable<(long Tick, int MicrosecondsPerQuarter)> changes)
    {
        var ordered = changes.Select((c, i) => (c.Tick, c.MicrosecondsPerQuarter, Order: i)).OrderBy(c => c.Tick).ThenBy(c => c.Order);
        segments.Add((0, DefaultMicrosecondsPerQuarter, 0));
        foreach (var (tick, tempo, _) in ordered)
        {
            var last = segments[^1];
            if (tick == last.Tick)
            {
                segments[^1] = (tick, tempo, last.Start);
            }
            else if (tempo != last.MicrosecondsPerQuarter)
            {
                segments.Add((tick, tempo, last.Start + ((Int128)(tick - last.Tick) * last.MicrosecondsPerQuarter)));
            }
        }
    }

    /// <summary>How many times the tempo changes after the first one.</summary>
    public int Changes => segments.Count - 1;

    /// <summary>The file's first tempo (the one at tick 0).</summary>
    public int FirstMicrosecondsPerQuarter => segments[0].MicrosecondsPerQuarter;

    /// <summary>The moment of a tick, in microseconds times the ticks of a quarter note (exact).</summary>
    private Int128 Moment(long tick)
    {
        // The last segment starting at or before the tick: a file may hold a tempo event on every tick.
        int low = 0, high = segments.Count - 1;
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            (low, high) = segments[middle].Tick <= tick ? (middle, high) : (low, middle - 1);
        }

        var s = segments[low];
        return s.Start + ((Int128)(tick - s.Tick) * s.MicrosecondsPerQuarter);
    }

    /// <summary>The tempo that lasts the most beats between two ticks; of two lasting alike, the earlier.</summary>
    public int LongestBetween(long from, long to)
    {
        var beats = new Dictionary<int, long>();
        var best = segments[0].MicrosecondsPerQuarter;
        var bestTicks = -1L;
        for (var i = 0; i < segments.Count; i++)
        {
            var start = Math.Max(from, segments[i].Tick);
            var end = Math.Min(to, i + 1 < segments.Count ? segments[i + 1].Tick : long.MaxValue);
            var tempo = segments[i].MicrosecondsPerQuarter;
            var ticks = beats[tempo] = beats.GetValueOrDefault(tempo) + Math.Max(0, end - start);
            if (ticks > bestTicks)
            {
                (best, bestTicks) = (tempo, ticks);
            }
        }

        return best;
    }

    /// <summary>A tick of the file as the nearest tick of one tempo <paramref name="microsecondsPerQuarter"/>, at the same moment.</summary>
    public long Retime(long tick, int microsecondsPerQuarter)
    {
        if (segments.Count == 1 && microsecondsPerQuarter == segments[0].MicrosecondsPerQuarter)
        {
            return tick;
        }

        var moment = Moment(tick);
        return (long)((moment + (microsecondsPerQuarter / 2)) / microsecondsPerQuarter);
    }
}
