using Ovra.Tessaro;
using Ovra.Tessaro.Tools;

namespace Tessaro.Bench.Tools;

/// <summary>
/// The scans the tools made before they were linear, kept as the baseline: import's question, at each grid step,
/// of every sounding note, and tiles' walk back through the chord groups and through every tile per lost note.
/// </summary>
internal static class QuadraticScans
{
    private const int ChordSpan = 12;

    public static List<ChartNote> DeriveChart(IReadOnlyList<SourceNote> sound, long tile)
    {
        var onsets = sound.OrderBy(n => n.Tick).ThenByDescending(n => n.Key).ToList();
        var anchor = onsets[0].Tick;
        var lastOnset = onsets[^1].Tick;

        // The lead note of each grid step that holds an onset, and its chord.
        var steps = new List<(long Tick, List<int> Keys)>();
        foreach (var slot in onsets.GroupBy(n => (n.Tick - anchor) / tile))
        {
            var lead = slot.MaxBy(n => n.Key)!;
            var start = anchor + (slot.Key * tile);
            if (steps.Count > 0 && sound.Any(n => n.Tick < start && n.Tick + n.Duration > lead.Tick && n.Key > lead.Key))
            {
                // Only accompaniment moves here: the tile before holds on.
                continue;
            }

            var keys = slot.Where(n => n.Tick == lead.Tick && n.Voice == lead.Voice && n.Duration == lead.Duration && lead.Key - n.Key < ChordSpan)
                .Select(n => n.Key).Distinct().OrderByDescending(k => k).Take(3).ToList();
            steps.Add((start, keys));
        }

        var chart = new List<ChartNote>();
        var tiles = 0;
        var soundIndex = 0;
        for (var i = 0; i < steps.Count; i++)
        {
            var (t, keys) = steps[i];
            var last = i == steps.Count - 1;
            while (soundIndex < onsets.Count && onsets[soundIndex].Tick < t)
            {
                soundIndex++;
            }

            if (last)
            {
                // A chord at the very end carries only the notes at its own tick.
                keys = keys.Take(1).ToList();
            }

            if (keys.Count == 3 && tiles < 2)
            {
                keys = keys.Take(2).ToList();
            }

            // The sounds of a pair's first half are looked up from its second chart index on: that many sounding
            // notes must come before the pair.
            if (keys.Count == 2 && chart.Count % 2 == 1 && soundIndex < chart.Count + 1)
            {
                keys = keys.Take(1).ToList();
            }

            var span = last ? 0 : steps[i + 1].Tick - t;
            var duration = keys.Count == 1 && span >= 2 * tile ? span : tile;
            if (last)
            {
                duration = Math.Max(tile, (lastOnset - t + tile) / tile * tile);
            }

            foreach (var k in keys)
            {
                chart.Add(new ChartNote(t, k, duration));
            }

            tiles += keys.Count == 3 ? 1 : keys.Count;
        }

        return chart;
    }

    public static List<TileMaker.LostNote> FindLost(List<NoteData> chart, List<NoteData> playback, List<TileData> tiles, int minTicks)
    {
        var carried = new HashSet<NoteData>(ReferenceEqualityComparer.Instance);
        foreach (var tile in tiles)
        {
            carried.UnionWith(tile.notes);
        }

        // The chart's groups of notes that start together, as generation sees them.
        var groupStarts = new List<int>();
        for (var i = 0; i < chart.Count; i++)
        {
            if (i == 0 || chart[i].timeAppear != chart[i - 1].timeAppear)
            {
                groupStarts.Add(i);
            }
        }

        var lost = new List<TileMaker.LostNote>();
        foreach (var note in playback)
        {
            if (!carried.Contains(note))
            {
                lost.Add(new TileMaker.LostNote(note, Explain(note, chart, groupStarts, tiles, minTicks)));
            }
        }

        return lost;
    }

    private static string Explain(NoteData note, List<NoteData> chart, List<int> groupStarts, List<TileData> tiles, int minTicks)
    {
        if (chart.Count == 0)
        {
            return "the chart has no notes";
        }

        if (note.tickAppear < chart[0].tickAppear)
        {
            return "before the first chart note";
        }

        var g = groupStarts.Count - 1;
        while (g > 0 && chart[groupStarts[g]].tickAppear > note.tickAppear)
        {
            g--;
        }

        var first = chart[groupStarts[g]];
        var size = (g + 1 < groupStarts.Count ? groupStarts[g + 1] : chart.Count) - groupStarts[g];
        if (g == groupStarts.Count - 1)
        {
            return size > 1 ? "after the final chord" : "after the end of the last chart note";
        }

        if (size >= 4)
        {
            return "under a chord of four or more chart notes, which makes no tile";
        }

        if (first.durationInTick < minTicks)
        {
            return "past a dropped short tile";
        }

        if (size == 3 && !tiles.Exists(t => t.startTimeInTicks == first.tickAppear))
        {
            return "under a three-note chord too early in the chart to make a tile";
        }

        return "skipped by the scan that starts at the chart index";
    }
}
