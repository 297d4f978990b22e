using System.Collections;
using System.Numerics;
using Ovra.Utils;

namespace Tessaro.Tests.Platform.Screens;

/// <summary>
/// A headless game with a scene stack and scenes made of tiny views: each draws its name over the whole screen and
/// its buttons, and its controller writes every hook it gets into one trace.
/// </summary>
internal sealed class StackRig : IDisposable
{
    public static readonly Color4 ShieldColor = new(0.1f, 0.1f, 0.1f, 0.6f);
    public static readonly Color4 CoverColor = new(0.2f, 0.2f, 0.2f);

    public StackRig()
    {
        Host = new HeadlessHost(resources: new MemoryResources());
        Stack = Host.Runtime.CreateObject("ScenesManager").AddComponent(new SceneStack());
        Stack.ShieldColor = ShieldColor;
        Stack.Loading.Color = CoverColor;
        Stack.SceneFocused += Focused.Add;
        Driver = new ScreenDriver(Host, Stack);
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public SceneStack Stack { get; }

    public ScreenDriver Driver { get; }

    public List<string> Trace { get; } = [];

    public List<string> Focused { get; } = [];

    public Dictionary<string, int> Builds { get; } = [];

    /// <summary>Registers a scene; <paramref name="build"/> adds its buttons and whatever else it holds.</summary>
    public void Add(string name, bool cached = true, Action<SceneObject, TraceController>? build = null)
    {
        Stack.Register(name, runtime =>
        {
            Builds[name] = Builds.GetValueOrDefault(name) + 1;
            var root = runtime.CreateObject(name);
            var controller = root.AddComponent(new TraceController(Trace, cached));
            root.AddComponent(new TestView());
            build?.Invoke(root, controller);
            return root;
        });
    }

    public static TestButton Button(SceneObject root, string name, float left, float top, float width = 120, float height = 60)
        => root.CreateChild(name).AddComponent(new TestButton(new ScreenRect(left, top, width, height)));

    public T Get<T>(string scene, string control)
        where T : Component
        => Stack.RootOf(scene)!.FindChild(control)!.GetComponent<T>()!;

    /// <summary>The last frame, one word per item: a text, "shield", "cover", or "?".</summary>
    public string[] Drawn() => [.. Host.Renderer.LastFrame.Select(Word)];

    /// <summary>The trace since the last call.</summary>
    public string[] TakeTrace()
    {
        var lines = Trace.ToArray();
        Trace.Clear();
        return lines;
    }

    public void Dispose() => Host.Dispose();

    private static string Word(DrawItem item) => item.Text ?? (item.Color with { A = 1 } == (ShieldColor with { A = 1 }) ? "shield" : item.Color with { A = 1 } == CoverColor ? "cover" : "?");
}

/// <summary>Writes each hook as "Scene:Hook"; the back key runs <see cref="Back"/> when set.</summary>
internal sealed class TraceController(List<string> trace, bool cached) : SceneController
{
    public Action? Back { get; set; }

    public Action? EachOpen { get; set; }

    protected internal override void OnCreated()
    {
        CachedAfterClosing = cached;
        trace.Add($"{SceneName}:Created");
    }

    protected internal override void OnSetData(object? data) => trace.Add($"{SceneName}:SetData({data ?? "-"})");

    protected internal override void OnFirstStart()
    {
        trace.Add($"{SceneName}:FirstStart");
        base.OnFirstStart();
    }

    protected internal override void OnReEnabled()
    {
        trace.Add($"{SceneName}:ReEnabled");
        EachOpen?.Invoke();
    }

    protected internal override void OnShown() => trace.Add($"{SceneName}:Shown");

    protected internal override void OnHidden() => trace.Add($"{SceneName}:Hidden");

    protected internal override void OnFocus(bool focused) => trace.Add($"{SceneName}:Focus({focused})");

    protected internal override void OnBackKey()
    {
        trace.Add($"{SceneName}:Back");
        if (Back is { } back)
        {
            back();
        }
        else
        {
            base.OnBackKey();
        }
    }

    /// <summary>A routine that never ends by itself, as a screen's clock or poll would.</summary>
    public IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }
}

/// <summary>Draws its object's name over the whole screen, then its buttons; hands presses to the top-most button.</summary>
internal sealed class TestView : Component, ISceneView, IPointerLayer
{
    private readonly List<TestButton> buttons = [];

    public IPointerLayer Input => this;

    public int PointerOrder => 0;

    public void Draw(DrawList frame, ScreenSize screen)
    {
        ref var back = ref frame.Add();
        back = new DrawItem { Shape = DrawShape.Rect, X = screen.Width / 2f, Y = screen.Height / 2f, Width = screen.Width, Height = screen.Height, Color = Color4.White, Text = SceneObject.Name };
        foreach (var b in Buttons())
        {
            var r = b.Bounds;
            ref var item = ref frame.Add();
            item = new DrawItem { Shape = DrawShape.RoundedRect, X = r.Center.X, Y = r.Center.Y, Width = r.Width, Height = r.Height, Color = Color4.Black, Text = b.SceneObject.Name };
        }
    }

    public IPointerTarget? FindTarget(Vector2 position)
    {
        var all = Buttons();
        for (var i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Contains(position))
            {
                return all[i];
            }
        }

        return null;
    }

    private List<TestButton> Buttons()
    {
        buttons.Clear();
        foreach (var child in SceneObject.Children)
        {
            if (child.ActiveSelf && child.GetComponent<TestButton>() is { } b)
            {
                buttons.Add(b);
            }
        }

        return buttons;
    }
}

internal sealed class TestButton(ScreenRect bounds) : Component, IPointerTarget, IHasScreenRect
{
    public ScreenRect Bounds { get; set; } = bounds;

    public int Clicks { get; private set; }

    public int Cancels { get; private set; }

    public Action? Clicked { get; set; }

    public bool Contains(Vector2 position) => Bounds.Contains(position);

    public void OnPointerDown(int finger, Vector2 position)
    {
    }

    public void OnPointerMove(int finger, Vector2 position)
    {
    }

    public void OnPointerUp(int finger, Vector2 position, bool inside)
    {
        if (inside)
        {
            Clicks++;
            Clicked?.Invoke();
        }
    }

    public void OnPointerCancel(int finger) => Cancels++;
}

/// <summary>Reads the frame's touches as the note field does: whatever no control took.</summary>
internal sealed class FieldProbe : Component
{
    public List<TouchPoint> Seen { get; } = [];

    protected internal override void Update(float deltaTime) => Seen.AddRange(Runtime.Touches);
}
