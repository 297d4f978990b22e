/*
 * Collects log lines in a list that one lock guards, so several threads can write while another
 * reads, searches or clears.
 */
namespace Ovra.Utils;

/// <summary>Keeps every line so tests can read back the exact texts the game logs.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<LogLine> lines = [];
    private readonly Lock gate = new();

    /// <summary>
    /// Copies the list under the lock, so a caller can enumerate the result while other threads add
    /// lines.
    /// </summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (gate)
            {
                return [.. lines];
            }
        }
    }

    public ILog? Forward { get; set; }

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            lines.Add(new LogLine(level, text));
        }

        // Runs after the lock is released, so a slow forward log does not hold up other writers.
        Forward?.Write(level, text);
    }

    public bool Contains(LogLevel level, string text)
    {
        lock (gate)
        {
            return lines.Exists(l => l.Level == level && l.Text == text);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
        }
    }
}
