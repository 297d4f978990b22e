using System.Numerics;

namespace Ovra.Utils;

/// <summary>Where a scene is in its life on the stack.</summary>
public enum SceneState
{
    /// <summary>Never built, or destroyed on its last close.</summary>
    NotLoaded,

    /// <summary>Built and inactive, waiting in the cache for the next open.</summary>
    Closed,

    /// <summary>Entering: on the stack, its show animation playing; it takes no presses yet.</summary>
    Showing,

    /// <summary>On the stack and fully shown; it takes presses unless something lies over it.</summary>
    Shown,

    /// <summary>Exiting: off the stack, still drawn while its hide animation plays.</summary>
    Hiding,
}

internal enum SceneKind
{
    Screen,
    Menu,
    Popup,
}

/// <summary>One loaded scene: its root, controller, motion, views, and where it is in its show or hide.</summary>
internal sealed class SceneEntry : IPointerLayer
{
    private readonly List<Component> views = new(2);

    public SceneEntry(string name, SceneObject root, SceneController controller, SceneMotion? motion)
    {
        Name = name;
        Root = root;
        Controller = controller;
        Motion = motion;
    }

    public string Name { get; }

    public SceneObject Root { get; }

    public SceneController Controller { get; }

    public SceneMotion? Motion { get; }

    public SceneKind Kind { get; set; }

    public SceneState State { get; set; } = SceneState.Closed;

    /// <summary>Seconds into the running show or hide, and how long it lasts.</summary>
    public float Elapsed { get; set; }

    public float Duration { get; set; }

    /// <summary>A popup's dimming layer: it takes every press beneath the popup.</summary>
    public ScreenBlocker? Shield { get; set; }

    public Action? AfterShow { get; set; }

    public Action? AfterHide { get; set; }

    public int PointerOrder { get; set; }

    /// <summary>On the stack: entering or shown.</summary>
    public bool IsOpen => State is SceneState.Showing or SceneState.Shown;

    /// <summary>Drawn this frame: open or still leaving.</summary>
    public bool IsDrawn => State is SceneState.Showing or SceneState.Shown or SceneState.Hiding;

    public float Progress => Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);

    /// <summary>A show or hide whose time is up.</summary>
    public bool IsDue => (State is SceneState.Showing or SceneState.Hiding) && Elapsed >= Duration - SceneStack.Epsilon;

    public void Advance(float deltaTime)
    {
        if (State is SceneState.Showing or SceneState.Hiding)
        {
            Elapsed += deltaTime;
        }
    }

    /// <summary>Cancels the fingers the scene's controls or its shield hold, unless this is the scene to spare.</summary>
    public void ReleaseFingers(PointerRouter pointers, SceneEntry? unless = null)
    {
        if (unless == this)
        {
            return;
        }

        pointers.ReleaseLayer(this);
        if (Shield is { } shield)
        {
            pointers.ReleaseLayer(shield);
        }
    }

    /// <summary>The last scene of the list that is open, not leaving.</summary>
    public static SceneEntry? LastOpen(List<SceneEntry> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].IsOpen)
            {
                return list[i];
            }
        }

        return null;
    }

    public IPointerTarget? FindTarget(Vector2 position)
    {
        if (State != SceneState.Shown)
        {
            return null;
        }

        for (var i = views.Count - 1; i >= 0; i--)
        {
            if (views[i].IsActiveAndEnabled && ((ISceneView)views[i]).Input?.FindTarget(position) is { } target)
            {
                return target;
            }
        }

        return null;
    }

    /// <summary>Finds the views again: a scene may add or drop some while it is closed.</summary>
    public void CollectViews()
    {
        views.Clear();
        Collect(Root);
    }

    public ScenePose Pose(ScreenSize screen) => (State, Motion) switch
    {
        (SceneState.Showing, { } m) => m.ShowPose(Progress, screen),
        (SceneState.Hiding, { } m) => m.HidePose(Progress, screen),
        _ => ScenePose.Identity,
    };

    public void Draw(DrawList frame, ScreenSize screen, ScenePose pose)
    {
        var start = frame.Count;
        for (var i = 0; i < views.Count; i++)
        {
            if (views[i].IsActiveAndEnabled)
            {
                ((ISceneView)views[i]).Draw(frame, screen);
            }
        }

        Apply(frame.ItemsFrom(start), pose, screen);
    }

    /// <summary>Stops what the scene's components left running: routines and tweens.</summary>
    public void Quiet()
    {
        StopRoutines(Root);
        Root.Runtime.Tweens.KillUnder(Root);
    }

    internal static void Apply(Span<DrawItem> items, ScenePose pose, ScreenSize screen)
    {
        if (pose == ScenePose.Identity)
        {
            return;
        }

        var cx = screen.Width * 0.5f;
        var cy = screen.Height * 0.5f;
        var s = pose.Scale;
        foreach (ref var item in items)
        {
            item.X = cx + ((item.X - cx) * s) + pose.Offset.X;
            item.Y = cy + ((item.Y - cy) * s) + pose.Offset.Y;
            item.Width *= s;
            item.Height *= s;
            item.CornerRadius *= s;
            item.FontSize *= s;
            item.Color = item.Color.WithAlpha(item.Color.A * pose.Alpha);
        }
    }

    private static void StopRoutines(SceneObject node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            node.Runtime.Scheduler.StopAll(components[i]);
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            StopRoutines(children[i]);
        }
    }

    private void Collect(SceneObject node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ISceneView view)
            {
                view.AttachToStack();
                views.Add(components[i]);
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i]);
        }
    }
}
