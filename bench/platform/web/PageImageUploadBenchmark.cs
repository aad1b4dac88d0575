using BenchmarkDotNet.Attributes;
using Quadrelle.Platform;
using Quadrelle.Platform.Desktop;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quadrelle.Bench.Platform.Web;

/// <summary>
/// The window's part of a new page image alone: updating the page texture (540 × 800 RGBA) on the GPU,
/// against copying the same pixels once in memory. Needs a display (run under xvfb-run); the frame
/// benchmark beside it has the whole frame, where the buffer swap of a virtual display is noisy.
/// </summary>
[MemoryDiagnoser]
public class PageImageUploadBenchmark
{
    private const int Width = 540, Height = 800;
    private Display display = null!;
    private Texture2D gpu;
    private byte[] pixels = null!, copy = null!;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("needs a display: run it under xvfb-run");
        Log.EchoToConsole = false;
        Environment.SetEnvironmentVariable("QUADRELLE_NO_AUDIO", "1");
        display = new Display(new DisplayOptions { Width = 540, Height = 960, TargetFps = 0 });
        pixels = new byte[Width * Height * 4];
        copy = new byte[pixels.Length];
        new Random(7).NextBytes(pixels);
        var img = RL.GenImageColor(Width, Height, Raylib_cs.Color.White);
        gpu = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RL.UnloadTexture(gpu);
        display.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void CopyPixels() => Buffer.BlockCopy(pixels, 0, copy, 0, pixels.Length);

    [Benchmark]
    public void UploadToTexture()
    {
        RL.UpdateTexture(gpu, pixels);
        Rlgl.DrawRenderBatchActive();
    }
}
