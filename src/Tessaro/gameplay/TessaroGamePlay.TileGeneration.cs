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
    public float tickTolerance = TileGenerator.DefaultTolerance;
    public int minTickPerTile;
    public int maxTickPerTile;

    /// <summary>Real seconds the generation may hold the frame before it gives one back.</summary>
    public float maxTimeLockThread = 1.0f;

    /// <summary>Benchmarks compare against the scan that walks the sound list from the chart index.</summary>
    internal bool useLiteralScan;

    private RoutineHandle? generating;

    /// <summary>The latest tile cache save this run asked for; done once its file is in place (or given up).</summary>
    public Task<bool>? PendingCacheSave { get; private set; }

    /// <summary>The shortest and longest chart note that make a normal tile, from the song's tile length.</summary>
    public void ComputeTickWindow() => (minTickPerTile, maxTickPerTile) = TileGenerator.TickWindow(ticksPerTile, tickTolerance);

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
    public static int AddConcurrentMidiDataByTick(ref TileData tile, List<NoteData> playbackData, int tickAppear, int tickEnd, int startSearchIndex) =>
        TileGenerator.AddConcurrentMidiDataByTick(ref tile, playbackData, tickAppear, tickEnd, startSearchIndex);

    public static int AddConcurrentMidiDataByTime(ref TileData tile, List<NoteData> playbackData, float timeAppear, float timeEnd, int startSearchIndex) =>
        TileGenerator.AddConcurrentMidiDataByTime(ref tile, playbackData, timeAppear, timeEnd, startSearchIndex);

    internal IEnumerator C_GenerateTiles(List<NoteData> chart, List<NoteData> playback, Action<float>? onProgress, Action? onComplete, Action<string>? onError = null)
    {
        // A long chart's tiles are made with the collector held off until the first frame given back: otherwise
        // the collections their growth causes copy them from generation to generation, the larger part of the cost
        var hold = LargeBatchAllocation.For(chart.Count * TileGenerator.BytesPerTile);
        try
        {
            var generator = new TileGenerator(chart, playback, minTickPerTile, maxTickPerTile, useLiteralScan);
            listTilesData = generator.Tiles;
            var clock = Platform.Current.Clock;
            var lastReleaseThreadTime = (float)clock.RealtimeSinceStartup;
            float noteDataCount = chart.Count;
            while (!generator.Done)
            {
                var now = (float)clock.RealtimeSinceStartup;
                if (now - lastReleaseThreadTime >= maxTimeLockThread)
                {
                    lastReleaseThreadTime = now;
                    Helpers.CallbackWithValue(onProgress, generator.NextIndex / noteDataCount);
                    hold.Dispose();
                    hold = default;
                    yield return null;
                }

                generator.MakeNextGroup();
            }
        }
        finally
        {
            hold.Dispose();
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
}
