namespace Ovra.Utils;

/// <summary>
/// Starts downloads of "http://", "https://" and "file://" addresses, and uploads to "http://" and "https://" ones.
/// Transfers run off the frame thread; the frame thread only polls the request it was given, so it never waits on
/// the network.
/// </summary>
public interface IHttp
{
    /// <summary>Starts fetching <paramref name="address"/>; a body larger than <paramref name="maxBytes"/> fails the request instead of filling memory.</summary>
    IHttpRequest Get(string address, long maxBytes);

    /// <summary>
    /// Starts posting <paramref name="body"/> to an "http://" or "https://" address; any other address fails the
    /// request. A status outside 2xx is an error; the answer's body is kept up to <paramref name="maxBytes"/>.
    /// </summary>
    IHttpRequest Post(string address, byte[] body, string contentType, long maxBytes);
}

/// <summary>One transfer, polled from the frame thread. Disposing it abandons a transfer still running and drops its bytes.</summary>
public interface IHttpRequest : IDisposable
{
    string Address { get; }

    /// <summary>From 0 to 1. With no announced length it still rises with every chunk received, staying below 1 until done.</summary>
    float Progress { get; }

    /// <summary>Bytes of the body received so far.</summary>
    long BytesReceived { get; }

    bool IsDone { get; }

    /// <summary>Why the request failed, once done; null on success.</summary>
    string? Error { get; }

    /// <summary>The whole body, once done without error; never a partial one.</summary>
    byte[]? Bytes { get; }

    /// <summary>The body as UTF-8 text, or null.</summary>
    string? Text { get; }
}
