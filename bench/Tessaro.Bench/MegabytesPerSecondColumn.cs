/*
 * Turns a benchmark's mean time into a parse rate for the summary table, with the size of the
 * parsed file supplied per case by the caller's delegate.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Tessaro.Bench;

/// <summary>File bytes read per second of the mean time, for benchmarks that parse one file per call.</summary>
internal sealed class MegabytesPerSecondColumn(Func<BenchmarkCase, int> fileSize) : IColumn
{
    public string Id => nameof(MegabytesPerSecondColumn);

    public string ColumnName => "MB/s";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "Megabytes (10^6) of file parsed per second of mean time";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        // A case with no result statistics, such as one that failed to run, shows a dash instead
        // of a number.
        if (statistics is null)
            return "-";
        // BenchmarkDotNet reports the mean in nanoseconds, hence the 1e9: a 2,000,000-byte file
        // with a mean of 10,000,000 ns is 2 MB in 0.01 s, shown as 200.0.
        return (fileSize(benchmarkCase) / 1e6 / (statistics.Mean / 1e9)).ToString("F1", CultureInfo.InvariantCulture);
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
