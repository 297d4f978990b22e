using System.Numerics;

namespace Ovra.Utils;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger in one frame, in screen pixels from the top-left corner.</summary>
public readonly record struct TouchPoint(int FingerId, TouchPhase Phase, Vector2 Position);
