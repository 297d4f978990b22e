/*
 * An in-memory IHttp for the tests: Post records each request in Posts and returns it unfinished,
 * so a test picks it up through Last and then calls Succeed or Fail to choose both the moment and
 * the outcome. Until then Error, Bytes and Text are null.
 */
using System.Text;
using Ovra.Utils;

namespace Tessaro.Tests.Ads;

/// <summary>An HTTP port whose requests finish only when the test says so.</summary>
internal sealed class FakeHttp : IHttp
{
    public List<FakeRequest> Posts { get; } = [];

    /// <summary>
    /// Throws while Posts is empty, so read it only after a post.
    /// </summary>
    public FakeRequest Last => Posts[^1];

    public IHttpRequest Get(string address, long maxBytes) => throw new InvalidOperationException("analytics never downloads");

    public IHttpRequest Post(string address, byte[] body, string contentType, long maxBytes)
    {
        var request = new FakeRequest(address, Encoding.UTF8.GetString(body), contentType);
        Posts.Add(request);
        return request;
    }
}

internal sealed class FakeRequest(string address, string body, string contentType) : IHttpRequest
{
    private string? error;

    public string Address { get; } = address;

    public string Body { get; } = body;

    public string ContentType { get; } = contentType;

    public bool IsDisposed { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    public long BytesReceived => 0;

    public bool IsDone { get; private set; }

    public string? Error => IsDone ? error : null;

    /// <summary>
    /// Succeed gives an empty array and not null, while Fail leaves null; Text follows the same
    /// split.
    /// </summary>
    public byte[]? Bytes => IsDone && error is null ? [] : null;

    public string? Text => Bytes is null ? null : string.Empty;

    public void Succeed() => IsDone = true;

    public void Fail(string why)
    {
        error = why;
        IsDone = true;
    }

    public void Dispose() => IsDisposed = true;
}
