/*
 * Holds an HTTP reply part-sent for as long as a test needs: Serve waits on a semaphore before
 * each chunk, and Release lets that many chunks through, even when called before Serve starts
 * waiting.
 */
using System.Net;

namespace Tessaro.Tests.SongData;

/// <summary>A response body sent one chunk each time the test opens the gate, so a test decides when bytes arrive.</summary>
internal sealed class GatedBody(byte[] body, int chunks, bool announceLength = true)
{
    private readonly SemaphoreSlim gate = new(0);

    public byte[] Body => body;

    public int ChunkSize => body.Length / chunks;

    public void Release(int count = 1) => gate.Release(count);

    public async Task Serve(HttpListenerContext context, CancellationToken stop)
    {
        if (announceLength)
        {
            context.Response.ContentLength64 = body.Length;
        }
        else
        {
            context.Response.SendChunked = true;
        }

        for (var i = 0; i < chunks; i++)
        {
            await gate.WaitAsync(stop);
            var start = i * ChunkSize;
            // The last chunk takes the remainder: 10 bytes in 3 chunks go out as 3, 3 and 4.
            var length = i == chunks - 1 ? body.Length - start : ChunkSize;
            await context.Response.OutputStream.WriteAsync(body.AsMemory(start, length), stop);
            await context.Response.OutputStream.FlushAsync(stop);
        }
    }
}
