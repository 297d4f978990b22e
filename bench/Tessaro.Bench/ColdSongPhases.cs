using System.Diagnostics;
using System.Globalization;
using Ovra.Tessaro;
using Ovra.Utils;

namespace Tessaro.Bench;

/// <summary>
/// `--cold-song [notes]`: one song made ready in this fresh process, each phase timed on its first call, then the
/// frames that follow while the tile cache is written on its worker. Run it with the desktop host's runtime settings
/// (DOTNET_TC_QuickJitForLoops=0 DOTNET_gcConcurrent=0) to see what the player meets.
/// </summary>
internal static class ColdSongPhases
{
    public static void Run(int noteCount, bool warmUp)
    {
        if (warmUp)
        {
            // As the game starts it at start-up, long before a song can be chosen.
            var started = Stopwatch.StartNew();
            SongPreparationWarmUp.Start().GetAwaiter().GetResult();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warm-up on a worker: {started.Elapsed.TotalMilliseconds:0.00} ms"));

            // The player reads the menus for a while; the runtime's second tier lands in the meantime.
            Task.Delay(500).GetAwaiter().GetResult();
        }

        using var host = new HeadlessHost(resources: new MemoryResources());
        var file = Path.Combine(host.WritableFolderPath, "song.mid");
        File.WriteAllBytes(file, GeneratedMidiSong.TwoTrack(noteCount));
        var scene = RunScene.FromTiles(host.Runtime, BusyRunFrameBenchmarks.Song(4));
        host.Step();
        var collections = GC.CollectionCount(0);

        var clock = Stopwatch.StartNew();
        var lap = TimeSpan.Zero;
        var bytes = File.ReadAllBytes(file);
        Report("read", ref lap, clock);
        var level = LevelLoader.FillLevel(bytes, new LevelDataModel { songData = new SongDataModel { name = "dense", storeID = "dense", version = 1, tickPerTile = GeneratedMidiSong.TicksPerQuarterNote, speedModifier = 1f, maxBPM = 240f } })!;
        Report("parse", ref lap, clock);
        NoteSorting.SortByTime(level.noteData);
        NoteSorting.SortByTime(level.playbackData);
        Report("sort", ref lap, clock);
        scene.LoadLevel(level, null);
        Report("tiles", ref lap, clock);
        host.Step();
        Report("handover and first tiles", ref lap, clock);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"to the first tile: {clock.Elapsed.TotalMilliseconds:0.00} ms, {scene.Gameplay.numTileGenerated} tiles placed"));

        var worst = 0.0;
        var frames = 0;
        var save = scene.Gameplay.PendingCacheSave!;
        while (!save.IsCompleted)
        {
            var start = clock.Elapsed;
            host.Step();
            worst = Math.Max(worst, (clock.Elapsed - start).TotalMilliseconds);
            frames++;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cache saved {save.IsCompletedSuccessfully && save.GetAwaiter().GetResult()} after {(clock.Elapsed - lap).TotalMilliseconds:0.0} ms, {frames} frames stepped meanwhile, the longest {worst:0.00} ms; gen0 collections {GC.CollectionCount(0) - collections}"));
    }

    private static void Report(string phase, ref TimeSpan lap, Stopwatch clock)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{phase}: {(clock.Elapsed - lap).TotalMilliseconds:0.00} ms"));
        lap = clock.Elapsed;
    }
}
