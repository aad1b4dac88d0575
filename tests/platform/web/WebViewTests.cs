/*
 * Runs pages in real Chromium views, and in the system-browser fallback, mostly through a
 * WebPanelFixture that joins a test site, a panel and a headless run. A test opens a page, sends
 * clicks and keys through the run, and then reads the outcome from the outside: events the page
 * reports to the site, addresses from NavigationStarting, the picture on the panel, the clipboard
 * or the log. The browser answers from its own process, so results are polled with WaitFor before
 * they are asserted. A WaitFor on a condition that is never true is a plain pause, used before
 * claiming that nothing more happened.
 */
using System.Diagnostics;
using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform.Web;

/// <summary>
/// The tests read the shared log and some change an environment variable of the whole process.
/// xUnit runs tests of one collection one after another, so another test of this collection cannot
/// disturb either in the meantime.
/// </summary>
[Collection(TestCollections.Browser)]
public class WebViewTests
{
    [ChromiumFact]
    public void Navigation_starts_in_the_main_frame_are_reported_with_their_address_redirects_included()
    {
        using var f = new WebPanelFixture();
        var starts = new List<string>();
        var view = f.Open("redirect");
        // The handler is added after Open has returned, yet the very first address is expected in
        // the list. The view must therefore not report a start before its caller has had the
        // chance to subscribe.
        view.NavigationStarting += starts.Add;
        Assert.True(f.WaitFor(() => starts.Count >= 2), $"starts seen: {string.Join(", ", starts)}");
        // The wait ends at two or more starts, so only the first two are compared and a later one
        // cannot upset the result.
        Assert.Equal(new[] { f.Site.Root + "redirect", f.Site.Root + "landing?done=1" }, starts.Take(2));
        // the page's own fetches are not navigations
        var more = f.Open();
        var later = new List<string>();
        more.NavigationStarting += later.Add;
        Assert.True(f.WaitFor(() => f.Site.Saw("ready")));
        // "ready" shows that the page ran; the extra 0.3 s leaves time for a wrongly reported
        // fetch to arrive before the list is compared.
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
        // A click that wrongly hit the button would be reported only after a trip through the
        // browser, so an immediate check would prove nothing.
        f.WaitFor(() => false, 0.5);
        Assert.Empty(starts);
        // Same height as the first click, only further left: the button's right edge lies between
        // 100 and 260.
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
        // Twice the window also doubles the scale, from one half to 1. The bar now takes 160
        // pixels instead of 80, which leaves 1920 - 160 = 1760 for the page.
        f.Run.Stage.ScreenSize = new Vector2(1080, 1920);
        // The site's event shows that the page itself was laid out anew; the texture check after
        // it shows that the picture on the panel followed. One could happen without the other.
        Assert.True(f.WaitFor(() => f.Site.Saw("size:1080x1760")), string.Join(", ", f.Site.Events));
        Assert.True(f.WaitFor(() => f.Panel.PageImage!.Texture is { Width: 1080, Height: 1760 }));
    }

    [ChromiumFact]
    public void The_wheel_scrolls_the_page_and_typed_keys_reach_the_focused_field()
    {
        using var f = new WebPanelFixture();
        f.OpenIndexShown();
        // Negative wheel steps move down the page. The way back uses 5 × 30 steps against these 3,
        // so the page is sure to run into its top and the field's position is known again.
        f.Run.Wheel(f.ScreenOf(new Vector2(270, 500)), -3);
        Assert.True(f.WaitFor(() => f.Site.Saw("scrolled")), "the wheel did not scroll the page");

        // back to the top, so the field is where the page put it
        for (var i = 0; i < 5; i++) f.Run.Wheel(f.ScreenOf(new Vector2(270, 500)), 30);
        Assert.True(f.WaitFor(() => f.Site.Saw("top")), "the wheel did not scroll the page back");
        f.Run.Click(f.ScreenOf(new Vector2(150, 220)));
        // Keys go to whatever the page has focused, so typing has to wait until the field reports
        // its focus.
        Assert.True(f.WaitFor(() => f.Site.Saw("focus")), "the click did not focus the field");
        // "ab" less the Backspace leaves "a", and "ç" makes it "aç". That covers plain letters, a
        // named key and a character outside ASCII in one value.
        f.Run.Type("ab");
        f.Run.PressKey(Key.Backspace);
        f.Run.Type("ç");
        f.Run.PressKey(Key.Enter);
        // the page reports each on its own request, so they may reach the site in any order
        string[] expected = { "value:ab", "key:Backspace", "value:aç", "key:Enter" };
        Assert.True(f.WaitFor(() => expected.All(f.Site.Saw)), string.Join(", ", f.Site.Events));
    }

