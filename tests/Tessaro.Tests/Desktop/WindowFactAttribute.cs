using System.Diagnostics;
using Xunit;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// A test that needs the desktop host to open its (offscreen) window. A machine without OpenGL skips it and says
/// why; on CI, where the install step provides the drivers, it always runs, so a broken window fails there.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowProbe.SkipReason;
}

/// <summary>The data-driven form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowProbe.SkipReason;
}

internal static class WindowProbe
{
    private static readonly Lazy<string?> Reason = new(Probe);

    public static string? SkipReason => Reason.Value;

    private static string ErrorLine(string log) =>
        log.Split('\n').LastOrDefault(l => l.StartsWith("[error]", StringComparison.Ordinal))?.Trim() ?? log.Trim();

    private static string? Probe()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
        {
            return null;
        }

        // Exit code 3 is the host's own "no window could be opened"; anything else is for the tests to judge.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(DesktopProcess.Binary);
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("1");
        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment["TESSARO_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "tessaro-probe-" + Guid.NewGuid().ToString("N"));
        start.Environment.Remove("DISPLAY");
        try
        {
            using var process = Process.Start(start)!;
            _ = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEnd();
            if (!process.WaitForExit(60_000))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }

            return process.ExitCode == 3
                ? "no OpenGL window can be opened on this machine (.ci/install sets it up): " + ErrorLine(stderr)
                : null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "the desktop host cannot be started: " + e.Message;
        }
        finally
        {
            if (Directory.Exists(start.Environment["TESSARO_DATA_DIR"]))
            {
                Directory.Delete(start.Environment["TESSARO_DATA_DIR"]!, recursive: true);
            }
        }
    }
}
