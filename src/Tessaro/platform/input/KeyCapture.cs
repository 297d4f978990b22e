namespace Ovra.Utils;

/// <summary>
/// One key press taken whole by whoever asked for it (the settings, waiting for a lane's new key) instead of going
/// to the lanes and the menus. Keys are named as the host names them ("D", "D4", "Escape"); Escape cancels.
/// </summary>
public sealed class KeyCapture
{
    public const string CANCEL_KEY = "Escape";

    private Action<string>? taken;
    private Action? cancelled;

    public bool IsWaiting => taken is not null;

    /// <summary>Waits for the next key; a wait already running is cancelled first.</summary>
    public void Begin(Action<string> onTaken, Action? onCancelled = null)
    {
        ArgumentNullException.ThrowIfNull(onTaken);
        Cancel();
        taken = onTaken;
        cancelled = onCancelled;
    }

    /// <summary>The host's key press; true when it was taken here and must go nowhere else.</summary>
    public bool Offer(string keyName)
    {
        if (taken is not { } take)
        {
            return false;
        }

        if (keyName == CANCEL_KEY)
        {
            Cancel();
            return true;
        }

        taken = null;
        cancelled = null;
        take(keyName);
        return true;
    }

    public void Cancel()
    {
        var cancel = cancelled;
        taken = null;
        cancelled = null;
        cancel?.Invoke();
    }
}
