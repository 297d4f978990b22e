using System.Numerics;

namespace Ovra.Utils;

/// <summary>
/// Something that takes presses: a button, a list, a popup's shield. Once it takes a finger's press it owns that
/// finger until the finger lifts, and the press reaches nothing else (neither what lies under it nor the field).
/// </summary>
public interface IPointerTarget
{
    /// <summary>The finger went down over this target (it was the top-most one there).</summary>
    void OnPointerDown(int finger, Vector2 position);

    /// <summary>The finger this target owns moved or stayed.</summary>
    void OnPointerMove(int finger, Vector2 position);

    /// <summary>The finger lifted; <paramref name="inside"/> is whether it lifted over the target (a click).</summary>
    void OnPointerUp(int finger, Vector2 position, bool inside);

    /// <summary>The finger was taken away (the window lost focus, the target closed).</summary>
    void OnPointerCancel(int finger);

    /// <summary>Whether the point, in screen pixels, lies on this target.</summary>
    bool Contains(Vector2 position);
}

/// <summary>A target that also takes the mouse wheel while the pointer is over it.</summary>
public interface IScrollTarget : IPointerTarget
{
    void OnScroll(Vector2 position, float delta);
}

/// <summary>
/// A group of targets in draw order (a scene's widgets, a popup with its shield). The router asks the layers from
/// the top-most down; the first one that answers takes the press.
/// </summary>
public interface IPointerLayer
{
    /// <summary>Higher layers are asked first; equal orders in the order they were added, later first.</summary>
    int PointerOrder { get; }

    /// <summary>The top-most active target under the point, or null to let the press through to the layers below.</summary>
    IPointerTarget? FindTarget(Vector2 position);
}
