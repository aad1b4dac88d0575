using BenchmarkDotNet.Attributes;
using ferrix;
using Quadrelle.Bench.UI.Lists;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Bench.Platform;

/// <summary>
/// Making a level-list cell inactive and active again, in place and through its pool (back to the pool
/// and out again, as the list recycles a row), against doing the same to a bare object under the same
/// content, in the open level list of the built scene. What a cell costs beyond the bare object is its
/// components' moments and the listener ledger that watches them.
/// </summary>
[MemoryDiagnoser]
public class CellActivationBenchmark
{
    private HeadlessRunner runner = null!;
    private ObjectPool pool = null!;
    private RectElement content = null!;
    private SceneObject bare = null!, cell = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        (runner, var list) = LevelListBench.Make();
        var handler = list.Handler ?? throw new InvalidOperationException("the level list did not open");
        pool = handler.Pool;
        cell = pool.PoolObjects.First(p => !p.isInPool).SceneObject;
        content = cell.Parent!.Rect;
        bare = new SceneObject("bare", content.SceneObject);
        runner.Frames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => runner.Dispose();

    [Benchmark(Baseline = true)]
    public void BareObject()
    {
        bare.SetActive(false);
        bare.SetActive(true);
    }

    [Benchmark]
    public void CellInPlace()
    {
        cell.SetActive(false);
        cell.SetActive(true);
    }

    [Benchmark]
    public void CellThroughPool()
    {
        ObjectPool.ReturnObjectToPool(cell);
        cell = pool.GetObject(content);
    }
}
