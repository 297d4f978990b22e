using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>Three dots that swell in turn across the middle of the widget, so a wait never looks like a frozen frame.</summary>
public sealed class BusyIndicator : UiWidget
{
    private const float Period = 0.9f;

    public Color4? Color { get; set; }

    public float Alpha { get; set; } = 1f;

    protected internal override void Draw(DrawList frame, float alpha)
    {
        var a = alpha * Alpha;
        if (a <= 0.001f || Canvas is not { } canvas)
        {
            return;
        }

        var box = Rect.ScreenBox;
        var unit = canvas.PixelsPerUnit;
        var phase = (float)(Runtime.Time % Period) / Period;
        var color = Color ?? Theme.AccentLight;
        for (var i = 0; i < 3; i++)
        {
            // Each dot peaks a third of a period after the one before: slow enough never to flash.
            var wave = MathF.Max(0f, MathF.Sin((phase - (i / 3f)) * MathF.Tau));
            ref var dot = ref frame.Add();
            dot.Shape = DrawShape.Circle;
            dot.X = box.Center.X + ((i - 1) * 28f * unit);
            dot.Y = box.Center.Y;
            dot.Width = dot.Height = (12f + (6f * wave)) * unit;
            dot.Color = Faded(color, a * (0.5f + (0.5f * wave)));
        }
    }
}
