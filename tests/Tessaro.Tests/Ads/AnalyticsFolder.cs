using Ovra.Utils;

namespace Tessaro.Tests.Ads;

/// <summary>A fresh writable folder with the local event log, a helper writing to it and a clock at a known moment.</summary>
internal sealed class AnalyticsFolder : IDisposable
{
    public static readonly DateTime Start = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);

    public AnalyticsFolder(long maxBytes = AnalyticsEventLog.DefaultMaxBytes)
    {
        EventLog = new AnalyticsEventLog(Path, Log, maxBytes);
        Helper = new AnalyticsHelper(EventLog, Clock, Log);
    }

    public string Path { get; } = WritableFolder.CreateTemporary();

    public ManualClock Clock { get; } = new(Start);

    public MemoryLog Log { get; } = new();

    public AnalyticsEventLog EventLog { get; }

    public AnalyticsHelper Helper { get; }

    public string CurrentFile => System.IO.Path.Combine(Path, AnalyticsEventLog.FileName);

    public string OldFile => System.IO.Path.Combine(Path, AnalyticsEventLog.OldFileName);

    public IReadOnlyList<LogLine> Warnings => [.. Log.Lines.Where(l => l.Level == LogLevel.Warning)];

    /// <summary>The lines of the current file, or none when it does not exist.</summary>
    public string[] Lines() => File.Exists(CurrentFile) ? File.ReadAllLines(CurrentFile) : [];

    public string[] OldLines() => File.Exists(OldFile) ? File.ReadAllLines(OldFile) : [];

    /// <summary>The names of everything in the folder.</summary>
    public string[] Entries() => [.. Directory.EnumerateFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal)!];

    public static string Line(string name, string parameters = "") =>
        "{\"time\": \"2026-12-24T10:00:00.000Z\", \"name\": \"" + name + "\", \"parameters\": {" + parameters + "}}";

    public void Dispose()
    {
        EventLog.Dispose();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
