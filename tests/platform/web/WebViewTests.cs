using System.Diagnostics;
using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform.Web;

[Collection(TestCollections.Browser)]
public class WebViewTests
{
    [ChromiumFact]
    public void Navigation_starts_in_the_main_frame_are_reported_with_their_address_redirects_included()
    {
        using var f = new WebPanelFixture();
        var starts = new List<string>();
        var view = f.Open("redirect");
        view.NavigationStarting += starts.Add;
        Assert.True(f.WaitFor(() => starts.Count >= 2), $"starts seen: {string.Join(", ", starts)}");
        Assert.Equal(new[] { f.Site.Root + "redirect", f.Site.Root + "landing?done=1" }, starts.Take(2));
        // the page's own fetches are not navigations
        var more = f.Open();
        var later = new List<string>();
        more.NavigationStarting += later.Add;
        Assert.True(f.WaitFor(() => f.Site.Saw("ready")));
        f.WaitFor(() => false, 0.3);
        Assert.Equal(new[] { f.Site.Root }, later);
        view.Close();
        more.Close();
    }

    [ChromiumFact]
    public void A_click_on_the_panel_reaches_the_page_element_drawn_under_it()
    {
        using var f = new WebPanelFixture();
        var view = f.OpenIndexShown();
        var starts = new List<string>();
        view.NavigationStarting += starts.Add;
        // just outside the button: nothing happens
        f.Run.Click(f.ScreenOf(new Vector2(260, 75)));
        f.WaitFor(() => false, 0.5);
        Assert.Empty(starts);
        f.Run.Click(f.ScreenOf(new Vector2(100, 75)));
        Assert.True(f.WaitFor(() => starts.Count > 0), "no navigation after the click");
        Assert.Equal(f.Site.Root + "next?from=button", starts[0]);
    }

    [ChromiumFact]
    public void The_page_is_as_many_pixels_as_the_panel_covers_and_follows_the_window()
    {
        using var f = new WebPanelFixture();
        f.OpenIndexShown();
        // 540 × 960 window, a 160-unit bar at half scale: 540 × 880 pixels of page
        Assert.True(f.WaitFor(() => f.Panel.PageImage!.Texture is { Width: 540, Height: 880 }));
        f.Run.Stage.ScreenSize = new Vector2(1080, 1920);
        Assert.True(f.WaitFor(() => f.Site.Saw("size:1080x1760")), string.Join(", ", f.Site.Events));
        Assert.True(f.WaitFor(() => f.Panel.PageImage!.Texture is { Width: 1080, Height: 1760 }));
    }

    [ChromiumFact]
    public void The_wheel_scrolls_the_page_and_typed_keys_reach_the_focused_field()
    {
        using var f = new WebPanelFixture();
        f.OpenIndexShown();
        f.Run.Wheel(f.ScreenOf(new Vector2(270, 500)), -3);
        Assert.True(f.WaitFor(() => f.Site.Saw("scrolled")), "the wheel did not scroll the page");

        // back to the top, so the field is where the page put it
        for (var i = 0; i < 5; i++) f.Run.Wheel(f.ScreenOf(new Vector2(270, 500)), 30);
        f.WaitFor(() => false, 0.5);
        f.Run.Click(f.ScreenOf(new Vector2(150, 220)));
        Assert.True(f.WaitFor(() => f.Site.Saw("focus")), "the click did not focus the field");
        f.Run.Type("ab");
        f.Run.PressKey(Key.Backspace);
        f.Run.Type("ç");
        f.Run.PressKey(Key.Enter);
        Assert.True(f.WaitFor(() => f.Site.Saw("key:Enter")), string.Join(", ", f.Site.Events));
        Assert.Contains("value:ab", f.Site.Events);
        Assert.Contains("value:aç", f.Site.Events);
        Assert.Contains("key:Backspace", f.Site.Events);
    }

    [ChromiumFact]
    public void Closing_ends_the_browser_deletes_its_profile_and_reports_the_close_once()
    {
        using var f = new WebPanelFixture();
        var view = (ChromiumWebView)f.OpenIndexShown();
        var closed = 0;
        view.Closed += () => closed++;
        var profile = view.ProfileFolder;
        var pid = view.BrowserProcessId;
        Assert.NotNull(profile);
        Assert.True(Directory.Exists(profile));
        Assert.NotNull(pid);

        view.Close();
        view.Close();
        Assert.Equal(1, closed);
        Assert.True(view.Finished.Wait(TimeSpan.FromSeconds(20)), "the browser did not finish");
        Assert.False(Directory.Exists(profile), "the profile folder is still there");
        Assert.True(Exited(pid!.Value), "the browser process still runs");
        f.WaitFor(() => false, 0.2);
        Assert.Equal(1, closed);
        Assert.True(f.WaitFor(() => ((ChromiumWebViewHost)f.Run.Services.WebViews).OpenCount == 0, 5));
    }

