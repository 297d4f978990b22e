namespace Ovra.Utils;

/// <summary>What became of a press a script asked for.</summary>
public enum PressOutcome
{
    /// <summary>The control was the top-most target where the finger went down, and the finger lifted there.</summary>
    Pressed,

    /// <summary>The finger went down, but something over the control took it (a shield, the cover) or nothing did.</summary>
    Covered,

    /// <summary>No active control of that name with a place on the screen in that scene; no finger went down.</summary>
    NotFound,
}

/// <summary>
/// Plays the scenes like a player over a headless host: opens them, presses their controls by name where a finger
/// would, presses back, and steps frames until the stack is where the script expects, within a frame limit.
/// </summary>
public sealed class ScreenDriver
{
    // Out of the way of the fingers a test scripts itself.
    private const int FirstFinger = 100;

    private int presses;

    public ScreenDriver(HeadlessHost host, SceneStack stack)
    {
        Host = host;
        Stack = stack;
    }

    public HeadlessHost Host { get; }

    public SceneStack Stack { get; }

    /// <summary>How many frames a wait may step before it gives up.</summary>
    public int FrameLimit { get; set; } = 600;

    /// <summary>The open scenes from the bottom up.</summary>
    public IReadOnlyList<string> Names => Stack.Names;

    /// <summary>Shows a screen and waits until it is top-most and shown.</summary>
    public bool ShowScreen(string name, object? data = null) => Stack.ShowScreen(name, data) && WaitForTop(name);

    /// <summary>Opens a popup and waits until it is top-most and shown.</summary>
    public bool Popup(string name, object? data = null) => Stack.Popup(name, data) && WaitForTop(name);

    /// <summary>Closes the top-most scene and waits until nothing moves.</summary>
    public bool Close() => Stack.Close() && WaitUntilSettled();

    /// <summary>The back key, then frames until nothing moves.</summary>
    public bool Back()
    {
        Stack.PressBack();
        return WaitUntilSettled();
    }

    /// <summary>Steps until the scene is top-most and shown, ready for presses.</summary>
    public bool WaitForTop(string name) => StepUntil(() => Stack.TopName == name && Stack.StateOf(name) == SceneState.Shown);

    /// <summary>Steps until no show or hide is playing.</summary>
    public bool WaitUntilSettled() => StepUntil(() => !Stack.IsAnimating);

    public bool StepUntil(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < FrameLimit && !condition(); i++)
        {
            Host.Step();
        }

        return condition();
    }

    /// <summary>
    /// Taps the control named <paramref name="control"/> at its centre: the first active object of that name under
    /// the scene (the top-most one unless named) with a component that takes presses and knows its place. The
    /// finger goes down in one frame and lifts in the next. Where no object has that name, the control whose label
    /// reads <paramref name="control"/> (in the current language) is pressed, as a player reads it.
    /// </summary>
    public PressOutcome Press(string control, string? scene = null)
    {
        var sceneName = scene ?? Stack.TopName;
        var root = sceneName is null ? null : Stack.RootOf(sceneName);
        if (root is null || (FindControl(root, control) ?? FindLabelled(root, control)) is not { } target)
        {
            return PressOutcome.NotFound;
        }

        var point = ((IHasScreenRect)target).Bounds.Center;
        var reached = ReferenceEquals(Host.Runtime.Pointers.TargetAt(point), target);
        var finger = FirstFinger + (presses++ % 10);
        Host.Touches.Tap(finger, point);
        Host.Step();
        Host.Step();
        return reached ? PressOutcome.Pressed : PressOutcome.Covered;
    }

    private static IPointerTarget? FindLabelled(SceneObject root, string text) =>
        UiFind.ByText(root, text) is { } label && UiFind.ControlOf(label) is IPointerTarget control and IHasScreenRect ? control : null;

    private static IPointerTarget? FindControl(SceneObject node, string name)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        if (node.Name == name)
        {
            foreach (var c in node.Components)
            {
                if (c is IPointerTarget and IHasScreenRect && c.IsActiveAndEnabled)
                {
                    return (IPointerTarget)c;
                }
            }
        }

        foreach (var child in node.Children)
        {
            if (FindControl(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
