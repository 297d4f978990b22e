/*
 * Builds one widget for each kind of control up front and then, on each bind, shows only those
 * that the setting's kind calls for. Bind runs the item's delegates once and copies their results
 * into the widgets, so a later change to a setting shows only after another Bind, which
 * SettingsView brings about by rebinding its list when the controller raises Changed. Input runs
 * the other way: the widgets' handlers look up Item when used and call its Toggle, Press or Step.
 * Rows must come from Create, which fills the widget fields that Bind relies on.
 */
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// One row of the settings list: a card with the setting's name, a note under it and, at the right, the control of
/// its kind (a switch, a button, or a value with a step down and up). A heading row is only its title. Rows are
/// reused as the list scrolls, so each bind renames the control after the setting it now shows.
/// </summary>
public sealed class SettingRowView : Component
{
    /// <summary>
    /// Gap between the row's right edge and its control; the text's right margin counts it too.
    /// </summary>
    private const float ControlRight = 16f;
    private const float ButtonWidth = 144f;
    private const float StepWidth = 48f;
    private const float ValueWidth = 88f;
    private const float InfoWidth = 200f;

    private UiImage card = null!;
    private UiLabel label = null!;
    private UiLabel note = null!;
    private UiToggle toggle = null!;
    private UiButton button = null!;
    private UiButton down = null!;
    private UiButton up = null!;
    private UiLabel value = null!;

    /// <summary>
    /// Null until the first Bind; the handlers check for that, so a press before then does nothing.
    /// </summary>
    public SettingItem? Item { get; private set; }

    public UiLabel Label => label;

    public UiLabel Note => note;

    public UiToggle Switch => toggle;

    public UiButton Button => button;

    public UiLabel Value => value;

    public UiButton StepDown => down;

    public UiButton StepUp => up;

    public static SettingRowView Create(SceneObject parent)
    {
        var theme = UiTheme.Standard;
        var rowRect = Widgets.Node(parent, "SettingRow");
        var row = rowRect.SceneObject.AddComponent<SettingRowView>();

        row.card = Widgets.Panel(row.SceneObject, "Card", theme.Card);
        row.card.Corner = theme.Corner;
        row.card.Edge = theme.EdgeWidth;
        row.card.EdgeColor = theme.CardEdge;

        row.label = Widgets.Text(row.SceneObject, "lbName", string.Empty);
        row.label.Align = TextAlign.Left;
        row.label.Color = theme.Ink;
        row.label.ShrinkToFit = true;

        row.note = Widgets.Text(row.SceneObject, "lbNote", string.Empty, UiTextStyle.Caption);
        row.note.Align = TextAlign.Left;
        row.note.Color = theme.InkMuted;
        row.note.ShrinkToFit = true;
        // Provisional right margin, sized for a button; Bind sets it again for the kind of control
        // shown.
        row.note.Rect.StretchWidth(20f, 0f, 42f, theme.SpaceMedium, ButtonWidth + ControlRight + theme.SpaceSmall);

        row.toggle = Widgets.Toggle(row.SceneObject, "Switch", string.Empty, ToggleLook.Switch);
        row.toggle.Rect.Place(new Vector2(1f, 0.5f), new Vector2(72f, 48f), new Vector2(-ControlRight, 0f));
        // The handler is attached once but reads row.Item at each use, so a reused row acts on the
        // setting it shows now and not on the one it showed first.
        row.toggle.Changed += on => row.Item?.Toggle?.Invoke(on);

        row.button = Widgets.Button(row.SceneObject, "Button", string.Empty, () => row.Item?.Press?.Invoke(), ButtonLook.Secondary);
        row.button.Rect.Place(new Vector2(1f, 0.5f), new Vector2(ButtonWidth, 48f), new Vector2(-ControlRight, 0f));

        row.down = Widgets.Button(row.SceneObject, "Down", string.Empty, () => row.Item?.Step?.Invoke(-1), ButtonLook.Secondary);
        row.down.Label!.SetText("-");
        // Counted from the right edge: 16 + 48 + 88 = 152, which leaves room for the up button and
        // the value.
        row.down.Rect.Place(new Vector2(1f, 0.5f), new Vector2(StepWidth, 48f), new Vector2(-ControlRight - StepWidth - ValueWidth, 0f));
        row.value = Widgets.Text(row.SceneObject, "lbValue", string.Empty);
        row.value.Color = theme.Ink;
        row.value.ShrinkToFit = true;
        row.value.Rect.Place(new Vector2(1f, 0.5f), new Vector2(ValueWidth, 48f), new Vector2(-ControlRight - StepWidth, 0f));
        row.up = Widgets.Button(row.SceneObject, "Up", string.Empty, () => row.Item?.Step?.Invoke(1), ButtonLook.Secondary);
        row.up.Label!.SetText("+");
        row.up.Rect.Place(new Vector2(1f, 0.5f), new Vector2(StepWidth, 48f), new Vector2(-ControlRight, 0f));
        return row;
    }

    /// <summary>Whether the keyboard has reached this row; its card is outlined in the accent.</summary>
    public bool Highlighted { get; private set; }

