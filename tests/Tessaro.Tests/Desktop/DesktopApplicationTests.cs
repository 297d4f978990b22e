/*
 * Checks which addresses the desktop application hands to a browser, and how. Launch is replaced
 * by a delegate that records the start information or throws, so no process is started. An address
 * that is refused, or a browser that is missing, gives false and a warning in the log.
 */
using System.ComponentModel;
using System.Diagnostics;
using Ovra.Tessaro.Desktop;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Desktop;

public class DesktopApplicationTests
{
    /// <summary>
    /// Accepted are complete http and https addresses. Other schemes, bare paths, a missing host,
    /// and spaces or quotes inside the address are refused.
    /// </summary>
    public static TheoryData<string?, bool> Addresses => new()
    {
        { "https://example.org/privacy", true },
        { "http://example.org/app?id=1&ref=home", true },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "mailto:someone@example.org", false },
        { "/usr/bin/xterm", false },
        { "example.org/page", false },
        { "https://example.org/a b", false },
        { "https://example.org/\" --new-window", false },
        { "https://", false },
        { "", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void OnlyWebPagesReachTheBrowserAndAsOneArgument(string? url, bool opened)
    {
        var launched = new List<ProcessStartInfo>();
        var log = new MemoryLog();
        var app = new DesktopApplication(log, () => { }, _ => { }, _ => { }) { Launch = s => { launched.Add(s); return true; } };

        Assert.Equal(opened, app.OpenUrl(url!));
        // The headless application must judge addresses alike, so that runs without a window
        // behave the same.
        Assert.Equal(opened, new HeadlessApplication().OpenUrl(url!));
        if (!opened)
        {
            Assert.Empty(launched);
            Assert.Contains(new LogLine(LogLevel.Warning, "Not a web page, not opened: " + url), log.Lines);
            return;
        }

        var start = Assert.Single(launched);
        // The form of the launch is checked only away from Windows.
        if (!OperatingSystem.IsWindows())
        {
            Assert.False(start.UseShellExecute);
            // The whole address is one argument and no shell is involved, so the & in the second
            // row is not read as a command separator.
            Assert.Equal([url!], start.ArgumentList);
        }
    }

    [Fact]
    public void AMissingBrowserIsLoggedNotThrown()
    {
        var log = new MemoryLog();
        // The exception Process.Start throws when the program to run cannot be found.
        var app = new DesktopApplication(log, () => { }, _ => { }, _ => { }) { Launch = _ => throw new Win32Exception(2, "No such file or directory") };

        Assert.False(app.OpenUrl("https://example.org/"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("The browser could not be started for https://example.org/", StringComparison.Ordinal));
    }
}
