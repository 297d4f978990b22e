using Ovra.Utils;

namespace Ovra.Tessaro;

public enum IconKind
{
    Star,
    Crown,
    Lock,
    Diamond,
    Trophy,
}

/// <summary>
/// A small icon drawn from squares and circles so it scales with the window and needs no image: lit in
/// <see cref="OnColor"/> while on, pale in <see cref="OffColor"/> while off (a star not yet earned).
/// </summary>
public sealed class ShapeIcon : UiWidget
{
    public IconKind Kind { get; set; }

    public bool IsOn { get; set; } = true;

    public Color4 OnColor { get; set; } = FieldLook.Gold;

    public Color4 OffColor { get; set; } = FieldLook.GoldDim;

    /// <summary>The colour of the holes (a lock's shackle and keyhole): what lies under the icon.</summary>
    public Color4 HoleColor { get; set; } = UiTheme.Standard.Card;

    protected internal override void Draw(DrawList frame, float alpha)
    {
        if (alpha <= 0.001f || Canvas is null)
        {
            return;
        }

        var box = Rect.ScreenBox;
        var s = MathF.Min(box.Width, box.Height);
        var cx = box.Center.X;
        var cy = box.Center.Y;
        if (frame.CurrentClip.Excludes(cx - (s / 2f), cy - (s / 2f), s, s))
        {
            return;
        }

        var c = Faded(IsOn ? OnColor : OffColor, alpha);
        var hole = Faded(HoleColor, alpha);
        switch (Kind)
        {
            case IconKind.Star:
                // Two squares a quarter turn apart: an eight-pointed star, as the run draws its records.
                Piece(frame, DrawShape.Rect, cx, cy, s * 0.62f, s * 0.62f, c, 0f);
                Piece(frame, DrawShape.Rect, cx, cy, s * 0.62f, s * 0.62f, c, 45f);
                break;
            case IconKind.Crown:
                Piece(frame, DrawShape.RoundedRect, cx, cy + (s * 0.2f), s * 0.9f, s * 0.34f, c, 0f, s * 0.06f);
                Piece(frame, DrawShape.Rect, cx - (s * 0.35f), cy - (s * 0.06f), s * 0.2f, s * 0.36f, c, 0f);
                Piece(frame, DrawShape.Rect, cx, cy - (s * 0.12f), s * 0.2f, s * 0.48f, c, 0f);
                Piece(frame, DrawShape.Rect, cx + (s * 0.35f), cy - (s * 0.06f), s * 0.2f, s * 0.36f, c, 0f);
                Piece(frame, DrawShape.Circle, cx - (s * 0.35f), cy - (s * 0.28f), s * 0.16f, s * 0.16f, c, 0f);
                Piece(frame, DrawShape.Circle, cx, cy - (s * 0.4f), s * 0.16f, s * 0.16f, c, 0f);
                Piece(frame, DrawShape.Circle, cx + (s * 0.35f), cy - (s * 0.28f), s * 0.16f, s * 0.16f, c, 0f);
                break;
            case IconKind.Lock:
                // The shackle is a ring: a disc with the hole colour inside it, its lower half under the body.
                Piece(frame, DrawShape.Circle, cx, cy - (s * 0.14f), s * 0.56f, s * 0.56f, c, 0f);
                Piece(frame, DrawShape.Circle, cx, cy - (s * 0.14f), s * 0.32f, s * 0.32f, hole, 0f);
                Piece(frame, DrawShape.RoundedRect, cx, cy + (s * 0.2f), s * 0.78f, s * 0.56f, c, 0f, s * 0.1f);
                Piece(frame, DrawShape.Circle, cx, cy + (s * 0.16f), s * 0.16f, s * 0.16f, hole, 0f);
                Piece(frame, DrawShape.Rect, cx, cy + (s * 0.28f), s * 0.07f, s * 0.16f, hole, 0f);
                break;
            case IconKind.Diamond:
                Piece(frame, DrawShape.Rect, cx, cy, s * 0.66f, s * 0.66f, c, 45f);
                break;
            default:
                // A cup on a stem: handles behind it, the foot under it.
                Piece(frame, DrawShape.Circle, cx - (s * 0.3f), cy - (s * 0.18f), s * 0.3f, s * 0.3f, c, 0f);
                Piece(frame, DrawShape.Circle, cx + (s * 0.3f), cy - (s * 0.18f), s * 0.3f, s * 0.3f, c, 0f);
                Piece(frame, DrawShape.Circle, cx - (s * 0.3f), cy - (s * 0.18f), s * 0.14f, s * 0.14f, hole, 0f);
                Piece(frame, DrawShape.Circle, cx + (s * 0.3f), cy - (s * 0.18f), s * 0.14f, s * 0.14f, hole, 0f);
                Piece(frame, DrawShape.RoundedRect, cx, cy - (s * 0.16f), s * 0.56f, s * 0.46f, c, 0f, s * 0.16f);
                Piece(frame, DrawShape.Rect, cx, cy + (s * 0.16f), s * 0.12f, s * 0.2f, c, 0f);
                Piece(frame, DrawShape.RoundedRect, cx, cy + (s * 0.32f), s * 0.5f, s * 0.14f, c, 0f, s * 0.04f);
                break;
        }
    }

    private static void Piece(DrawList frame, DrawShape shape, float x, float y, float width, float height, Color4 color, float rotation, float corner = 0f)
    {
        ref var item = ref frame.Add();
        item.Shape = shape;
        item.X = x;
        item.Y = y;
        item.Width = width;
        item.Height = height;
        item.Color = color;
        item.Rotation = rotation;
        item.CornerRadius = corner;
    }
}
