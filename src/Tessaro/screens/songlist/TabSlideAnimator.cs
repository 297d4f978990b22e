using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// A tab screen's slide, driven by the trigger names of <see cref="TabSlide"/>: each sets where the screen's
/// <see cref="SlideMotion"/> comes from or goes to. A screen that leaves without a trigger (to the game screen)
/// stays in place under the next one.
/// </summary>
public sealed class TabSlideAnimator : Component
{
    public SlideMotion? Motion { get; set; }

    /// <summary>The trigger set last, or null before any.</summary>
    public string? LastTrigger { get; private set; }

    public void SetTrigger(string? trigger)
    {
        if (trigger is null || Motion is null)
        {
            return;
        }

        LastTrigger = trigger;

        // The player asked for reduced motion: the tabs fade in place.
        Motion.FadeOnly = new PlayerSettings(Runtime.Services.Preferences).ReducedMotion;
        switch (trigger)
        {
            case TabSlide.SHOW_TO_LEFT:
                // Moving leftwards into view: it starts one width to the right.
                Motion.ShowFrom = 1f;
                Motion.HideTo = 0f;
                break;
            case TabSlide.SHOW_TO_RIGHT:
                Motion.ShowFrom = -1f;
                Motion.HideTo = 0f;
                break;
            case TabSlide.HIDE_TO_LEFT:
                Motion.HideTo = -1f;
                break;
            case TabSlide.HIDE_TO_RIGHT:
                Motion.HideTo = 1f;
                break;
            default:
                break;
        }
    }
}
