using System.Collections;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The run's tile list: made from the level's chart and sound notes, or taken from a cache or built-in file.</summary>
public partial class TessaroGamePlay : Component
{
    public LevelDataModel? currentLevelData;
    public List<TileData> listTilesData = [];
    public int ticksPerTile = 96;
    public int denominator = 2;
    public float tickTolerance = 0.125f;
    public int minTickPerTile;
    public int maxTickPerTile;

    /// <summary>Real seconds the generation may hold the frame before it gives one back.</summary>
    public float maxTimeLockThread = 1.0f;

    /// <summary>Benchmarks compare against the scan that walks the sound list from the chart index.</summary>
    internal bool useLiteralScan;

    private RoutineHandle? generating;

    /// <summary>The latest tile cache save this run asked for; done once its file is in place (or given up).</summary>
    public Task<bool>? PendingCacheSave { get; private set; }
    private NoteData? currentNote;
    private NoteData? nextNote;
    private int currentNoteIndex;
    private float lastReleaseThreadTime;
    private float noteDataCount;

    /// <summary>The shortest and longest chart note that make a normal tile, from the song's tile length.</summary>
    public void ComputeTickWindow()
    {
        minTickPerTile = (int)MathF.Floor((1f - tickTolerance) * ticksPerTile);
        maxTickPerTile = (int)MathF.Ceiling((1f + tickTolerance) * ticksPerTile);
    }

    /// <summary>
    /// Makes the level's tiles (or takes them from the cache). A tile length that cannot make tiles, or a chart that
    /// makes none, goes to <paramref name="onError"/> instead; a caller without one (a tool that reports on the list as
    /// it is made) is told it is complete, the reason logged. The speed factor is the run's to check.
    /// </summary>
    public void PrepareTileData(Action<float>? onProgress, Action? onComplete, Action<string>? onError)
    {
        StopTileGeneration();
        if (PlayableLevel.TileLengthProblem(ticksPerTile) is { } length)
        {
            listTilesData = [];
            Fail(length, onComplete, onError);
            return;
        }

        var song = currentLevelData?.songData;
        var cached = song?.storeID is { } storeID ? SaveBinarySongDataSystem.LoadTileData(storeID) : null;
        if (cached?.songDataModel is not null && cached.songDataModel.version == song!.version)
        {
            listTilesData = cached.titledata ?? [];
            if (listTilesData.Count == 0)
            {
                Fail(PlayableLevel.NoTiles, onComplete, onError);
                return;
            }

            Helpers.Callback(onComplete);
            return;
        }

        generating = StartCoroutine(C_GenerateTiles(currentLevelData?.noteData ?? [], currentLevelData?.playbackData ?? [], onProgress, onComplete, onError));
    }

    /// <summary>
    /// Ends a generation under way without a word to its caller: its tiles would land in the list of the level
    /// bound after it, and its cache file be written under that level's name.
    /// </summary>
    public void StopTileGeneration()
    {
        StopCoroutine(generating);
        generating = null;
    }

    public void SetTilesData(SongTileData? tiles)
    {
        if (tiles?.songDataModel is null || currentLevelData?.songData is null || tiles.songDataModel.version != currentLevelData.songData.version)
        {
            return;
        }

        listTilesData = tiles.titledata ?? [];
        ticksPerTile = tiles.songDataModel.tickPerTile;
        currentLevelData.BPM = tiles.BPM;
        denominator = tiles.denominator;
        currentLevelData.denominator = tiles.denominator;
        currentLevelData.tickPerQuarterNote = tiles.tickPerQuarterNote;
    }

    public void LoadTileData()
    {
        var storeID = currentLevelData?.songData?.storeID;
        if (storeID is not null)
        {
            SetTilesData(SaveBinarySongDataSystem.LoadTileDataFromResource(storeID));
        }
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

    internal IEnumerator C_GenerateTiles(List<NoteData> chart, List<NoteData> playback, Action<float>? onProgress, Action? onComplete, Action<string>? onError = null)
    {
        // Each chart note makes one tile at most: sized once, the list never regrows through the large object heap.
        listTilesData = new List<TileData>(Math.Max(chart.Count, 1));
        var clock = Platform.Current.Clock;
        lastReleaseThreadTime = (float)clock.RealtimeSinceStartup;
        noteDataCount = chart.Count;

        // Notes sorted by time are sorted by tick too, unless times collide; only then must the scan walk from the chart index.
        var scan = useLiteralScan || !IsSortedByTick(playback) ? null : new SoundScan(playback);

        var i = 0;
        while (i < chart.Count)
        {
            currentNoteIndex = i;
            currentNote = chart[i];
            nextNote = null;

            var now = (float)clock.RealtimeSinceStartup;
            if (now - lastReleaseThreadTime >= maxTimeLockThread)
            {
                lastReleaseThreadTime = now;
                Helpers.CallbackWithValue(onProgress, i / noteDataCount);
                yield return null;
            }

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
            var n = i;
            for (var j = s; j <= n; j++)
            {
                MakeCandidate(j, n - s, playback, scan);
            }

            i = n + 1;
        }

        if (listTilesData.Count == 0)
        {
            yield return null;
            Fail(PlayableLevel.NoTiles, onComplete, onError);
            yield break;
        }

        var song = currentLevelData?.songData;
        var entry = new SongTileData { songDataModel = song, titledata = listTilesData };
        if (song?.storeID is { } storeID)
        {
            // Written by a worker: the first save in a process costs several frames of serializer warm-up and disk.
            PendingCacheSave = TileCacheWriter.SaveInBackground(entry, storeID, PendingCacheSave);
        }

        yield return null;
        Helpers.Callback(onComplete);
    }

    private void Fail(string reason, Action? onComplete, Action<string>? onError)
    {
        if (onError is not null)
        {
            onError(reason);
            return;
        }

        Runtime.Log.Warning("Tiles: " + reason);
        Helpers.Callback(onComplete);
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

    private void MakeCandidate(int j, int extra, List<NoteData> playback, SoundScan? scan)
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
                if (listTilesData.Count < 2 || listTilesData[^1].startTimeInTicks == (float)t)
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
            listTilesData.Add(tile);
        }
        else if (d > maxTickPerTile)
        {
            tile.type = TileType.LongNote;
            listTilesData.Add(tile);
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
