/*
 * Picks a command by the first argument, hands it the remaining ones and returns its result as the
 * exit code. Main only supplies the console's writers, so Run works with any others. A
 * ToolException, an I/O error or a denied access ends as one stderr line and code 2; other
 * exceptions pass through.
 */
namespace Ovra.Tessaro.Tools;

internal static class Program
{
    /// <summary>
    /// The help text lists the commands in this order, and names match exactly, case included.
    /// </summary>
    private static readonly ToolCommand[] Commands =
    [
        new ScoreCommand(),
        new NotesCommand(),
        new TilesCommand(),
        new SongsCommand(),
        new ImportCommand(),
        new RenderCommand(),
    ];

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // The length is tested first, so args[0] exists when it is read. Help that was asked for
        // exits with 0, a bare call with 2.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            stderr.WriteLine("usage: tessaro-tools COMMAND ARGS");
            foreach (var c in Commands)
            {
                stderr.WriteLine($"  {c.Name} {c.Usage}");
            }

            return args.Length == 0 ? 2 : 0;
        }

        var command = Array.Find(Commands, c => c.Name == args[0]);
        if (command is null)
        {
            stderr.WriteLine($"tessaro-tools: unknown command '{args[0]}' (try --help)");
            return 2;
        }

        try
        {
            return command.Run(new ToolArguments(args[1..], FlagsOf(command)), stdout, stderr);
        }
        catch (ToolException e)
        {
            stderr.WriteLine($"tessaro-tools {command.Name}: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"tessaro-tools {command.Name}: {e.Message}");
            return 2;
        }
    }

    /// <summary>
    /// ToolArguments needs the switches when it is built, before the command runs; a command
    /// without IHasFlags passes an empty set.
    /// </summary>
    private static HashSet<string> FlagsOf(ToolCommand command) => command is IHasFlags f ? [.. f.Flags] : [];
}

/// <summary>A command whose options include switches that take no value.</summary>
internal interface IHasFlags
{
    IEnumerable<string> Flags { get; }
}
