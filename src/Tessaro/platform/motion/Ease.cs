/*
 * Turns linear progress into curved progress by a stateless formula picked by enum value; t is not
 * clamped.
 */
namespace Ovra.Utils;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    /// <summary>
    /// Overshoots before settling at 1: t = 0.5 gives about 1.088, so setters must tolerate values
    /// past the target.
    /// </summary>
    OutBack,
}

public static class Easing
{
    /// <summary>The eased progress for a linear progress t in [0, 1].</summary>
    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : -1f + ((4f - (2f * t)) * t),
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1f - ((1f - t) * (1f - t) * (1f - t)),
        Ease.OutBack => 1f + (2.70158f * MathF.Pow(t - 1f, 3f)) + (1.70158f * MathF.Pow(t - 1f, 2f)),
        _ => t,
    };
}
