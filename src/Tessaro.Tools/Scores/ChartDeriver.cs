namespace Ovra.Tessaro.Tools.Scores;

/// <summary>
/// Makes the chart from the melody: a tap at every melody onset on the tile grid, a pair for a two-note melody
/// chord, one wide tile for a three-note chord, a hold where the melody holds for a tile and a half or more.
/// Onsets between grid points sound from the tile before them.
/// </summary>
internal static class ChartDeriver
{
    public static List<ChartNote> Derive(List<ScoreNote> melody, List<ScoreNote> sound, Dictionary<long, ChartMark> marks, long tile, long anchor, long barTicks, int division, out string? problem)
    {
        problem = null;
        var chart = new List<ChartNote>();
        var groups = melody.GroupBy(n => n.Tick).OrderBy(g => g.Key).ToList();
        if (groups.Count == 0)
        {
            problem = "the chart voice has no notes";
            return chart;
        }

        var chosen = new List<IGrouping<long, ScoreNote>>();
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            var mark = marks.GetValueOrDefault(g.Key);
            var onGrid = ((g.Key - anchor) % tile + tile) % tile == 0;
            if (i == 0 && mark == ChartMark.Skip)
            {
                problem = "the first melody note must make a tile: notes before the first tile never sound";
                return chart;
            }

            if (i == 0 || mark == ChartMark.Force || (onGrid && mark != ChartMark.Skip))
            {
                chosen.Add(g);
            }
        }

        var lastOnset = sound.Max(n => n.Tick);
        var tiles = 0;
        var keyFreeAt = new Dictionary<int, long>();
        for (var i = 0; i < chosen.Count; i++)
        {
            var g = chosen[i];
            var t = g.Key;
            var keys = g.Select(n => n.Key).Distinct().OrderByDescending(k => k).ToList();
            var held = g.Max(n => n.Duration);
            var last = i == chosen.Count - 1;
            if (last && keys.Count > 1)
            {
                // A chord at the very end would cut off what sounds after its first half: end on its top note.
                keys.RemoveRange(1, keys.Count - 1);
            }

            long duration = tile;
            if (keys.Count > 3)
            {
                problem = $"a melody chord of {keys.Count} notes at {Where(t)}: the chart takes at most three";
                return chart;
            }

            if (keys.Count == 3 && tiles < 2)
            {
                problem = $"a three-note chord at {Where(t)} needs two tiles before it";
                return chart;
            }

            var span = last ? held : chosen[i + 1].Key - t;
            if (keys.Count == 1 && held * 2 >= 3 * tile && span >= 2 * tile)
            {
                // A hold runs on to the next tile unless a real rest follows; then it ends on whole tiles.
                duration = span - held <= tile / 2 ? span : Math.Max(2 * tile, held / tile * tile);
            }

            if (keys.Count == 2 && !last && span < tile / 2)
            {
                problem = $"the pair at {Where(t)} is followed by a tile within half a tile";
                return chart;
            }

            // The first half of a pair at an odd chart index finds its sounds from the pair's second index on,
            // so that many sounding notes must come before it or one at the pair's own tick is never heard.
            if (keys.Count == 2 && chart.Count % 2 == 1 && sound.Count(n => n.Tick < t) < chart.Count + 1)
            {
                problem = $"the pair at {Where(t)} needs another sounding note before it (in any voice), or it loses one of its own";
                return chart;
            }

            if (last && lastOnset - t + 1 > duration)
            {
                var needed = lastOnset - t + 1;
                duration = Math.Max(2 * tile, (needed + tile - 1) / tile * tile);
            }

            foreach (var k in keys)
            {
                // Two chart notes of one key must not overlap: a reader pairs note-offs with the latest note-on.
                var key = k;
                while (keyFreeAt.TryGetValue(key, out var free) && free > t && key + 12 <= 127)
                {
                    key += 12;
                }

                keyFreeAt[key] = t + duration;
                chart.Add(new ChartNote(t, key, duration));
            }

            tiles += keys.Count == 3 ? 1 : keys.Count;
        }

        var first = chart[0].Tick;
        var end = chart[^1].Tick + chart[^1].Duration;
        foreach (var n in sound)
        {
            if (n.Tick < first || n.Tick >= end)
            {
                problem = $"the {n.Voice} note at {Where(n.Tick)} lies outside the chart and would never sound";
                return chart;
            }
        }

        return chart;

        string Where(long tick)
        {
            var fromFirstBar = tick - anchor;
            var bar = (long)Math.Floor(fromFirstBar / (double)barTicks) + 1;
            var beat = ((fromFirstBar % barTicks) + barTicks) % barTicks / (double)division + 1;
            return FormattableString.Invariant($"bar {bar} beat {beat:0.##}");
        }
    }
}
