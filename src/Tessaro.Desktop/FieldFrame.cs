using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// Where the four lanes sit in the window. The field is 1088 units wide and keeps square units: a window taller than
/// 9:16 shows more rows, a wider one keeps a 9:16 column in the middle with margins beside it.
/// </summary>
internal readonly record struct FieldFrame(float Left, float Width, float Unit)
{
    public const float ReferenceRatio = 0.5625f;

    public float Lane => Unit * 272f;

    public float Row => Unit * 480f;

    public static FieldFrame For(ScreenSize screen)
    {
        var width = MathF.Min(screen.Width, screen.Height * ReferenceRatio);
        return new FieldFrame((screen.Width - width) / 2f, width, width / 1088f);
    }
}
