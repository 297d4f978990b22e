/*
 * Turns an icon name into rectangles, rounded rectangles and circles appended to a DrawList. Draw
 * rejects what cannot be seen, then makes a Pen holding the centre, the size and the colour; each
 * case, or a helper for the longer ones, calls that pen, which scales unit coordinates to pixels.
 * Shapes added later cover earlier ones, so the order of calls matters: an opening has to follow
 * the body it cuts. Nothing is kept between draws.
 */
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// Draws the game's icons from rectangles, circles and triangles (filled in thin strips) in a square of the screen.
/// Shapes are given on a unit square centred on the icon, y down, so every icon scales with its box. Openings
/// (a door, a gear's hub, a globe's lines) are drawn in the colour of what lies under the icon.
/// </summary>
public static class IconPainter
{
    // A triangle's strips are at most this many pixels thick, so its edges stay smooth at any size.
    private const float StripPixels = 1.5f;
    /// <summary>
    /// Limits the items one triangle may add: above 72 pixels of height (48 × 1.5) the strips grow
    /// thicker instead of more numerous.
    /// </summary>
    private const int MaxStrips = 48;
    /// <summary>
    /// Side of the heart's square and also the diameter of its lobes; at 0.5625 the heart is about
    /// 0.96 wide.
    /// </summary>
    private static readonly float HeartSide = 0.5625f;

    public static void Draw(DrawList frame, GameIcon icon, UiBox box, Color4 color, Color4 hole)
    {
        ArgumentNullException.ThrowIfNull(frame);
        // The shorter side sets the scale: an 80 by 48 box gives a 48-pixel icon in its middle.
        var size = MathF.Min(box.Width, box.Height);
        // A size of zero must stop here, since Triangle divides by it.
        if (size <= 0f || color.A <= 0.001f || frame.CurrentClip.Excludes(box.X, box.Y, box.Width, box.Height))
        {
            return;
        }

        var pen = new Pen(frame, box.Center, size, color);
        switch (icon)
        {
            case GameIcon.Heart:
                Heart(pen);
                break;
            case GameIcon.Diamond:
                // Turned by 45 degrees, a side of 0.66 measures about 0.93 from corner to corner.
                pen.Rect(0f, 0f, 0.66f, 0.66f, 45f);
                // The highlight's alpha is multiplied by the icon's, so both fade together: at 0.5
                // it is drawn at 0.275.
                pen.With(Color4.White.WithAlpha(0.55f * color.A)).Rect(-0.1f, -0.1f, 0.2f, 0.2f, 45f);
                break;
            case GameIcon.Star:
                Star(pen);
                break;
            case GameIcon.Crown:
                Crown(pen);
                break;
            case GameIcon.House:
                pen.Triangle(new(-0.5f, -0.02f), new(0.5f, -0.02f), new(0f, -0.47f));
                // The wall's top edge is at -0.04, just above the roof's base at -0.02, so no gap
                // shows between them.
                pen.Rect(0f, 0.19f, 0.68f, 0.46f);
                pen.With(hole).Rect(0f, 0.29f, 0.18f, 0.26f);
                break;
            case GameIcon.List:
                for (var i = -1; i <= 1; i++)
                {
                    pen.Disc(-0.36f, i * 0.28f, 0.15f);
                    // The corner is half the bar's height, which makes the ends fully round.
                    pen.Round(0.12f, i * 0.28f, 0.62f, 0.13f, 0.065f);
                }

                break;
            case GameIcon.Trophy:
                Trophy(pen, hole);
                break;
            case GameIcon.Gear:
                pen.Disc(0f, 0f, 0.68f);
                for (var i = 0; i < 4; i++)
                {
                    // Each bar crosses the whole disc and makes two teeth, so four bars at
                    // 45-degree steps give eight, each reaching 0.13 past the disc (0.47 - 0.34).
                    pen.Rect(0f, 0f, 0.17f, 0.94f, i * 45f);
                }

                // Comes after the bars, which all run through the centre and would cover the hub.
                pen.With(hole).Disc(0f, 0f, 0.26f);
                break;
            case GameIcon.Lock:
                // The shackle is a ring: a disc with the hole colour inside it, its lower half under the body.
                pen.Disc(0f, -0.14f, 0.56f);
                pen.With(hole).Disc(0f, -0.14f, 0.32f);
                pen.Round(0f, 0.2f, 0.78f, 0.56f, 0.1f);
                pen.With(hole).Disc(0f, 0.16f, 0.16f);
                pen.With(hole).Rect(0f, 0.28f, 0.07f, 0.16f);
                break;
            case GameIcon.Globe:
                pen.Disc(0f, 0f, 0.92f);
                var lines = pen.With(hole);
                lines.Rect(0f, 0f, 0.92f, 0.06f);
                lines.Rect(0f, -0.24f, 0.78f, 0.05f);
                lines.Rect(0f, 0.24f, 0.78f, 0.05f);
                lines.Rect(0f, 0f, 0.06f, 0.92f);
                lines.Rect(-0.2f, 0f, 0.05f, 0.84f, 12f);
                lines.Rect(0.2f, 0f, 0.05f, 0.84f, -12f);
                break;
            case GameIcon.Note:
                // Two quavers under one beam.
                pen.Disc(-0.27f, 0.3f, 0.3f);
                pen.Disc(0.23f, 0.22f, 0.3f);
                // Each stem runs from its head's centre up to the beam. The right one ends 0.08
                // higher over a distance of 0.5, which is the beam's slope of about 9 degrees.
                pen.Rect(-0.15f, -0.06f, 0.07f, 0.72f);
                pen.Rect(0.35f, -0.14f, 0.07f, 0.72f);
                pen.Rect(0.1f, -0.45f, 0.57f, 0.14f, -9f);
                break;
            case GameIcon.Video:
                pen.Round(0f, 0f, 0.92f, 0.66f, 0.12f);
                pen.With(hole).Triangle(new(-0.12f, -0.18f), new(-0.12f, 0.18f), new(0.2f, 0f));
                break;
            case GameIcon.Calendar:
                pen.Round(0f, 0.06f, 0.84f, 0.76f, 0.08f);
                pen.Rect(-0.22f, -0.36f, 0.09f, 0.16f);
                pen.Rect(0.22f, -0.36f, 0.09f, 0.16f);
                for (var i = 0; i < 6; i++)
                {
                    // The remainder picks the column and the quotient the row: i = 4 is the middle
                    // of the second row, at (0, 0.22).
                    pen.With(hole).Rect(-0.22f + ((i % 3) * 0.22f), 0.02f + ((i / 3) * 0.2f), 0.13f, 0.12f);
                }

                break;
        }
    }

