namespace Ovra.Utils;

/// <summary>
/// A file of the song folder or the download cache, read off the frame thread as a request the downloader polls
/// like any other. Only a regular file within the limit is read: a FIFO, a device or an endless file ends in one line.
/// </summary>
internal sealed class LocalFileRead : IHttpRequest
{
    private readonly string path;
    private readonly long limit;
    private volatile bool isDone;
    private byte[]? bytes;
    private string? error;

    private LocalFileRead(string path, long limit)
    {
        this.path = path;
        this.limit = limit;
    }

    public string Address => "file://" + path;

    public float Progress => isDone ? 1f : 0f;

    public long BytesReceived => isDone ? bytes?.Length ?? 0 : 0;

    public bool IsDone => isDone;

    public string? Error => isDone ? error : null;

    public byte[]? Bytes => isDone ? bytes : null;

    public string? Text => Bytes is { } b ? InputFile.DecodeUtf8(b) : null;

    public static LocalFileRead Start(string path, long limit)
    {
        var read = new LocalFileRead(path, limit);
        _ = Task.Run(read.Run);
        return read;
    }

    public void Dispose() => bytes = null;

    private void Run()
    {
        try
        {
            if (InputFile.TryReadAllBytes(path, limit, out var read, out var why))
            {
                bytes = read;
            }
            else
            {
                error = why;
            }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            error = path + " could not be read: " + e.Message;
        }
        finally
        {
            isDone = true;
        }
    }
}
