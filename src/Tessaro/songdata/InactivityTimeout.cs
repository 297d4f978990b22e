namespace Ovra.Utils;

/// <summary>
/// When a download counts as stalled: only inactivity counts, so every rise of the progress, or any byte received,
/// restarts the count; a download whose length is unknown keeps going while bytes arrive.
/// </summary>
internal sealed class InactivityTimeout(float timeout, double start)
{
    private double since = start;
    private float best;
    private long bestBytes;

    /// <summary>Whether <c>timeout</c> seconds have passed without a rise, as seen at <paramref name="now"/>.</summary>
    public bool Expired(float progress, long received, double now)
    {
        if (progress > best || received > bestBytes)
        {
            best = progress;
            bestBytes = received;
            since = now;
        }

        return now - since >= timeout;
    }
}
