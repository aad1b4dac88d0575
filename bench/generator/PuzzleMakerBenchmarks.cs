using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace Quadrelle.Bench.Generator;

/// <summary>
/// Making a 16-piece puzzle with its proof of one tiling, one seed per iteration so the P95 column
/// is the 95th percentile over 100 seeds; the baseline is the first cut of the same seeds alone,
/// without the check, the count of tilings or the further cuts a seed with another tiling needs.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(OneSeedPerIteration))]
public class PuzzleMakerBenchmarks
{
    private const int Seeds = 100;

    private sealed class OneSeedPerIteration : ManualConfig
    {
        public OneSeedPerIteration()
        {
            // 5 warm-up iterations and 100 measured ones, each of the 100 seeds once; a slow seed is a result, not an outlier
            AddJob(Job.Default.WithWarmupCount(5).WithIterationCount(Seeds).WithInvocationCount(1).WithUnrollFactor(1)
                .WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove));
            AddColumn(StatisticColumn.P95, StatisticColumn.Max);
        }
    }

    private int cut, made;

    [GlobalSetup]
    public void Setup() => Log.EchoToConsole = false;

    private static PuzzleCode Code(int k)
    {
        PuzzleKinds.Endless.TryCode(16, k % Seeds * 977, out var code);
        return code;
    }

    [Benchmark(Baseline = true)]
    public string FirstCutOnly()
    {
        var puzzle = PuzzleCreator.CreatePuzzle(16, new StableRandom((ulong)Code(cut++).Seed));
        return PuzzleCreatorWorker.CreateLevelFileContents(puzzle, PuzzleCreatorWorker.GetTriangles(puzzle.polygons), 0);
    }

    [Benchmark]
    public MadePuzzle? Make16WithOneTilingProof() => PuzzleMaker.Make(Code(made++));
}
