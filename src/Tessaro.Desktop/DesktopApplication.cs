using System.ComponentModel;
using System.Diagnostics;
using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>The application port on the desktop: quitting closes the window, pages open in the user's browser.</summary>
internal sealed class DesktopApplication(ILog log, Action quit, Action<int> applyFrameRate, Action<bool> applyNeverSleep) : IApplication
{
    private int targetFrameRate;
    private bool neverSleep;

    /// <summary>Starts the program that opens a page; the tests put a recorder here.</summary>
    public Func<ProcessStartInfo, bool> Launch { get; init; } = DefaultLaunch;

    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = Math.Max(0, value);
            applyFrameRate(targetFrameRate);
        }
    }

    public bool NeverSleep
    {
        get => neverSleep;
        set
        {
            neverSleep = value;
            applyNeverSleep(value);
        }
    }

    public void Quit() => quit();

    public bool OpenUrl(string url)
    {
        if (!WebAddress.IsOpenable(url))
        {
            log.Warning("Not a web page, not opened: " + url);
            return false;
        }

        var start = Opener(url);
        try
        {
            return Launch(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.Warning("The browser could not be started for " + url + ": " + e.Message);
            return false;
        }
    }

    /// <summary>The system's opener with the address as its only argument; no shell ever reads it.</summary>
    internal static ProcessStartInfo Opener(string url)
    {
        if (OperatingSystem.IsWindows())
        {
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }

        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }

    private static bool DefaultLaunch(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process is not null;
    }
}
