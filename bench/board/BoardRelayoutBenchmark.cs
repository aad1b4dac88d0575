using System.Numerics;
using BenchmarkDotNet.Attributes;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Bench.Board;

/// <summary>
/// The frame in which the board screen changes shape (tall to wide and back, as a window turned or
/// resized does), with half the pieces of a 16-piece board placed, a hint showing and a piece carried:
/// the screen arranges itself, board, tray and every piece are laid out and drawn again. Against a
/// frame with nothing to do; the target is a relayout well within one frame (16.7 ms).
/// </summary>
[MemoryDiagnoser]
public class BoardRelayoutBenchmark
{
    private HeadlessRunner runner = null!;
    private RectElement canvas = null!;
    // a 1600 × 900 window starts with the wide canvas
    private bool wide = true;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        runner = new HeadlessRunner(new Vector2(1600, 900));
        var (scene, pack) = BoardDragBenchmark.BenchScene(runner, 16);
        runner.Frames(1);
        scene.StartLevel("bench", 1);
        runner.Frames(1);
        var screen = scene.GameScreen;
        var area = screen.gameArea!;
        var save = scene.Managers.Game.ActiveLevelSaveData!;
        var polygons = pack.LevelDatas[0].PolygonDatas;
        for (var i = 0; i < polygons.Count / 2; i++) save.placedPositions[i] = polygons[i].gridBounds.Min;
        save.hintsDisplayed.Add(polygons.Count - 1);
        screen.SetupGameArea();
        runner.Frames(1);
        runner.PointerDown(area.PolygonObjects[^2].polygonContainerMarker!.Rect.Position);
        runner.PointerMove(area.boardContainer!.LocalToScreen(Vector2.Zero));
        if (!area.IsDragging) throw new InvalidOperationException("no piece in hand");
        canvas = scene.Canvas.Rect;
        // the frame measured must do what it is here for: the board takes the new shape
        var before = area.boardContainer.Size;
        RelayoutFrame();
        if (area.boardContainer.Size == before || !area.IsDragging) throw new InvalidOperationException("the board did not take the wide shape");
        RelayoutFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => runner.Dispose();

    [Benchmark(Baseline = true)]
    public void StillFrame() => runner.Stage.Frame(HeadlessRunner.DefaultStep);

    [Benchmark]
    public void RelayoutFrame()
    {
        wide = !wide;
        var size = wide ? new Vector2(1920, 1080) : new Vector2(1080, 1920);
        canvas.SizeDelta = size;
        canvas.LocalScale = new Vector2(MathF.Min(1600f / size.X, 900f / size.Y));
        runner.Stage.Frame(HeadlessRunner.DefaultStep);
    }
}
