using System.Runtime;

namespace Ovra;

/// <summary>
/// Holds the collector off while a large batch of long-lived objects is made, so that they are not copied from
/// generation to generation as the batch grows: the collections such a batch causes cost more than making it.
/// One hold at a time in the process; smaller batches, one made meanwhile, or one the runtime cannot hold for
/// allocate as usual.
/// </summary>
internal static class LargeBatchAllocation
{
    /// <summary>
    /// Below this the one full collection that starts a hold costs more than the few it saves (measured: the
    /// crossing lies near 1.5 MB of notes).
    /// </summary>
    public const long SmallestHeld = 2L << 20;

    // Room for what other threads allocate meanwhile; past it the collector simply runs again
    private const long Slack = 256L << 10;

    private static readonly Lock Gate = new();

    /// <summary>Starts a hold for <paramref name="bytes"/> about to be allocated; dispose the result when done.</summary>
    public static Hold For(long bytes)
    {
        // A batch made while another holds allocates as usual: the frame thread must never wait for a worker's batch
        if (bytes < SmallestHeld || !Gate.TryEnter())
            return default;
        bool started = false;
        try
        {
            // Someone else's region must not be ended by ours
            if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
                started = GC.TryStartNoGCRegion(bytes + Slack);
        }
        catch (ArgumentOutOfRangeException)
        {
            // More than the runtime can set aside at once: an ordinary allocation
        }
        catch
        {
            Gate.Exit();
            throw;
        }
        return new Hold(entered: true, started);
    }

    public readonly struct Hold : IDisposable
    {
        private readonly bool entered;
        private readonly bool started;

        /// <summary>Whether this hold started a region of its own.</summary>
        public bool Started => started;

        internal Hold(bool entered, bool started)
        {
            this.entered = entered;
            this.started = started;
        }

        public void Dispose()
        {
            if (!entered)
                return;
            try
            {
                // A collection forced meanwhile (or more allocated than asked for) has ended the region already
                if (started && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
                    GC.EndNoGCRegion();
            }
            catch (InvalidOperationException)
            {
                // Ended between the check and the call by another thread's collection: nothing left to end
            }
            finally
            {
                Gate.Exit();
            }
        }
    }
}
