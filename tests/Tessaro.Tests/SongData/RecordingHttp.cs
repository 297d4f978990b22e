using System.Diagnostics;
using Ovra.Utils;

namespace Tessaro.Tests.SongData;

/// <summary>The real network, keeping every request so a test can see what the downloader asked for and how far it got.</summary>
internal sealed class RecordingHttp : IHttp
{
    public List<IHttpRequest> Requests { get; } = [];

    public IHttpRequest Get(string address, long maxBytes)
    {
        var request = SystemHttp.Shared.Get(address, maxBytes);
        Requests.Add(request);
        return request;
    }

    public IHttpRequest Post(string address, byte[] body, string contentType, long maxBytes)
    {
        var request = SystemHttp.Shared.Post(address, body, contentType, maxBytes);
        Requests.Add(request);
        return request;
    }

    /// <summary>A number that changes whenever any request receives bytes or finishes.</summary>
    public long Activity()
    {
        var sum = 0L;
        foreach (var r in Requests)
        {
            sum += r.BytesReceived + (r.IsDone ? 1 : 0);
        }

        return sum;
    }

    /// <summary>
    /// Steps frames of 0.1 s until the condition holds. Before each frame it lets real time pass until some request
    /// moves (at most 50 ms), so the manual clock does not run ahead of the real network.
    /// </summary>
    public bool Pump(HeadlessHost host, Func<bool> until, double realSeconds = 10)
    {
        var started = Stopwatch.StartNew();
        while (!until())
        {
            if (started.Elapsed.TotalSeconds > realSeconds)
            {
                return false;
            }

            var before = Activity();
            SpinWait.SpinUntil(() => Activity() != before, 50);
            host.Step(0.1f);
        }

        return true;
    }
}
