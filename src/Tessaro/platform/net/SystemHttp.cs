using System.Net.Http.Headers;

namespace Ovra.Utils;

/// <summary>Downloads and uploads over the machine's network with <see cref="HttpClient"/>, and reads "file://" addresses from disk.</summary>
public sealed class SystemHttp : IHttp, IDisposable
{
    private static readonly Lazy<SystemHttp> SharedInstance = new(() => new SystemHttp());

    private readonly HttpClient client;

    public SystemHttp()
    {
        // No overall time limit: a slow download that keeps moving is allowed, and the caller abandons a stalled one.
        client = new HttpClient(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(30) }, disposeHandler: true)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Tessaro", "1.0"));
    }

    /// <summary>One client for the whole process, so connections are pooled.</summary>
    public static SystemHttp Shared => SharedInstance.Value;

    public IHttpRequest Get(string address, long maxBytes) => HttpTransfer.Start(client, address, maxBytes);

    public IHttpRequest Post(string address, byte[] body, string contentType, long maxBytes) => HttpTransfer.StartPost(client, address, body, contentType, maxBytes);

    public void Dispose() => client.Dispose();
}
