using System.Text;

namespace Ovra.Utils;

/// <summary>
/// The analytics events of this machine as JSON lines in the writable folder, one event a line. Each line reaches
/// the operating system in one write as soon as it is sent, so killing the process loses nothing already sent and a
/// crash in the middle of a write can spoil only that line. Past the size limit the file becomes the one old file
/// and a new one starts. The first failure to write logs one warning and turns the log off for the session.
/// </summary>
public sealed class AnalyticsEventLog : IAnalyticsSink, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const string OldFileName = "analytics.1.jsonl";
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly ILog log;
    private readonly StringBuilder line = new(128);
    private byte[] bytes = new byte[512];
    private FileStream? stream;

    /// <param name="folder">The writable folder; made when the first event is written.</param>
    /// <param name="maxBytes">The size a file may reach before the next line starts a new one.</param>
    public AnalyticsEventLog(string folder, ILog log, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        OldFilePath = Path.Combine(Folder, OldFileName);
        MaxBytes = maxBytes;
        this.log = log;
    }

    public string Folder { get; }

    public string FilePath { get; }

    public string OldFilePath { get; }

    public long MaxBytes { get; }

    /// <summary>Set by the first write failure; nothing more is written in this session.</summary>
    public bool IsOff { get; private set; }

    public void Send(DateTime utcTime, string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> parameters)
    {
        if (IsOff)
        {
            return;
        }

        line.Clear();
        AnalyticsJson.AppendEvent(line, utcTime, name, parameters);
        line.Append('\n');
        var count = Encode();
        try
        {
            var file = stream ?? Open();
            if (file.Length > 0 && file.Length + count > MaxBytes)
            {
                file = Rotate();
            }

            file.Write(bytes, 0, count);
            file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TurnOff(e.Message);
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }

    private int Encode()
    {
        var needed = Encoding.UTF8.GetMaxByteCount(line.Length);
        if (needed > bytes.Length)
        {
            bytes = new byte[Math.Max(needed, bytes.Length * 2)];
        }

        var count = 0;
        foreach (var chunk in line.GetChunks())
        {
            count += Encoding.UTF8.GetBytes(chunk.Span, bytes.AsSpan(count));
        }

        return count;
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(Folder);
        // A link, even a dangling one, would carry the writes out of the folder.
        if (new FileInfo(FilePath).LinkTarget is not null)
        {
            throw new IOException(FilePath + " is a link, not a regular file");
        }

        var needsBreak = false;
        if (File.Exists(FilePath) || Directory.Exists(FilePath))
        {
            if (InputFile.Refusal(FilePath) is { } refusal)
            {
                throw new IOException(refusal);
            }

            needsBreak = EndsInsideALine();
        }

        // No buffer of its own: each line goes to the system in the one write that carries it.
        var opened = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        if (needsBreak)
        {
            // A line cut off by a crash is closed, so the next one is not glued onto it.
            opened.Write("\n"u8);
        }

        stream = opened;
        return opened;
    }

    private bool EndsInsideALine()
    {
        using var reader = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        if (reader.Length == 0)
        {
            return false;
        }

        reader.Seek(-1, SeekOrigin.End);
        return reader.ReadByte() != '\n';
    }

    private FileStream Rotate()
    {
        stream?.Dispose();
        stream = null;
        File.Move(FilePath, OldFilePath, overwrite: true);
        return Open();
    }

    private void TurnOff(string reason)
    {
        IsOff = true;
        Dispose();
        log.Warning("Analytics log turned off for this session: could not write " + FileName + " in " + Folder + ": " + reason);
    }
}
