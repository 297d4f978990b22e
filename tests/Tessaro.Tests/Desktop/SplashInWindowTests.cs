/*
 * Starts the desktop host as a separate process and judges its start from outside, by exit code,
 * log text and a screenshot. The first test stops one run while the splash is still up and lets a
 * second one reach the game, then compares the positions of log lines to prove their order. The
 * second test does the same for a scene named on the command line. The temporary folder belongs to
 * one test instance and goes with it.
 */
using Xunit;

namespace Tessaro.Tests.Desktop;

/// <summary>The window's start: the splash first, drawn before the piano loads, then the first screen and what was asked over it.</summary>
public sealed class SplashInWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaro-splash-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public async Task TheWindowStartsAtTheSplashAndEntersTheGameOnceLoaded()
    {
        var shot = Path.Combine(folder, "splash.png");
        // With --from-launch the splash's own frames count, so two frames end the run before the
        // first screen is entered.
        var splash = await DesktopProcess.RunAsync("--from-launch", "--frames", "2", "--screenshot", shot);

        Assert.True(splash.ExitCode == 0, splash.Log);
        Assert.DoesNotContain("Home opened", splash.Log, StringComparison.Ordinal);
        var picture = DesktopProcess.Load(shot);
        var (r, g, b) = picture.At(270, 120);
        Assert.True(r > 240 && g > 235 && b > 225, $"no paper behind the splash: {r},{g},{b}");
        Assert.True(DesktopProcess.IsStartTile(picture.At(294, 390)), "the mark's held tile is not drawn");

        var entered = await DesktopProcess.RunAsync("--frames", "5");
        Assert.True(entered.ExitCode == 0, entered.Log);
        var log = entered.Log;
        var home = log.IndexOf("[info] Home opened", StringComparison.Ordinal);
        // IndexOf gives -1 for a line that is absent, so a run that never opened Home fails here
        // too.
        Assert.True(home > log.IndexOf("[info] Initializing analytics", StringComparison.Ordinal), log);
        Assert.True(home < log.IndexOf("Window closing", StringComparison.Ordinal), log);
        // Five frames are counted from the first screen; the open bracket shows that the splash's
        // frames are reported apart, and their number is not compared.
        Assert.Contains("Window closed after 5 frames (and ", log, StringComparison.Ordinal);
    }

    [WindowFact]
    public async Task ASceneAskedForOpensOverTheFirstScreenNotTheSplash()
    {
        var run = await DesktopProcess.RunAsync("--scene", "ChooseLanguagePopUp", "--frames", "30");

        Assert.True(run.ExitCode == 0, run.Log);
        var opened = run.Log.IndexOf("[info] Opened scene ChooseLanguagePopUp", StringComparison.Ordinal);
        Assert.True(opened > run.Log.IndexOf("[info] Home opened", StringComparison.Ordinal) && opened > 0, run.Log);
    }
}
