namespace Ovra.Utils;

/// <summary>A track with a lit part for how far something has come (a download, a song's progress).</summary>
public sealed class UiProgressBar : UiWidget
{
    private float value;

    /// <summary>0 to 1; values outside are held at the ends.</summary>
    public float Value
    {
        get => value;
        set => this.value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public Color4? TrackColor { get; set; }

    public Color4? FillColor { get; set; }

    protected internal override void Draw(DrawList frame, float alpha)
    {
        if (alpha <= 0.001f || Canvas is null)
        {
            return;
        }

        var box = Rect.ScreenBox;
        var corner = box.Height / 2f;
        Fill(frame, box, Faded(TrackColor ?? Theme.CardPressed, alpha), corner);
        if (value <= 0f)
        {
            return;
        }

        // The fill is the whole rounded bar cut to its share, so a small share keeps the bar's round end.
        frame.PushClip(UiImage.FillClip(box, value, FillDirection.LeftToRight));
        Fill(frame, box, Faded(FillColor ?? Theme.AccentLight, alpha), corner);
        frame.PopClip();
    }
}
