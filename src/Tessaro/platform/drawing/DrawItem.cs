namespace Ovra.Utils;

public enum DrawShape
{
    Rect,
    RoundedRect,
    Circle,
    Text,
    Image,
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0);

    public Color4 WithAlpha(float alpha) => this with { A = alpha };
}

/// <summary>
/// One thing to draw, in screen pixels from the top-left corner: the centre, the size, a colour and, for text
/// and images, what to show. The renderer draws items in list order.
/// </summary>
public struct DrawItem
{
    public DrawShape Shape;
    public float X;
    public float Y;
    public float Width;
    public float Height;
    public float Rotation;
    public Color4 Color;
    public float CornerRadius;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public string? Image;
}
