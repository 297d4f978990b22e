using System.Numerics;

namespace Ovra.Utils;

/// <summary>Touches a test queues for the next frames: press, hold and release fingers by script.</summary>
public sealed class ScriptedTouches : ITouchSource
{
    private readonly Queue<List<TouchPoint>> frames = new();
    private readonly Dictionary<int, Vector2> held = [];

    /// <summary>Adds a touch to the next frame that has not been scripted yet (or a new frame).</summary>
    public void Press(int finger, Vector2 position) => Next().Add(new TouchPoint(finger, TouchPhase.Began, position));

    public void Release(int finger, Vector2 position) => Next().Add(new TouchPoint(finger, TouchPhase.Ended, position));

    /// <summary>Moves a held finger in the next frame; it stays there in the frames after.</summary>
    public void Move(int finger, Vector2 position) => Next().Add(new TouchPoint(finger, TouchPhase.Moved, position));

    /// <summary>Press and release in consecutive frames.</summary>
    public void Tap(int finger, Vector2 position)
    {
        Press(finger, position);
        frames.Enqueue([new TouchPoint(finger, TouchPhase.Ended, position)]);
    }

    public void Poll(List<TouchPoint> into)
    {
        if (frames.TryDequeue(out var frame))
        {
            foreach (var t in frame)
            {
                into.Add(t);
                if (t.Phase is TouchPhase.Began or TouchPhase.Moved)
                {
                    held[t.FingerId] = t.Position;
                }
                else if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    held.Remove(t.FingerId);
                }
            }
        }

        foreach (var (finger, position) in held)
        {
            if (!Contains(into, finger))
            {
                into.Add(new TouchPoint(finger, TouchPhase.Stationary, position));
            }
        }
    }

    private static bool Contains(List<TouchPoint> touches, int finger)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == finger)
            {
                return true;
            }
        }

        return false;
    }

    private List<TouchPoint> Next()
    {
        if (pending is null)
        {
            pending = [];
            frames.Enqueue(pending);
        }

        return pending;
    }

    private List<TouchPoint>? pending;

    /// <summary>Closes the frame being scripted; the following presses go to a later frame.</summary>
    public void EndFrame() => pending = null;
}
