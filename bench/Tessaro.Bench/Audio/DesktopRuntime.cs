using BenchmarkDotNet.Jobs;

namespace Tessaro.Bench.Audio;

/// <summary>
/// The desktop host project's runtime settings; benchmark processes are built from a project of their own. Given as
/// build properties, which also puts these jobs in a build of their own: jobs sharing a build share its runtime
/// configuration, so a job's collector setting alone does not reach its process.
/// </summary>
internal static class DesktopRuntime
{
    public static Job Apply(Job job) => job.WithArguments(
    [
        new MsBuildArgument("/p:TieredCompilationQuickJitForLoops=false"),
        new MsBuildArgument("/p:ConcurrentGarbageCollection=false"),
    ]);
}