    [ChromiumFact]
    public void Tab_and_Shift_Tab_go_round_the_page_controls_both_ways_and_never_leave_it_with_nothing_focused()
    {
        using var f = new WebPanelFixture();
        // Nothing is clicked before the first Tab, so the first step also shows that the panel
        // hands the key to the page without being clicked first.
        f.Open("fields");
        Assert.True(f.WaitFor(() => f.Site.Saw("ready")), "the page never loaded");
        // each step: the key, and the field it leaves focused
        (KeyModifiers Mods, string Field)[] steps =
        {
            (KeyModifiers.None, "a"), (KeyModifiers.None, "b"), (KeyModifiers.None, "c"),
            (KeyModifiers.None, "a"), // past the last: round to the first
            (KeyModifiers.Shift, "c"), // before the first: round to the last
            (KeyModifiers.Shift, "b"), (KeyModifiers.Shift, "a"), (KeyModifiers.Shift, "c"),
            (KeyModifiers.None, "a"),
        };
        for (var i = 0; i < steps.Length; i++)
        {
            f.Run.PressKey(Key.Tab, steps[i].Mods);
            // The page numbers its focus reports from 1, so step 0 waits for "focus:1:". The
            // number tells apart two visits to the same field, such as "a" in steps 0 and 3.
            var turn = $"focus:{i + 1}:";
            Assert.True(f.WaitFor(() => f.Site.Events.Any(e => e.StartsWith(turn))), $"step {i}: {string.Join(", ", f.Site.Events)}");
            // Single also fails if the page reports the same turn twice.
            Assert.Equal(turn + steps[i].Field, f.Site.Events.Single(e => e.StartsWith(turn)));
        }
    }

    [ChromiumFact]
    public void Copy_paste_and_select_all_reach_the_page_through_the_system_clipboard()
    {
        using var f = new WebPanelFixture();
        var backs = 0;
        // Counts the back presses that reach the game, for the Escape checks at the end.
        f.Run.Stage.BackPressed += () => backs++;
        f.OpenIndexShown();
        f.Run.Click(f.ScreenOf(new Vector2(150, 220)));
        Assert.True(f.WaitFor(() => f.Site.Saw("focus")), "the click did not focus the field");
        f.Run.Type("hello");
        Assert.True(f.WaitFor(() => f.Site.Saw("value:hello")));

        f.Run.PressKey(Key.A, KeyModifiers.Control);
        f.Run.PressKey(Key.C, KeyModifiers.Control);
        // The selected text comes back from the browser some time after the key press, so the
        // clipboard is polled rather than read once.
        Assert.True(f.WaitFor(() => f.Run.Services.Clipboard.GetText() == "hello"), $"clipboard: '{f.Run.Services.Clipboard.GetText()}'");

        // what another program copied goes in over the selection
        f.Run.Services.Clipboard.SetText("pasted ç");
        // The text must be selected when the paste arrives. Without a selection the field would
        // hold something like "hellopasted ç" and the wait below would run out.
        f.Run.PressKey(Key.A, KeyModifiers.Control);
        f.Run.PressKey(Key.V, KeyModifiers.Control);
        Assert.True(f.WaitFor(() => f.Site.Saw("value:pasted ç")), string.Join(", ", f.Site.Events));
        // the letters themselves were never typed: every value on the way was a start of one of the two
        Assert.All(f.Site.Events.Where(e => e.StartsWith("value:")).Select(e => e["value:".Length..]),
                   v => Assert.True("hello".StartsWith(v, StringComparison.Ordinal) || v == "pasted ç", v));

        // Escape closes the page and is not the back key for what lies behind
        f.Run.PressKey(Key.Escape);
        // No wait here: the view must count as closed as soon as the key has been handled, or the
        // second Escape would go to the page again.
        Assert.True(f.Panel.View!.IsClosed);
        Assert.Equal(0, backs);
        // With the view closed, the same key now passes the panel and counts as one back press.
        f.Run.PressKey(Key.Escape);
        Assert.Equal(1, backs);
    }

