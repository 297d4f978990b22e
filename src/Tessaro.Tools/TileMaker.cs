/*
 * Runs the game's tile generation over a chart and a playback track, then accounts for the
 * playback notes it left out. Make sorts both lists in place, generates the tiles and passes the
 * same lists to FindLost, which collects the notes found in no tile. Explain gives each a reason
 * from its place among the chart's groups of simultaneous notes, which LastGroupFrom searches.
 */
namespace Ovra.Tessaro.Tools;

/// <summary>Makes a song's tiles with the game's own generation and finds the sounding notes no tile carries.</summary>
internal static class TileMaker
{
    internal sealed record LostNote(NoteData Note, string Reason);

    internal sealed record Result(SongTileData Tiles, List<LostNote> Lost);

    public static Result Make(SongDataModel song, MidiData data, List<NoteData> chart, List<NoteData> playback)
    {
        // Sorted as the game screen sorts them before generation.
        NoteSorting.SortByTime(chart);
        NoteSorting.SortByTime(playback);

        // A non-null result is the message itself; it stops the run before a tick window is worked
        // out from the length.
        if (PlayableLevel.TileLengthProblem(song.tickPerTile) is { } problem)
        {
            throw new ToolException(problem);
        }

        var (min, max) = TileGenerator.TickWindow(song.tickPerTile);
        var made = TileGenerator.MakeAll(chart, playback, min, max);
        var tiles = new SongTileData
        {
            songDataModel = song,
            titledata = made,
            BPM = data.beatsPerMinute,
            tickPerQuarterNote = (int)data.deltaTickPerQuarterNote,
            denominator = data.denominator,
        };
        return new Result(tiles, FindLost(chart, playback, made, min));
    }

    internal static List<LostNote> FindLost(List<NoteData> chart, List<NoteData> playback, List<TileData> tiles, int minTicks)
    {
        // Compares by reference, so two notes with the same key and tick stay distinct, and a note
        // counts as carried only if a tile holds the very object from the playback list.
        var carried = new HashSet<NoteData>(ReferenceEqualityComparer.Instance);
        foreach (var tile in tiles)
        {
            carried.UnionWith(tile.notes);
        }

        // The chart's groups of notes that start together, as generation sees them.
        var groupStarts = new List<int>();
        for (var i = 0; i < chart.Count; i++)
        {
            // Comparing neighbours is enough only because the chart is sorted by time: times 0, 0,
            // 0.5 give group starts 0 and 2.
            if (i == 0 || chart[i].timeAppear != chart[i - 1].timeAppear)
            {
                groupStarts.Add(i);
            }
        }

        var tileStarts = tiles.Select(t => t.startTimeInTicks).ToHashSet();
        var lost = new List<LostNote>();
        foreach (var note in playback)
        {
            if (!carried.Contains(note))
            {
                lost.Add(new LostNote(note, Explain(note, chart, groupStarts, tileStarts, minTicks)));
            }
        }

        return lost;
    }

    /// <summary>
    /// The first check that fits wins, so their order decides the reason: a short chord of four is
    /// reported as a chord, not as a short tile.
    /// </summary>
    private static string Explain(NoteData note, List<NoteData> chart, List<int> groupStarts, HashSet<float> tileStarts, int minTicks)
    {
        if (chart.Count == 0)
        {
            return "the chart has no notes";
        }

        if (note.tickAppear < chart[0].tickAppear)
        {
            return "before the first chart note";
        }

        // The returns above leave a chart whose first note is at or before this tick, so the group
        // found does start at or before the note.
        var g = LastGroupFrom(note.tickAppear, chart, groupStarts);
        var first = chart[groupStarts[g]];
        // A group ends where the next begins, the last one at the end of the chart: starts 0, 2, 3
        // in a chart of 7 notes give sizes 2, 1, 4.
        var size = (g + 1 < groupStarts.Count ? groupStarts[g + 1] : chart.Count) - groupStarts[g];
        if (g == groupStarts.Count - 1)
        {
            return size > 1 ? "after the final chord" : "after the end of the last chart note";
        }

        if (size >= 4)
        {
            return "under a chord of four or more chart notes, which makes no tile";
        }

        // Only the group's first note is measured, against the lower end of the tick window.
        if (first.durationInTick < minTicks)
        {
            return "past a dropped short tile";
        }

        // A three-note chord that did start a tile falls through to the last reason.
        if (size == 3 && !tileStarts.Contains(first.tickAppear))
        {
            return "under a three-note chord too early in the chart to make a tile";
        }

        return "skipped by the scan that starts at the chart index";
    }

    /// <summary>
    /// The last group starting at or before the tick, or the first group. Groups are of one time each, in time
    /// order, so their first ticks rise: a binary search finds it.
    /// </summary>
    private static int LastGroupFrom(int tick, List<NoteData> chart, List<int> groupStarts)
    {
        int low = 0, high = groupStarts.Count - 1;
        while (low < high)
        {
            // Rounds up so that the range always shrinks: with low 2 and high 3 it tries 3, while
            // rounding down would try 2 and could set low to 2 forever.
            var middle = high - ((high - low) / 2);
            if (chart[groupStarts[middle]].tickAppear > tick)
            {
                high = middle - 1;
            }
            else
            {
                low = middle;
            }
        }

        return low;
    }
}
