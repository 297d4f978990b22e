namespace Ovra.Utils;

/// <summary>The keys that move through a screen without a pointer: arrows (or W and S) and Enter.</summary>
public enum MenuKey
{
    Up,
    Down,
    Left,
    Right,
    Confirm,
}
