namespace Ovra.Utils;

public enum ButtonLook
{
    /// <summary>The one thing to press: teal with light text.</summary>
    Primary,

    /// <summary>A card with an edge and ink text.</summary>
    Secondary,

    /// <summary>No plate until pressed: icons, links.</summary>
    Plain,
}

/// <summary>
/// A control that clicks when a press lifts over it. Disabled, it still takes presses (nothing under it gets them)
/// but never clicks. A press that moves along the list it lies in becomes the list's drag instead.
/// </summary>
public sealed class UiButton : UiPressable
{

    public event Action? Clicked;

    public ButtonLook Look { get; set; } = ButtonLook.Primary;

    /// <summary>The label on it, coloured by its state; null for a button of shapes only.</summary>
    public UiLabel? Label { get; set; }

    public UiSound Sound { get; set; } = UiSound.Click;

    /// <summary>Corner radius in units; null: the theme's corner.</summary>
    public float? Corner { get; set; }

    public int ClickCount { get; private set; }

    /// <summary>Clicks it as a lifted press would (a key, a test); nothing happens while it is disabled.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        ClickCount++;
        PlaySound(Sound);
        Clicked?.Invoke();
        return true;
    }

    protected override void OnPressed() => Click();

    protected internal override void Draw(DrawList frame, float alpha)
    {
        if (Canvas is not { } canvas)
        {
            return;
        }

        var theme = Theme;
        var box = Rect.ScreenBox;
        var ppu = canvas.PixelsPerUnit * Rect.DrawScale.X;
        var corner = (Corner ?? theme.Corner) * ppu;
        var pressed = IsPressed;
        Color4 text;
        if (!Interactable)
        {
            Fill(frame, box, Faded(theme.Disabled, alpha), corner);
            text = theme.OnDisabled;
        }
        else if (Look == ButtonLook.Primary)
        {
            Fill(frame, box, Faded(pressed ? theme.AccentPressed : theme.Accent, alpha), corner);
            text = theme.OnAccent;
        }
        else if (Look == ButtonLook.Secondary)
        {
            Card(frame, box, Faded(pressed ? theme.CardPressed : theme.Card, alpha), Faded(theme.CardEdge, alpha), theme.EdgeWidth * ppu, corner);
            text = theme.Ink;
        }
        else
        {
            if (pressed)
            {
                Fill(frame, box, Faded(theme.CardPressed, alpha), corner);
            }

            text = theme.Ink;
        }

        if (Label is { } label)
        {
            label.Color = text;
        }
    }
}
