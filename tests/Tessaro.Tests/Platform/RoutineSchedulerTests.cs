/*
 * Checks when RoutineScheduler runs the steps of its routines, with frames driven by hand. Run
 * carries a routine to its first yield before it returns, and later steps need a call to the Tick
 * helper, which moves the manual clock and then the scheduler by a sixtieth of a second. The
 * routines write to a trace, note a frame number or count their steps, so the assertions can read
 * off order and timing.
 */
using System.Collections;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Platform;

public class RoutineSchedulerTests
{
    private readonly ManualClock clock = new();
    private readonly List<string> trace = [];

    [Fact]
    public void FirstStepRunsAtOnceAndLaterStepsOnLaterFrames()
    {
        var s = new RoutineScheduler(clock);
        s.Run(Steps());
        Assert.Equal(["a"], trace);
        Tick(s);
        Assert.Equal(["a", "b"], trace);
        Tick(s);
        Assert.Equal(["a", "b", "c"], trace);

        IEnumerator Steps()
        {
            trace.Add("a");
            yield return null;
            trace.Add("b");
            yield return null;
            trace.Add("c");
        }
    }

    [Fact]
    public void ARoutineWhoseLastStepStopsEveryRoutineOfItsOwnerEndsQuietly()
    {
        var s = new RoutineScheduler(clock);
        var owner = new object();
        s.Run(Steps(), RoutineSegment.EveryFrame, owner);
        Tick(s);
        Tick(s);
        Assert.Equal(["a", "stopped"], trace);

        IEnumerator Steps()
        {
            trace.Add("a");
            yield return null;
            // StopAll reaches the very routine that is calling it, in the middle of its step. The
            // body still runs on to its end, so "stopped" is recorded, and the second Tick must
            // cope with a routine that was both stopped and finished.
            s.StopAll(owner);
            trace.Add("stopped");
        }
    }

    [Theory]
    [InlineData(false, 0.5f, 30)]
    [InlineData(true, 0.5f, 30)]
    [InlineData(false, 1f, 60)]
    public void TimedWaitsResumeOnTheFrameTheirTimeHasCome(bool realtime, float seconds, int expectedFrame)
    {
        var s = new RoutineScheduler(clock);
        var resumedAt = -1;
        var frame = 0;
        s.Run(Wait());
        // The frame number is set before Tick and read by the routine inside it, so 0.5 s × 60
        // gives 30. The bound of 120 ends the loop if the wait never comes back, leaving -1.
        for (frame = 1; frame <= 120 && resumedAt < 0; frame++)
        {
            Tick(s);
        }

        Assert.Equal(expectedFrame, resumedAt);

        IEnumerator Wait()
        {
            yield return realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
            resumedAt = frame;
        }
    }

    [Fact]
    public void InnerRoutinesAndHandlesAreWaitedFor()
    {
        var s = new RoutineScheduler(clock);
        var inner = s.Run(Named("other", 3));
        s.Run(Outer());
        for (var i = 0; i < 10; i++)
        {
            Tick(s);
        }

        Assert.Equal(["other0", "nested0", "other1", "nested1", "other2", "after nested", "after other"], trace);

        IEnumerator Outer()
        {
            // A yielded enumerator starts at once, so nested0 is recorded before the first Tick.
            yield return Named("nested", 2);
            trace.Add("after nested");
            // A handle joins a routine already under way. That one yields three times and so ends
            // on the third Tick, one after the nested routine with its two.
            yield return inner;
            trace.Add("after other");
        }
    }

    [Fact]
    public void StoppedRoutinesNeverResumeAndStopAllStopsOneOwner()
    {
        var s = new RoutineScheduler(clock);
        var mine = new object();
        var h = s.Run(Named("a", 5));
        s.Run(Named("b", 5), tag: mine);
        s.Run(Named("c", 5), tag: new object());
        // The first is stopped by its handle, the second by its tag, and the third is reached by
        // neither. All had their first step inside Run, so after the stops only c1 and c2 are
        // added.
        h.Stop();
        s.StopAll(mine);
        Tick(s);
        Tick(s);
        Assert.Equal(["a0", "b0", "c0", "c1", "c2"], trace);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void SlowSegmentRunsOncePerIntervalOfRealTime()
    {
        var s = new RoutineScheduler(clock) { SlowInterval = 1f };
        var ticks = 0;
        s.Run(Forever(), RoutineSegment.Slow);
        for (var i = 0; i < 300; i++)
        {
            Tick(s);
        }

        // The first step runs when started; then one per second over five seconds.
        Assert.Equal(6, ticks);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// The clock moves first, so whatever the scheduler reads from it is already this frame's time.
    /// Both get the same step, which is why realtime and ordinary waits are expected on the same
    /// frame.
    /// </summary>
    private void Tick(RoutineScheduler s)
    {
        clock.Advance(1 / 60.0);
        s.Tick(1f / 60f);
    }

    /// <summary>
    /// Yields after its last entry too, so the routine ends one frame after that entry.
    /// </summary>
    private IEnumerator Named(string name, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            trace.Add(name + i);
            yield return null;
        }
    }
}
