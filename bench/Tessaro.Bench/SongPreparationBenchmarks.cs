using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Ovra.Tessaro;
using Ovra.Utils;
using Tessaro.Bench.Audio;

namespace Tessaro.Bench;

/// <summary>
/// A song made ready as the player meets it, each measured once in a fresh process (first calls, nothing compiled
/// before): the song file read, parsed, its notes sorted, its tiles made and the first tiles placed on the field, the
/// tile cache save started on its worker. The game compiles that path on a worker at start-up
/// (<see cref="SongPreparationWarmUp"/>); the cold figure is without it. The baseline is a cold one with the cache
/// written on the frame, as it was.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Jobs))]
public class SongPreparationBenchmarks
{
    private HeadlessHost host = null!;
    private RunScene scene = null!;
    private string file = string.Empty;

    [Params(10_000)]
    public int NoteCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(resources: new MemoryResources());
        file = Path.Combine(host.WritableFolderPath, "song.mid");
        File.WriteAllBytes(file, GeneratedMidiSong.TwoTrack(NoteCount));

        // The run's screen is up before a song is chosen; only the song's own work is measured.
        scene = RunScene.FromTiles(host.Runtime, BusyRunFrameBenchmarks.Song(4));
        host.Step();
    }

    [GlobalSetup(Target = nameof(ToTheFirstTile))]
    public void SetupAsTheGameStarts()
    {
        SongPreparationWarmUp.Start().GetAwaiter().GetResult();

        // The player is on the menus a while before a song is chosen; the runtime's second tier lands meanwhile.
        Task.Delay(500).GetAwaiter().GetResult();
        Setup();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (scene.Gameplay.PendingCacheSave is { } save)
        {
            save.GetAwaiter().GetResult();
        }

        host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int SavedOnTheFrame()
    {
        var placed = Prepare(null);
        SaveBinarySongDataSystem.SaveTileData(new SongTileData { songDataModel = scene.Gameplay.currentLevelData!.songData, titledata = scene.Gameplay.listTilesData }, "frame-song");
        return placed;
    }

    [Benchmark]
    public int ToTheFirstTileCold() => Prepare("cold-song");

    [Benchmark]
    public int ToTheFirstTile() => Prepare("song");

    private int Prepare(string? storeID)
    {
        var level = LevelLoader.FillLevel(File.ReadAllBytes(file), new LevelDataModel { songData = Song(storeID) })
            ?? throw new InvalidOperationException("the generated song is no two-track file");
        NoteSorting.SortByTime(level.noteData);
        NoteSorting.SortByTime(level.playbackData);
        scene.LoadLevel(level, null);
        host.Step();
        if (!scene.IsReady || scene.Gameplay.numTileGenerated < 1)
        {
            throw new InvalidOperationException("no tile reached the field: " + scene.Error);
        }

        return scene.Gameplay.numTileGenerated;
    }

    private static SongDataModel Song(string? storeID) => new()
    {
        name = "dense",
        storeID = storeID,
        version = 1,
        tickPerTile = GeneratedMidiSong.TicksPerQuarterNote,
        speedModifier = 1f,
        maxBPM = 240f,
    };

    /// <summary>Each figure a first call in a process of its own, run with the desktop host's runtime settings.</summary>
    private sealed class Jobs : ManualConfig
    {
        public Jobs() => AddJob(DesktopRuntime.Apply(Job.Default.WithStrategy(RunStrategy.ColdStart).WithLaunchCount(20).WithWarmupCount(0).WithIterationCount(1)).WithId("ColdAsDesktop"));
    }
}
