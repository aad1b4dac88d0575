using BenchmarkDotNet.Attributes;

namespace Quadrelle.Bench.Generator;

/// <summary>
/// The sweep on the site sets a level can bring, against the baseline of a shipped level's 16 sites:
/// 256 sites (the most a level may hold) scattered and on the generator's lattice, and the larger
/// sets the brute-force check no longer covers (2,000 scattered or crowded into a corner, 400 on a
/// circle, which keeps every arc on the beach line), timed as a record.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class VoronoiSizeBenchmarks
{
    private List<FortuneSite> lattice16 = new(), lattice256 = new(), uniform256 = new(), uniform2000 = new(), corner2000 = new(), circle400 = new();

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(17);
        lattice16 = Lattice(16, random);
        lattice256 = Lattice(256, random);
        uniform256 = Make(256, () => (random.NextDouble() * 257, random.NextDouble() * 257));
        uniform2000 = Make(2000, () => (random.NextDouble() * 257, random.NextDouble() * 257));
        corner2000 = Make(2000, () => random.Next(5) == 0
            ? (random.NextDouble() * 257, random.NextDouble() * 257)
            : (230 + random.NextDouble() * 13, 5 + random.NextDouble() * 13));
        circle400 = Make(400, () =>
        {
            var angle = random.NextDouble() * 2 * Math.PI;
            return (128 + 100 * Math.Cos(angle), 128 + 100 * Math.Sin(angle));
        });
    }

    private static List<FortuneSite> Make(int count, Func<(double, double)> place) => Enumerable.Range(0, count).Select(i =>
    {
        var (x, y) = place();
        return new FortuneSite(i, x, y);
    }).ToList();

    /// <summary>Distinct interior points of an (n + 1)-wide grid, as the puzzle maker draws them.</summary>
    private static List<FortuneSite> Lattice(int count, Random random)
    {
        var candidates = new List<(int, int)>();
        for (var i = 1; i <= count; i++)
            for (var j = 1; j <= count; j++) candidates.Add((i, j));
        var sites = new List<FortuneSite>();
        for (var id = 0; id < count; id++)
        {
            var k = random.Next(candidates.Count);
            sites.Add(new FortuneSite(id, candidates[k].Item1, candidates[k].Item2));
            candidates.RemoveAt(k);
        }
        return sites;
    }

    private static int Run(List<FortuneSite> sites) => FortuneVoronoi.Run(sites, 0, 0, sites.Count + 1, sites.Count + 1).Count;

    [Benchmark(Baseline = true)]
    public int Lattice16() => Run(lattice16);

    [Benchmark]
    public int Lattice256() => Run(lattice256);

    [Benchmark]
    public int Uniform256() => FortuneVoronoi.Run(uniform256, 0, 0, 257, 257).Count;

    [Benchmark]
    public int Uniform2000() => FortuneVoronoi.Run(uniform2000, 0, 0, 257, 257).Count;

    [Benchmark]
    public int Corner2000() => FortuneVoronoi.Run(corner2000, 0, 0, 257, 257).Count;

    [Benchmark]
    public int Circle400() => FortuneVoronoi.Run(circle400, 0, 0, 257, 257).Count;
}
