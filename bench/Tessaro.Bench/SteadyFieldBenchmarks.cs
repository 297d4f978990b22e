using BenchmarkDotNet.Attributes;
using Ovra.Tessaro;
using Ovra.Utils;

namespace Tessaro.Bench;

/// <summary>
/// A played run in its steady state, twelve notes on the field: the cost of one frame (input, scrolling, hits,
/// recycling, placement, tweens, particles and the draw list), and what ten thousand frames in a row allocate.
/// </summary>
[MemoryDiagnoser]
public class SteadyFieldBenchmarks
{
    private const int FieldNotes = 12;

    private HeadlessHost host = null!;
    private RunScene scene = null!;
    private RunPlayer player = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(resources: new MemoryResources());
        scene = RunScene.FromTiles(host.Runtime, BusyRunFrameBenchmarks.Song(400));
        player = new RunPlayer(host, scene);
        player.Start();

        // Past the pools' first growth, the records and the first repeat of the list.
        for (var i = 0; i < 60 * 240; i++)
        {
            Frame();
        }

        var notes = scene.Field.listNoteActive.Count;
        if (scene.State != TessaroGamePlay.GameState.Playing || notes != FieldNotes)
        {
            throw new InvalidOperationException($"not the steady field to measure: {scene.State}, {notes} notes");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// after measuring: {scene.State}, {scene.Field.listNoteActive.Count} notes on the field, tiles placed {scene.Gameplay.numTileGenerated}, speed ratio {scene.Gameplay.GetSpeedRatio()}");
        host.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        player.Act();
        host.Step();
    }

    /// <summary>The allocated column of this one is the managed bytes of 10,000 frames.</summary>
    [Benchmark]
    public void TenThousandFrames()
    {
        for (var i = 0; i < 10_000; i++)
        {
            player.Act();
            host.Step();
        }
    }
}
