using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Platform.Web;

/// <summary>A test that needs a real Chromium; skipped, saying why, on a machine without one.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (FindOnPath() == null) Skip = "chromium is not installed on this machine (apt-get install chromium)";
    }

    internal static string? FindOnPath()
    {
        var saved = Environment.GetEnvironmentVariable(ChromiumWebViewHost.ExecutableVariable);
        if (!string.IsNullOrEmpty(saved)) return File.Exists(saved) ? saved : null;
        return ChromiumWebViewHost.FindExecutable();
    }
}

/// <summary>A table of cases that needs a real Chromium; skipped, saying why, on a machine without one.</summary>
public sealed class ChromiumTheoryAttribute : TheoryAttribute
{
    public ChromiumTheoryAttribute()
    {
        if (ChromiumFactAttribute.FindOnPath() == null) Skip = "chromium is not installed on this machine (apt-get install chromium)";
    }
}

/// <summary>
/// Small pages served on loopback: a button that navigates, a text field, a tall page to scroll, and a
/// redirect. The pages report what happened to them through "/log?e=…", which the test reads.
/// </summary>
internal sealed class TestSite : IDisposable
{
    public const string Index = """
        <!doctype html><html><head><style>
        body { margin: 0; font: 16px sans-serif; background: #fff; }
        #go { position: absolute; left: 0; top: 0; width: 200px; height: 150px; background: #2a6; }
        #field { position: absolute; left: 0; top: 200px; width: 300px; height: 40px; }
        #tall { height: 6000px; }
        #loaded { position: absolute; left: 400px; top: 40px; width: 60px; height: 60px; background: #fff; }
        body.loaded #loaded { background: #c33; }
        </style></head><body>
        <div id="loaded"></div>
        <button id="go" onclick="location.href='/next?from=button'">Go</button>
        <input id="field">
        <div id="tall"></div>
        <script>
        function log(e) { fetch('/log?e=' + encodeURIComponent(e)); }
        var scrolled = false;
        addEventListener('scroll', function () {
          if (!scrolled && scrollY > 0) { scrolled = true; log('scrolled'); }
          else if (scrolled && scrollY == 0) { scrolled = false; log('top'); }
        });
        var f = document.getElementById('field');
        f.addEventListener('keydown', function (e) { log('key:' + e.key); });
        f.addEventListener('input', function (e) { log('value:' + e.target.value); });
        f.addEventListener('focus', function () { log('focus'); });
        addEventListener('load', function () { document.body.className = 'loaded'; log('ready'); });
        addEventListener('resize', function () { log('size:' + innerWidth + 'x' + innerHeight); });
        </script></body></html>
        """;

    private readonly HttpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly Task serving;

    public ConcurrentQueue<string> Events { get; } = new();
    public ConcurrentQueue<string> Paths { get; } = new();
    public string Root { get; }

    public TestSite()
    {
        // A port is free only at the moment it is asked for: another process (a browser, a parallel test
        // run) may take it before the listener binds, so a taken one is given up for another.
        for (var attempt = 1; ; attempt++)
        {
            var root = $"http://127.0.0.1:{FreePort()}/";
            var candidate = new HttpListener();
            candidate.Prefixes.Add(root);
            try
            {
                candidate.Start();
                (listener, Root) = (candidate, root);
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                ((IDisposable)candidate).Dispose();
            }
        }
        serving = Task.Run(Serve);
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            var path = ctx.Request.Url!.AbsolutePath;
            Paths.Enqueue(ctx.Request.Url.PathAndQuery);
            var res = ctx.Response;
            try
            {
                switch (path)
                {
                    case "/log":
                        Events.Enqueue(ctx.Request.QueryString["e"] ?? "");
                        Write(res, "text/plain", "ok");
                        break;
                    case "/redirect":
                        res.StatusCode = 302;
                        res.RedirectLocation = Root + "landing?done=1";
                        res.Close();
                        break;
                    case "/":
                        Write(res, "text/html", Index);
                        break;
                    case "/fields":
                        // three fields in a row; each focus is reported with its turn, as reports may arrive out of order
                        Write(res, "text/html", "<!doctype html><body style='margin:0'><input id='a'><input id='b'><input id='c'><script>"
                            + "var n = 0; addEventListener('focusin', function (e) { fetch('/log?e=focus:' + (++n) + ':' + e.target.id); });"
                            + "addEventListener('load', function () { fetch('/log?e=ready'); });</script></body>");
                        break;
                    case "/alert":
                        Write(res, "text/html", "<!doctype html><script>alert('hello'); confirm('sure?'); location.href = '/after-dialogs';</script>");
                        break;
                    case "/opener":
                        Write(res, "text/html", "<!doctype html><body style='margin:0'><a id='out' href='/popup-target' target='_blank' "
                            + "style='display:block;width:300px;height:300px;background:#36c'>open</a>"
                            + "<script>addEventListener('load', function () { fetch('/log?e=ready'); });</script></body>");
                        break;
                    case "/opens":
                        // a tap (so no popup blocker stops it) opens the address given as "to"
                        Write(res, "text/html", "<!doctype html><body style='margin:0'><button id='open' style='width:300px;height:300px;background:#36c' "
                            + "onclick=\"var w = window.open(new URLSearchParams(location.search).get('to')); fetch('/log?e=opened:' + (w ? 'window' : 'none'))\">open</button>"
                            + "<script>addEventListener('load', function () { fetch('/log?e=ready'); });</script></body>");
                        break;
                    case "/framed":
                        // the frame goes to an address holding "done=1"; once it is there the page itself moves on
                        Write(res, "text/html", "<!doctype html><body><iframe id='f' src='/inner'></iframe><script>"
                            + "var loads = 0; document.getElementById('f').addEventListener('load', function () {"
                            + " if (++loads == 1) this.contentWindow.location.href = '/inner?done=1'; else location.href = '/after'; });"
                            + "</script></body>");
                        break;
                    default:
                        Write(res, "text/html", "<!doctype html><html><body style='background:#fff'><h1>" + WebUtility.HtmlEncode(path) + "</h1></body></html>");
                        break;
                }
            }
            catch (Exception) { }
        }
    }

    private static void Write(HttpListenerResponse res, string type, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        res.ContentType = type + "; charset=utf-8";
        res.ContentLength64 = bytes.Length;
        res.OutputStream.Write(bytes);
        res.Close();
    }

    public bool Saw(string e) => Events.Contains(e);

    public void Dispose()
    {
        stop.Cancel();
        // Close alone, which stops too: a Close after a Stop frees the port a second time, and that second
        // time binds it again for a moment, failing with "address already in use" once someone else has it.
        listener.Close();
        try { serving.Wait(2000); } catch (Exception) { }
    }
}

