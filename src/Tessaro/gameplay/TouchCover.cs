using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The record of one finger, kept across frames while the finger is down.</summary>
public class TouchCover
{
    public int fingerId;
    public TouchPhase phase = TouchPhase.Canceled;

    /// <summary>Screen position in pixels (z = 0).</summary>
    public Vector3 position;
}
