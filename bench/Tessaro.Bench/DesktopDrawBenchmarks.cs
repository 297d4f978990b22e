using BenchmarkDotNet.Attributes;
using Ovra.Tessaro;
using Ovra.Tessaro.Desktop;
using Ovra.Utils;

namespace Tessaro.Bench;

/// <summary>
/// The desktop renderer's submission of one frame (what the window's own frame stats time as draw), on a real GL
/// device: a window with no screen (run with SDL_VIDEODRIVER=offscreen where there is no display). The frames are
/// those of the steady played run, twelve notes on the field, its particles and score digits.
/// </summary>
[MemoryDiagnoser]
public class DesktopDrawBenchmarks
{
    private OffscreenGame game = null!;
    private SpriteBatchRenderer renderer = null!;
    private HeadlessHost host = null!;
    private RunPlayer player = null!;
    private DrawList frame = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new OffscreenGame();
        game.RunOneFrame();
        renderer = new SpriteBatchRenderer(game.GraphicsDevice, FolderResources.NextToBinaries(), new MemoryLog());

        host = new HeadlessHost(resources: new MemoryResources());
        host.Services.Screen = new ScreenSize(renderer.Area.Width, renderer.Area.Height);
        var scene = RunScene.FromTiles(host.Runtime, BusyRunFrameBenchmarks.Song(400));
        player = new RunPlayer(host, scene);
        player.Start();

        // Past the first repeat of the list; the renderer sees every frame, so its glyphs and shapes are made.
        for (var i = 0; i < 60 * 240; i++)
        {
            StepAndDraw();
        }

        frame = host.Runtime.LastDrawList;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// frames of {frame.Count} items on {Microsoft.Xna.Framework.Graphics.GraphicsAdapter.DefaultAdapter.Description}");
        renderer.Dispose();
        game.Dispose();
        host.Dispose();
    }

    /// <summary>The same frame again: the renderer alone.</summary>
    [Benchmark]
    public void Draw() => renderer.Render(frame);

    /// <summary>The run moves on a frame and the renderer draws what changed: score digits, particles, tiles.</summary>
    [Benchmark]
    public void StepAndDraw()
    {
        player.Act();
        host.Step();
        renderer.Render(host.Runtime.LastDrawList);
    }
}
