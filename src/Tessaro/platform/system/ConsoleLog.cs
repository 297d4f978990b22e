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
        try
        {
            Console.Error.WriteLine($"[{tag}] {text}");
        }
        catch (IOException)
        {
            // The terminal is gone (closed, hung up): a lost line must not cost the save that follows it.
        }
    }
}
