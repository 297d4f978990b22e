namespace Ovra.Tessaro;

/// <summary>
/// Derives a chart from the melody, the highest voice: a tile at each grid step where a note starts that is not
/// under a higher note still sounding, led by the highest note starting in it; notes of that note's own voice
/// struck and released with it (within an octave below) make a pair or, three of them, a wide tile; a single
/// note followed by steps without a new melody note becomes a hold. Every sounding note falls in the window of
/// some tile, so the whole piece plays.
/// </summary>
public static class ChartFromMelody
{
    private const int ChordSpan = 12;

    public static List<ChartNote> Derive(IReadOnlyList<SourceNote> sound, long tile)
    {
        var onsets = sound.OrderBy(n => n.Tick).ThenByDescending(n => n.Key).ToList();
        var anchor = onsets[0].Tick;
        var lastOnset = onsets[^1].Tick;

        // The lead note of each grid step that holds an onset, and its chord. The steps come in time order, so the
        // notes started before a step are swept in once, each key keeping the latest end of its notes.
        var steps = new List<(long Tick, List<int> Keys)>();
        var latestEnd = new long[128];
        latestEnd.AsSpan().Fill(long.MinValue);
        var started = 0;
        foreach (var slot in onsets.GroupBy(n => (n.Tick - anchor) / tile))
        {
            var lead = slot.MaxBy(n => n.Key)!;
            var start = anchor + (slot.Key * tile);
            for (; started < onsets.Count && onsets[started].Tick < start; started++)
            {
                var n = onsets[started];
                latestEnd[n.Key] = Math.Max(latestEnd[n.Key], n.Tick + n.Duration);
            }

            if (steps.Count > 0 && SoundsAbove(latestEnd, lead))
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

    /// <summary>Whether a higher key than the lead's, struck before its step, is still sounding when the lead starts.</summary>
    private static bool SoundsAbove(long[] latestEnd, SourceNote lead)
    {
        for (var key = lead.Key + 1; key < latestEnd.Length; key++)
        {
            if (latestEnd[key] > lead.Tick)
            {
                return true;
            }
        }

        return false;
    }
}
