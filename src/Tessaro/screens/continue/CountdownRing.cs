using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// A ring of dots that fills clockwise from the top as time runs: the lit dots in the accent over a pale track, the
/// dot at the edge of the fill lit in part. Dimmed (a stopped countdown) the lit dots turn grey.
/// </summary>
public sealed class CountdownRing : UiWidget
{
    public const int DOTS = 32;
    private const float RingRadius = 0.44f;
    private const float DotSize = 0.075f;

    /// <summary>How much of the ring is lit, 0 to 1.</summary>
    public float FillAmount { get; set; }

    public bool Dimmed { get; set; }

    protected internal override void Draw(DrawList frame, float alpha)
    {
        var box = Rect.ScreenBox;
        var size = MathF.Min(box.Width, box.Height);
        if (alpha <= 0.001f || size <= 0f || frame.CurrentClip.Excludes(box.X, box.Y, box.Width, box.Height))
        {
            return;
        }

        var theme = Theme;
        var track = Faded(theme.CardEdge, alpha);
        var lit = Dimmed ? theme.OnDisabled : theme.Accent;
        var filled = Math.Clamp(FillAmount, 0f, 1f) * DOTS;
        var centre = box.Center;
        for (var i = 0; i < DOTS; i++)
        {
            var angle = MathF.Tau * i / DOTS;
            var x = centre.X + (MathF.Sin(angle) * size * RingRadius);
            var y = centre.Y - (MathF.Cos(angle) * size * RingRadius);
            var share = Math.Clamp(filled - i, 0f, 1f);
            Dot(frame, x, y, size * DotSize, share >= 1f ? Faded(lit, alpha) : track);
            if (share is > 0f and < 1f)
            {
                Dot(frame, x, y, size * DotSize, Faded(lit, alpha * share));
            }
        }
    }

    private static void Dot(DrawList frame, float x, float y, float diameter, Color4 color)
    {
        ref var item = ref frame.Add();
        item.Shape = DrawShape.Circle;
        item.X = x;
        item.Y = y;
        item.Width = diameter;
        item.Height = diameter;
        item.Color = color;
    }
}