    /// <summary>
    /// The row may have shown another kind before, so whatever depends on the kind, the note or the
    /// highlight is set again here, in both directions.
    /// </summary>
    public void Bind(SettingItem item, bool highlighted = false)
    {
        ArgumentNullException.ThrowIfNull(item);
        Item = item;
        Highlighted = highlighted;
        var theme = UiTheme.Standard;
        card.EdgeColor = highlighted ? theme.Accent : theme.CardEdge;
        card.Edge = highlighted ? theme.EdgeWidth * 2f : theme.EdgeWidth;
        var heading = item.Kind == SettingKind.Heading;
        card.SceneObject.SetActive(!heading);
        label.Style = heading ? UiTextStyle.Heading : UiTextStyle.Body;
        label.Color = heading ? theme.InkMuted : theme.Ink;
        if (item.LabelNumber is { } n)
        {
            label.SetKey(item.LabelKey, n);
        }
        else
        {
            label.SetKey(item.LabelKey);
        }

        var noteKey = item.NoteKey?.Invoke();
        // The plain text is asked for only when there is no key, so a key wins over a measured
        // value.
        var noteText = noteKey is null ? item.NoteText?.Invoke() : null;
        // A heading shows no note, even if its item supplies one.
        var hasNote = !heading && (noteKey is not null || !string.IsNullOrEmpty(noteText));
        if (noteKey is not null && item.NoteNumber?.Invoke() is { } number)
        {
            note.SetKey(noteKey, number);
        }
        else if (noteKey is not null)
        {
            note.SetKey(noteKey);
        }
        else
        {
            note.SetText(noteText);
        }

        note.SceneObject.SetActive(hasNote);
        // Width the control takes from the text; a stepper needs 2 * 48 + 88 = 184, a heading
        // nothing.
        var controlSpace = item.Kind switch
        {
            SettingKind.Switch => 72f,
            SettingKind.Action => ButtonWidth,
            SettingKind.Stepper => (2 * StepWidth) + ValueWidth,
            SettingKind.Info => InfoWidth,
            _ => 0f,
        };
        var right = controlSpace + ControlRight + theme.SpaceSmall;
        // With a note the label ends at 12 + 28 = 40, just above the note at 42; without one, 48
        // high from 12 centres it in a 72 high row.
        label.Rect.StretchWidth(hasNote ? 28f : 48f, 0f, hasNote ? 12f : 12f, theme.SpaceMedium, right);
        if (heading)
        {
            // Replaces the layout just set, as a heading has no control to keep clear of.
            label.Rect.StretchWidth(32f, 1f, -theme.SpaceSmall, theme.SpaceSmall, theme.SpaceSmall);
        }

        note.Rect.StretchWidth(20f, 0f, 42f, theme.SpaceMedium, right);

        var enabled = item.Enabled();
        Show(toggle, item.Kind == SettingKind.Switch, item.Name, enabled);
        Show(button, item.Kind == SettingKind.Action, item.Name, enabled);
        // The suffixes keep the stepper's two buttons apart: "VisualOffset" gives
        // "VisualOffsetDown" and "VisualOffsetUp".
        Show(down, item.Kind == SettingKind.Stepper, item.Name + "Down", enabled);
        Show(up, item.Kind == SettingKind.Stepper, item.Name + "Up", enabled);
        value.SceneObject.SetActive(item.Kind is SettingKind.Stepper or SettingKind.Info);
        value.Align = item.Kind == SettingKind.Info ? TextAlign.Right : TextAlign.Center;
        // Stepper and Info share this label, so its place is set on each bind: 88 wide at -64
        // between the buttons, or 200 wide at -16 alone.
        value.Rect.Place(new Vector2(1f, 0.5f), new Vector2(item.Kind == SettingKind.Info ? InfoWidth : ValueWidth, 48f), new Vector2(item.Kind == SettingKind.Info ? -ControlRight : -ControlRight - StepWidth, 0f));
        switch (item.Kind)
        {
            case SettingKind.Switch:
                // Without notify: false, showing the state would count as a flip and call the
                // setting's Toggle.
                toggle.SetOn(item.IsOn?.Invoke() ?? false, notify: false);
                break;
            case SettingKind.Action:
                // The changing key comes first, then the fixed key, then plain text, such as the
                // key name on a lane's button.
                if ((item.CaptionKeyOf?.Invoke() ?? item.CaptionKey) is { } key)
                {
                    button.Label!.SetKey(key);
                }
                else
                {
                    button.Label!.SetText(item.CaptionText?.Invoke() ?? string.Empty);
                }

                break;
            case SettingKind.Stepper or SettingKind.Info:
                value.SetText(item.Value?.Invoke() ?? string.Empty);
                break;
        }
    }

    private static void Show(UiPressable control, bool shown, string name, bool enabled)
    {
        control.SceneObject.SetActive(shown);
        if (shown)
        {
            // Only a shown control is renamed; a hidden one keeps its last name and state until it
            // is shown again.
            control.SceneObject.Name = name;
            control.Interactable = enabled;
        }
    }
}
