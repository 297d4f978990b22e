using System.Numerics;

namespace Ovra.Utils;

/// <summary>An axis-aligned box from its top-left corner, y growing downward (canvas units or screen pixels).</summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;

    public UiBox Scaled(float factor) => new(X * factor, Y * factor, Width * factor, Height * factor);

    /// <summary>The box moved in by a margin on each side (out for a negative one).</summary>
    public UiBox Inset(float left, float top, float right, float bottom) =>
        new(X + left, Y + top, MathF.Max(0f, Width - left - right), MathF.Max(0f, Height - top - bottom));

    public UiBox Inset(float all) => Inset(all, all, all, all);

    public ClipRect ToClip() => new(X, Y, Width, Height);

    public override string ToString() => FormattableString.Invariant($"({X:0.##}, {Y:0.##}, {Width:0.##}×{Height:0.##})");
}
