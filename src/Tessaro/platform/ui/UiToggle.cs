namespace Ovra.Utils;

public enum ToggleLook
{
    /// <summary>A box with a check mark; the label beside it.</summary>
    Check,

    /// <summary>A track with a knob that slides to the on side.</summary>
    Switch,

    /// <summary>A tab: a plate lit in the accent while on, its label on it.</summary>
    Tab,
}

/// <summary>
/// A control that is on or off; a click flips it. In a <see cref="UiToggleGroup"/> one toggle of the group is on at a
/// time: clicking another turns it on and the one before off, clicking the one that is on does nothing.
/// </summary>
public sealed class UiToggle : UiPressable
{
    private bool isOn;

    /// <summary>The new state, after a click or a change through <see cref="SetOn"/>.</summary>
    public event Action<bool>? Changed;

    public ToggleLook Look { get; set; } = ToggleLook.Check;

    public UiLabel? Label { get; set; }

    public UiToggleGroup? Group { get; internal set; }

    public bool IsOn => isOn;

    /// <summary>Sets the state; <paramref name="notify"/> raises <see cref="Changed"/> when it changed.</summary>
    public void SetOn(bool on, bool notify = true)
    {
        if (isOn == on)
        {
            return;
        }

        if (on && Group is { } group)
        {
            group.TurnOn(this, notify);
            return;
        }

        isOn = on;
        if (notify)
        {
            Changed?.Invoke(on);
        }
    }

    /// <summary>What a click does; false when nothing changed (disabled, or the group's one already on).</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled || (isOn && Group is { AllowAllOff: false }))
        {
            return false;
        }

        PlaySound(Look == ToggleLook.Tab ? UiSound.Tab : UiSound.Toggle);
        SetOn(!isOn);
        return true;
    }

    protected override void OnPressed() => Click();

    internal void SetFromGroup(bool on, bool notify)
    {
        if (isOn == on)
        {
            return;
        }

        isOn = on;
        if (notify)
        {
            Changed?.Invoke(on);
        }
    }

    protected internal override void Draw(DrawList frame, float alpha)
    {
        if (Canvas is not { } canvas)
        {
            return;
        }

        var theme = Theme;
        var box = Rect.ScreenBox;
        var ppu = canvas.PixelsPerUnit * Rect.DrawScale.X;
        var lit = Interactable ? theme.Accent : theme.OnDisabled;
        var text = Interactable ? theme.Ink : theme.OnDisabled;
        switch (Look)
        {
            case ToggleLook.Tab:
                Fill(frame, box, Faded(isOn ? lit : IsPressed ? theme.CardPressed : theme.Card, alpha), theme.Corner * ppu);
                text = isOn ? theme.OnAccent : text;
                break;
            case ToggleLook.Switch:
                {
                    // The track sits at the right end of the rect, its knob on the side of the state.
                    var h = MathF.Min(box.Height, 32f * ppu);
                    var track = new UiBox(box.Right - (h * 1.75f), box.Center.Y - (h / 2f), h * 1.75f, h);
                    if (isOn)
                    {
                        Fill(frame, track, Faded(lit, alpha), h / 2f);
                    }
                    else
                    {
                        // Off needs an outline: the bare track is barely darker than the card under it.
                        Card(frame, track, Faded(theme.CardPressed, alpha), Faded(Interactable ? theme.InkMuted : theme.OnDisabled, alpha), theme.EdgeWidth * ppu, h / 2f);
                    }

                    var knob = h - (6f * ppu);
                    var kx = isOn ? track.Right - (3f * ppu) - knob : track.X + (3f * ppu);
                    Fill(frame, new UiBox(kx, track.Y + (3f * ppu), knob, knob), Faded(theme.Card, alpha), knob / 2f);
                    break;
                }

            default:
                {
                    var s = MathF.Min(box.Height, 28f * ppu);
                    var check = new UiBox(box.X, box.Center.Y - (s / 2f), s, s);
                    Card(frame, check, Faded(isOn ? lit : theme.Card, alpha), Faded(isOn ? lit : theme.CardEdge, alpha), theme.EdgeWidth * ppu, 6f * ppu);
                    if (isOn)
                    {
                        Fill(frame, check.Inset(s * 0.3f), Faded(theme.OnAccent, alpha), s * 0.1f);
                    }

                    break;
                }
        }

        if (Label is { } label)
        {
            label.Color = text;
        }
    }
}
