using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Utils;

namespace Tessaro.Bench;

/// <summary>
/// A cached popup opened over a screen and closed again, its motions played out frame by frame: what one cycle
/// costs and allocates once the scene is built, and (printed at the end) how much memory a thousand cycles leave.
/// </summary>
[MemoryDiagnoser]
public class SceneStackBenchmarks
{
    private HeadlessHost host = null!;
    private SceneStack stack = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(resources: new MemoryResources());
        stack = host.Runtime.CreateObject("ScenesManager").AddComponent(new SceneStack());
        stack.Register("Home", runtime => Scene(runtime, "Home"));
        stack.Register("Shop", runtime => Scene(runtime, "Shop"));
        stack.ShowScreen("Home", animated: false);

        // Built, and every list past its first growth.
        for (var i = 0; i < 50; i++)
        {
            OpenAndClose();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var before = GC.GetTotalMemory(forceFullCollection: true);
        for (var i = 0; i < 1000; i++)
        {
            OpenAndClose();
        }

        var grown = GC.GetTotalMemory(forceFullCollection: true) - before;
        Console.WriteLine($"// memory held after 1,000 more cycles: {grown:+#;-#;0} bytes; {stack.LoadedCount} scenes loaded, {host.Runtime.Roots.Count} roots");
        host.Dispose();
    }

    /// <summary>About 26 frames: the popup's 0.2 s coming and its 0.2 s going.</summary>
    [Benchmark]
    public void OpenAndCloseCachedPopup() => OpenAndClose();

    private static SceneObject Scene(Runtime runtime, string name)
    {
        var root = runtime.CreateObject(name);
        root.AddComponent(new PlainView(new ScreenRect(170, 400, 200, 80)));
        return root;
    }

    private void OpenAndClose()
    {
        stack.Popup("Shop");
        while (stack.StateOf("Shop") != SceneState.Shown)
        {
            host.Step();
        }

        stack.Close();
        while (stack.StateOf("Shop") != SceneState.Closed)
        {
            host.Step();
        }
    }

    /// <summary>A card with one control, as small as a scene's view can be.</summary>
    private sealed class PlainView(ScreenRect card) : Component, ISceneView, IPointerLayer, IPointerTarget
    {
        public IPointerLayer Input => this;

        public int PointerOrder => 0;

        public void Draw(DrawList frame, ScreenSize screen)
        {
            ref var item = ref frame.Add();
            item.Shape = DrawShape.RoundedRect;
            item.X = card.Center.X;
            item.Y = card.Center.Y;
            item.Width = card.Width;
            item.Height = card.Height;
            item.CornerRadius = 12f;
            item.Color = Color4.White;
            item.Text = "Shop";
        }

        public IPointerTarget? FindTarget(Vector2 position) => Contains(position) ? this : null;

        public bool Contains(Vector2 position) => card.Contains(position);

        public void OnPointerDown(int finger, Vector2 position)
        {
        }

        public void OnPointerMove(int finger, Vector2 position)
        {
        }

        public void OnPointerUp(int finger, Vector2 position, bool inside)
        {
        }

        public void OnPointerCancel(int finger)
        {
        }
    }
}
