/*
 * Takes real time from Stopwatch, counted from this object's construction, so changing the system
 * clock moves UtcNow and LocalNow but not RealtimeSinceStartup.
 */
using System.Diagnostics;

namespace Ovra.Utils;

public sealed class SystemClock : IClock
{
    private readonly long startTicks = Stopwatch.GetTimestamp();

    public double RealtimeSinceStartup => Stopwatch.GetElapsedTime(startTicks).TotalSeconds;

#pragma warning disable RS0030 // the real clock is the one place allowed to read the machine's time
    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime LocalNow => DateTime.Now;
#pragma warning restore RS0030
}
