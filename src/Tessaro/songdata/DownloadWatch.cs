using System.Collections;

namespace Ovra.Utils;

/// <summary>A request being watched: polls it every 0.1 s of real time and gives up after <c>timeout</c> seconds without progress.</summary>
internal sealed class DownloadWatch(IClock clock, IHttpRequest request)
{
    // One wait object serves every download: the scheduler reads its length when it is yielded.
    private static readonly WaitForSecondsRealtime waitWhenCheckProgress = new(0.1f);

    public bool TimedOut { get; private set; }

    public IEnumerator Run(Action<float>? progress, float timeout)
    {
        var stall = new InactivityTimeout(timeout, clock.RealtimeSinceStartup);
        while (!request.IsDone)
        {
            var p = request.Progress;
            Helpers.CallbackWithValue(progress, p);
            var now = clock.RealtimeSinceStartup;
            if (stall.Expired(p, request.BytesReceived, now))
            {
                TimedOut = true;
                yield break;
            }

            yield return waitWhenCheckProgress;
        }
    }
}
