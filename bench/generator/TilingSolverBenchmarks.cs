using BenchmarkDotNet.Attributes;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace Quadrelle.Bench.Generator;

/// <summary>
/// Counting tilings on every shipped level, against the baseline of the exact level check on the
/// same 180 files, and on the level that takes the most work (named in the set-up line of the log).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class TilingSolverBenchmarks
{
    private List<string> texts = new();
    private string worst = "";

    [GlobalSetup]
    public void Setup()
    {
        var folder = Path.Combine(TextAssets.FindAssetsFolder(), "levels");
        var files = Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        texts = files.Select(File.ReadAllText).ToList();
        var work = texts.Select(t => TilingSolver.Count(Level(t)).Work).ToList();
        var most = work.IndexOf(work.Max());
        worst = texts[most];
        Console.WriteLine($"// tilings counted on {texts.Count} levels: work {work.Sum()} in all, median {work.Order().ElementAt(work.Count / 2)}, most {work[most]} on {Path.GetRelativePath(folder, files[most])}");
    }

    private static LevelData Level(string text) => new(TextAsset.FromText("level", text), "bench", 0);

    [Benchmark(Baseline = true)]
    public int CheckEveryShippedLevel() => texts.Count(t => LevelFileChecker.Check(t) == null);

    [Benchmark]
    public int CountTilingsOfEveryShippedLevel() => texts.Count(t => TilingSolver.Count(Level(t)).IsUnique);

    [Benchmark]
    public TilingOutcome CountTilingsOfTheHardestShippedLevel() => TilingSolver.Count(Level(worst)).Outcome;
}
