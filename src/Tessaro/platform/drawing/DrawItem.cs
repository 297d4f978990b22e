namespace Ovra.Utils;

public enum DrawShape
{
    Rect,
    RoundedRect,
    Circle,
    Text,
    Image,

    /// <summary>
    /// One laid-out line of text, drawn as measured: <see cref="DrawItem.FontSize"/> is the whole-pixel size it was
    /// measured at, the box (centre, <see cref="DrawItem.Width"/> by <see cref="DrawItem.Height"/>) is the line's
    /// advance by its line height times <see cref="DrawItem.Scale"/>, and the pen starts at the box's left edge.
    /// </summary>
    TextLine,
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
/// A scissor rectangle in screen pixels. The default one clips nothing; an active one of no area hides everything.
/// </summary>
public readonly record struct ClipRect(float X, float Y, float Width, float Height, bool Active = true)
{
    public static readonly ClipRect None;

    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool IsEmpty => Active && (Width <= 0f || Height <= 0f);

    /// <summary>The part both clip; an inactive one leaves the other as it is.</summary>
    public ClipRect Intersect(ClipRect other)
    {
        if (!other.Active)
        {
            return this;
        }

        if (!Active)
        {
            return other;
        }

        var x = MathF.Max(X, other.X);
        var y = MathF.Max(Y, other.Y);
        var w = MathF.Max(0f, MathF.Min(Right, other.Right) - x);
        var h = MathF.Max(0f, MathF.Min(Bottom, other.Bottom) - y);
        return new ClipRect(x, y, w, h);
    }

    /// <summary>Whether a box (left, top, width, height) lies wholly outside.</summary>
    public bool Excludes(float x, float y, float width, float height) =>
        Active && (x >= Right || y >= Bottom || x + width <= X || y + height <= Y || IsEmpty);

    public bool Contains(float x, float y) => !Active || (x >= X && x < Right && y >= Y && y < Bottom);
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

    /// <summary>Where the item is cut off; the list stamps its current clip on every item added.</summary>
    public ClipRect Clip;

    /// <summary>For a text line, the magnification it is drawn at (a scale tween); 0 counts as 1.</summary>
    public float Scale;

    /// <summary>For a text line, the part of <see cref="Text"/> it shows: from here, this many characters.</summary>
    public int TextStart;

    public int TextLength;

    /// <summary>The characters a text line shows (the whole text for other text).</summary>
    public readonly ReadOnlySpan<char> VisibleText =>
        Text is null ? default : Shape == DrawShape.TextLine ? Text.AsSpan(TextStart, TextLength) : Text.AsSpan();
}
