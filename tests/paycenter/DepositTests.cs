/*
 * Drives a deposit from the panel's PayPal button through the order request, the payment page and
 * the status queries to the coins or a failure message. A test shows the panel, presses the
 * button, sets what the sandbox pay center answers, closes the page and runs the scene until a
 * toast or the overlay's end. Results are read from the scene's coins and toasts, the orders still
 * open and the requests the sandbox received. Faults must be set at the right moment: before the
 * press they hit the order request, after it the queries.
 */
using ferrix;
using PayCenterSandboxTool;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.PayCenter;

/// <summary>The deposit panel's road from the PayPal button to the coins, with the sandbox and a stand-in page.</summary>
public sealed class DepositTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so coins, orders, toasts and request counts start
    /// afresh and are not shared between tests.
    /// </summary>
    private readonly PayCenterScene scene = new();

    public void Dispose() => scene.Dispose();

    private ShopDetailUICtr Panel => scene.Panel;

    /// <summary>
    /// Returns only when a new page has opened and the overlay is down, so the order request is
    /// over and a fault set afterwards meets the queries alone. It cannot be used where no page is
    /// expected, as the wait would not be met.
    /// </summary>
    private FakeWebView PressPayPal()
    {
        // Counted before the tap, so that a page left from an earlier press is not taken for the
        // new one.
        var before = scene.WebViews.Opened.Count;
        scene.Tap(Panel.btn_paypal!);
        Assert.True(scene.LGo.IsWaiting);
        scene.Until(() => scene.WebViews.Opened.Count > before && !scene.LGo.IsWaiting, what: "the payment page");
        return scene.WebViews.Opened[^1];
    }

    /// <summary>
    /// These count requests that reached the sandbox, including ones answered with a fault, so they
    /// show how many tries were made.
    /// </summary>
    private int Queries => scene.Sandbox.Received.Count(r => r.Path.EndsWith("client/orders/query"));
    private int Orders => scene.Sandbox.Received.Count(r => r.Path.EndsWith("payments/paypal"));

    /// <summary>
    /// The balance after is shown as passed in, not added up: the second case gives 15000 for both
    /// numbers. 7120 is written in full, while 15000 is shortened to 15.0K.
    /// </summary>
    [Theory]
    [InlineData(50f, 7000, 7120, "$50", "7000", "7120")]
    [InlineData(100f, 15000, 15000, "$100", "15.0K", "15.0K")]
    public void Show_writes_price_coins_and_the_balance_after(float cash, int earn, int after, string c, string e, string a)
    {
        Panel.Show(cash, earn, after);
        Assert.True(Panel.IsShown);
        Assert.Equal((c, e, a), (Panel.text_cash!.Text, Panel.text_earn!.Text, Panel.text_new!.Text));
    }

    [Fact]
    public void A_paid_order_gives_its_coins_once_when_the_page_reaches_its_end()
    {
        // The balance is read first because the gift is checked as a difference from it.
        var coins = scene.Coins;
        Panel.Show(50, 7000, coins + 7000);
        var view = PressPayPal();
        Assert.True(scene.LGo.IsWebViewShown);
        var order = scene.Sandbox.Orders.Values.Single();
        Assert.Equal(view.Url, $"{scene.Sandbox.Origin}/sandbox/pay/{order.OrderNo}");
        Assert.Equal("50", order.Amount);

        scene.Sandbox.Pay(order.OrderNo);
        // Paying inside the page must not close it, though the sandbox already holds the order as
        // paid. Only the return address below ends the page and starts the query.
        view.Navigate($"{scene.Sandbox.Origin}/sandbox/pay/{order.OrderNo}/pay");
        Assert.False(view.IsClosed);
        view.Navigate($"{scene.Sandbox.Origin}{SandboxPayCenter.ReturnPath}?order_no={order.OrderNo}&result=paid");
        Assert.True(view.IsClosed);
        Assert.False(scene.LGo.IsWebViewShown);
        scene.Until(() => scene.Toasts.Count > 0, what: "the toast");

        Assert.Equal(coins + 7000, scene.Coins);
        Assert.Equal(new[] { (ShopDetailUICtr.DepositSuccess, 5f, ToastPosition.Middle) }, scene.ToastDetails);
        Assert.False(Panel.IsShown);
        Assert.False(scene.LGo.IsWaiting);
        Assert.Equal(1, Queries);
        // Once its coins are given, the order leaves the open list; an unpaid one stays there, as
        // the tests below check.
        Assert.Empty(scene.Deposit.Deposits.Orders);

        // a second "paid" answer for the same order gives nothing
        Panel.QueryOrder();
        // Waiting for the second query to arrive and the overlay to go makes sure the repeated
        // answer was handled before the coins are compared.
        scene.Until(() => Queries == 2 && !scene.LGo.IsWaiting);
        scene.AssertQuiet();
        Assert.Equal(coins + 7000, scene.Coins);
        Assert.Single(scene.Toasts);

        // the secret went into signatures only: not into the log, the save or the preferences
        Assert.DoesNotContain(Log.Recent, l => l.Message.Contains(PayCenterScene.Secret));
        // The scene is closed before its files are read, so the search covers what is on disk at
        // the end. Dispose still runs after this.
        scene.Close();
        foreach (var file in Directory.GetFiles(scene.Run.Folder, "*", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            Assert.DoesNotContain(PayCenterScene.Secret, text);
            // A plain search would miss the secret in an encoded save, so each text is also
            // searched after a pass with the save key.
            Assert.DoesNotContain(PayCenterScene.Secret, Utilities.EncryptDecrypt(text, SaveManager.key));
        }
    }

    [Fact]
    public void Paid_on_the_third_query_gives_one_gift()
    {
        var coins = scene.Coins;
        Panel.Show(5, 500, coins + 500);
        var view = PressPayPal();
        scene.Sandbox.Pay(scene.Sandbox.Orders.Keys.Single());
        // The order is already paid, but the fault covers the next two answers. Queries one and
        // two say unpaid, the third says paid, hence the count of 3.
        scene.Sandbox.SetFault(SandboxFault.NeverPaid, 2);
        view.Close(); // the player closes the page
        scene.Until(() => scene.Toasts.Count > 0);
        scene.AssertQuiet();
        Assert.Equal(3, Queries);
        Assert.Equal(coins + 500, scene.Coins);
        Assert.Equal(new[] { ShopDetailUICtr.DepositSuccess }, scene.Toasts);
        Assert.False(Panel.IsShown);
    }

    [Fact]
    public void Four_unpaid_answers_hide_the_panel_with_one_failure_message_and_keep_the_order_open()
    {
        var coins = scene.Coins;
        Panel.Show(10, 1200, coins + 1200);
        var view = PressPayPal();
        scene.Tap(scene.LGo.btn_close_web!);
        Assert.True(view.IsClosed);
        scene.Until(() => scene.Toasts.Count > 0);
        scene.AssertQuiet();
        // Nothing paid this order in the sandbox, so the first query and three more all come back
        // unpaid before the check ends.
        Assert.Equal(4, Queries);
        Assert.Equal(new[] { (ShopDetailUICtr.DepositFailed, 5f, ToastPosition.Middle) }, scene.ToastDetails);
        Assert.False(Panel.IsShown);
        Assert.False(scene.LGo.IsWaiting);
        Assert.Equal(coins, scene.Coins);
        Assert.Single(scene.Deposit.Deposits.Orders);
    }

    [Fact]
    public void Four_order_replies_without_a_page_end_in_one_failure_message_with_the_panel_open()
    {
        Panel.Show(20, 2600, 2750);
        // No count is given, so the fault stays on for all four tries and for the second press
        // further down.
        scene.Sandbox.SetFault(SandboxFault.NotWebView);
        scene.Tap(Panel.btn_paypal!);
        scene.Until(() => scene.Toasts.Count > 0);
        scene.AssertQuiet();
        Assert.Equal(4, Orders);
        Assert.Empty(scene.WebViews.Opened);
        Assert.Equal(new[] { ShopDetailUICtr.DepositFailed }, scene.Toasts);
        Assert.True(Panel.IsShown);
        Assert.False(scene.LGo.IsWaiting);
        Assert.Empty(scene.Deposit.Deposits.Orders);

        // the next press starts over with three more tries
        scene.Toasts.Clear();
        scene.Tap(Panel.btn_paypal!);
        scene.Until(() => scene.Toasts.Count > 0);
        // Four tries from the first press and four from the second make 8, so the try counter must
        // start again with each press.
        Assert.Equal(8, Orders);
    }

    [Theory]
    [InlineData(SandboxFault.BrokenJson)]
    [InlineData(SandboxFault.NoData)]
    [InlineData(SandboxFault.Http500)]
    [InlineData(SandboxFault.DuplicateMember)]
    [InlineData(SandboxFault.LoneSurrogate)]
    [InlineData(SandboxFault.LoneSurrogateName)]
    [InlineData(SandboxFault.UnknownCharset)]
    [InlineData(SandboxFault.HugeBody)]
    [InlineData(SandboxFault.Redirect307)]
    public void A_failed_order_lowers_the_overlay_and_leaves_the_panel_as_it_was(SandboxFault fault)
    {
        Panel.Show(20, 2600, 2750);
        scene.Sandbox.SetFault(fault);
        scene.Tap(Panel.btn_paypal!);
        Assert.True(scene.LGo.IsWaiting);
        scene.Until(() => !scene.LGo.IsWaiting, what: "the overlay to go");
        // Unlike an order reply without a page, these faults bring no toast; the panel simply
        // stays open for another press.
        Assert.True(Panel.IsShown);
        Assert.Empty(scene.WebViews.Opened);
        Assert.Empty(scene.Toasts);
    }

    // A request stopped midway runs no handler; the overlay goes all the same once every attempt would have timed out.
    [Fact]
    public void The_waiting_overlay_never_outlives_its_request()
    {
        var request = LServer.QueryOrder("SBX1", _ => { });
        request.Clear();
        Assert.True(scene.LGo.IsWaiting);
        // Four timeouts alone must not lower the overlay, because a margin is added to them. The
        // second wait passes that margin by one second.
        scene.Wait(4 * PayCenterRequest.RetryTimeoutSeconds);
        Assert.True(scene.LGo.IsWaiting);
        scene.Wait(LGoTarget.WaitingMarginSeconds + 1);
        Assert.False(scene.LGo.IsWaiting);
    }

    // A resting window draws no frames; the guard asks for the one it needs.
    [Fact]
    public void The_waiting_overlay_goes_on_time_in_a_window_that_rests()
    {
        scene.LGo.ShowWaiting();
        scene.Run.Frames(3);
        // The wait is the send timeout, three retry timeouts and the margin, plus one second to be
        // past the limit. Idle is used in place of Frames, since drawn frames would hide a missing
        // wake-up.
        scene.Run.Idle(LServer.SendTimeoutSeconds + 3 * PayCenterRequest.RetryTimeoutSeconds + LGoTarget.WaitingMarginSeconds + 1);
        Assert.False(scene.LGo.IsWaiting);
    }

    // A pay center that never answers: the check after the page closes is one overlay with a bound on the
    // whole, then the panel goes with a message and the order waits for the next start.
    [Fact]
    public void A_pay_center_that_never_answers_ends_the_check_at_its_limit_and_keeps_the_order()
    {
        var coins = scene.Coins;
        Panel.Show(5, 500, coins + 500);
        var view = PressPayPal();
        // Set after the page has opened, so the order itself succeeds and only the check meets the
        // silence.
        scene.Sandbox.SetFault(SandboxFault.Slow);
        view.Close();
        var start = scene.Run.Stage.Time.UnscaledNow;
        // Looks at every frame up to half a second before the limit, so an overlay that blinks
        // between two queries fails too. The one-second wait after the loop then crosses the
        // limit.
        while (scene.Run.Stage.Time.UnscaledNow - start < ShopDetailUICtr.CheckLimitSeconds - 0.5f)
        {
            scene.Run.Frames();
            Assert.True(scene.LGo.IsWaiting);
            Assert.True(Panel.IsShown);
        }
        scene.Wait(1);
        Assert.False(scene.LGo.IsWaiting);
        Assert.False(Panel.IsShown);
        Assert.Equal(new[] { (ShopDetailUICtr.CheckedAtNextStart, 5f, ToastPosition.Middle) }, scene.ToastDetails);
        Assert.Equal(coins, scene.Coins);
        Assert.Single(scene.Deposit.Deposits.Orders);
        // nothing more is asked this run
        var asked = scene.Sandbox.ApiRequests;
        // The request count is taken before this wait, so a late retry would show up as a
        // difference.
        scene.AssertQuiet();
        scene.Wait(4 * PayCenterRequest.RetryTimeoutSeconds);
        Assert.Equal(asked, scene.Sandbox.ApiRequests);
        Assert.Single(scene.Toasts);
    }

    [Fact]
    public void A_query_reply_without_status_counts_as_not_paid()
    {
        Panel.Show(5, 500, 650);
        var view = PressPayPal();
        scene.Sandbox.Pay(scene.Sandbox.Orders.Keys.Single());
        // The order is paid in the sandbox, so the failure below comes from the missing status
        // alone.
        scene.Sandbox.SetFault(SandboxFault.NoStatus);
        view.Close();
        scene.Until(() => scene.Toasts.Count > 0);
        Assert.Equal(4, Queries);
        Assert.Equal(new[] { ShopDetailUICtr.DepositFailed }, scene.Toasts);
        Assert.False(scene.LGo.IsWaiting);
    }

    [Fact]
    public void An_order_without_monitor_closes_only_by_the_player()
    {
        var lgo = scene.LGo;
        var closes = 0;
        // With an empty list of end marks no address can end the page, so even a return address
        // leaves it open.
        lgo.OpenWebView("https://pay.example.com/page", Array.Empty<string>(), () => closes++);
        var view = scene.WebViews.Opened.Single();
        view.Navigate("https://pay.example.com/return");
        Assert.False(view.IsClosed);
        // a second open only replaces the closing action
        var later = 0;
        lgo.OpenWebView("https://pay.example.com/other", new[] { "x" }, () => later++);
        Assert.Single(scene.WebViews.Opened);
        lgo.CloseWebView();
        // The first action is dropped without being run; closing runs only the later one.
        Assert.Equal((0, 1), (closes, later));
        Assert.True(view.Disposed);
        // Closing with no page open just logs a line, and the closing action does not run a second
        // time.
        lgo.CloseWebView();
        Assert.True(Log.Contains(LogLevel.Info, "web view is nil"));
        Assert.Equal(1, later);
    }
}
