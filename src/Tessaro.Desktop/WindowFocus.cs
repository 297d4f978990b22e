using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// Whether the game is in the background: the window minimised or without the focus, either is enough, as a phone
/// game is paused by a call as much as by the home button. A run under way stops and asks whether to go on, a
/// rewarded video still running is lost; the game comes back only when the window is both shown and focused.
/// </summary>
internal sealed class WindowFocus(Runtime runtime, ILog log)
{
    private bool minimised;
    private bool unfocused;

    public bool IsPaused { get; private set; }

    public void SetMinimised(bool value)
    {
        minimised = value;
        Apply(value ? "Window minimised: the game goes to the background" : "Window restored");
    }

    public void SetFocused(bool value)
    {
        unfocused = !value;
        Apply(value ? "Window focused" : "Window lost the focus: the game goes to the background");
    }

    /// <summary>The window closes: the game goes to the background for good, whatever it was.</summary>
    public void Close()
    {
        IsPaused = true;
        runtime.NotifyClosing();
    }

    private void Apply(string why)
    {
        var paused = minimised || unfocused;
        if (paused == IsPaused)
        {
            return;
        }

        IsPaused = paused;
        runtime.SetPaused(paused);
        log.Info(paused ? why : why + ": the game comes back");
    }
}
