/*
 * Runs SystemHttp.Shared against a loopback server and against files on disk. Transfers proceed in
 * the background, so each test polls IsDone or BytesReceived and only then looks at the result.
 * Where the moment matters, a GatedBody holds the response back and lets one chunk go per Release.
 */
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.SongData;

public class SystemHttpTests
{
    /// <summary>
    /// An upper bound only; SpinUntil returns as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The limit is inclusive: 100000 bytes pass and 100001 fail, whether or not the length is
    /// announced.
    /// </summary>
    [Theory]
    [InlineData(true, 100_000, null)]
    [InlineData(true, 100_001, "Response too large: more than 100000 bytes")]
    [InlineData(false, 100_000, null)]
    [InlineData(false, 100_001, "Response too large: more than 100000 bytes")]
    [InlineData(false, 0, null)]
    public void BodiesUpToTheLimitArriveWholeAndOneByteMoreFails(bool announceLength, int length, string? error)
    {
        var body = LoopbackServer.Body(length);
        // Without an announced length the excess shows only while reading: 100001 bytes in chunks
        // of 7000 make fourteen full chunks, 98000 bytes, and a last one of 2001 that crosses the
        // limit.
        using var server = new LoopbackServer((context, _) => announceLength ? LoopbackServer.Send(context, body) : LoopbackServer.SendChunked(context, body, chunk: 7000));

        using var request = SystemHttp.Shared.Get(server.Url("body"), maxBytes: 100_000);
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, Patience));

        Assert.Equal(error, request.Error);
        Assert.Equal(error is null ? body : null, request.Bytes);
        // For a failed request this compares Progress with itself, so only success demands exactly
        // 1.
        Assert.Equal(error is null ? 1f : request.Progress, request.Progress);
    }

    [Fact]
    public void WithoutAnAnnouncedLengthProgressStillRisesWithEveryChunkAndReachesOneOnlyWhenDone()
    {
        var body = new GatedBody(LoopbackServer.Body(5 * 50_000), chunks: 5, announceLength: false);
        using var server = new LoopbackServer(body.Serve);
        using var request = SystemHttp.Shared.Get(server.Url("unknown"), DownloaderSettings.DefaultMaxResponseBytes);

        var last = 0f;
        // Four of the five chunks are released here, so the request cannot finish inside the loop
        // and progress must stay below 1.
        for (var chunk = 1; chunk <= 4; chunk++)
        {
            body.Release();
            Assert.True(SpinWait.SpinUntil(() => request.BytesReceived >= chunk * 50_000, Patience));
            Assert.InRange(request.Progress, last + 0.01f, 0.999f);
            Assert.False(request.IsDone);
            last = request.Progress;
        }

        body.Release();
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, Patience));
        Assert.Equal(1f, request.Progress);
        Assert.Equal(body.Body, request.Bytes);
    }

    [Fact]
    public void FileAddressesReadTheDiskWithOrWithoutEscaping()
    {
        var folder = WritableFolder.CreateTemporary();
        try
        {
            // The space and the # differ between the two spellings: the raw path keeps them, while
            // AbsoluteUri writes %20 and %23. A # taken as the start of a fragment would cut the
            // name short.
            var path = Path.Combine(folder, "a song #1.mid");
            File.WriteAllBytes(path, [1, 2, 3]);
            foreach (var address in new[] { "file://" + path, new Uri(path).AbsoluteUri })
            {
                using var request = SystemHttp.Shared.Get(address, 10);
                Assert.True(SpinWait.SpinUntil(() => request.IsDone, Patience));
                Assert.Equal([1, 2, 3], request.Bytes);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ReleasingARunningRequestAbandonsItsTransfer()
    {
        // Two chunks of 500 bytes, of which only the first is released, so the transfer cannot end
        // by itself and IsDone must come from Dispose.
        var body = new GatedBody(LoopbackServer.Body(1000), chunks: 2);
        using var server = new LoopbackServer(body.Serve);
        var request = SystemHttp.Shared.Get(server.Url("held"), 10_000);
        body.Release();
        Assert.True(SpinWait.SpinUntil(() => request.BytesReceived >= 500, Patience));

        request.Dispose();

        Assert.True(SpinWait.SpinUntil(() => request.IsDone, Patience));
        Assert.Null(request.Bytes);
    }
}
