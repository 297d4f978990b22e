using Xunit;

namespace Tessaro.Tests.Desktop;

/// <summary>The window's cold start: it shows a frame before the game is built, and the game's frames follow in full.</summary>
public sealed class FirstFrameTests
{
    [WindowFact]
    public async Task TheFirstFrameIsOnTheScreenBeforeTheGameIsBuiltAndEveryScriptedFrameStillRuns()
    {
        var run = await DesktopProcess.RunAsync("--frames", "30");

        Assert.True(run.ExitCode == 0, run.Log);
        var lines = run.Log.Split('\n');
        var first = Array.FindIndex(lines, l => l.StartsWith("[info] First frame presented", StringComparison.Ordinal));
        var built = Array.FindIndex(lines, l => l.StartsWith("[info] Window 540x960", StringComparison.Ordinal));
        var audio = Array.FindIndex(lines, l => l.StartsWith("[info] Audio: ", StringComparison.Ordinal));
        Assert.True(first >= 0 && first < built && first < audio, run.Log);
        Assert.Single(lines, l => l.StartsWith("[info] First frame presented", StringComparison.Ordinal));

        // The frame before the game counts for no script: the game's own frames are all there.
        Assert.Contains("Window closed after 30 frames", run.Log, StringComparison.Ordinal);
    }
}
