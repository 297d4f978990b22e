using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The settings' keyboard section: a button per lane showing its key; pressed, it waits for the next key and binds
/// it, or says why it did not (another lane has it, the menus use it, it cannot play). Escape or leaving the
/// screen stops the wait and keeps the key.
/// </summary>
public sealed class LaneKeySettings(LaneKeyBindings bindings, KeyCapture capture, Action changed)
{
    public const string KEY_SECTION = "settings_section_keys";
    public const string KEY_LANE = "settings_lane";
    public const string KEY_PRESS = "settings_lane_press";
    public const string KEY_TAKEN = "settings_key_taken";
    public const string KEY_MENU = "settings_key_menu";
    public const string KEY_UNUSABLE = "settings_key_unusable";
    public const string KEY_FIXED = "settings_keys_fixed";
    public const string KEY_RESET_LABEL = "settings_keys_default";
    public const string KEY_RESET = "settings_reset";

    private int refusedLane = -1;
    private LaneKeyOutcome refusal;
    private int otherLane;

    public LaneKeyBindings Bindings => bindings;

    /// <summary>The lane waiting for its new key, or -1.</summary>
    public int WaitingLane { get; private set; } = -1;

    /// <summary>The name of a lane's button, by which tests and the keyboard find it.</summary>
    public static string ButtonName(int lane) => "LaneKey" + (lane + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void BeginRebind(int lane)
    {
        if (bindings.IsFixed)
        {
            return;
        }

        refusedLane = -1;
        WaitingLane = lane;
        capture.Begin(key => Take(lane, key), () =>
        {
            WaitingLane = -1;
            changed();
        });
        changed();
    }

    /// <summary>A key pressed while a lane waits; what became of it.</summary>
    public LaneKeyOutcome Take(int lane, string key)
    {
        var outcome = bindings.TryBind(lane, key, out otherLane);
        WaitingLane = -1;
        refusedLane = outcome is LaneKeyOutcome.Bound or LaneKeyOutcome.Unchanged ? -1 : lane;
        refusal = outcome;
        changed();
        return outcome;
    }

    public void Stop()
    {
        if (WaitingLane >= 0)
        {
            capture.Cancel();
        }
    }

    public void Reset()
    {
        refusedLane = -1;
        bindings.ResetToDefault();
        changed();
    }

    public IEnumerable<SettingItem> Items()
    {
        yield return new SettingItem("KeysHeading", SettingKind.Heading, KEY_SECTION);
        for (var lane = 0; lane < LaneKeyBindings.LANES; lane++)
        {
            var l = lane;
            yield return new SettingItem(ButtonName(l), SettingKind.Action, KEY_LANE)
            {
                LabelNumber = l + 1,
                CaptionText = () => WaitingLane == l ? "\u2026" : LaneKeyBindings.Label(bindings.Keys[l]),
                Press = () => BeginRebind(l),
                Enabled = () => !bindings.IsFixed,
                NoteKey = () => NoteKey(l),
                NoteNumber = () => refusedLane == l && refusal == LaneKeyOutcome.TakenByLane && WaitingLane != l ? otherLane + 1 : null,
            };
        }

        yield return new SettingItem("LaneKeysReset", SettingKind.Action, KEY_RESET_LABEL)
        {
            CaptionKey = KEY_RESET,
            Press = Reset,
            Enabled = () => !bindings.IsFixed && !bindings.Keys.SequenceEqual(LaneKeyBindings.Default),
            NoteKey = () => bindings.IsFixed ? KEY_FIXED : null,
        };
    }

    private string? NoteKey(int lane)
    {
        if (WaitingLane == lane)
        {
            return KEY_PRESS;
        }

        if (refusedLane != lane)
        {
            return null;
        }

        return refusal switch
        {
            LaneKeyOutcome.TakenByLane => KEY_TAKEN,
            LaneKeyOutcome.MenuKey => KEY_MENU,
            LaneKeyOutcome.Unusable => KEY_UNUSABLE,
            _ => null,
        };
    }
}
