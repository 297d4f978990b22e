namespace Ovra.Tessaro.Desktop;

internal enum PointerEventKind
{
    Move,
    Down,
    Up,
    Minimized,
    Restored,
}

internal readonly record struct PointerEvent(PointerEventKind Kind, int X, int Y);
