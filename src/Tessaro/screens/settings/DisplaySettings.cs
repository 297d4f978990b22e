using System.Globalization;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The settings' display section: the visual offset of the run's tiles, stepped by five milliseconds, and reduced
/// motion; both kept and used from the next run on (reduced motion by the tabs at once).
/// </summary>
public sealed class DisplaySettings(PlayerSettings choices, Action changed, IWindowDisplay? window = null)
{
    public const int OFFSET_STEP_MS = 5;
    public const string KEY_SECTION = "settings_section_display";
    public const string KEY_OFFSET = "settings_visual_offset";
    public const string KEY_OFFSET_NOTE = "settings_visual_offset_note";
    public const string KEY_REDUCED_MOTION = "settings_reduced_motion";
    public const string KEY_REDUCED_MOTION_NOTE = "settings_reduced_motion_note";

    public void SetReducedMotion(bool on)
    {
        choices.ReducedMotion = on;
        changed();
    }

    public void StepOffset(int direction)
    {
        var next = choices.VisualOffsetMs + (Math.Sign(direction) * OFFSET_STEP_MS);
        choices.VisualOffsetMs = Math.Clamp(next, -PlayerSettings.MAX_VISUAL_OFFSET_MS, PlayerSettings.MAX_VISUAL_OFFSET_MS);
        changed();
    }

    /// <summary>The window rows; null when the host has no window to set.</summary>
    public WindowSettings? Window { get; } = window is null ? null : new WindowSettings(choices, window, changed);

    public IEnumerable<SettingItem> Items()
    {
        yield return new SettingItem("DisplayHeading", SettingKind.Heading, KEY_SECTION);
        if (Window is { } w)
        {
            foreach (var item in w.Items())
            {
                yield return item;
            }
        }

        yield return new SettingItem("VisualOffset", SettingKind.Stepper, KEY_OFFSET)
        {
            Value = () => Milliseconds(choices.VisualOffsetMs),
            Step = StepOffset,
            NoteKey = static () => KEY_OFFSET_NOTE,
        };
        yield return new SettingItem("ReducedMotionSwitch", SettingKind.Switch, KEY_REDUCED_MOTION)
        {
            IsOn = () => choices.ReducedMotion,
            Toggle = SetReducedMotion,
            NoteKey = static () => KEY_REDUCED_MOTION_NOTE,
        };
    }

    /// <summary>"+20 ms", "0 ms", "-15 ms".</summary>
    public static string Milliseconds(int ms) => (ms > 0 ? "+" : string.Empty) + ms.ToString(CultureInfo.InvariantCulture) + " ms";
}
