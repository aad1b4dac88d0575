using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quadrelle.Platform;
using Quadrelle.Platform.Desktop;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Bench.Platform.Web;

/// <summary>
/// The main thread's share of a new page image: one frame of a stage showing a web-view panel of a
/// 540 × 960 window (the page 540 × 800 below its 160-pixel top bar) that takes a new decoded image, against the
/// same frame with no new image. Under a display (xvfb-run) the frame is the real window's, texture
/// upload and buffer swap included; without one, the headless runner's.
/// </summary>
[MemoryDiagnoser]
public class WebViewFrameBenchmark
{
    private const int Width = 540, Height = 960, TopBar = 160;
    private Display? display;
    private HeadlessRunner? runner;
    private Stage stage = null!;
    private FakePage view = null!;
    private WebViewPanel panel = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Environment.SetEnvironmentVariable("QUADRELLE_NO_AUDIO", "1");
            display = new Display(new DisplayOptions { Width = Width, Height = Height, TargetFps = 0 });
            stage = display.Stage;
        }
        else
        {
            runner = new HeadlessRunner(new Vector2(Width, Height));
            stage = runner.Stage;
        }
        Console.WriteLine($"// web view frames in the {(display != null ? "window" : "headless runner")}");
        var canvas = Canvas.Create();
        var obj = new SceneObject("WebView", canvas.SceneObject);
        obj.Rect.Stretch();
        panel = obj.AddComponent<WebViewPanel>();
        panel.TopInset = TopBar * 2; // canvas units: the window is half the reference size
        stage.Frame(1f / 60);
        var pageHeight = Height - TopBar;
        view = new FakePage(Width, pageHeight);
        panel.View = view;
        for (var i = 0; i < 5; i++) { view.Next(); stage.Frame(1f / 60); }
        if (panel.ShownSequence != view.LatestImage!.Sequence) throw new InvalidOperationException("the panel did not take the image");
        if (panel.PageImage!.Texture is not { } t || t.Width != Width || t.Height != pageHeight)
            throw new InvalidOperationException("the page is not drawn at the panel's size");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        display?.Dispose();
        runner?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutNewImage() => stage.Frame(1f / 60);

    [Benchmark]
    public void FrameWithNewImage()
    {
        view.Next();
        stage.Frame(1f / 60);
    }

    /// <summary>A page that has two decoded images ready and offers the other one as new on each call.</summary>
    private sealed class FakePage : IWebView, IWebViewSurface
    {
        private readonly byte[][] pixels;
        private readonly int width, height;
        private long sequence;

        public FakePage(int width, int height)
        {
            this.width = width;
            this.height = height;
            pixels = new byte[2][];
            for (var k = 0; k < 2; k++)
            {
                pixels[k] = new byte[width * height * 4];
                for (var i = 0; i < pixels[k].Length; i += 4)
                {
                    pixels[k][i] = (byte)(i / 4 % width);
                    pixels[k][i + 1] = (byte)(k * 120);
                    pixels[k][i + 2] = (byte)(i / 4 / width);
                    pixels[k][i + 3] = 255;
                }
            }
        }

        public void Next()
        {
            sequence++;
            LatestImage = new WebPageImage(width, height, pixels[sequence % 2], sequence);
        }

        public WebPageImage? LatestImage { get; private set; }
        public event Action<string>? NavigationStarting { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public string Url => "http://127.0.0.1/";
        public bool InSystemBrowser => false;
        public bool IsClosed => false;
        public void Close() { }
        public void Dispose() { }
        public void SetViewport(int w, int h) { }
        public void PointerDown(Vector2 page, int clickCount) { }
        public void PointerMove(Vector2 page) { }
        public void PointerUp(Vector2 page, int clickCount) { }
        public void Wheel(Vector2 page, Vector2 delta) { }
        public void PressKey(string name, KeyModifiers modifiers) { }
        public void TypeText(string text) { }
        public void SelectAll() { }
        public void CopySelection(Action<string> copied) { }
        public void Paste(string text) { }
    }
}
