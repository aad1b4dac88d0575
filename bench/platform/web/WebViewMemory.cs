/*
 * Serves a small HTML page from a loopback HTTP server in this process, opens it in a browser view
 * on a headless stage and prints a table of memory figures. Run reads the game's resident set
 * three times, with an idle panel, with the page shown and after closing, and sums the browser's
 * process tree while the view is open. Frames lets real time pass before each reading, and Field
 * parses the /proc files behind the figures.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Bench.Platform.Web;

/// <summary>
/// The game's memory with and without an open web view (`bench -- webview-memory`): the game process's
/// resident set before, while a page is shown and after it closed, and the browser's processes
/// (proportional set, so pages they share are counted once). Linux only: it reads /proc.
/// </summary>
public static class WebViewMemory
{
    public static int Run()
    {
        Log.EchoToConsole = false;
        // HttpListener needs a port written into its prefix, so a socket bound to port 0 first
        // lets the system pick a free one and is stopped before the listener takes it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var root = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/";
        probe.Stop();
        using var listener = new HttpListener();
        listener.Prefixes.Add(root);
        listener.Start();
        _ = Task.Run(async () =>
        {
            var page = Encoding.UTF8.GetBytes("<!doctype html><html><body style='font:18px sans-serif'><h1>Checkout</h1>"
                + string.Concat(Enumerable.Range(1, 60).Select(i => $"<p>Line item {i}</p>")) + "</body></html>");
            while (listener.IsListening)
            {
                // Stopping the listener makes the pending GetContextAsync throw, and the catch
                // turns that into the end of the task.
                try
                {
                    var ctx = await listener.GetContextAsync();
                    ctx.Response.ContentType = "text/html; charset=utf-8";
                    ctx.Response.OutputStream.Write(page);
                    ctx.Response.Close();
                }
                catch (Exception) { return; }
            }
        });

        using var run = new HeadlessRunner(new Vector2(540, 960));
        run.Services.WebViews = new ChromiumWebViewHost(run.Services);
        var canvas = Canvas.Create();
        var obj = new SceneObject("WebView", canvas.SceneObject);
        obj.Rect.Stretch();
        var panel = obj.AddComponent<WebViewPanel>();
        panel.TopInset = 320;
        Frames(run, 1.0);
        var before = GameRss();

        var view = (ChromiumWebView)run.Services.WebViews.Open(root);
        panel.View = view;
        // The wait keeps running frames so the panel can take the page image; it ends at the first
        // one shown or after 30 seconds.
        var clock = Stopwatch.StartNew();
        while (panel.ShownSequence < 1 && clock.Elapsed.TotalSeconds < 30) Frames(run, 0.05);
        if (panel.ShownSequence < 1)
        {
            Console.WriteLine("no page image within 30 s: is chromium installed?");
            return 1;
        }
        Frames(run, 2.0);
        var with = GameRss();
        // Has to be read before Close, while the browser is running; without a process id it
        // counts as 0.
        var browser = view.BrowserProcessId is { } pid ? TreePss(pid) : 0;
        view.Close();
        view.Finished.Wait(TimeSpan.FromSeconds(20));
        Frames(run, 1.0);
        var after = GameRss();

        Console.WriteLine("| measure | MiB | ratio to the game without a view |");
        Console.WriteLine("|---|---|---|");
        Console.WriteLine($"| game RSS, no view | {Mib(before):F1} | 1.00 |");
        Console.WriteLine($"| game RSS, view open | {Mib(with):F1} | {with / (double)before:F2} |");
        Console.WriteLine($"| browser processes PSS, view open | {Mib(browser):F1} | {browser / (double)before:F2} |");
        Console.WriteLine($"| game + browser, view open | {Mib(with + browser):F1} | {(with + browser) / (double)before:F2} |");
        Console.WriteLine($"| game RSS, view closed | {Mib(after):F1} | {after / (double)before:F2} |");
        listener.Stop();
        return 0;
    }

    // real time: the browser works on its own clock
    private static void Frames(HeadlessRunner run, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            run.Frames();
            Thread.Sleep(16);
        }
    }

    private static double Mib(long bytes) => bytes / 1048576.0;

    private static long GameRss()
    {
        // The second collection frees objects that the first one only queued for finalizing.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return Field($"/proc/{Environment.ProcessId}/status", "VmRSS:");
    }

    private static long TreePss(int rootPid)
    {
        var parents = new Dictionary<int, int>();
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The process name in parentheses may itself hold spaces or brackets, so the split
                // starts after the last ')': "42 (a b) S 7" leaves "S" and "7", and index 1 is the
                // parent's id.
                var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                parents[pid] = int.Parse(rest[1]);
            }
            catch (Exception) { }
        }
        var tree = new HashSet<int> { rootPid };
        // The entries come in no useful order, so a grandchild can be visited before its parent
        // has joined the tree; passes repeat until one adds nothing.
        for (var grew = true; grew;)
        {
            grew = false;
            foreach (var (pid, parent) in parents)
                if (tree.Contains(parent) && tree.Add(pid)) grew = true;
        }
        return tree.Sum(p => Field($"/proc/{p}/smaps_rollup", "Pss:"));
    }

    /// <summary>
    /// Converts the kB figure of the first matching line to bytes: "VmRSS: 2048 kB" gives 2048 *
    /// 1024 = 2097152. A missing line or an unreadable file, such as that of an exited process,
    /// gives 0.
    /// </summary>
    private static long Field(string file, string name)
    {
        try
        {
            foreach (var line in File.ReadLines(file))
                if (line.StartsWith(name, StringComparison.Ordinal))
                    return long.Parse(line[name.Length..].Trim().Split(' ')[0]) * 1024;
        }
        catch (Exception) { }
        return 0;
    }
}
