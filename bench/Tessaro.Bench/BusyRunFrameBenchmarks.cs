using BenchmarkDotNet.Attributes;
using Ovra.Tessaro;
using Ovra.Utils;

namespace Tessaro.Bench;

/// <summary>
/// One frame of a run well under way (400 tiles of singles, dual pairs and long tiles, past its records, in the
/// repeats of the list): input, scrolling, hits, recycling, placement, tweens and the draw list. Pooled notes should
/// make a frame allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class BusyRunFrameBenchmarks
{
    private HeadlessHost host = null!;
    private RunScene scene = null!;
    private RunPlayer player = null!;

    [Params(false, true)]
    public bool Listen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(resources: new MemoryResources());
        scene = RunScene.FromTiles(host.Runtime, Song(400));
        player = new RunPlayer(host, scene);
        if (Listen)
        {
            scene.Listen();
        }
        else
        {
            player.Start();
        }

        // Past the pools' first growth, the records and the first repeat of the list.
        for (var i = 0; i < 60 * 240; i++)
        {
            Frame();
        }

        if (scene.State is not (TessaroGamePlay.GameState.Playing or TessaroGamePlay.GameState.AutoPlay))
        {
            throw new InvalidOperationException("the run ended during warm-up: " + scene.State);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // A run that ended while being measured would report the cost of a still field.
        Console.WriteLine($"// run state after measuring: {scene.State}, tiles placed {scene.Gameplay.numTileGenerated}, score {Counter.GetQuantity(Counter.KeyScore)}");
        host.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        if (!Listen)
        {
            player.Act();
        }

        host.Step();
    }

    internal static SongTileData Song(int tiles)
    {
        var list = new List<TileData>(tiles);
        var t = 0f;
        for (var i = 0; i < tiles; i++)
        {
            var kind = i % 10;
            var tile = new TileData { type = TileType.Normal, startTime = t, duration = 0.5f, durationInTicks = 96, notes = [new NoteData { nodeID = 60 + (i % 12) }, new NoteData { nodeID = 48 + (i % 12) }] };
            if (kind == 4 || kind == 5)
            {
                tile.subType = TileType.Dual;
            }
            else if (kind == 8)
            {
                tile.type = TileType.LongNote;
                tile.durationInTicks = 192;
                tile.duration = 1f;
            }

            list.Add(tile);
            if (kind != 4)
            {
                t += tile.duration;
            }
        }

        var song = new SongDataModel { name = "busy", tickPerTile = 96, speedModifier = 1.2f, maxBPM = 200f };
        return new SongTileData { songDataModel = song, titledata = list, BPM = 120f, tickPerQuarterNote = 96, denominator = 2 };
    }
}
