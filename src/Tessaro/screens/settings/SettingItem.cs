namespace Ovra.Tessaro;

public enum SettingKind
{
    /// <summary>A section's title.</summary>
    Heading,

    /// <summary>On or off.</summary>
    Switch,

    /// <summary>A button that does something: opens a page or a popup, or waits for a key.</summary>
    Action,

    /// <summary>A value stepped down and up by two buttons.</summary>
    Stepper,

    /// <summary>A value only shown.</summary>
    Info,
}

/// <summary>
/// One row of the settings screen as the controller describes it: what it is called, what it shows and what its
/// control does. The view draws whatever rows it is given, so a setting is added here and nowhere else.
/// </summary>
public sealed class SettingItem
{
    public SettingItem(string name, SettingKind kind, string labelKey)
    {
        Name = name;
        Kind = kind;
        LabelKey = labelKey;
    }

    /// <summary>The control's name, by which tests and the keyboard find it.</summary>
    public string Name { get; }

    public SettingKind Kind { get; }

    public string LabelKey { get; }

    /// <summary>A number joined to the label's text ("Lane " + 2); none when null.</summary>
    public int? LabelNumber { get; init; }

    /// <summary>A line under the label (the state, a hint, what went wrong) by its key; null shows none.</summary>
    public Func<string?>? NoteKey { get; init; }

    /// <summary>A number joined to the note's text; none when null.</summary>
    public Func<int?>? NoteNumber { get; init; }

    /// <summary>A line under the label that is no key (a measured value); used when <see cref="NoteKey"/> gives none.</summary>
    public Func<string?>? NoteText { get; init; }

    /// <summary>Whether the control can be used now.</summary>
    public Func<bool> Enabled { get; init; } = static () => true;

    /// <summary>Switch: its state, and what turning it does.</summary>
    public Func<bool>? IsOn { get; init; }

    public Action<bool>? Toggle { get; init; }

    /// <summary>Action: the button's caption by its key, or as a text (a key's name), and its press.</summary>
    public string? CaptionKey { get; init; }

    /// <summary>A caption key that changes with the setting (its current choice); used before <see cref="CaptionKey"/>.</summary>
    public Func<string>? CaptionKeyOf { get; init; }

    public Func<string>? CaptionText { get; init; }

    public Action? Press { get; init; }

    /// <summary>Stepper: the value shown, and a step down (-1) or up (+1).</summary>
    public Func<string>? Value { get; init; }

    public Action<int>? Step { get; init; }
}
