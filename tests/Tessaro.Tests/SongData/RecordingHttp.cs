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
}
