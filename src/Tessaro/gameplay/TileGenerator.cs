namespace Ovra.Tessaro;

/// <summary>
/// Makes a run's tiles from its chart and sound notes, one group of chart notes that start together at a time, so
/// that the run may give frames back between groups. Needs no runtime: the song tools make tiles with it too.
/// </summary>
public sealed class TileGenerator
{
    /// <summary>What one tile costs: the tile, its sound list with room for four, and its slot in the run's list.</summary>
    internal const long BytesPerTile = 160;

    /// <summary>How far a chart note's length may stray from the tile length and still make a normal tile.</summary>
    public const float DefaultTolerance = 0.125f;

    private readonly List<NoteData> chart;
    private readonly List<NoteData> playback;
    private readonly int minTickPerTile;
    private readonly int maxTickPerTile;
    private readonly SoundScan? scan;
    private NoteData? currentNote;
    private NoteData? nextNote;

    /// <param name="literalScan">Scan the sound notes from each chart index, as benchmarks compare against.</param>
    public TileGenerator(List<NoteData> chart, List<NoteData> playback, int minTickPerTile, int maxTickPerTile, bool literalScan = false)
    {
        this.chart = chart;
        this.playback = playback;
        this.minTickPerTile = minTickPerTile;
        this.maxTickPerTile = maxTickPerTile;

        // Each chart note makes one tile at most: sized once, the list never regrows through the large object heap.
        Tiles = new List<TileData>(Math.Max(chart.Count, 1));

        // Notes sorted by time are sorted by tick too, unless times collide; only then must the scan walk from the chart index.
        scan = literalScan || !IsSortedByTick(playback) ? null : new SoundScan(playback);
    }

    public List<TileData> Tiles { get; }

    /// <summary>The chart index where the next group starts.</summary>
    public int NextIndex { get; private set; }

    public bool Done => NextIndex >= chart.Count;

    /// <summary>The shortest and longest chart note that make a normal tile, for a tile length and its tolerance.</summary>
    public static (int Min, int Max) TickWindow(int ticksPerTile, float tolerance = DefaultTolerance) =>
        ((int)MathF.Floor((1f - tolerance) * ticksPerTile), (int)MathF.Ceiling((1f + tolerance) * ticksPerTile));

    /// <summary>All the tiles at once, with the collector held off for a long chart.</summary>
    public static List<TileData> MakeAll(List<NoteData> chart, List<NoteData> playback, int minTickPerTile, int maxTickPerTile)
    {
        using var hold = LargeBatchAllocation.For(chart.Count * BytesPerTile);
        var generator = new TileGenerator(chart, playback, minTickPerTile, maxTickPerTile);
        while (!generator.Done)
        {
            generator.MakeNextGroup();
        }

        return generator.Tiles;
    }

    /// <summary>Makes the tiles of the chart notes that start with the one at <see cref="NextIndex"/>.</summary>
    public void MakeNextGroup()
    {
        var currentNoteIndex = NextIndex;
        var i = currentNoteIndex;
        currentNote = chart[i];
        nextNote = null;
        while (i + 1 < chart.Count)
        {
            nextNote = chart[i + 1];
            if (nextNote.timeAppear != currentNote.timeAppear)
            {
                break;
            }

            i++;
        }

        var s = currentNoteIndex;
        for (var j = s; j <= i; j++)
        {
            MakeCandidate(j, i - s);
        }

        NextIndex = i + 1;
    }

    /// <summary>Appends the sound notes that start in [tickAppear, tickEnd) (and always those exactly at tickAppear); returns where the scan stopped, or -1.</summary>
    public static int AddConcurrentMidiDataByTick(ref TileData tile, List<NoteData> playbackData, int tickAppear, int tickEnd, int startSearchIndex)
    {
        if (playbackData.Count == 0)
        {
            return 0;
        }

        for (var k = Math.Max(startSearchIndex, 0); k < playbackData.Count; k++)
        {
            var p = playbackData[k];
            if (p.tickAppear == tickAppear)
            {
                tile.notes.Add(p);
            }
            else if (p.tickAppear > tickAppear)
            {
                if (p.tickAppear >= tickEnd)
                {
                    return k;
                }

                tile.notes.Add(p);
            }
        }

        return -1;
    }

