/*
 * Turns a benchmark's mean time into a rate for the results table. BenchmarkDotNet asks for the
 * cell through either GetValue overload, and the styled one forwards to the plain one, so the
 * summary's style has no effect on the number.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Quorvel.Benchmarks.EngineAssets;

/// <summary>Throughput from the mean time per operation (benchmarks here count one asset per operation).</summary>
public sealed class AssetsPerSecondColumn : IColumn
{
    public string Id => nameof(AssetsPerSecondColumn);
    public string ColumnName => "Assets/s";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Assets loaded per second (1 s / mean time per asset)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var stats = summary[benchmarkCase]?.ResultStatistics;
        // Mean is in nanoseconds, so 2,000 ns per asset gives 1e9 / 2,000 = 500,000. A case
        // without results, or with a mean of zero, shows a dash.
        return stats is null || stats.Mean <= 0 ? "-" : (1e9 / stats.Mean).ToString("N0");
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}
