using BenchmarkDotNet.Attributes;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace Quadrelle.Bench.Generator;

/// <summary>
/// Making a 16-piece puzzle of a grade with its proof of one tiling, one seed per iteration so the
/// P95 column is the 95th percentile over 100 seeds; the baseline makes the same seeds' puzzles
/// without a grade. Making a puzzle and grading what it is, and grading alone on the baseline's
/// puzzles, show what the grader itself costs.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(OneSeedPerIteration))]
public class GradedPuzzleMakerBenchmarks
{
    private int ungraded, thenGraded, graded, gradedOnly;
    private LevelData[] levels = [];

    [Params(PuzzleGrade.Normal, PuzzleGrade.Hard, PuzzleGrade.Fiendish)]
    public PuzzleGrade Grade { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        levels = Enumerable.Range(0, OneSeedPerIteration.Seeds).Select(k => PuzzleMaker.Make(Code(k))!.CreateLevelData()).ToArray();
        foreach (var level in levels) _ = level.PolygonDatas;
    }

    private static PuzzleCode Code(int k) => OneSeedPerIteration.Code16(k);

    [Benchmark(Baseline = true)]
    public MadePuzzle? Make16WithoutGrade() => PuzzleMaker.Make(Code(ungraded++));

    [Benchmark]
    public PuzzleGrading Make16ThenGradeIt() => PuzzleGrader.Grade(PuzzleMaker.Make(Code(thenGraded++))!.CreateLevelData());

    [Benchmark]
    public GradedPuzzle? Make16OfGrade() => GradedPuzzleMaker.Make(Code(graded++), Grade);

    [Benchmark]
    public PuzzleGrading GradeAMade16() => PuzzleGrader.Grade(levels[gradedOnly++ % OneSeedPerIteration.Seeds]);
}