    /// <summary>How many notes <see cref="AddConcurrentMidiDataByTick"/> would append.</summary>
    private static int CountConcurrentMidiDataByTick(List<NoteData> playbackData, int tickAppear, int tickEnd, int startSearchIndex)
    {
        var count = 0;
        for (var k = Math.Max(startSearchIndex, 0); k < playbackData.Count; k++)
        {
            var tick = playbackData[k].tickAppear;
            if (tick == tickAppear)
            {
                count++;
            }
            else if (tick > tickAppear)
            {
                if (tick >= tickEnd)
                {
                    break;
                }

                count++;
            }
        }

        return count;
    }

    public static int AddConcurrentMidiDataByTime(ref TileData tile, List<NoteData> playbackData, float timeAppear, float timeEnd, int startSearchIndex)
    {
        if (playbackData.Count == 0)
        {
            return 0;
        }

        for (var k = Math.Max(startSearchIndex, 0); k < playbackData.Count; k++)
        {
            var p = playbackData[k];
            if (p.timeAppear == timeAppear)
            {
                tile.notes.Add(p);
            }
            else if (p.timeAppear > timeAppear)
            {
                if (p.timeAppear >= timeEnd)
                {
                    return k;
                }

                tile.notes.Add(p);
            }
        }

        return -1;
    }
    private static bool IsSortedByTick(List<NoteData> notes)
    {
        for (var k = 1; k < notes.Count; k++)
        {
            if (notes[k].tickAppear < notes[k - 1].tickAppear)
            {
                return false;
            }
        }

        return true;
    }

    private void MakeCandidate(int j, int extra)
    {
        var note = currentNote!;
        var tile = new TileData
        {
            type = TileType.Normal,
            subType = TileType.Normal,
            startTime = note.timeAppear,
            soundDelay = 0f,
            startTimeInTicks = note.tickAppear,
        };

        var t = note.tickAppear;
        var d = note.durationInTick;
        var h = (int)(d * 0.5f);
        var nextStart = nextNote is not null ? nextNote.tickAppear : t + d;
        int a, e;
        switch (extra)
        {
            case 0:
                a = t;
                e = nextStart;
                break;
            case 1:
                tile.subType = TileType.Dual;
                if (j % 2 == 0)
                {
                    a = t;
                    e = t + h;
                }
                else
                {
                    tile.soundDelay = note.duration * 0.5f;
                    a = t + h;
                    e = nextStart;
                }

                break;
            case 2:
                tile.subType = TileType.Big;
                if (Tiles.Count < 2 || Tiles[^1].startTimeInTicks == (float)t)
                {
                    return;
                }

                a = t;
                e = nextStart;
                break;
            default:
                return;
        }

        if (a < 0 || e < 0)
        {
            return;
        }

        var from = scan is null ? j : Math.Max(j, scan.FirstAtOrAfter(a));

        // Counted first so each tile's sound list is made at its size, not grown (and thrown away) on the way.
        var sounds = CountConcurrentMidiDataByTick(playback, a, e, from);
        if (sounds > 0)
        {
            tile.notes.Capacity = sounds;
        }

        AddConcurrentMidiDataByTick(ref tile, playback, a, e, from);

        tile.durationInTicks = d;
        tile.duration = note.duration;
        if (d >= minTickPerTile && d <= maxTickPerTile)
        {
            tile.type = TileType.Normal;
            Tiles.Add(tile);
        }
        else if (d > maxTickPerTile)
        {
            tile.type = TileType.LongNote;
            Tiles.Add(tile);
        }
    }

    /// <summary>
    /// Finds the first sound note at or after a tick in a tick-sorted list; the notes before it would only be skipped.
    /// The chart asks for ticks that mostly rise, so the search walks on from its last answer, reading the list in
    /// order; a tick below the last one is searched by halves.
    /// </summary>
    private sealed class SoundScan(List<NoteData> notes)
    {
        private int lastTick = int.MinValue;
        private int lastIndex;

        public int FirstAtOrAfter(int tick)
        {
            int lo, hi;
            if (tick >= lastTick)
            {
                lo = lastIndex;
                while (lo < notes.Count && notes[lo].tickAppear < tick)
                {
                    lo++;
                }
            }
            else
            {
                (lo, hi) = (0, lastIndex);
                while (lo < hi)
                {
                    var mid = (lo + hi) >>> 1;
                    if (notes[mid].tickAppear < tick)
                    {
                        lo = mid + 1;
                    }
                    else
                    {
                        hi = mid;
                    }
                }
            }

            (lastTick, lastIndex) = (tick, lo);
            return lo;
        }
    }
}
