using System.Globalization;
using System.Net.Http.Headers;
using System.Text;

namespace Ovra.Utils;

/// <summary>
/// One download or upload running on the thread pool. The body is read in chunks into one buffer; the frame thread sees
/// progress, the byte count and, once <see cref="IsDone"/> is set, either the whole body or an error.
/// </summary>
internal sealed class HttpTransfer : IHttpRequest
{
    private const int ChunkSize = 16 * 1024;

    // With no announced length, progress is received / (received + this): it rises with every chunk and never reaches 1 early.
    private const double UnknownLengthScale = 256 * 1024;

    private readonly CancellationTokenSource cancel = new();
    private readonly long maxBytes;
    private readonly byte[]? upload;
    private readonly string? uploadType;
    private volatile float progress;
    private volatile bool isDone;
    private bool disposed;
    private long bytesReceived;
    private byte[]? bytes;
    private string? error;
    private string? text;

    private HttpTransfer(string address, long maxBytes, byte[]? upload = null, string? uploadType = null)
    {
        Address = address;
        this.upload = upload;
        this.uploadType = uploadType;
        // One array holds the body, so the limit can be no larger than an array.
        this.maxBytes = Math.Clamp(maxBytes, 0, Array.MaxLength - 1);
    }

    public string Address { get; }

    public float Progress => progress;

    public long BytesReceived => Interlocked.Read(ref bytesReceived);

    public bool IsDone => isDone;

    public string? Error => isDone ? error : null;

    public byte[]? Bytes => isDone ? bytes : null;

    public string? Text => Bytes is { } b ? text ??= Encoding.UTF8.GetString(b) : null;

    public static HttpTransfer Start(HttpClient client, string address, long maxBytes)
    {
        var transfer = new HttpTransfer(address, maxBytes);
        _ = Task.Run(() => transfer.RunAsync(client));
        return transfer;
    }

    /// <summary>Posts a copy of <paramref name="body"/>, so the caller may reuse its buffer at once.</summary>
    public static HttpTransfer StartPost(HttpClient client, string address, byte[] body, string contentType, long maxBytes)
    {
        var transfer = new HttpTransfer(address, maxBytes, [.. body], contentType);
        _ = Task.Run(() => transfer.RunAsync(client));
        return transfer;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        cancel.Cancel();
        cancel.Dispose();
        bytes = null;
        text = null;
    }

    internal static bool IsFileAddress(string address) => address.StartsWith("file://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The local path of a "file://" address. Paths are glued to the prefix unescaped, so the raw text is tried first.</summary>
    internal static string LocalPath(string address)
    {
        var raw = address["file://".Length..];
        if (File.Exists(raw))
        {
            return raw;
        }

        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : raw;
    }

    private static string Describe(Exception e) => e switch
    {
        HttpRequestException { InnerException: IOException io } => "Connection lost: " + io.Message,
        HttpRequestException h => h.Message,
        FileNotFoundException or DirectoryNotFoundException => "File not found: " + e.Message,
        IOException => "Connection lost: " + e.Message,
        _ => e.Message,
    };

    private async Task RunAsync(HttpClient client)
    {
        // Taken before any await: the frame thread may dispose the source once it abandons the request.
        var token = cancel.Token;
        try
        {
            bytes = upload is null && IsFileAddress(Address) ? await ReadFileAsync(token).ConfigureAwait(false) : await ReadHttpAsync(client, token).ConfigureAwait(false);
            progress = 1f;
        }
        catch (Exception e) when (token.IsCancellationRequested && e is OperationCanceledException or ObjectDisposedException)
        {
            error = "Request aborted";
        }
        catch (TransferException e)
        {
            error = e.Message;
        }
        catch (Exception e)
        {
            error = Describe(e);
        }
        finally
        {
            isDone = true;
        }
    }

    private async Task<byte[]> ReadHttpAsync(HttpClient client, CancellationToken token)
    {
        if (!Uri.TryCreate(Address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new TransferException("Invalid address: " + Address);
        }

        using var request = new HttpRequestMessage(upload is null ? HttpMethod.Get : HttpMethod.Post, uri);
        if (upload is not null)
        {
            request.Content = new ByteArrayContent(upload);
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(uploadType ?? "application/octet-stream");
        }

        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new TransferException("HTTP/" + response.Version.ToString(2) + " " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase);
        }

        var length = response.Content.Headers.ContentLength;
        var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            return await ReadBodyAsync(stream, length, token).ConfigureAwait(false);
        }
    }

    private async Task<byte[]> ReadFileAsync(CancellationToken token)
    {
        var path = LocalPath(Address);
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
        await using (stream.ConfigureAwait(false))
        {
            return await ReadBodyAsync(stream, stream.Length, token).ConfigureAwait(false);
        }
    }

    private async Task<byte[]> ReadBodyAsync(Stream stream, long? length, CancellationToken token)
    {
        if (length > maxBytes)
        {
            throw TooLarge();
        }

        var buffer = new byte[length is { } known ? (int)known : (int)Math.Min(maxBytes + 1, 64 * 1024)];
        var received = 0;
        while (true)
        {
            if (received == buffer.Length)
            {
                if (length is not null || received > maxBytes)
                {
                    break;
                }

                // Unknown length: grow, but never past one byte over the limit, which is enough to see it was crossed.
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }

            var read = await stream.ReadAsync(buffer.AsMemory(received, Math.Min(ChunkSize, buffer.Length - received)), token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            received += read;
            if (received > maxBytes)
            {
                throw TooLarge();
            }

            // Progress first: a poller that sees the new byte count must also see the progress it brought.
            progress = length is { } total
                ? (float)Math.Min(received / (double)Math.Max(total, 1), 0.999)
                : (float)(received / (received + UnknownLengthScale));
            Interlocked.Exchange(ref bytesReceived, received);
        }

        if (length is { } expected)
        {
            if (received < expected)
            {
                throw new TransferException("Connection lost: received " + received.ToString(CultureInfo.InvariantCulture) + " of " + expected.ToString(CultureInfo.InvariantCulture) + " bytes");
            }

            return buffer;
        }

        return buffer.AsSpan(0, received).ToArray();
    }

    private TransferException TooLarge() => new("Response too large: more than " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes");

    private sealed class TransferException(string message) : Exception(message);
}
