using System.Numerics;

namespace Ovra.Utils;

/// <summary>
/// The press of one finger on a control: whether it is down and over it, and whether it turned into a drag of the
/// list the control lies in (then the list takes the rest of the finger's life, and the control does nothing).
/// </summary>
internal struct UiPress
{
    /// <summary>How far, in units, a finger moves along a list before the press becomes the list's drag.</summary>
    public const float DragThreshold = 12f;

    public int Finger;
    public bool Inside;
    public bool Dragging;
    public Vector2 DownAt;

    public static UiPress None => new() { Finger = -1 };

    public readonly bool IsDown => Finger >= 0 && !Dragging;

    public void Down(int finger, Vector2 position)
    {
        Finger = finger;
        Inside = true;
        Dragging = false;
        DownAt = position;
    }

    /// <summary>Follows the finger; true while the control still owns the press.</summary>
    public bool Move(UiWidget control, int finger, Vector2 position)
    {
        if (finger != Finger)
        {
            return false;
        }

        if (Dragging)
        {
            control.ScrollParent!.OnPointerMove(finger, position);
            return false;
        }

        if (control.ScrollParent is { } list && list.IsDragAway(DownAt, position))
        {
            Dragging = true;
            list.OnPointerDown(finger, DownAt);
            list.OnPointerMove(finger, position);
            return false;
        }

        Inside = control.Contains(position);
        return true;
    }

    /// <summary>The finger lifted; true when that is a click of the control.</summary>
    public bool Up(UiWidget control, int finger, Vector2 position, bool inside)
    {
        if (finger != Finger)
        {
            return false;
        }

        var dragging = Dragging;
        Finger = -1;
        Dragging = false;
        if (dragging)
        {
            control.ScrollParent!.OnPointerUp(finger, position, inside);
            return false;
        }

        return inside;
    }

    public void Cancel(UiWidget control, int finger)
    {
        if (finger != Finger)
        {
            return;
        }

        if (Dragging)
        {
            control.ScrollParent?.OnPointerCancel(finger);
        }

        Finger = -1;
        Dragging = false;
    }
}
