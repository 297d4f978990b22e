namespace Ovra.Utils;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The game's log. Lines come from the frame thread and from workers (a song parsed or prepared off it): a log takes them from any thread.</summary>
public interface ILog
{
    void Write(LogLevel level, string text);
}

public static class LogExtensions
{
    public static void Info(this ILog log, string text) => log.Write(LogLevel.Info, text);

    public static void Warning(this ILog log, string text) => log.Write(LogLevel.Warning, text);

    public static void Error(this ILog log, string text) => log.Write(LogLevel.Error, text);
}
