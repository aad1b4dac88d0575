using BenchmarkDotNet.Attributes;
using Quadrelle.Platform;

namespace Quadrelle.Bench.Generator;

/// <summary>
/// Cutting one puzzle, from the sites to the snapped pieces, for growing piece counts; the
/// 4-piece board is the baseline so the ratios show how the time grows. Each call takes the next
/// of 32 fixed seeds, so a figure is the mean over varied boards.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class CreatePuzzleBenchmarks
{
    private int seed;

    [GlobalSetup]
    public void Setup() => Log.EchoToConsole = false;

    private Puzzle Cut(int pieces) => PuzzleCreator.CreatePuzzle(pieces, new Random(seed++ & 31));

    [Benchmark(Baseline = true)]
    public Puzzle Pieces4() => Cut(4);

    [Benchmark]
    public Puzzle Pieces8() => Cut(8);

    [Benchmark]
    public Puzzle Pieces16() => Cut(16);

    [Benchmark]
    public Puzzle Pieces32() => Cut(32);

    /// <summary>What the guards that keep pieces apart while snapping cost on a 16-piece board.</summary>
    [Benchmark]
    public Puzzle Pieces16AngleTestOnly()
    {
        PuzzleCreator.KeepPiecesApartWhenSnapping = false;
        try
        {
            return Cut(16);
        }
        finally
        {
            PuzzleCreator.KeepPiecesApartWhenSnapping = true;
        }
    }
}