    [ChromiumFact]
    public void A_browser_that_dies_closes_its_view_and_its_profile_goes()
    {
        using var f = new WebPanelFixture();
        var view = (ChromiumWebView)f.OpenIndexShown();
        var closed = 0;
        view.Closed += () => closed++;
        using (var browser = Process.GetProcessById(view.BrowserProcessId!.Value)) browser.Kill(entireProcessTree: true);
        Assert.True(f.WaitFor(() => closed == 1), "the view stayed open");
        Assert.True(view.IsClosed);
        Assert.True(view.Finished.Wait(TimeSpan.FromSeconds(20)));
        Assert.False(Directory.Exists(view.ProfileFolder));
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Warning && l.Message == "[WebView] The browser went away; the view closes.");
    }

    [ChromiumFact]
    public void Two_views_do_not_share_a_profile_and_the_runner_ends_what_is_left_open_quietly()
    {
        var f = new WebPanelFixture();
        var a = (ChromiumWebView)f.Open();
        var b = (ChromiumWebView)f.Open("other");
        var told = 0;
        a.Closed += () => told++;
        b.Closed += () => told++;
        Assert.True(f.WaitFor(() => a.BrowserProcessId != null && b.BrowserProcessId != null));
        Assert.NotEqual(a.ProfileFolder, b.ProfileFolder);
        var pids = new[] { a.BrowserProcessId!.Value, b.BrowserProcessId!.Value };
        f.Dispose();
        Assert.True(a.IsClosed && b.IsClosed);
        // the scene is gone by then: nothing is told
        Assert.Equal(0, told);
        Assert.False(Directory.Exists(a.ProfileFolder));
        Assert.False(Directory.Exists(b.ProfileFolder));
        Assert.All(pids, pid => Assert.True(Exited(pid)));
    }

    [ChromiumFact]
    public void Page_dialogs_do_not_hold_the_page_and_new_windows_open_in_the_view()
    {
        using var f = new WebPanelFixture();
        var view = f.Open("alert");
        var starts = new List<string>();
        view.NavigationStarting += starts.Add;
        Assert.True(f.WaitFor(() => starts.Contains(f.Site.Root + "after-dialogs")), string.Join(", ", starts));

        var opener = f.Open("opener");
        var more = new List<string>();
        opener.NavigationStarting += more.Add;
        Assert.True(f.WaitFor(() => more.Count > 0 && f.Site.Saw("ready")));
        var shown = f.Panel.ShownSequence;
        Assert.True(f.WaitFor(() => f.Panel.ShownSequence > shown));
        f.Run.Click(f.ScreenOf(new Vector2(150, 150)));
        Assert.True(f.WaitFor(() => more.Contains(f.Site.Root + "popup-target")), string.Join(", ", more));
    }

    private static bool Exited(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return p.WaitForExit(5000);
        }
        catch (ArgumentException) { return true; }
    }

    [Theory]
    [InlineData("file:///etc/passwd", "file")]
    [InlineData("javascript:alert(1)", "javascript")]
    [InlineData("data:text/html,<h1>hi</h1>", "data")]
    [InlineData("chrome://settings", "chrome")]
    [InlineData("/relative/path", "file")] // a rooted path reads as a file address
    [InlineData("", "not an address")]
    public void Only_http_and_https_addresses_open(string url, string kind)
    {
        using var f = new WebPanelFixture();
        var host = new ChromiumWebViewHost(f.Run.Services);
        var view = host.Open(url);
        var closed = 0;
        view.Closed += () => closed++;
        Assert.True(view.IsClosed);
        Assert.Equal(0, host.OpenCount);
        f.Run.Frames(2);
        Assert.Equal(1, closed);
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains($"kind '{kind}'"));
        // the refused address itself is not written out
        if (url.Length > 0) Assert.DoesNotContain(Log.Recent, l => l.Message.Contains(url));
    }

    [Fact]
    public void Without_chromium_the_page_goes_to_the_system_browser_and_Done_closes_the_view()
    {
        using (Browser("/nonexistent/chromium"))
        {
            using var f = new WebPanelFixture();
            var view = f.Open("pay?order=1");
            var closed = 0;
            view.Closed += () => closed++;
            f.Run.Frames(2);
            Assert.True(view.InSystemBrowser);
            Assert.False(view.IsClosed);
            var links = (RecordingLinkOpener)f.Run.Services.Links;
            Assert.Equal(new[] { f.Site.Root + "pay?order=1" }, links.Opened);
            Assert.Single(Log.Recent, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[WebView]"));

            var done = f.Panel.DoneButton!;
            Assert.True(done.IsActiveAndEnabled);
            var note = done.SceneObject.Parent!.Children.Select(c => c.GetComponent<TextLabel>()).First(l => l != null)!;
            Assert.Equal("Finish the payment in your browser", note.Text);
            Assert.False(f.Panel.PageImage!.IsActiveAndEnabled);

            f.Run.Click(done.Rect.LocalToScreen(done.Rect.LocalRect.Center));
            Assert.True(view.IsClosed);
            Assert.Equal(1, closed);
            f.Run.Frames(2);
            Assert.False(done.IsActiveAndEnabled);
            Assert.Single(links.Opened);
        }
    }

    [Fact]
    public void A_browser_that_cannot_start_falls_back_too()
    {
        // a program that is there but is no browser
        using (Browser("/bin/false"))
        {
            using var f = new WebPanelFixture();
            var view = (ChromiumWebView)f.Open();
            Assert.True(f.WaitFor(() => view.InSystemBrowser, 30), "no fallback");
            Assert.Single(((RecordingLinkOpener)f.Run.Services.Links).Opened);
            Assert.True(f.Panel.DoneButton!.IsActiveAndEnabled);
            view.Close();
            Assert.True(f.WaitFor(() => view.Finished.IsCompleted, 10));
            Assert.False(Directory.Exists(view.ProfileFolder));
        }
    }

    /// <summary>Names the browser program for the length of a test (tests run one at a time).</summary>
    private static Restore Browser(string path)
    {
        var saved = Environment.GetEnvironmentVariable(ChromiumWebViewHost.ExecutableVariable);
        Environment.SetEnvironmentVariable(ChromiumWebViewHost.ExecutableVariable, path);
        return new Restore(() => Environment.SetEnvironmentVariable(ChromiumWebViewHost.ExecutableVariable, saved));
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
