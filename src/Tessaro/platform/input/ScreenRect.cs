using System.Numerics;

namespace Ovra.Utils;

/// <summary>A rectangle in screen pixels from the top-left corner.</summary>
public readonly record struct ScreenRect(float Left, float Top, float Width, float Height)
{
    public Vector2 Center => new(Left + (Width * 0.5f), Top + (Height * 0.5f));

    public bool Contains(Vector2 point) => point.X >= Left && point.Y >= Top && point.X < Left + Width && point.Y < Top + Height;
}

/// <summary>
/// A control that can say where it is on the screen, so a player-like script can press it where a finger would.
/// </summary>
public interface IHasScreenRect
{
    ScreenRect Bounds { get; }
}
