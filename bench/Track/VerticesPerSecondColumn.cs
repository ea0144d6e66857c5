using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Streetline.Bench.Track;

/// <summary>
/// The warp rate: vertices of one warp divided by its mean time, in millions a second, so that the figure the warp
/// is judged by stands in the summary beside the time and the allocation.
/// </summary>
internal sealed class VerticesPerSecondColumn : IColumn
{
    public string Id => nameof(VerticesPerSecondColumn);

    public string ColumnName => "M vertices/s";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "Millions of vertices warped a second (vertex count / mean time of one warp)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        var step = benchmarkCase.Parameters[nameof(RacetrackWarpBenchmark.RingStep)];
        if (statistics is null || step is not float ringStep)
        {
            return "-";
        }
        double seconds = statistics.Mean * 1e-9;
        return (RacetrackWarpBenchmark.VertexCount(ringStep) / seconds / 1e6).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
    }

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
