using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

public enum RecordIconKind
{
    Star,
    Crown,
    Diamond,
}

/// <summary>
/// A star, a crown or the run's diamond, drawn from plain shapes so it scales with the window: lit in gold when on,
/// pale when off. The shapes are the run's own, so the records read the same on the field and on the results.
/// </summary>
public sealed class RecordIcon : UiWidget
{
    public RecordIconKind Kind { get; set; }

    public bool IsOn { get; set; } = true;

    public Color4 OnColor { get; set; } = UiTheme.Standard.Gold;

    public Color4 OffColor { get; set; } = FieldLook.GoldDim;

    protected internal override void Draw(DrawList frame, float alpha)
    {
        var box = Rect.ScreenBox;
        if (alpha <= 0.001f || frame.CurrentClip.Excludes(box.X, box.Y, box.Width, box.Height))
        {
            return;
        }

        var s = MathF.Min(box.Width, box.Height);
        var c = box.Center;
        var color = Faded(IsOn ? OnColor : OffColor, alpha);
        switch (Kind)
        {
            case RecordIconKind.Star:
                // Two squares, one turned by 45 degrees: the run's eight-pointed star.
                Part(frame, DrawShape.Rect, c, new Vector2(s * 0.6f), 0f, color);
                Part(frame, DrawShape.Rect, c, new Vector2(s * 0.6f), 45f, color);
                break;
            case RecordIconKind.Crown:
                Crown(frame, c, s, color);
                break;
            default:
                Part(frame, DrawShape.Rect, c, new Vector2(s * 0.62f), 45f, Faded(FieldLook.Diamond, alpha));
                Part(frame, DrawShape.Rect, c, new Vector2(s * 0.3f), 45f, Faded(FieldLook.DiamondLight, alpha));
                break;
        }
    }

    /// <summary>A band with three points above it, the middle one taller, each with a jewel on top.</summary>
    private static void Crown(DrawList frame, Vector2 c, float s, Color4 color)
    {
        var bandTop = c.Y + (s * 0.08f);
        var band = new Vector2(s * 0.84f, s * 0.28f);
        var corner = s * 0.06f;
        Part(frame, DrawShape.RoundedRect, new Vector2(c.X, bandTop + (band.Y / 2f)), band, 0f, color, corner);
        for (var i = -1; i <= 1; i++)
        {
            var top = i == 0 ? c.Y - (s * 0.3f) : c.Y - (s * 0.18f);
            var x = c.X + (i * s * 0.32f);
            var height = bandTop - top + corner;
            Part(frame, DrawShape.Rect, new Vector2(x, top + (height / 2f)), new Vector2(s * 0.18f, height), 0f, color);
            Part(frame, DrawShape.Circle, new Vector2(x, top), new Vector2(s * 0.16f), 0f, color);
        }
    }

    private static void Part(DrawList frame, DrawShape shape, Vector2 centre, Vector2 size, float rotation, Color4 color, float corner = 0f)
    {
        ref var item = ref frame.Add();
        item.Shape = shape;
        item.X = centre.X;
        item.Y = centre.Y;
        item.Width = size.X;
        item.Height = size.Y;
        item.Rotation = rotation;
        item.Color = color;
        item.CornerRadius = corner;
    }
}
