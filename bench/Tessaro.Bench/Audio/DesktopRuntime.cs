using BenchmarkDotNet.Jobs;

namespace Tessaro.Bench.Audio;

/// <summary>
/// The desktop host project's runtime settings; benchmark processes are built from a project of their own. Set as
/// environment variables: the jobs share one build, so a job's own collector setting does not reach its process.
/// </summary>
internal static class DesktopRuntime
{
    public static Job Apply(Job job) => job.WithEnvironmentVariables(
            new EnvironmentVariable("DOTNET_TC_QuickJitForLoops", "0"),
            new EnvironmentVariable("DOTNET_gcConcurrent", "0"));
}
