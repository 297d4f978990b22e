namespace Ovra.Utils;

/// <summary>Writes to standard error so tool output on standard output stays clean.</summary>
public sealed class ConsoleLog(LogLevel minimum = LogLevel.Info) : ILog
{
    public void Write(LogLevel level, string text)
    {
        if (level < minimum)
        {
            return;
        }

        var tag = level switch
        {
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "info",
        };
        Console.Error.WriteLine($"[{tag}] {text}");
    }
}
