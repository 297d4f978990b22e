namespace Ovra.Tessaro.Desktop;

internal enum PointerEventKind
{
    Move,
    Down,
    Up,
    Minimized,
    Restored,
    FingerDown,
    FingerMove,
    FingerUp,
}

/// <summary>
/// One input event as SDL queued it. Mouse positions are window points; a touch screen's fingers give shares of the
/// window's size (0 to 1) and their own id.
/// </summary>
internal readonly record struct PointerEvent(PointerEventKind Kind, float X, float Y, long Finger = 0);