    /// <summary>A square on its corner with a disc on each upper edge: the lobes meet the sides without a seam.</summary>
    private static void Heart(Pen pen)
    {
        var a = HeartSide;
        // Offset on each axis from the square's centre to the middle of an upper edge: about 0.199
        // for a side of 0.5625.
        var lobe = a / (2f * MathF.Sqrt(2f));
        // Centres the heart vertically: it reaches from about -0.438 to 0.440.
        const float y0 = 0.042f;
        pen.Rect(0f, y0, a, a, 45f);
        pen.Disc(-lobe, y0 - lobe, a);
        pen.Disc(lobe, y0 - lobe, a);
    }

    /// <summary>
    /// Five triangles stand around a disc whose radius is that of the inner corners, so the disc
    /// fills the middle they leave open.
    /// </summary>
    private static void Star(Pen pen)
    {
        const float outer = 0.5f;
        const float inner = 0.2f;
        var centre = new Vector2(0f, 0.04f);
        pen.Disc(centre.X, centre.Y, inner * 2f);
        for (var k = 0; k < 5; k++)
        {
            // For k = 0 the peak points straight up at -90 degrees. Its right corner, at -54, is
            // the left corner of k = 1, so neighbouring points meet.
            var peak = Polar(centre, outer, -90f + (k * 72f));
            var left = Polar(centre, inner, -126f + (k * 72f));
            var right = Polar(centre, inner, -54f + (k * 72f));
            pen.Triangle(left, right, peak);
        }
    }

