namespace Ovra.Utils;

public enum FillDirection
{
    /// <summary>From the left edge rightward.</summary>
    LeftToRight,
    RightToLeft,

    /// <summary>From the bottom edge upward.</summary>
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A shape or an image filling its rect: colour and alpha, rounded corners, an edge, and a fill amount that shows only
/// part of it (a bar, a timer), cut along one direction.
/// </summary>
public sealed class UiImage : UiWidget
{
    public DrawShape Shape { get; set; } = DrawShape.RoundedRect;

    /// <summary>A built-in image's name; null draws the shape in the colour.</summary>
    public string? Image { get; set; }

    /// <summary>Null: the theme's card colour.</summary>
    public Color4? Color { get; set; }

    public float Alpha { get; set; } = 1f;

    /// <summary>Corner radius in units; null: the theme's corner.</summary>
    public float? Corner { get; set; }

    /// <summary>Edge width in units (0 for none), in <see cref="EdgeColor"/>.</summary>
    public float Edge { get; set; }

    public Color4? EdgeColor { get; set; }

    /// <summary>How much shows, 0 to 1.</summary>
    public float FillAmount { get; set; } = 1f;

    public FillDirection FillDirection { get; set; }

    protected internal override void Draw(DrawList frame, float alpha)
    {
        var a = alpha * Alpha;
        var fill = Math.Clamp(FillAmount, 0f, 1f);
        if (a <= 0.001f || fill <= 0f || Canvas is not { } canvas)
        {
            return;
        }

        var box = Rect.ScreenBox;
        var cut = fill < 1f;
        if (cut)
        {
            frame.PushClip(FillClip(box, fill, FillDirection));
        }

        var ppu = canvas.PixelsPerUnit * Rect.DrawScale.X;
        var corner = Shape == DrawShape.RoundedRect ? (Corner ?? Theme.Corner) * ppu : 0f;
        var color = Faded(Color ?? Theme.Card, a);
        if (Image is not null || Shape is DrawShape.Circle or DrawShape.Image)
        {
            if (!frame.CurrentClip.Excludes(box.X, box.Y, box.Width, box.Height))
            {
                ref var item = ref frame.Add();
                item.Shape = Image is null ? Shape : DrawShape.Image;
                item.X = box.Center.X;
                item.Y = box.Center.Y;
                item.Width = box.Width;
                item.Height = box.Height;
                item.Color = color;
                item.Image = Image;
            }
        }
        else
        {
            Card(frame, box, color, Faded(EdgeColor ?? Theme.CardEdge, a), Edge * ppu, corner);
        }

        if (cut)
        {
            frame.PopClip();
        }
    }

    /// <summary>The part of a box a fill shows, as a clip.</summary>
    public static ClipRect FillClip(UiBox box, float fill, FillDirection direction) => direction switch
    {
        FillDirection.RightToLeft => new ClipRect(box.Right - (box.Width * fill), box.Y, box.Width * fill, box.Height),
        FillDirection.BottomToTop => new ClipRect(box.X, box.Bottom - (box.Height * fill), box.Width, box.Height * fill),
        FillDirection.TopToBottom => new ClipRect(box.X, box.Y, box.Width, box.Height * fill),
        _ => new ClipRect(box.X, box.Y, box.Width * fill, box.Height),
    };
}
