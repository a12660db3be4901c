/*
 * Runs the trigger-crowd frame under BenchmarkDotNet, once for each standard scene. Setup builds
 * and warms up the scene that the parameter selects, and the benchmark then advances that same
 * world by one fixed step per call. A nested config adds the median, the 90th percentile and a
 * custom column that divides the mean by the scene's sphere count.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Vantrel.Engine.Hosting;

namespace Vantrel.Bench.Physics;

/// <summary>
/// The whole frame of the trigger-crowd scene (<see cref="TriggerCrowd"/>) after a warm-up of 1,000 steps:
/// mean, median, 90th percentile, the mean per unit and the bytes allocated per frame.
/// </summary>
[Config(typeof(Columns))]
public class TriggerCrowdBenchmark
{
    private HeadlessHost? host;

    public static IEnumerable<TriggerCrowd> Crowds() => TriggerCrowd.Standard;

    [ParamsSource(nameof(Crowds))]
    public TriggerCrowd Scene { get; set; } = TriggerCrowd.Standard[0];

    [GlobalSetup]
    public void Setup()
    {
        host = Scene.Build();
        // WarmUp adds a quarter more steps after a pause, 1,250 in total, and throws if no spheres
        // touch.
        TriggerCrowd.WarmUp(host, 1_000);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void Frame() => host!.World.Step(TriggerCrowd.FixedDelta);

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(StatisticColumn.Median, StatisticColumn.P90, new PerUnitColumn());
    }

    /// <summary>The mean frame divided by the number of units in the scene.</summary>
    private sealed class PerUnitColumn : IColumn
    {
        public string Id => nameof(PerUnitColumn);

        public string ColumnName => "Mean/unit";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Statistics;

        public int PriorityInCategory => 10;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Time;

        public string Legend => "Mean frame time divided by the number of units";

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        /// <summary>
        /// The style is ignored, so the cell is in nanoseconds whatever unit the other columns use.
        /// </summary>
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var report = summary[benchmarkCase];
            // "Scene" must match the parameter property's name. A case without statistics, such as
            // a failed run, shows a dash.
            if (report?.ResultStatistics == null || benchmarkCase.Parameters["Scene"] is not TriggerCrowd scene)
            {
                return "-";
            }

            // Mean is in nanoseconds: 2,000,000 ns over 2,000 spheres prints "1000.0 ns". The
            // static boxes are not counted as units.
            return $"{report.ResultStatistics.Mean / scene.Spheres:F1} ns";
        }
    }
}
