namespace Ovra.Tessaro.Tools;

/// <summary>One sub-command of the song tools.</summary>
internal abstract class ToolCommand
{
    public abstract string Name { get; }

    /// <summary>One line: the arguments it takes.</summary>
    public abstract string Usage { get; }

    /// <summary>Runs the command; throws <see cref="ToolException"/> for bad input, which becomes one line on stderr and exit code 2.</summary>
    public abstract int Run(ToolArguments args, TextWriter stdout, TextWriter stderr);
}

/// <summary>Bad input, a missing file or a bad option: reported as one line, never as a stack trace.</summary>
internal sealed class ToolException(string message) : Exception(message);
