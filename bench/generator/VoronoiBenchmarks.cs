using System.Text.Json;
using BenchmarkDotNet.Attributes;

namespace Quadrelle.Bench.Generator;

/// <summary>
/// Our sweep-line Voronoi on the site sets that bench/generator/js writes (the same sets d3-delaunay
/// is timed on); bench/generator/run-voronoi-comparison runs both and prints the ratios. Within this
/// class the 10-site diagram is the baseline, so the ratios also show how the time grows.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class VoronoiBenchmarks
{
    private const double Size = 1000;

    [Params(10, 100, 256, 1000, 10000)]
    public int Sites { get; set; }

    private List<FortuneSite> sites = new();

    [GlobalSetup]
    public void Setup() => sites = Load(Sites);

    [Benchmark]
    public int SweepAndClip() => FortuneVoronoi.Run(sites, 0, 0, Size, Size).Count;

    internal static List<FortuneSite> Load(int count)
    {
        var path = Path.Combine(RepositoryRoot(), "bench", "generator", "js", "sites", $"sites-{count}.json");
        if (!File.Exists(path)) throw new FileNotFoundException("Run bench/generator/run-voronoi-comparison: it writes the site sets first.", path);
        var points = JsonSerializer.Deserialize<double[][]>(File.ReadAllText(path))!;
        return points.Select((p, i) => new FortuneSite(i, p[0], p[1])).ToList();
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quadrelle.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Quadrelle.slnx not found above " + AppContext.BaseDirectory);
    }
}
