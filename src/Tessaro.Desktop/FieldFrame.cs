using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>The demo's four lanes across the game's screen: 1088 units wide, square units, rows of 480.</summary>
internal readonly record struct FieldFrame(float Left, float Width, float Unit)
{
    public float Lane => Unit * 272f;

    public float Row => Unit * 480f;

    public static FieldFrame For(ScreenSize screen) => new(0f, screen.Width, screen.Width / 1088f);
}
