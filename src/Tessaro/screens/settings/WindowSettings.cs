using System.Globalization;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The settings' window rows: the mode (window, borderless, full screen), pressed round in turn, and in a window
/// its scale, stepped by a quarter. Each change is kept and applied at once; when the host cannot, the row says so.
/// </summary>
public sealed class WindowSettings(PlayerSettings choices, IWindowDisplay display, Action changed)
{
    public const int SCALE_STEP = 25;
    public const string KEY_MODE = "settings_window_mode";
    public const string KEY_SCALE = "settings_window_scale";
    public const string KEY_SCALE_ONLY_WINDOW = "settings_window_scale_note";
    public const string KEY_FAILED = "settings_window_failed";

    private static readonly string[] ModeKeys = ["settings_window_window", "settings_window_borderless", "settings_window_fullscreen"];

    /// <summary>Whether the host refused the last change.</summary>
    public bool Failed { get; private set; }

    /// <summary>Applies the kept mode and scale at start-up, unless they are the plain window's (which it already is).</summary>
    public static bool ApplyStored(PlayerSettings choices, IWindowDisplay display)
    {
        ArgumentNullException.ThrowIfNull(choices);
        ArgumentNullException.ThrowIfNull(display);
        return (choices.WindowMode == WindowMode.Window && choices.WindowScale == PlayerSettings.DEFAULT_SCALE)
            || display.Apply(choices.WindowMode, choices.WindowScale);
    }

    public static string ModeKey(WindowMode mode) => ModeKeys[(int)mode];

    /// <summary>The next mode in turn.</summary>
    public void NextMode() => Change(() => choices.WindowMode = (WindowMode)(((int)choices.WindowMode + 1) % ModeKeys.Length));

    public void StepScale(int direction) =>
        Change(() => choices.WindowScale = Math.Clamp(choices.WindowScale + (Math.Sign(direction) * SCALE_STEP), PlayerSettings.MIN_SCALE, PlayerSettings.MAX_SCALE));

    public IEnumerable<SettingItem> Items()
    {
        yield return new SettingItem("WindowMode", SettingKind.Action, KEY_MODE)
        {
            CaptionKeyOf = () => ModeKey(choices.WindowMode),
            Press = NextMode,
            NoteKey = () => Failed ? KEY_FAILED : null,
        };
        yield return new SettingItem("WindowScale", SettingKind.Stepper, KEY_SCALE)
        {
            Value = () => choices.WindowScale.ToString(CultureInfo.InvariantCulture) + " %",
            Step = StepScale,
            Enabled = () => choices.WindowMode == WindowMode.Window,
            NoteKey = () => choices.WindowMode == WindowMode.Window ? null : KEY_SCALE_ONLY_WINDOW,
        };
    }

    // A mode the host refuses is not kept: the next start would meet the same refusal.
    private void Change(Action change)
    {
        var (mode, scale) = (choices.WindowMode, choices.WindowScale);
        change();
        Failed = !display.Apply(choices.WindowMode, choices.WindowScale);
        if (Failed)
        {
            choices.WindowMode = mode;
            choices.WindowScale = scale;
        }

        changed();
    }
}
