using Microsoft.Xna.Framework.Input;
using Ovra.Tessaro.Desktop;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Desktop;

public class DesktopInputTests
{
    [Fact]
    public void LaneKeysPressHoldAndReleaseTheirLanesOnce()
    {
        var keys = new KeyboardLaneKeys("DFJK");
        keys.OnKeyDown(Keys.F);
        keys.OnKeyDown(Keys.F); // auto-repeat while held
        keys.OnKeyDown(Keys.Space);
        keys.OnKeyDown(Keys.A); // not a lane
        keys.OnKeyUp(Keys.F);
        keys.OnKeyDown(Keys.K);

        Assert.Equal(
            [new LaneKeyEvent(1, true), new LaneKeyEvent(LaneKeyEvent.StartLane, true), new LaneKeyEvent(1, false), new LaneKeyEvent(3, true)],
            Poll(keys));
        Assert.Empty(Poll(keys));

        // The window lost the keyboard: held keys are let go, as their key-up will never come.
        keys.ReleaseAll();
        Assert.Equal([new LaneKeyEvent(LaneKeyEvent.StartLane, false), new LaneKeyEvent(3, false)], Sorted(Poll(keys)));
    }

    [Fact]
    public void ReplayAndQuitKeysGoToTheWindowNotTheLanes()
    {
        var keys = new KeyboardLaneKeys("ASDF");
        keys.OnKeyDown(Keys.R);
        keys.OnKeyDown(Keys.Escape);
        keys.OnKeyDown(Keys.A);

        Assert.True(keys.ReplayRequested);
        Assert.True(keys.QuitRequested);
        Assert.Equal([new LaneKeyEvent(0, true)], Poll(keys));
    }

    [Theory]
    [InlineData(new string[0], null, 0, null, 540, 960, "DFJK")]
    [InlineData(new[] { "--play", "song.mid", "--keys", "asdf" }, "song.mid", 0, null, 540, 960, "ASDF")]
    [InlineData(new[] { "--screenshot", "x.png" }, null, 60, "x.png", 540, 960, "DFJK")] // a picture waits for the field to settle
    [InlineData(new[] { "--frames", "5", "--screenshot", "x.png", "--size", "800x600" }, null, 5, "x.png", 800, 600, "DFJK")]
    public void OptionsAreRead(string[] args, string? play, int frames, string? screenshot, int width, int height, string keys)
    {
        var options = DesktopOptions.Parse(args, out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal((play, frames, screenshot, width, height, keys), (options.Play, options.Frames, options.Screenshot, options.Width, options.Height, options.LaneKeys));
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "1.5")]
    [InlineData("--size", "540")]
    [InlineData("--size", "540x9000")]
    [InlineData("--keys", "DFJ")]
    [InlineData("--keys", "DFJd")]
    [InlineData("--click", "0:1,1")]
    [InlineData("--click", "5:1")]
    [InlineData("--fullscreen", "1")]
    public void MistakesAreRefusedWithAReason(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    private static List<LaneKeyEvent> Poll(KeyboardLaneKeys keys)
    {
        var into = new List<LaneKeyEvent>();
        keys.Poll(into);
        return into;
    }

    private static List<LaneKeyEvent> Sorted(List<LaneKeyEvent> events)
    {
        events.Sort((a, b) => a.Lane.CompareTo(b.Lane));
        return events;
    }
}
