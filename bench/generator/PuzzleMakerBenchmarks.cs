using BenchmarkDotNet.Attributes;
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
    private int cut, made;

    [GlobalSetup]
    public void Setup() => Log.EchoToConsole = false;

    private static PuzzleCode Code(int k) => OneSeedPerIteration.Code16(k);

    [Benchmark(Baseline = true)]
    public string FirstCutOnly()
    {
        var puzzle = PuzzleCreator.CreatePuzzle(16, new StableRandom((ulong)Code(cut++).Seed));
        return PuzzleCreatorWorker.CreateLevelFileContents(puzzle, PuzzleCreatorWorker.GetTriangles(puzzle.polygons), 0);
    }

    [Benchmark]
    public MadePuzzle? Make16WithOneTilingProof() => PuzzleMaker.Make(Code(made++));
}