    [ChromiumFact]
    public void Closing_ends_the_browser_deletes_its_profile_and_reports_the_close_once()
    {
        using var f = new WebPanelFixture();
        var view = (ChromiumWebView)f.OpenIndexShown();
        var closed = 0;
        view.Closed += () => closed++;
        // Folder and process id are kept from before the close, so that the checks afterwards look
        // at exactly what this view used.
        var profile = view.ProfileFolder;
        var pid = view.BrowserProcessId;
        Assert.NotNull(profile);
        Assert.True(Directory.Exists(profile));
        Assert.NotNull(pid);

        // Closing twice must be harmless: the second call may not raise Closed again.
        view.Close();
        view.Close();
        Assert.Equal(1, closed);
        // Closed is raised before Close returns, but the browser ends later. Finished marks the
        // point from which the folder and the process can be expected gone.
        Assert.True(view.Finished.Wait(TimeSpan.FromSeconds(20)), "the browser did not finish");
        Assert.False(Directory.Exists(profile), "the profile folder is still there");
        Assert.True(Exited(pid!.Value), "the browser process still runs");
        // Leaves time for a second report, which the browser's own end could otherwise cause after
        // the count was checked.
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
        // Chromium runs several processes, so the whole tree is killed. The using only releases
        // the handle to the process.
        using (var browser = Process.GetProcessById(view.BrowserProcessId!.Value)) browser.Kill(entireProcessTree: true);
        // Nobody calls Close in this test; the view has to notice the loss by itself and still
        // tell it once.
        Assert.True(f.WaitFor(() => closed == 1), "the view stayed open");
        Assert.True(view.IsClosed);
        Assert.True(view.Finished.Wait(TimeSpan.FromSeconds(20)));
        Assert.False(Directory.Exists(view.ProfileFolder));
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Warning && l.Message == "[WebView] The browser went away; the view closes.");
    }

    [ChromiumFact]
    public void Two_views_do_not_share_a_profile_and_the_runner_ends_what_is_left_open_quietly()
    {
        // There is no using, because disposing the fixture is the step under test and the checks
        // come after it.
        var f = new WebPanelFixture();
        var a = (ChromiumWebView)f.Open();
        var b = (ChromiumWebView)f.Open("other");
        var told = 0;
        a.Closed += () => told++;
        b.Closed += () => told++;
        // The process id is null until the browser has started, and both ids are read just below.
        Assert.True(f.WaitFor(() => a.BrowserProcessId != null && b.BrowserProcessId != null));
        Assert.NotEqual(a.ProfileFolder, b.ProfileFolder);
        var pids = new[] { a.BrowserProcessId!.Value, b.BrowserProcessId!.Value };
        f.Dispose();
        Assert.True(a.IsClosed && b.IsClosed);
        // the scene is gone by then: nothing is told
        Assert.Equal(0, told);
        // Folders and processes are checked without waiting on Finished, so Dispose itself must
        // not return before the browsers have ended and their profiles are deleted.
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
        // A script stands still while a dialog waits for an answer, so the page gets to
        // "after-dialogs" only if its dialogs are answered for it.
        Assert.True(f.WaitFor(() => starts.Contains(f.Site.Root + "after-dialogs")), string.Join(", ", starts));

        var opener = f.Open("opener");
        var more = new List<string>();
        opener.NavigationStarting += more.Add;
        Assert.True(f.WaitFor(() => more.Count > 0 && f.Site.Saw("ready")));
        // A loaded page may not be on the panel yet. The link's colour at the click point shows
        // that the picture has arrived and the click will meet the link.
        Assert.True(f.WaitFor(() => f.PageShows(new Vector2(150, 150), Color.FromHex("#3366CC"))), "the link is not on the panel");
        f.Run.Click(f.ScreenOf(new Vector2(150, 150)));
        // The address is reported by the opener's own view, which shows that the new window's page
        // was taken over there.
        Assert.True(f.WaitFor(() => more.Contains(f.Site.Root + "popup-target")), string.Join(", ", more));
    }

    [ChromiumTheory]
    [InlineData("data:text/html,<h1>elsewhere</h1>", "data")]
    [InlineData("file:///etc/passwd", "file")]
    [InlineData("about:blank", "about")]
    public void A_window_the_page_opens_on_an_address_that_may_not_load_leaves_the_view_on_its_page(string address, string kind)
    {
        using var f = new WebPanelFixture();
        // Escaping keeps characters such as ":" and "<" inside the value of "to" instead of
        // letting them change the query.
        var view = f.Open("opens?to=" + Uri.EscapeDataString(address));
        var starts = new List<string>();
        view.NavigationStarting += starts.Add;
        Assert.True(f.WaitFor(() => f.Site.Saw("ready") && f.PageShows(new Vector2(40, 40), Color.FromHex("#3366CC"))), "the page is not on the panel");
        // The page's own load has been reported by now; clearing it makes the final check about
        // the clicks alone.
        starts.Clear();
        f.Run.Click(f.ScreenOf(new Vector2(40, 40)));
        // the browser may refuse the window outright (file:), or open one that is then closed unfollowed
        Assert.True(f.WaitFor(() => f.Site.Events.Any(e => e.StartsWith("opened:"))), string.Join(", ", f.Site.Events));
        // The log line is asked for only in the "about" case; the other rows accept either way the
        // browser deals with the window.
        if (kind == "about") Assert.True(f.WaitFor(() => Log.Recent.Any(l => l.Message.Contains("opened a window of kind 'about'"))));
        // still on its page: the page answers the next tap, and nothing navigated meanwhile
        f.Run.Click(f.ScreenOf(new Vector2(40, 40)));
        // One "opened:" event per click, so a count of two means that the page was still there to
        // answer the second.
        Assert.True(f.WaitFor(() => f.Site.Events.Count(e => e.StartsWith("opened:")) == 2), string.Join(", ", f.Site.Events));
        f.WaitFor(() => false, 0.5);
        Assert.Empty(starts);
        Assert.False(view.IsClosed);
    }

    /// <summary>
    /// GetProcessById throws ArgumentException when no process has the id, which counts as exited.
    /// A process still listed gets five seconds to end, and false means it outlived them.
    /// </summary>
    private static bool Exited(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return p.WaitForExit(5000);
        }
        catch (ArgumentException) { return true; }
    }

    /// <summary>
    /// Pairs each address with both hosts, so the Chromium host and the system-browser host have to
    /// refuse the same things and name the same kind.
    /// </summary>
    public static TheoryData<string, string, bool> RefusedAddresses()
    {
        var cases = new TheoryData<string, string, bool>();
        foreach (var chromium in new[] { true, false })
        {
            cases.Add("file:///etc/passwd", "file", chromium);
            cases.Add("javascript:alert(1)", "javascript", chromium);
            cases.Add("data:text/html,<h1>hi</h1>", "data", chromium);
            cases.Add("chrome://settings", "chrome", chromium);
            cases.Add("/relative/path", "file", chromium); // a rooted path reads as a file address
            cases.Add("", "not an address", chromium);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(RefusedAddresses))]
    public void Only_http_and_https_addresses_open(string url, string kind, bool chromium)
    {
        using var f = new WebPanelFixture();
        using var chromiumHost = new ChromiumWebViewHost(f.Run.Services);
        IWebViewHost host = chromium ? chromiumHost : new SystemBrowserWebViewHost(f.Run.Services);
        var view = host.Open(url);
        var closed = 0;
        view.Closed += () => closed++;
        // A refused address still gives a view rather than null or an exception, and that view is
        // closed from the start.
        Assert.True(view.IsClosed);
        Assert.Equal(0, chromiumHost.OpenCount);
        // Closed is raised in a later frame, so a caller who subscribes after Open, as here, still
        // hears of the refusal.
        f.Run.Frames(2);
        Assert.Equal(1, closed);
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains($"kind '{kind}'"));
        // the refused address itself is not written out, nor handed to the system browser
        if (url.Length > 0) Assert.DoesNotContain(Log.Recent, l => l.Message.Contains(url));
        Assert.Empty(((RecordingLinkOpener)f.Run.Services.Links).Opened);
    }

    [Fact]
    public void Where_the_window_installs_no_browser_pages_open_in_the_system_browser()
    {
        // A bare runner without the fixture, so its web view host is the one the platform falls
        // back on.
        using var run = new Quadrelle.Platform.Headless.HeadlessRunner(new Vector2(540, 960));
        Log.ClearRecent();
        var view = run.Services.WebViews.Open("https://pay.example/checkout?token=1");
        Assert.IsNotType<ChromiumWebView>(view);
        var closed = 0;
        view.Closed += () => closed++;
        run.Frames(2);
        Assert.True(view.InSystemBrowser);
        Assert.Equal(new[] { "https://pay.example/checkout?token=1" }, ((RecordingLinkOpener)run.Services.Links).Opened);
        view.Close();
        view.Close();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Without_chromium_the_page_goes_to_the_system_browser_and_the_panel_shows_no_page()
    {
        // The variable is set before the fixture is built and put back after the fixture is
        // disposed, so the whole life of the host sees the same program.
        using (Browser("/nonexistent/chromium"))
        {
            using var f = new WebPanelFixture();
            var view = f.Open("pay?order=1");
            var closed = 0;
            view.Closed += () => closed++;
            f.Run.Frames(2);
            Assert.True(view.InSystemBrowser);
            // The page left for another program, but the view stays open until the game closes it;
            // Closed is not a sign that the page was handed over.
            Assert.False(view.IsClosed);
            var links = (RecordingLinkOpener)f.Run.Services.Links;
            Assert.Equal(new[] { f.Site.Root + "pay?order=1" }, links.Opened);
            Assert.Single(Log.Recent, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[WebView]"));

            Assert.False(f.Panel.PageImage!.IsActiveAndEnabled);

            view.Close();
            Assert.True(view.IsClosed);
            Assert.Equal(1, closed);
            f.Run.Frames(2);
            // Neither the close nor the frames after it may open the address a second time.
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
            // The file exists, so the host still makes a Chromium view; the same view turns to the
            // system browser once the start has failed. With a missing program the fallback is
            // settled within two frames.
            var view = (ChromiumWebView)f.Open();
            Assert.True(f.WaitFor(() => view.InSystemBrowser, 30), "no fallback");
            Assert.Single(((RecordingLinkOpener)f.Run.Services.Links).Opened);
            view.Close();
            Assert.True(f.WaitFor(() => view.Finished.IsCompleted, 10));
            // The failed start must not leave a profile folder behind either.
            Assert.False(Directory.Exists(view.ProfileFolder));
        }
    }

    /// <summary>Names the browser program for the length of a test (tests run one at a time).</summary>
    private static Restore Browser(string path)
    {
        // This is null when the variable was not set, and setting null again removes it, so both
        // states are restored exactly.
        var saved = Environment.GetEnvironmentVariable(ChromiumWebViewHost.ExecutableVariable);
        Environment.SetEnvironmentVariable(ChromiumWebViewHost.ExecutableVariable, path);
        return new Restore(() => Environment.SetEnvironmentVariable(ChromiumWebViewHost.ExecutableVariable, saved));
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
