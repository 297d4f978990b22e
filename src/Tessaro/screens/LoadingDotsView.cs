using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>What the loading cover shows: three dots that swell in turn, so a wait never looks like a frozen frame.</summary>
public sealed class LoadingDotsView(Runtime runtime) : IDrawSource
{
    private const float Period = 0.9f;

    public Color4 Color { get; set; } = UiTheme.Standard.AccentLight;

    public void Draw(DrawList frame, ScreenSize screen)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var unit = screen.Width / 540f;
        var phase = (float)(runtime.Time % Period) / Period;
        for (var i = 0; i < 3; i++)
        {
            // Each dot peaks a third of a period after the one before; slow enough never to flash.
            var wave = MathF.Max(0f, MathF.Sin((phase - (i / 3f)) * MathF.Tau));
            ref var dot = ref frame.Add();
            dot.Shape = DrawShape.Circle;
            dot.X = (screen.Width * 0.5f) + ((i - 1) * 28f * unit);
            dot.Y = screen.Height * 0.5f;
            dot.Width = dot.Height = (12f + (6f * wave)) * unit;
            dot.Color = Color.WithAlpha(0.5f + (0.5f * wave));
        }
    }
}
