using BenchmarkDotNet.Attributes;
using Ovra.Tessaro;
using Ovra.Utils;

namespace Tessaro.Bench;

/// <summary>
/// A replay: the reset that lays out a new run, alone and followed by ten seconds of play, with and without a forced
/// full collection after the reset. The Gen columns show whether any collection comes during the play that such a
/// collection could have spared; the time column what it costs the player at the press of replay.
/// </summary>
[MemoryDiagnoser]
public class RunResetBenchmarks
{
    private const int PlayFrames = 600;

    private HeadlessHost host = null!;
    private RunScene scene = null!;
    private RunPlayer player = null!;

    [Params(false, true)]
    public bool Collect { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(resources: new MemoryResources());
        scene = RunScene.FromTiles(host.Runtime, BusyRunFrameBenchmarks.Song(400));
        player = new RunPlayer(host, scene);

        // One whole replay first, so the pools have grown to what a run needs.
        ResetAndPlay();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// after measuring: {scene.State}, score {Counter.GetQuantity(Counter.KeyScore)}");
        host.Dispose();
    }

    [Benchmark]
    public void Reset()
    {
        scene.Restart();
        if (Collect)
        {
            GC.Collect();
        }
    }

    [Benchmark]
    public void ResetAndPlay()
    {
        Reset();
        player.Start();
        for (var i = 0; i < PlayFrames; i++)
        {
            player.Act();
            host.Step();
        }
    }
}
