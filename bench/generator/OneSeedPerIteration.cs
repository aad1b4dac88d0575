using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using ferrix.Tangrove;

namespace Quadrelle.Bench.Generator;

/// <summary>
/// 100 warm-up iterations and 100 measured ones, one seed each, so the P95 column is the 95th
/// percentile over 100 seeds; a slow seed is a result, not an outlier. The warm-up goes once over
/// the seeds so the code measured is the runtime's optimised code, as the packages' ahead-of-time
/// compiled code is from the start; a handful of warm-ups left most of a make to the first tier of
/// the compiler, whose code is several times slower.
/// </summary>
internal sealed class OneSeedPerIteration : ManualConfig
{
    public const int Seeds = 100;

    public OneSeedPerIteration()
    {
        AddJob(Job.Default.WithWarmupCount(Seeds).WithIterationCount(Seeds).WithInvocationCount(1).WithUnrollFactor(1)
            .WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove));
        AddColumn(StatisticColumn.P95, StatisticColumn.Max);
    }

    /// <summary>The k-th of the 100 16-piece codes the generator benchmarks make, seeds spread over the first hundred thousand.</summary>
    public static PuzzleCode Code16(int k)
    {
        PuzzleKinds.Endless.TryCode(16, k % Seeds * 977, out var code);
        return code;
    }
}
