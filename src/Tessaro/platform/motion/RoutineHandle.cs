using System.Collections;

namespace Ovra.Utils;

/// <summary>One running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class RoutineHandle
{
    internal readonly Stack<IEnumerator> Stack = new(2);

    internal RoutineHandle(RoutineScheduler owner, IEnumerator routine, RoutineSegment segment, object? tag)
    {
        Scheduler = owner;
        Segment = segment;
        Tag = tag;
        Stack.Push(routine);
    }

    public RoutineScheduler Scheduler { get; }

    public RoutineSegment Segment { get; }

    /// <summary>Whoever started it; <see cref="RoutineScheduler.StopAll(object)"/> stops every routine of one tag.</summary>
    public object? Tag { get; }

    public bool IsRunning { get; internal set; } = true;

    internal double ResumeAtGameTime { get; set; }

    internal double ResumeAtRealTime { get; set; }

    internal RoutineHandle? WaitingFor { get; set; }

    public void Stop() => Scheduler.Stop(this);
}
