namespace Ovra.Tessaro.Desktop;

/// <summary>What a scripted finger does in a frame.</summary>
internal enum TouchPhaseKind
{
    Down,
    Move,
    Up,
}
