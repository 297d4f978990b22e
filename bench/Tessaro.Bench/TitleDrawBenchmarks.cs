using BenchmarkDotNet.Attributes;
using Ovra.Tessaro;
using Ovra.Tessaro.Desktop;
using Ovra.Utils;

namespace Tessaro.Bench;

/// <summary>
/// A frame of a run waiting for its start tap, the song's title drawn over the field, on the desktop renderer and a
/// real GL device (SDL_VIDEODRIVER=offscreen where there is no display): a title of a usual length against one of
/// ten million characters, such as a hostile catalogue row could name a song.
/// </summary>
[MemoryDiagnoser]
public class TitleDrawBenchmarks
{
    private OffscreenGame game = null!;
    private SpriteBatchRenderer renderer = null!;
    private HeadlessHost host = null!;

    [Params("usual", "10 MB")]
    public string Title { get; set; } = "usual";

    [GlobalSetup]
    public void Setup()
    {
        game = new OffscreenGame();
        game.RunOneFrame();
        renderer = new SpriteBatchRenderer(game.GraphicsDevice, FolderResources.NextToBinaries(), new MemoryLog());
        host = new HeadlessHost(resources: new MemoryResources());
        host.Services.Screen = new ScreenSize(renderer.Area.Width, renderer.Area.Height);

        var song = BusyRunFrameBenchmarks.Song(400);
        song.songDataModel!.name = Title == "usual" ? "Ode to Joy (Beethoven)" : new string('W', 10_000_000);
        RunScene.FromTiles(host.Runtime, song);

        // The start tile's loading look is over and the glyphs are made.
        for (var i = 0; i < 3; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var longest = host.Runtime.LastDrawList.Items.ToArray().Max(i => i.Text?.Length ?? 0);
        Console.WriteLine($"// longest text in the frame's list: {longest} characters, {host.Runtime.LastDrawList.Count} items");
        renderer.Dispose();
        game.Dispose();
        host.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        host.Step();
        renderer.Render(host.Runtime.LastDrawList);
    }
}
