using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// The clock of a scripted run (<c>--frames</c>): real time, but never behind the scripted frames at their fixed
/// length, so whatever waits on real time (a video's count, the pause between full-screen adverts) is over by the
/// same frame on a fast machine as on a slow one. Within a frame it runs as real time does; it only ever jumps
/// forward, between frames.
/// </summary>
internal sealed class ScriptedClock(IClock real, double secondsPerFrame) : IClock
{
    private double ahead;
    private long frames;

    public double RealtimeSinceStartup => real.RealtimeSinceStartup + ahead;

    public DateTime UtcNow => real.UtcNow.AddSeconds(ahead);

    public DateTime LocalNow => real.LocalNow.AddSeconds(ahead);

    /// <summary>A frame begins: the clock catches up with the frames played so far, if it is behind.</summary>
    public void NextFrame()
    {
        frames++;
        ahead = Math.Max(ahead, (frames * secondsPerFrame) - real.RealtimeSinceStartup);
    }
}
