using BenchmarkDotNet.Attributes;

namespace Quadrelle.Bench.Generator;

/// <summary>
/// The sweep on 20,000 sites laid out in shapes that are hard on the beach line, against scattered
/// sites of the same count as the baseline: a circle and a narrow column keep nearly every arc on the
/// beach line, a diagonal keeps them all in line, a crowded corner and a lattice full of ties.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class VoronoiShapeBenchmarks
{
    private const int Count = 20000;
    private const double Size = 1000;

    private List<FortuneSite> scattered = new(), circle = new(), column = new(), diagonal = new(), corner = new(), lattice = new();

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(5);
        List<FortuneSite> Make(Func<(double, double)> place) => Enumerable.Range(0, Count).Select(i =>
        {
            var (x, y) = place();
            return new FortuneSite(i, x, y);
        }).ToList();
        scattered = Make(() => (random.NextDouble() * Size, random.NextDouble() * Size));
        circle = Make(() =>
        {
            var angle = random.NextDouble() * 2 * Math.PI;
            return (500 + 400 * Math.Cos(angle), 500 + 400 * Math.Sin(angle));
        });
        column = Make(() => (500 + random.NextDouble() * 1e-3, random.NextDouble() * Size));
        diagonal = Make(() =>
        {
            var t = random.NextDouble() * Size;
            return (t, t);
        });
        corner = Make(() => random.Next(5) == 0
            ? (random.NextDouble() * Size, random.NextDouble() * Size)
            : (900 + random.NextDouble() * 50, 20 + random.NextDouble() * 50));
        lattice = Make(() => (random.Next(141) * 7.0, random.Next(141) * 7.0));
    }

    [Benchmark(Baseline = true)]
    public int Scattered() => FortuneVoronoi.Run(scattered, 0, 0, Size, Size).Count;

    [Benchmark]
    public int Circle() => FortuneVoronoi.Run(circle, 0, 0, Size, Size).Count;

    [Benchmark]
    public int NarrowColumn() => FortuneVoronoi.Run(column, 0, 0, Size, Size).Count;

    [Benchmark]
    public int Diagonal() => FortuneVoronoi.Run(diagonal, 0, 0, Size, Size).Count;

    [Benchmark]
    public int CrowdedCorner() => FortuneVoronoi.Run(corner, 0, 0, Size, Size).Count;

    [Benchmark]
    public int LatticeWithTies() => FortuneVoronoi.Run(lattice, 0, 0, Size, Size).Count;
}
