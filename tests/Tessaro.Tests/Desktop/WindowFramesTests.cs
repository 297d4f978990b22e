using System.Diagnostics;
using Ovra.Tessaro.Desktop;
using Xunit;

namespace Tessaro.Tests.Desktop;

public sealed class WindowFramesTests
{
    /// <summary>
    /// A run of <paramref name="runFrames"/> frames whose first screen is entered at the window's frame
    /// <paramref name="enteredAt"/>: the command line's number of each window frame, the one the window closes after,
    /// and the closing line's count.
    /// </summary>
    [Theory]
    [InlineData(3, false, 4, new[] { 0, 0, 0, 1, 2, 3 }, 6, "3 frames (and 3 of the start before them)")] // the splash's frames come first
    [InlineData(2, false, 1, new[] { 1, 2 }, 2, "2 frames")] // a first screen at once: no start before it
    [InlineData(3, true, 4, new[] { 1, 2, 3 }, 3, "3 frames")] // --from-launch counts the splash's frames too
    [InlineData(0, false, 2, new[] { 0, 1, 2, 3 }, 0, "3 frames (and 1 of the start before them)")] // a live run never ends by itself
    [InlineData(0, false, 99, new[] { 0, 0 }, 0, "0 frames (and 2 of the start before them)")] // closed on the splash
    public void ScriptedFramesCountFromTheFirstScreenAndTheRunEndsAtItsLast(int runFrames, bool fromLaunch, int enteredAt, int[] expected, int lastAt, string summary)
    {
        var frames = new WindowFrames(runFrames, fromLaunch);
        var numbers = new List<int>();
        var last = 0;
        for (var window = 1; window <= expected.Length; window++)
        {
            frames.Next();
            frames.NoteEntered(window >= enteredAt);
            numbers.Add(frames.Scripted);
            if (frames.IsLast)
            {
                Assert.Equal(0, last);
                last = window;
            }
        }

        Assert.Equal(expected, numbers);
        Assert.Equal(lastAt, last);
        Assert.Equal(summary, frames.Summary());
    }

    /// <summary>The game time of a frame after a real interval: a scripted run's step whatever it took, a live frame's own, capped.</summary>
    [Theory]
    [InlineData(5, 0.0, 1f / 60f)]
    [InlineData(5, 500.0, 1f / 60f)] // a slow machine plays the same run
    [InlineData(0, 0.0, 0f)]
    [InlineData(0, 10.0, 0.01f)]
    [InlineData(0, 500.0, 1f / 15f)] // a stall or a dragged window does not jump the field past a tile
    public void AFrameGivesTheGameItsTime(int runFrames, double intervalMilliseconds, float seconds) =>
        Assert.Equal(seconds, new WindowFrames(runFrames, false).Seconds(intervalMilliseconds), 5);

    [Fact]
    public void TheFirstFramesIntervalIsNothingAndEachNextTheTimeSinceTheLastStarted()
    {
        var frames = new WindowFrames(0, false);
        var start = Stopwatch.Frequency;
        Assert.Equal(0.0, frames.Interval(start));
        Assert.Equal(100.0, frames.Interval(start + (Stopwatch.Frequency / 10)), 3);
        Assert.Equal(250.0, frames.Interval(start + (Stopwatch.Frequency * 35 / 100)), 3);
    }
}