    /// <summary>
    /// The three spikes stand on the band's top edge at 0.02, and the outer two have upright outer
    /// sides. The strip at the foot starts at 0.255, leaving a gap below the band's end at 0.2.
    /// </summary>
    private static void Crown(Pen pen)
    {
        pen.Rect(0f, 0.11f, 0.84f, 0.18f);
        pen.Triangle(new(-0.42f, 0.02f), new(-0.2f, 0.02f), new(-0.42f, -0.24f));
        pen.Triangle(new(-0.2f, 0.02f), new(0.2f, 0.02f), new(0f, -0.36f));
        pen.Triangle(new(0.2f, 0.02f), new(0.42f, 0.02f), new(0.42f, -0.24f));
        pen.Disc(-0.42f, -0.25f, 0.13f);
        pen.Disc(0f, -0.37f, 0.13f);
        pen.Disc(0.42f, -0.25f, 0.13f);
        pen.Round(0f, 0.31f, 0.84f, 0.11f, 0.03f);
    }

    /// <summary>
    /// The handles and their holes come first: the cup then covers their inner parts, where a hole
    /// drawn later would cut into it.
    /// </summary>
    private static void Trophy(Pen pen, Color4 hole)
    {
        pen.Disc(-0.32f, -0.2f, 0.26f);
        pen.Disc(0.32f, -0.2f, 0.26f);
        pen.With(hole).Disc(-0.32f, -0.2f, 0.12f);
        pen.With(hole).Disc(0.32f, -0.2f, 0.12f);
        pen.Rect(0f, -0.3f, 0.6f, 0.2f);
        pen.Disc(0f, -0.12f, 0.6f);
        pen.Rect(0f, 0.24f, 0.11f, 0.2f);
        pen.Round(0f, 0.38f, 0.46f, 0.1f, 0.03f);
    }

    /// <summary>
    /// With y down, positive degrees turn clockwise from the right.
    /// </summary>
    private static Vector2 Polar(Vector2 centre, float radius, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return centre + new Vector2(cos * radius, sin * radius);
    }

    /// <summary>Adds shapes given in unit-square coordinates to the frame, in pixels around a centre.</summary>
    private readonly struct Pen(DrawList frame, Vector2 centre, float size, Color4 color)
    {
        public Pen With(Color4 other) => new(frame, centre, size, other);

        public void Rect(float x, float y, float w, float h, float rotation = 0f) => Add(DrawShape.Rect, x, y, w, h, rotation, 0f);

        public void Round(float x, float y, float w, float h, float corner) => Add(DrawShape.RoundedRect, x, y, w, h, 0f, corner);

        public void Disc(float x, float y, float diameter) => Add(DrawShape.Circle, x, y, diameter, diameter, 0f, 0f);

        /// <summary>Strips parallel to the base a–b, each shorter towards the apex; they overlap so no seam shows.</summary>
        public void Triangle(Vector2 a, Vector2 b, Vector2 apex)
        {
            // Strips are centred along the line from here to the apex, so a triangle may lean and
            // need not be symmetrical.
            var mid = (a + b) / 2f;
            var height = Vector2.Distance(mid, apex) * size;
            // The house roof, 0.45 high, is 18.9 pixels in a 42-pixel icon and gets 13 strips.
            // Even a tiny triangle gets two, so it still tapers.
            var strips = Math.Clamp((int)MathF.Ceiling(height / StripPixels), 2, MaxStrips);
            var angle = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180f / MathF.PI;
            var baseLength = Vector2.Distance(a, b);
            // One strip's share of the height plus 0.75 pixel of overlap, both divided by size
            // because Add multiplies by it again.
            var thickness = (height / strips / size) + (0.75f / size);
            for (var i = 0; i < strips; i++)
            {
                // Measured at the strip's middle, so it stays between 0 and 1 and no strip has
                // zero width: two strips get 0.75 and 0.25 of the base.
                var t = (i + 0.5f) / strips;
                var at = mid + ((apex - mid) * t);
                Add(DrawShape.Rect, at.X, at.Y, baseLength * (1f - t), thickness, angle, 0f);
            }
        }

        private void Add(DrawShape shape, float x, float y, float w, float h, float rotation, float corner)
        {
            // Draw checks only the icon's colour; a transparent hole colour is caught here and
            // adds no item.
            if (color.A <= 0.001f)
            {
                return;
            }

            // The ref writes straight into the list's item; with a plain local the values would go
            // to a copy.
            ref var item = ref frame.Add();
            item.Shape = shape;
            item.X = centre.X + (x * size);
            item.Y = centre.Y + (y * size);
            item.Width = w * size;
            item.Height = h * size;
            item.Rotation = rotation;
            item.CornerRadius = corner * size;
            item.Color = color;
        }
    }
}
