using System.Numerics;

namespace Ovra.Utils;

/// <summary>
/// A layer over the whole screen that takes every press while it is up and does nothing with it: a popup's shield,
/// the loading cover. What lies under it neither sees the press nor the finger's later moves.
/// </summary>
public sealed class ScreenBlocker : IPointerLayer, IPointerTarget
{
    public int PointerOrder { get; internal set; }

    /// <summary>Whether it takes presses now.</summary>
    public bool IsUp { get; internal set; }

    /// <summary>Presses it took, for a test to see that something was pressed and swallowed.</summary>
    public int Presses { get; private set; }

    public IPointerTarget? FindTarget(Vector2 position) => IsUp ? this : null;

    public bool Contains(Vector2 position) => IsUp;

    public void OnPointerDown(int finger, Vector2 position) => Presses++;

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
