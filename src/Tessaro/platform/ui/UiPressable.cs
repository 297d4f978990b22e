using System.Numerics;

namespace Ovra.Utils;

/// <summary>
/// A widget that acts when a press lifts over it: a button, a toggle, a text field. It takes presses even while
/// disabled (nothing under it gets them); a press that moves along its list becomes the list's drag instead.
/// </summary>
public abstract class UiPressable : UiWidget
{
    private UiPress press = UiPress.None;

    public override bool TakesPointer => true;

    /// <summary>A finger is down on it and still over it.</summary>
    public bool IsPressed => press.IsDown && press.Inside && Interactable;

    public override void OnPointerDown(int finger, Vector2 position)
    {
        if (press.Finger < 0)
        {
            press.Down(finger, position);
        }
    }

    public override void OnPointerMove(int finger, Vector2 position) => press.Move(this, finger, position);

    public override void OnPointerUp(int finger, Vector2 position, bool inside)
    {
        if (press.Up(this, finger, position, inside))
        {
            OnPressed();
        }
    }

    public override void OnPointerCancel(int finger) => press.Cancel(this, finger);

    /// <summary>A press lifted over it.</summary>
    protected abstract void OnPressed();

    protected internal override void OnDisable()
    {
        press = UiPress.None;
        base.OnDisable();
    }
}
