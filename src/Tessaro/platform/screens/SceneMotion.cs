using System.Numerics;

namespace Ovra.Utils;

/// <summary>How a scene is drawn at one moment of its coming or going: opacity, scale about the screen centre, shift in pixels.</summary>
public readonly record struct ScenePose(float Alpha, float Scale, Vector2 Offset)
{
    public static readonly ScenePose Identity = new(1f, 1f, Vector2.Zero);
}

/// <summary>
/// A scene's show and hide animation. The stack plays it by asking the pose for the progress so far and applying
/// it to everything the scene drew; the scene is shown, or hidden, when the duration has passed. A scene carries
/// one on its root; one without gets the stack's default for its kind.
/// </summary>
public abstract class SceneMotion : Component
{
    public float ShowDuration { get; set; }

    public float HideDuration { get; set; }

    /// <summary>The pose at a linear progress from 0 (just opened) to 1 (shown).</summary>
    public abstract ScenePose ShowPose(float progress, ScreenSize screen);

    /// <summary>The pose at a linear progress from 0 (closing starts) to 1 (gone); the base plays the show backwards.</summary>
    public virtual ScenePose HidePose(float progress, ScreenSize screen) => ShowPose(1f - progress, screen);
}

/// <summary>A popup's coming: it grows from 0.9 to its size while it fades in; going, the reverse.</summary>
public sealed class DefaultPopupMotion : SceneMotion
{
    public const float Duration = 0.2f;
    public const float StartScale = 0.9f;

    public DefaultPopupMotion()
    {
        ShowDuration = Duration;
        HideDuration = Duration;
    }

    public override ScenePose ShowPose(float progress, ScreenSize screen)
    {
        var e = Easing.Apply(Ease.OutCubic, progress);
        return new ScenePose(e, StartScale + ((1f - StartScale) * e), Vector2.Zero);
    }
}

/// <summary>
/// The default change of screens: the new screen fades in over the old one, which stays as it is underneath until
/// it is covered, so the two never show through each other at half strength.
/// </summary>
public sealed class DefaultScreenMotion : SceneMotion
{
    public const float Duration = 0.12f;

    public DefaultScreenMotion()
    {
        ShowDuration = Duration;
        HideDuration = Duration;
    }

    public override ScenePose ShowPose(float progress, ScreenSize screen) => ScenePose.Identity with { Alpha = progress };

    public override ScenePose HidePose(float progress, ScreenSize screen) => ScenePose.Identity;
}

/// <summary>
/// A tab screen's slide. <see cref="ShowFrom"/> and <see cref="HideTo"/> are in screen widths: -1 is one width to the
/// left. A screen sets them before each change, by the screen it comes from or goes to.
/// </summary>
public sealed class SlideMotion : SceneMotion
{
    public const float Duration = 0.12f;

    public SlideMotion()
    {
        ShowDuration = Duration;
        HideDuration = Duration;
    }

    public float ShowFrom { get; set; } = 1f;

    public float HideTo { get; set; } = -1f;

    /// <summary>Fades in place instead of sliding, for reduced motion.</summary>
    public bool FadeOnly { get; set; }

    public override ScenePose ShowPose(float progress, ScreenSize screen)
    {
        var e = Easing.Apply(Ease.OutQuad, progress);
        return FadeOnly ? ScenePose.Identity with { Alpha = e } : ScenePose.Identity with { Offset = new Vector2(ShowFrom * screen.Width * (1f - e), 0f) };
    }

    public override ScenePose HidePose(float progress, ScreenSize screen)
    {
        var e = Easing.Apply(Ease.InQuad, progress);
        return FadeOnly ? ScenePose.Identity with { Alpha = 1f - e } : ScenePose.Identity with { Offset = new Vector2(HideTo * screen.Width * e, 0f) };
    }
}
