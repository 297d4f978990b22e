using System.Collections;

namespace Ovra.Utils;

/// <summary>
/// Runs iterator routines on the frame thread. A routine runs to its first yield at once, then resumes on later
/// frames: yield null for the next frame, a <see cref="WaitForSeconds"/>, a <see cref="WaitForSecondsRealtime"/>,
/// another routine to run inside this one, or a <see cref="RoutineHandle"/> to wait for.
/// </summary>
public sealed class RoutineScheduler
{
    // Frame times add up with rounding error; a wait due within this margin counts as due.
    private const double Epsilon = 1e-6;

    private readonly IClock clock;
    private readonly List<RoutineHandle> everyFrame = new(32);
    private readonly List<RoutineHandle> slow = new(8);
    private double lastSlowRun;

    public RoutineScheduler(IClock clock)
    {
        this.clock = clock;
        lastSlowRun = clock.RealtimeSinceStartup;
    }

    /// <summary>Seconds of real time between two resumptions of the slow segment.</summary>
    public float SlowInterval { get; set; } = 1f;

    /// <summary>Game time seen by this scheduler: the sum of the frame times it was given.</summary>
    public double GameTime { get; private set; }

    public int Count => everyFrame.Count + slow.Count;

    public RoutineHandle Run(IEnumerator routine, RoutineSegment segment = RoutineSegment.EveryFrame, object? tag = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(this, routine, segment, tag);
        (segment == RoutineSegment.Slow ? slow : everyFrame).Add(handle);
        Advance(handle);
        return handle;
    }

    public void Stop(RoutineHandle? handle)
    {
        if (handle is null || !handle.IsRunning)
        {
            return;
        }

        handle.IsRunning = false;
        handle.Stack.Clear();
    }

    public void StopAll(object tag)
    {
        StopWhere(everyFrame, tag);
        StopWhere(slow, tag);
    }

    public void StopAll()
    {
        foreach (var h in everyFrame)
        {
            Stop(h);
        }

        foreach (var h in slow)
        {
            Stop(h);
        }
    }

    /// <summary>Starts the slow segment's interval afresh, so its next pass comes one whole interval from now.</summary>
    public void RestartSlowInterval() => lastSlowRun = clock.RealtimeSinceStartup;

    /// <summary>One frame: the each-frame segment, then the slow segment when its interval has passed.</summary>
    public void Tick(float deltaTime)
    {
        GameTime += deltaTime;
        Resume(everyFrame);
        var now = clock.RealtimeSinceStartup;
        if (now - lastSlowRun >= SlowInterval - Epsilon)
        {
            lastSlowRun = now;
            Resume(slow);
        }
    }

    private static void StopWhere(List<RoutineHandle> list, object tag)
    {
        foreach (var h in list)
        {
            if (ReferenceEquals(h.Tag, tag))
            {
                h.Scheduler.Stop(h);
            }
        }
    }

    private void Resume(List<RoutineHandle> list)
    {
        // Routines started during this pass join the list's end and wait for the next frame: their first step already ran.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var handle = list[i];
            if (handle.IsRunning && IsDue(handle))
            {
                Advance(handle);
            }
        }

        list.RemoveAll(static h => !h.IsRunning);
    }

    private bool IsDue(RoutineHandle handle)
    {
        if (handle.WaitingFor is { IsRunning: true })
        {
            return false;
        }

        handle.WaitingFor = null;
        return GameTime >= handle.ResumeAtGameTime - Epsilon && clock.RealtimeSinceStartup >= handle.ResumeAtRealTime - Epsilon;
    }

    private void Advance(RoutineHandle handle)
    {
        while (handle.IsRunning && handle.Stack.Count > 0)
        {
            var top = handle.Stack.Peek();
            if (!top.MoveNext())
            {
                // A routine whose last step stopped its own handle has already been emptied.
                if (!handle.IsRunning)
                {
                    return;
                }

                handle.Stack.Pop();
                if (handle.Stack.Count == 0)
                {
                    handle.IsRunning = false;
                }

                // A finished inner routine hands control back to its caller in the same frame.
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    handle.ResumeAtGameTime = GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    handle.ResumeAtRealTime = clock.RealtimeSinceStartup + w.Seconds;
                    return;
                case RoutineHandle other:
                    if (other.IsRunning)
                    {
                        handle.WaitingFor = other;
                        return;
                    }

                    continue;
                case IEnumerator inner:
                    handle.Stack.Push(inner);
                    continue;
                default:
                    return;
            }
        }
    }
}
