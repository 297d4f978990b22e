namespace Ovra.Utils;

/// <summary>The application of a headless run: it remembers what was asked of it.</summary>
public sealed class HeadlessApplication : IApplication
{
    public bool QuitRequested { get; private set; }

    /// <summary>Addresses that would have been opened.</summary>
    public List<string> OpenedUrls { get; } = [];

    public int TargetFrameRate { get; set; }

    public bool NeverSleep { get; set; }

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        if (!WebAddress.IsOpenable(url))
        {
            return false;
        }

        OpenedUrls.Add(url);
        return true;
    }
}
