using System.Numerics;

namespace Ovra.Utils;

/// <summary>
/// Where a widget sits in its parent, in canvas units with y growing downward. The anchors pick a point (or, when
/// min and max differ, a span) of the parent's box as shares from its top-left corner; <see cref="Size"/> is the size
/// on an axis anchored to a point and what is added to the span on a stretched one; the <see cref="Pivot"/> point of
/// the box sits at the anchors' pivot point plus <see cref="Position"/>. The object's local position moves the box
/// (position tweens) and its local scale scales it and its children about the pivot (scale tweens).
/// The canvas resolves every rect each frame it lays out, so layouts follow the window.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Children (and this object's own drawing) are cut to the box: scrolled content, a fill.</summary>
    public bool ClipsChildren { get; set; }

    /// <summary>The box before any scale, in canvas units, in which the children are laid out.</summary>
    public UiBox LayoutBox { get; private set; }

    /// <summary>The box as drawn, in canvas units (scales of this object and its parents applied).</summary>
    public UiBox Box { get; private set; }

    /// <summary>The box as drawn, in screen pixels.</summary>
    public UiBox ScreenBox { get; private set; }

    /// <summary>The product of the local scales from the canvas down to this object.</summary>
    public Vector2 DrawScale { get; private set; } = Vector2.One;

    /// <summary>Places a box of a size at an anchor point of the parent (its pivot at the same point), moved by a position.</summary>
    public UiRect Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        Size = size;
        Position = position;
        return this;
    }

    /// <summary>Fills the parent less margins on each side.</summary>
    public UiRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-left - right, -top - bottom);
        Position = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>Spans the parent's width less margins, with a height, at a vertical share (0 top, 1 bottom).</summary>
    public UiRect StretchWidth(float height, float vertical, float y = 0f, float left = 0f, float right = 0f)
    {
        AnchorMin = new Vector2(0f, vertical);
        AnchorMax = new Vector2(1f, vertical);
        Pivot = new Vector2(0.5f, vertical);
        Size = new Vector2(-left - right, height);
        Position = new Vector2((left - right) / 2f, y);
        return this;
    }

    /// <summary>The unscaled box in a parent's layout box, before the object's local position.</summary>
    public UiBox Resolve(UiBox parent)
    {
        var x = Axis(parent.X, parent.Width, AnchorMin.X, AnchorMax.X, Pivot.X, Position.X, Size.X, out var w);
        var y = Axis(parent.Y, parent.Height, AnchorMin.Y, AnchorMax.Y, Pivot.Y, Position.Y, Size.Y, out var h);
        return new UiBox(x, y, w, h);
    }

    /// <summary>A point of the unscaled layout box, in units, on the screen in pixels.</summary>
    public Vector2 LayoutToScreen(Vector2 layoutPoint, float pixelsPerUnit) =>
        new((Box.X + ((layoutPoint.X - LayoutBox.X) * DrawScale.X)) * pixelsPerUnit, (Box.Y + ((layoutPoint.Y - LayoutBox.Y) * DrawScale.Y)) * pixelsPerUnit);

    internal void SetResolved(UiBox layout, UiBox drawn, float pixelsPerUnit, Vector2 drawScale)
    {
        LayoutBox = layout;
        Box = drawn;
        ScreenBox = drawn.Scaled(pixelsPerUnit);
        DrawScale = drawScale;
    }

    private static float Axis(float start, float length, float min, float max, float pivot, float position, float size, out float extent)
    {
        var a0 = start + (length * min);
        var a1 = start + (length * max);
        extent = MathF.Max(0f, a1 - a0 + size);
        var pivotAt = a0 + ((a1 - a0) * pivot) + position;
        return pivotAt - (extent * pivot);
    }
}
