using System.Numerics;

namespace Ovra.Utils;

/// <summary>
/// An orthographic view of the world that fills the screen's width with <see cref="ViewWidth"/> world units.
/// The camera's object sits at the world point shown in the screen's bottom-left corner, y growing upward.
/// </summary>
public sealed class Camera2D : Component
{
    public float ViewWidth { get; set; } = 1080f;

    public ScreenSize Screen => Runtime.Services.Screen;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.Width / ViewWidth;

    /// <summary>World height the screen shows.</summary>
    public float ViewHeight => Screen.Height / PixelsPerUnit;

    /// <summary>
    /// Moves what the camera draws without moving where touches land (world units): the run draws its tiles ahead of
    /// or behind the place they are played at.
    /// </summary>
    public Vector3 DrawShift { get; set; }

    /// <summary>Where a world point is drawn, <see cref="DrawShift"/> included.</summary>
    public Vector2 WorldToDrawn(Vector3 world) => WorldToScreen(world - DrawShift);

    /// <summary>The world point drawn at a pixel, for what must show under a finger.</summary>
    public Vector3 ScreenToDrawnWorld(Vector2 pixels) => ScreenToWorld(pixels) + DrawShift;

    public Vector3 ScreenToWorld(Vector2 pixels)
    {
        var origin = SceneObject.WorldPosition;
        var ppu = PixelsPerUnit;
        return new Vector3(origin.X + (pixels.X / ppu), origin.Y + ((Screen.Height - pixels.Y) / ppu), 0f);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var origin = SceneObject.WorldPosition;
        var ppu = PixelsPerUnit;
        return new Vector2((world.X - origin.X) * ppu, Screen.Height - ((world.Y - origin.Y) * ppu));
    }
}