/// <summary>What a web-view panel's picture shows: tests wait for the page's look, not for a count of images.</summary>
internal static class PagePicture
{
    /// <summary>Whether the panel's page image has about <paramref name="color"/> at a page pixel (from the top-left).</summary>
    public static bool Shows(WebViewPanel panel, Vector2 pagePixel, Color color)
    {
        if (panel.PageImage?.Texture is not { Pixels.Length: > 0 } t) return false;
        int x = (int)pagePixel.X, y = (int)pagePixel.Y;
        if (x < 0 || y < 0 || x >= t.Width || y >= t.Height) return false;
        var i = (y * t.Width + x) * 4;
        static bool Near(byte b, float c) => Math.Abs(b - c * 255) < 8;
        return Near(t.Pixels[i], color.r) && Near(t.Pixels[i + 1], color.g) && Near(t.Pixels[i + 2], color.b);
    }

    /// <summary>The same at a place given as fractions of the picture's width and height.</summary>
    public static bool ShowsAt(WebViewPanel panel, float u, float v, Color color) =>
        panel.PageImage?.Texture is { } t && Shows(panel, new Vector2(u * t.Width, v * t.Height), color);
}

/// <summary>A 540 × 960 window's headless stage with a web-view panel over the canvas below a 160-unit top bar.</summary>
internal sealed class WebPanelFixture : IDisposable
{
    public const float TopBar = 160;
    public HeadlessRunner Run { get; }
    public WebViewPanel Panel { get; }
    public TestSite Site { get; } = new();

    public WebPanelFixture()
    {
        Log.EchoToConsole = false;
        Log.ClearRecent();
        Run = new HeadlessRunner(new Vector2(540, 960));
        Run.Services.WebViews = new ChromiumWebViewHost(Run.Services);
        var canvas = Canvas.Create();
        var obj = new SceneObject("WebView", canvas.SceneObject);
        obj.Rect.Stretch();
        Panel = obj.AddComponent<WebViewPanel>();
        Panel.TopInset = TopBar;
        Run.Frames();
    }

    public IWebView Open(string path = "")
    {
        var view = Run.Services.WebViews.Open(Site.Root + path);
        Panel.View = view;
        return view;
    }

    /// <summary>Runs frames in real time until the condition holds (the browser works on its own clock).</summary>
    public bool WaitFor(Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Run.Frames();
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return condition();
    }

    /// <summary>
    /// Opens the index page and waits until it has loaded and the panel shows it loaded: the page marks
    /// its load in its picture, so the wait holds whether the last image came before or after it began.
    /// </summary>
    public IWebView OpenIndexShown()
    {
        var view = Open();
        Assert.True(WaitFor(() => Site.Saw("ready")), "the page never loaded");
        Assert.True(WaitFor(() => PageShows(new Vector2(430, 70), LoadedMark)), "no page image after the load");
        return view;
    }

    /// <summary>The colour the index page paints at (400..460, 40..100) once it has loaded.</summary>
    public static readonly Color LoadedMark = Color.FromHex("#CC3333");

    /// <summary>Whether the page image on the panel has about <paramref name="color"/> at a page pixel.</summary>
    public bool PageShows(Vector2 pagePixel, Color color) => PagePicture.Shows(Panel, pagePixel, color);

    /// <summary>The screen point (origin bottom-left) where a page pixel (from the page's top-left) is drawn.</summary>
    public Vector2 ScreenOf(Vector2 page)
    {
        var scale = 540f / 1080f;
        return new Vector2(page.X, 960 - TopBar * scale - page.Y);
    }

    public void Dispose()
    {
        Run.Dispose();
        Site.Dispose();
    }
}
