/*
 * Hands the arguments to BenchmarkDotNet's switcher, unless the first is --cold-song, which runs
 * ColdSongPhases instead and returns.
 */
using System.Globalization;
using BenchmarkDotNet.Running;

namespace Tessaro.Bench;

internal static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--cold-song")
        {
            // The second argument, when given, must be the number.
            ColdSongPhases.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000, warmUp: !args.Contains("--no-warm-up"));
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
