namespace Ovra.Utils;

/// <summary>The one source of time. Real time drives budgets and time slices; wall-clock time drives lives and rewards.</summary>
public interface IClock
{
    /// <summary>Seconds of real time since start-up.</summary>
    double RealtimeSinceStartup { get; }

    DateTime UtcNow { get; }

    DateTime LocalNow { get; }
}
