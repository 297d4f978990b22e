/*
 * Stands in for the network: Get notes a ScriptedDownload and returns that same object to the
 * game, so a test finds it through Last or Requests and ends it with Finish or Fail.
 */
using Ovra.Utils;

namespace Tessaro.Tests.Screens.MainGame;

/// <summary>A network whose downloads move only when the test says: their progress, then their bytes or their error.</summary>
internal sealed class ScriptedHttp : IHttp
{
    public List<ScriptedDownload> Requests { get; } = [];

    public ScriptedDownload Last => Requests[^1];

    public IHttpRequest Get(string address, long maxBytes)
    {
        var request = new ScriptedDownload(address);
        Requests.Add(request);
        return request;
    }

    public IHttpRequest Post(string address, byte[] body, string contentType, long maxBytes) =>
        throw new InvalidOperationException("the game screen never uploads");
}

internal sealed class ScriptedDownload(string address) : IHttpRequest
{
    private byte[]? bytes;
    private string? error;

    public string Address { get; } = address;

    public float Progress { get; set; }

    /// <summary>
    /// Follows Progress on a made-up scale of 1000 bytes, whatever the body's size: 0.5 gives 500.
    /// </summary>
    public long BytesReceived => (long)(Progress * 1000);

    public bool IsDone { get; private set; }

    /// <summary>
    /// Error and Bytes stay null until IsDone, and a failed request gives no bytes.
    /// </summary>
    public string? Error => IsDone ? error : null;

    public byte[]? Bytes => IsDone && error is null ? bytes : null;

    public string? Text => null;

    public bool IsDisposed { get; private set; }

    public void Finish(byte[] body)
    {
        bytes = body;
        Progress = 1f;
        IsDone = true;
    }

    /// <summary>
    /// Progress stays where the test left it, as in a download that breaks off.
    /// </summary>
    public void Fail(string why)
    {
        error = why;
        IsDone = true;
    }

    public void Dispose() => IsDisposed = true;
}
