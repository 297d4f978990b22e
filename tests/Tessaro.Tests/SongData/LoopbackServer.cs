using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Tessaro.Tests.SongData;

/// <summary>
/// A real HTTP server on 127.0.0.1 for one test. Each request runs the test's handler on its own task, so
/// several downloads can be in flight at once. It serves a bounded number of requests and stops itself after
/// its lifetime even if a test forgets to dispose it.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly CancellationTokenSource stop;
    private readonly Func<HttpListenerContext, CancellationToken, Task> handler;
    private readonly ConcurrentQueue<string> paths = new();

    public LoopbackServer(Func<HttpListenerContext, CancellationToken, Task> handler, int maxRequests = 32, double lifetimeSeconds = 60)
    {
        this.handler = handler;
        (listener, Port) = Bind();
        stop = new CancellationTokenSource(TimeSpan.FromSeconds(lifetimeSeconds));
        stop.Token.Register(listener.Stop);
        _ = Task.Run(() => AcceptAsync(maxRequests));
    }

    public int Port { get; }

    public string BaseAddress => "http://127.0.0.1:" + Port + "/";

    /// <summary>Paths requested so far, in arrival order.</summary>
    public IReadOnlyCollection<string> Paths => paths;

    public int RequestCount => paths.Count;

    public string Url(string path) => BaseAddress + path.TrimStart('/');

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
        stop.Dispose();
    }

    /// <summary>The whole body at once with its length announced.</summary>
    public static async Task Send(HttpListenerContext context, byte[] body, int status = 200)
    {
        context.Response.StatusCode = status;
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
    }

    /// <summary>The body in chunked encoding, so the client learns no length.</summary>
    public static async Task SendChunked(HttpListenerContext context, byte[] body, int chunk = 4096)
    {
        context.Response.SendChunked = true;
        for (var i = 0; i < body.Length; i += chunk)
        {
            await context.Response.OutputStream.WriteAsync(body.AsMemory(i, Math.Min(chunk, body.Length - i)));
            await context.Response.OutputStream.FlushAsync();
        }
    }

    public static byte[] Body(int length, int seed = 1)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static (HttpListener Listener, int Port) Bind()
    {
        // A port the system just handed out is free unless another process takes it in between; try a few.
        for (var attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var candidate = new HttpListener();
            candidate.Prefixes.Add("http://127.0.0.1:" + port + "/");
            try
            {
                candidate.Start();
                return (candidate, port);
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                candidate.Close();
            }
        }
    }

    private async Task AcceptAsync(int maxRequests)
    {
        for (var served = 0; served < maxRequests && !stop.IsCancellationRequested; served++)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            paths.Enqueue(context.Request.Url!.AbsolutePath);
            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        try
        {
            await handler(context, stop.Token);
            context.Response.Close();
        }
        catch (Exception)
        {
            // A handler that was cut off (the server stopping, or the test's own abort) drops the connection.
            try
            {
                context.Response.Abort();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }
}
