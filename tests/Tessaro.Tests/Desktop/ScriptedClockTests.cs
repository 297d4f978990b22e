using Ovra.Tessaro.Desktop;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Desktop;

public sealed class ScriptedClockTests
{
    /// <summary>Real seconds that pass in each frame, and what the scripted run's clock reads at the end of each.</summary>
    [Theory]
    [InlineData(new[] { 0.001, 0.001, 0.001 }, new[] { 0.1 + 0.001, 0.2 + 0.001, 0.3 + 0.001 })] // a fast machine: the frames lead
    [InlineData(new[] { 0.3, 0.3, 0.3 }, new[] { 0.4, 0.7, 1.0 })] // a slow one: real time leads, from the first frame's start
    [InlineData(new[] { 0.5, 0.001, 0.001, 0.001, 0.001 }, new[] { 0.6, 0.601, 0.602, 0.603, 0.604 })] // a long frame is never taken back
    [InlineData(new[] { 0.25, 0.001, 0.001, 0.001 }, new[] { 0.35, 0.351, 0.352, 0.401 })] // until the frames catch up with it
    public void TheClockIsRealTimeButNeverBehindTheScriptedFramesAndNeverGoesBack(double[] realPerFrame, double[] expected)
    {
        var real = new ManualClock();
        var clock = new ScriptedClock(real, 0.1);
        var read = new List<double>();
        var last = 0.0;
        foreach (var seconds in realPerFrame)
        {
            clock.NextFrame();
            real.Advance(seconds);
            Assert.True(clock.RealtimeSinceStartup >= last, "the clock went back");
            last = clock.RealtimeSinceStartup;
            read.Add(Math.Round(last, 6));
        }

        Assert.Equal(expected.Select(e => Math.Round(e, 6)), read);
        Assert.Equal(last - real.RealtimeSinceStartup, (clock.UtcNow - real.UtcNow).TotalSeconds, 1e-3);
    }
}
