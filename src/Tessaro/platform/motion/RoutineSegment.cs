namespace Ovra.Utils;

public enum RoutineSegment
{
    /// <summary>Resumed every frame.</summary>
    EveryFrame,

    /// <summary>Resumed once per <see cref="RoutineScheduler.SlowInterval"/> of real time.</summary>
    Slow,
}
