using System.Text.Json.Nodes;
using ferrix;
using PayCenterSandboxTool;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.PayCenter;

/// <summary>Money paid before the game went away still turns into coins at the next start.</summary>
public sealed class OpenOrderTests : IDisposable
{
    /// <summary>
    /// The sandbox and the folder belong to the test, not to a scene, so they outlast each run and
    /// carry the orders and the save into the next. xUnit makes a new instance for each test, so
    /// nothing leaks between tests.
    /// </summary>
    private readonly SandboxPayCenter sandbox = PayCenterScene.StartSandbox();
    private readonly string folder = Directory.CreateTempSubdirectory("quadrelle-deposit-").FullName;

    /// <summary>
    /// Runs after the scenes' own using blocks have ended, so no run is still working in the folder
    /// when it is deleted.
    /// </summary>
    public void Dispose()
    {
        sandbox.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Reads the save from disk and decodes it, so the assertions see what a new start would load
    /// rather than what is in memory.
    /// </summary>
    private static string SaveText(PayCenterScene s) => Utilities.EncryptDecrypt(File.ReadAllText(s.M.Save.SaveFilePath), SaveManager.key);

    /// <summary>
    /// The closing "&amp;" makes the number match whole: without it, a search for SBX-1 would also
    /// count queries for SBX-10.
    /// </summary>
    private int QueriesFor(string orderNo) => sandbox.Received.Count(r => r.Path.EndsWith("query") && r.QueryOrBody.Contains("order_no=" + orderNo + "&"));

    /// <summary>
    /// Leaves one unpaid order behind and returns its number. The scene ends without a call to
    /// Close and without the page being closed, so no query is sent for it. Call it once per test:
    /// Single fails if the sandbox already holds another order.
    /// </summary>
    private string OpenPageAndVanish(int coins)
    {
        using var first = new PayCenterScene(folder, sandbox);
        first.Panel.Show(50, coins, first.Coins + coins);
        first.Tap(first.Panel.btn_paypal!);
        first.Until(() => first.WebViews.Opened.Count == 1);
        var orderNo = sandbox.Orders.Keys.Single();
        // on disk already, before any pause or close: a crash here loses nothing
        Assert.Contains($"\"order_no\":\"{orderNo}\"", SaveText(first));
        return orderNo;
    }

    /// <summary>Opens a run on the folder and waits until every open order it started with was asked about.</summary>
    private PayCenterScene Relaunch(int expectedQueries)
    {
        // The sandbox keeps the queries of earlier runs, so the wait is for a rise over this
        // count, not for a total.
        var before = sandbox.Received.Count(r => r.Path.EndsWith("query"));
        var s = new PayCenterScene(folder, sandbox);
        // A query that has arrived is not yet an answer handled; the empty request list is what
        // shows that the reply has been dealt with.
        s.Until(() => sandbox.Received.Count(r => r.Path.EndsWith("query")) >= before + expectedQueries && LAPI.Instance.Requests.Count == 0,
            what: "the start's queries");
        return s;
    }

    [Fact]
    public void A_paid_open_order_gives_its_coins_at_the_next_start_and_is_gone_after()
    {
        var orderNo = OpenPageAndVanish(7000);
        sandbox.Pay(orderNo);

        int coins;
        using (var second = new PayCenterScene(folder, sandbox))
        {
            // Read before any waiting, so the balance does not yet hold the gift that the start's
            // query brings.
            coins = second.Coins;
            second.Until(() => second.Toasts.Count > 0, what: "the open order's answer");
            Assert.Equal(coins + 7000, second.Coins);
            Assert.Equal(new[] { PendingDeposits.DepositSuccess }, second.Toasts);
            Assert.Empty(second.Deposit.Deposits.Orders);
            Assert.DoesNotContain(orderNo, SaveText(second));
            // Taken again with the gift included, as the level the third start must leave
            // unchanged.
            coins = second.Coins;
            second.Close();
        }
        using var third = new PayCenterScene(folder, sandbox);
        third.AssertQuiet();
        Assert.Equal(coins, third.Coins);
        // only the second start asked about it
        Assert.Equal(1, QueriesFor(orderNo));
    }

    // An open order leaves the save only with its coins: a refusal (a busy pay center, a wrong clock,
    // a reused nonce), a JSON reply under another status or an HTTP error keeps it for the next start.
    [Theory]
    [InlineData(SandboxFault.Refuse4004)]
    [InlineData(SandboxFault.OtherStatus)]
    [InlineData(SandboxFault.Http400)]
    [InlineData(SandboxFault.NeverPaid)]
    public void A_paid_order_whose_queries_fail_as_the_page_closes_pays_out_at_the_next_start(SandboxFault fault)
    {
        int coins;
        string orderNo;
        using (var first = new PayCenterScene(folder, sandbox))
        {
            coins = first.Coins;
            first.Panel.Show(5, 500, coins + 500);
            first.Tap(first.Panel.btn_paypal!);
            first.Until(() => first.WebViews.Opened.Count == 1);
            orderNo = sandbox.Orders.Keys.Single();
            sandbox.Pay(orderNo);
            // Set once the page is open and the order paid, so that creating the order works and
            // only the queries meet the fault.
            sandbox.SetFault(fault);
            first.WebViews.Opened[0].Close();
            first.Until(() => first.Toasts.Contains(ShopDetailUICtr.DepositFailed), what: "the four queries to fail");
            Assert.Equal(coins, first.Coins);
            Assert.Single(first.Deposit.Deposits.Orders);
            first.Close();
        }
        sandbox.SetFault(SandboxFault.None);
        // The four failed queries of the first run are in the count already, and Relaunch waits
        // for one more on top of them.
        using var second = Relaunch(1);
        second.Until(() => second.Toasts.Count > 0, what: "the open order's answer");
        // The gift is the 500 stored with the order in the save; the new run never showed the
        // panel.
        Assert.Equal(coins + 500, second.Coins);
        Assert.Empty(second.Deposit.Deposits.Orders);
        Assert.DoesNotContain(orderNo, SaveText(second));
    }

    [Fact]
    public void An_unpaid_open_order_is_asked_about_once_at_each_start_and_stays()
    {
        var orderNo = OpenPageAndVanish(500);
        for (var start = 1; start <= 2; start++)
        {
            using var s = Relaunch(1);
            s.AssertQuiet();
            Assert.Single(s.Deposit.Deposits.Orders);
            Assert.Empty(s.Toasts);
            Assert.False(s.LGo.IsWaiting);
            // The count spans both runs, so it is 1 after the first start and 2 after the second:
            // a start asks once and does not retry.
            Assert.Equal(start, QueriesFor(orderNo));
            s.Close();
        }
    }

    // A reply about another order is no answer about this one.
    [Fact]
    public void A_paid_answer_that_names_another_order_gives_nothing()
    {
        var orderNo = OpenPageAndVanish(500);
        sandbox.Pay(orderNo);
        sandbox.SetFault(SandboxFault.OtherOrder);
        int coins;
        using (var s = Relaunch(1))
        {
            // Gives a wrong gift the time to appear before the balance is read; the last assertion
            // would not notice it otherwise, as it compares with this balance.
            s.AssertQuiet();
            coins = s.Coins;
            Assert.Single(s.Deposit.Deposits.Orders);
            Assert.Empty(s.Toasts);
            s.Close();
        }
        sandbox.SetFault(SandboxFault.None);
        using var again = Relaunch(1);
        again.Until(() => again.Toasts.Count > 0);
        Assert.Equal(coins + 500, again.Coins);
    }

    // The start asks one order at a time, and leaves the first frame alone.
    [Fact]
    public void The_open_orders_are_asked_about_one_after_another()
    {
        using (var first = new PayCenterScene(folder, sandbox))
        {
            for (var i = 0; i < 3; i++) first.Deposit.Deposits.Add("SBX-OPEN-" + i, 500);
            first.Close();
        }
        using var s = new PayCenterScene(folder, sandbox);
        var most = 0;
        s.Until(() =>
        {
            // Sampled each time the condition is checked, so the peak seen during the run is kept,
            // not just the count at the end.
            most = Math.Max(most, LAPI.Instance.Requests.Count);
            return Enumerable.Range(0, 3).All(i => QueriesFor("SBX-OPEN-" + i) == 1) && LAPI.Instance.Requests.Count == 0;
        }, what: "three queries");
        Assert.Equal(1, most);
        // the sandbox does not know them: refused, so they stay
        Assert.Equal(3, s.Deposit.Deposits.Orders.Count);
        Assert.False(s.LGo.IsWaiting);
    }

    // Counted at the pay center, with answers slow enough that a second query sent early would overlap the first.
    [Fact]
    public async Task A_slow_pay_center_never_has_more_than_one_start_query_at_a_time()
    {
        await using var slow = PayCenterScene.StartSandbox(slowSeconds: 0.5f);
        var numbers = Enumerable.Range(0, 3).Select(_ => slow.AddOrder("5")).ToArray();
        using (var first = new PayCenterScene(folder, slow))
        {
            foreach (var no in numbers) first.Deposit.Deposits.Add(no, 500);
            first.Close();
        }
        slow.SetFault(SandboxFault.Slow);
        using var s = new PayCenterScene(folder, slow);
        s.Until(() => slow.ApiRequests == 3 && LAPI.Instance.Requests.Count == 0, seconds: 30, what: "three slow queries");
        Assert.Equal(1, slow.MostInFlight);
        Assert.Equal(3, s.Deposit.Deposits.Orders.Count);
    }

    // A reply cut off mid-body (retried, as a broken transfer) or in a charset that cannot be decoded (not
    // retried) fails that order's query, and the start goes on to the next order.
    [Theory]
    [InlineData(SandboxFault.CutOffBody, 4)]
    [InlineData(SandboxFault.Utf7Charset, 1)]
    public void A_reply_that_breaks_off_fails_one_order_and_the_next_is_still_asked(SandboxFault fault, int attempts)
    {
        var cut = sandbox.AddOrder("5");
        var next = sandbox.AddOrder("5");
        sandbox.Pay(cut);
        sandbox.Pay(next);
        int coins;
        using (var first = new PayCenterScene(folder, sandbox))
        {
            coins = first.Coins;
            first.Deposit.Deposits.Add(cut, 500, DateTime.UtcNow.AddMinutes(-2));
            first.Deposit.Deposits.Add(next, 700, DateTime.UtcNow.AddMinutes(-1));
            first.Close();
        }
        // every attempt of the first query is spoiled
        sandbox.SetFault(fault, attempts);
        using var s = new PayCenterScene(folder, sandbox);
        s.Until(() => s.Toasts.Count > 0, what: "the second order's answer");
        s.Run.Frames(5);
        Assert.Equal(attempts, QueriesFor(cut));
        Assert.Equal(1, QueriesFor(next));
        Assert.Equal(coins + 700, s.Coins);
        Assert.Equal(new[] { cut }, s.Deposit.Deposits.Orders.Select(o => o.OrderNo));
    }

    [Fact]
    public async Task The_first_frame_runs_while_the_pay_center_is_still_being_set_up()
    {
        using (var first = new PayCenterScene(folder, sandbox))
        {
            first.Deposit.Deposits.Add("SBX-OPEN-1", 500);
            first.Close();
        }
        using var setUp = new ManualResetEventSlim();
        SandboxPayCenter? started = null;
        try
        {
            using var s = new PayCenterScene(folder, sandbox, startSandbox: (key, secret) =>
            {
                setUp.Wait(TimeSpan.FromSeconds(20));
                return started = (SandboxPayCenter)SandboxPayCenter.StartForGame(key, secret);
            });
            s.Run.Frames(3);
            Assert.False(setUp.IsSet);
            Assert.Equal(0, sandbox.ApiRequests);
            setUp.Set();
            // (the request list is the run's: a request another test left failed may still be in it)
            s.Until(() => started is { ApiRequests: 1 }, what: "the query at the sandbox once it is up");
            Assert.Single(s.Deposit.Deposits.Orders);
        }
        finally
        {
            setUp.Set();
            if (started != null) await started.DisposeAsync();
        }
    }

    public enum Answer { Paid, NotPaid, Refused, Unknown }

    // An old order goes only once a start asked about it and the pay center said "not paid": an order
    // paid under a clock set a month ahead, or one the pay center would not answer about, is kept.
    [Theory]
    [InlineData(31, Answer.NotPaid, false)]
    [InlineData(31, Answer.Paid, false)]
    [InlineData(31, Answer.Refused, true)]
    [InlineData(31, Answer.Unknown, true)]
    [InlineData(29, Answer.NotPaid, true)]
    public void An_old_order_is_dropped_only_when_a_start_hears_it_is_not_paid(int daysAgo, Answer answer, bool kept)
    {
        var orderNo = answer == Answer.Unknown ? "SBX-NOT-KNOWN" : sandbox.AddOrder("5");
        if (answer == Answer.Paid) sandbox.Pay(orderNo);
        int coins;
        using (var first = new PayCenterScene(folder, sandbox))
        {
            coins = first.Coins;
            first.Deposit.Deposits.Add(orderNo, 500, DateTime.UtcNow.AddDays(-daysAgo));
            first.Close();
        }
        if (answer == Answer.Refused) sandbox.SetFault(SandboxFault.Refuse4004);
        using var s = new PayCenterScene(folder, sandbox);
        // nothing goes before it was asked
        Assert.Single(s.Deposit.Deposits.Orders);
        Assert.Contains(orderNo, SaveText(s));
        s.Until(() => QueriesFor(orderNo) == 1 && LAPI.Instance.Requests.Count == 0, what: "the start's query");
        s.AssertQuiet();
        Assert.Equal(kept, s.Deposit.Deposits.Orders.Any(o => o.OrderNo == orderNo));
        Assert.Equal(kept, SaveText(s).Contains(orderNo));
        Assert.Equal(coins + (answer == Answer.Paid ? 500 : 0), s.Coins);
        var dropLine = Log.Recent.Any(l => l.Level == LogLevel.Warning && l.Message.Contains(orderNo + " is dropped"));
        Assert.Equal(answer == Answer.NotPaid && !kept, dropLine);
    }

    // A save written by hand, or by a build that kept more, is cut at load, and the cut save is written.
    [Fact]
    public void A_save_with_more_than_50_open_orders_keeps_the_50_newest()
    {
        var start = DateTime.UtcNow.AddDays(-10);
        string path;
        using (var first = new PayCenterScene(folder, sandbox))
        {
            for (var i = 0; i < PendingDeposits.MaxOpenOrders; i++) first.Deposit.Deposits.Add("SBX-" + (i + 2), 500, start.AddMinutes(i + 2));
            first.Close();
            path = first.M.Save.SaveFilePath;
        }
        var save = JsonNode.Parse(Utilities.EncryptDecrypt(File.ReadAllText(path), SaveManager.key))!.AsObject();
        var open = FindOpenOrders(save)!;
        // two older ones, written last, so the cut must sort by opening time
        for (var i = 0; i < 2; i++)
            open.Add(new JsonObject { ["order_no"] = "SBX-" + i, ["coins"] = 500, ["opened"] = (long)(start.AddMinutes(i) - DateTime.UnixEpoch).TotalMilliseconds });
        File.WriteAllText(path, Utilities.EncryptDecrypt(save.ToJsonString(), SaveManager.key));

        using var s = new PayCenterScene(folder, sandbox);
        var kept = s.Deposit.Deposits.Orders.Select(o => o.OrderNo).ToArray();
        Assert.Equal(Enumerable.Range(2, PendingDeposits.MaxOpenOrders).Select(i => "SBX-" + i), kept);
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains("SBX-0 is dropped"));
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains("SBX-1 is dropped"));
        var written = FindOpenOrders(JsonNode.Parse(SaveText(s))!.AsObject())!;
        Assert.Equal(PendingDeposits.MaxOpenOrders, written.Count);
    }

    private static JsonArray? FindOpenOrders(JsonNode node) => node switch
    {
        JsonObject o when o["open_orders"] is JsonArray a => a,
        JsonObject o => o.Select(p => p.Value == null ? null : FindOpenOrders(p.Value)).FirstOrDefault(a => a != null),
        _ => null,
    };

    [Fact]
    public void At_most_50_open_orders_are_kept_the_oldest_going_first()
    {
        using var s = new PayCenterScene(folder, sandbox);
        var start = DateTime.UtcNow.AddDays(-10);
        // Two more than the limit, each a minute younger than the last, so the two that must go
        // are SBX-0 and SBX-1.
        for (var i = 0; i < PendingDeposits.MaxOpenOrders + 2; i++) s.Deposit.Deposits.Add("SBX-" + i, 500, start.AddMinutes(i));
        Assert.Equal(PendingDeposits.MaxOpenOrders, s.Deposit.Deposits.Orders.Count);
        Assert.DoesNotContain(s.Deposit.Deposits.Orders, o => o.OrderNo is "SBX-0" or "SBX-1");
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains("SBX-1"));
        // an order opened before the ones kept does not push a newer one out
        s.Deposit.Deposits.Add("SBX-OLDER", 500, start.AddDays(-1));
        Assert.DoesNotContain(s.Deposit.Deposits.Orders, o => o.OrderNo == "SBX-OLDER");
        Assert.Contains(s.Deposit.Deposits.Orders, o => o.OrderNo == "SBX-2");
    }
}
