/*
 * Plays the shop in a complete game scene against a sandbox pay center, from the tap on the coin
 * counter to the coins in the balance and the save. Scene hands the pay center settings to the
 * static LConst before the stage is built, the tests then tap and press keys, and Until waits for
 * work that outlasts a few frames. The package, the deposit panel and the payment page open in
 * that order, and OpenPaymentPage walks this path for the tests that begin at the page. Settings
 * are shared by the whole process, so Dispose takes them back before it stops the sandbox.
 */
using System.Numerics;
using ferrix;
using PayCenterSandboxTool;
using Quadrelle.Platform;
using Quadrelle.Tests.Platform.Web;
using Quadrelle.Tests.UI;
using Xunit;

namespace Quadrelle.Tests.PayCenter;

/// <summary>The shop in the whole game scene: reached from the header and from "not enough coins", with the sandbox behind it.</summary>
[Collection(TestCollections.BrowserSwap)]
public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the sandbox starts with no
    /// orders. That is why the tests can call Orders.Values.Single() and compare ApiRequests
    /// without clearing anything first.
    /// </summary>
    private readonly SandboxPayCenter sandbox = PayCenterScene.StartSandbox();

    public void Dispose()
    {
        // The settings go first, so nothing is left pointing at the address of a sandbox that is
        // being stopped.
        LConst.Use(null);
        // IDisposable has no asynchronous form, so this blocks until the sandbox is down and the
        // next test cannot overlap with it.
        sandbox.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Without settings the scene talks to this test's own sandbox. Both assignments have to happen
    /// in beforeBuild, since the scene is built right after it and would otherwise start with other
    /// settings or another web view host.
    /// </summary>
    private SceneFixture Scene(PayCenterSettings? settings = null, Vector2? screen = null, bool chromium = false) =>
        new(screenSize: screen, beforeBuild: stage =>
        {
            if (chromium) stage.Services.WebViews = new ChromiumWebViewHost(stage.Services);
            LConst.Use(settings ?? PayCenterSettings.ForSandbox(sandbox.BaseUrl, PayCenterScene.Key, PayCenterScene.Secret));
        });

    /// <summary>
    /// Getting the popup does not mean it is open: a hidden one is returned as well, so the tests
    /// look at its state.
    /// </summary>
    private static ShopPopup Shop(SceneFixture f) => (ShopPopup)f.Popups.GetPopupById(PopupIds.Shop)!;

    [Fact]
    public void The_coin_counter_opens_the_shop_and_a_package_opens_the_panel_for_it()
    {
        using var f = Scene();
        // Spends all but 120 coins, which makes the sums below fixed: 120 + 7000 from the package
        // is 7120.
        f.Currency.TrySpend(CurrencyManager.Coins, f.Currency.GetAmount(CurrencyManager.Coins) - 120);
        f.Tap(f.Scene.CoinsText.SceneObject.Parent!.Rect);
        f.Settle();
        var shop = Shop(f);
        Assert.Equal(Popup.State.Shown, shop.state);
        Assert.Equal(PayCenterStatus.Sandbox, shop.status!.Text);

        f.Tap(shop.packages[3]);
        var panel = f.Scene.Deposit.Panel;
        Assert.True(panel.IsShown);
        // The values the panel works with and the labels it shows are compared separately, so a
        // correct sum with a stale label still fails.
        Assert.Equal((50f, 7000, 7120), (panel.cash, panel.earn, panel.after));
        Assert.Equal(("$50", "7000", "7120"), (panel.text_cash!.Text, panel.text_earn!.Text, panel.text_new!.Text));
        // the shop stays open under the panel, and the panel's close goes back to it
        f.Tap(panel.btn_close!);
        Assert.False(panel.IsShown);
        Assert.Equal(Popup.State.Shown, shop.state);
        SceneFixture.AssertNoErrors();

        // the back key closes the idle panel as its close does, back to the shop; pressed again, it leaves the shop
        f.Tap(shop.packages[0]);
        Assert.True(panel.IsShown);
        f.Escape();
        f.Settle();
        Assert.False(panel.IsShown);
        Assert.Equal(Popup.State.Shown, shop.state);
        f.Escape();
        f.Settle();
        Assert.Equal(Popup.State.Hidden, shop.state);
    }

    [Fact]
    public void By_keys_the_panel_opens_on_its_pay_button_and_closing_it_gives_the_focus_back_to_the_package()
    {
        using var f = Scene();
        var focus = f.Run.Stage.Focus;
        f.Tap(f.Scene.CoinsText.SceneObject.Parent!.Rect);
        f.Settle();
        var shop = Shop(f);
        // the first key shows the ring, the next ones walk to the second package
        f.Run.PressKey(Key.Tab);
        // The limit of 20 presses ends the walk if the focus never reaches the package; the
        // assertions below then fail instead of the loop running forever.
        for (var i = 0; i < 20 && !ReferenceEquals(focus.Current, shop.packages[1]); i++) f.Run.PressKey(Key.Tab);
        f.Run.PressKey(Key.Enter);
        f.Settle();
        var panel = f.Scene.Deposit.Panel;
        Assert.True(panel.IsShown);
        Assert.Same(panel.btn_paypal, focus.Current);
        Assert.True(focus.RingVisible);
        f.Run.PressKey(Key.Escape);
        f.Settle();
        Assert.False(panel.IsShown);
        // The focus has to return to the very package that opened the panel, so a player on the
        // keyboard carries on from the same place.
        Assert.Same(shop.packages[1], focus.Current);
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void Not_enough_coins_leads_to_the_shop()
    {
        using var f = Scene();
        f.Popups.Show(PopupIds.NotEnoughCoins);
        f.Settle();
        f.Tap("button_buy");
        f.Settle();
        Assert.Equal(Popup.State.Shown, Shop(f).state);
        // The shop takes the place of the first popup and is not stacked on it, so the player does
        // not come back to "not enough coins" after closing the shop.
        Assert.Equal(Popup.State.Hidden, f.Popups.GetPopupById(PopupIds.NotEnoughCoins)!.state);
    }

    [Fact]
    public void A_wrongly_set_pay_center_closes_the_shop_and_says_why()
    {
        // The address is well formed but ends in api/v2/, while the message has to name api/v1/,
        // so it tells which part of the setting is wrong.
        using var f = Scene(PayCenterSettings.From("https://pay.example.com/api/v2/", PayCenterScene.Key, PayCenterScene.Secret));
        f.Tap(f.Scene.CoinsText.SceneObject.Parent!.Rect);
        f.Settle();
        var shop = Shop(f);
        Assert.Contains("unavailable", shop.status!.Text);
        Assert.Contains("api/v1/", shop.status.Text);
        // The package can still be tapped at, but the tap must not open the panel, or an order
        // could be started with settings that do not work.
        f.Tap(shop.packages[0]);
        Assert.False(f.Scene.Deposit.Panel.IsShown);
        Assert.Equal(0, sandbox.ApiRequests);
    }

    [ChromiumFact]
    public void A_whole_purchase_from_the_counter_to_the_coins_with_the_page_in_Chromium()
    {
        using var f = Scene(screen: new Vector2(540, 960), chromium: true);
        // The balance is read and not assumed, so the test checks the gain of 7000 whatever a new
        // game starts with.
        var coins = f.Currency.GetAmount(CurrencyManager.Coins);
        f.Tap(f.Scene.CoinsText.SceneObject.Parent!.Rect);
        f.Settle();
        f.Tap(Shop(f).packages[3]);
        var deposit = f.Scene.Deposit;
        f.Tap(deposit.Panel.btn_paypal!);

        // The item is there before its page is: View can still be null, which is why the condition
        // tests it before looking at the picture.
        var web = deposit.Target.webView_item!;
        // the picture shows Pay, gold across the middle of the page: the page is laid out under the tap
        Until(f, () => web.View != null && PagePicture.ShowsAt(web, 0.25f, 0.5f, Color.FromHex("#FFC439")), "the payment page on the panel");
        // Kept in a local because the page is asked whether it closed after the deposit has ended,
        // when the item may no longer hold it.
        var view = web.View!;
        Assert.False(view.InSystemBrowser);
        Assert.True(deposit.Target.IsWebViewShown);
        // Single also proves that one tap on the PayPal button made exactly one order.
        var order = sandbox.Orders.Values.Single();
        // Pay sits in the middle of the page; the tap goes through the panel to the page
        f.Tap(web.PageImage!);

        // A toast marks the end of the deposit whether it went well or not; which toast it was is
        // checked further down.
        Until(f, () => f.Run.Services.Toasts is LogToaster { Shown.Count: > 0 }, "the deposit to end");
        // no query after the answer: one would be under way on the next frames
        f.Run.Frames(5);
        Assert.Empty(LAPI.Instance.Requests);
        Assert.True(order.Paid);
        Assert.True(view.IsClosed);
        Assert.False(deposit.Target.IsWebViewShown);
        Assert.False(deposit.Panel.IsShown);
        Assert.Equal(coins + 7000, f.Currency.GetAmount(CurrencyManager.Coins));
        Assert.Equal(new[] { ShopDetailUICtr.DepositSuccess }, ((LogToaster)f.Run.Services.Toasts).Shown);
        // The balance is already right at this point and only the text lags behind, so the counter
        // is read after the flight.
        f.Run.Seconds(2); // the coins fly to the counter
        Assert.Equal(coins + 7000, int.Parse(f.Scene.CoinsText.Text));

        // The save is scrambled on disk, so its text has to go through EncryptDecrypt with the
        // save key before it can be searched. It must hold the new balance, and the number of the
        // settled order must not stay in it.
        var saved = Utilities.EncryptDecrypt(File.ReadAllText(f.Scene.Managers.Save.SaveFilePath), SaveManager.key);
        Assert.Contains($"\"coins\":{coins + 7000}", saved);
        Assert.DoesNotContain(order.OrderNo, saved);
    }

    [Fact]
    public void Without_Chromium_the_page_goes_to_the_browser_and_Done_settles_the_order()
    {
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally. A null puts it back to not being set.
        var saved = Environment.GetEnvironmentVariable("QUADRELLE_CHROMIUM");
        Environment.SetEnvironmentVariable("QUADRELLE_CHROMIUM", "/nonexistent/chromium");
        try
        {
            // Declared inside the try, so the scene is disposed before the finally restores the
            // variable and lives wholly under the changed value.
            using var f = Scene();
            var coins = f.Currency.GetAmount(CurrencyManager.Coins);
            f.Tap(f.Scene.CoinsText.SceneObject.Parent!.Rect);
            f.Settle();
            f.Tap(Shop(f).packages[1]);
            var deposit = f.Scene.Deposit;
            f.Tap(deposit.Panel.btn_paypal!);
            var web = deposit.Target.webView_item!;
            var done = deposit.Fallback.btn_done!;
            // Both parts are needed: the address must have been given to the browser, and the Done
            // button must be able to take the tap below.
            Until(f, () => web.View is { InSystemBrowser: true } && done.IsActiveAndEnabled, "the browser fallback");
            var order = sandbox.Orders.Values.Single();
            // Comparing the whole list shows that the link was opened once, and with the address
            // of this page.
            Assert.Equal(new[] { web.View!.Url }, ((RecordingLinkOpener)f.Run.Services.Links).Opened);
            Assert.Equal(BrowserFallback.NoteText, deposit.Fallback.content!.FindChild("text")!.GetComponent<TextLabel>()!.Text);
            Assert.False(web.PageImage!.IsActiveAndEnabled);

            sandbox.Pay(order.OrderNo); // paid in the browser
            // Done comes after the payment, so the check it starts finds the order paid and gives
            // the 1200 coins of the second package.
            f.Tap(done);
            Until(f, () => f.Run.Services.Toasts is LogToaster { Shown.Count: > 0 }, "the deposit to end");
            Assert.Equal(coins + 1200, f.Currency.GetAmount(CurrencyManager.Coins));
            // the coins are given at once; the counter rises as they fly in from the middle of the screen
            Assert.True(int.Parse(f.Scene.CoinsText.Text) < coins + 1200);
            Assert.Contains(f.Scene.LGo.GetComponentsInChildren<ferrix.Tangrove.Icon>(), i => i.Name == "flying_coin");
            var seen = new List<int>();
            // Samples the counter after each step, so the way it rises can be judged and not just
            // where it ends.
            for (var i = 0; i < 150; i++)
            {
                f.Run.Frames();
                seen.Add(int.Parse(f.Scene.CoinsText.Text));
            }
            Assert.Equal(coins + 1200, seen[^1]);
            // A jump gives only two different values, the old total and the new one; a third
            // proves a step in between.
            Assert.True(seen.Distinct().Count() > 2, "the counter jumped instead of rising");
            // A list that equals its own sorted copy never falls: 0, 400, 1200 passes, while 0,
            // 400, 300, 1200 does not.
            Assert.Equal(seen.Order(), seen);
            Assert.Equal(new[] { ShopDetailUICtr.DepositSuccess }, ((LogToaster)f.Run.Services.Toasts).Shown);
            Assert.False(deposit.Target.IsWebViewShown);
            Assert.False(done.IsActiveAndEnabled);
        }
        finally
        {
            Environment.SetEnvironmentVariable("QUADRELLE_CHROMIUM", saved);
        }
    }

    [Fact]
    public void Escape_closes_the_payment_page_and_the_order_is_asked_about_while_the_shop_stays()
    {
        using var f = Scene();
        var coins = f.Currency.GetAmount(CurrencyManager.Coins);
        var (shop, view) = OpenPaymentPage(f);
        var deposit = f.Scene.Deposit;
        var screen = f.Screens.CurrentScreenId;
        // Copied with ToList, so a change to the live back stack cannot change the expected value
        // along with it.
        var backStack = f.Screens.BackStack.ToList();
        // Paid before the page closes, so the one query that follows finds the order paid. The
        // request count is taken after this and covers only what closing the page causes.
        sandbox.Pay(sandbox.Orders.Values.Single().OrderNo);
        var asked = sandbox.ApiRequests;

        f.Run.PressKey(Key.Escape);
        Assert.True(view.IsClosed);
        Assert.False(deposit.Target.IsWebViewShown);
        Until(f, () => f.Run.Services.Toasts is LogToaster { Shown.Count: > 0 }, "the deposit to end");
        Assert.Equal(new[] { ShopDetailUICtr.DepositSuccess }, ((LogToaster)f.Run.Services.Toasts).Shown);
        Assert.Equal(coins + 1200, f.Currency.GetAmount(CurrencyManager.Coins));
        // One query settles a paid order; a second would mean the closing was handled twice or the
        // asking went on after the answer.
        Assert.Equal(asked + 1, sandbox.ApiRequests);
        // nothing behind the page heard the key
        Assert.Equal(Popup.State.Shown, shop.state);
        Assert.Equal(screen, f.Screens.CurrentScreenId);
        Assert.Equal(backStack, f.Screens.BackStack);

        // with the page gone, Escape is the back key again: the shop closes
        f.Run.PressKey(Key.Escape);
        f.Settle();
        Assert.Equal(Popup.State.Hidden, shop.state);
    }

    // While the order is being checked the overlay holds the back key: nothing under it closes, the game does not quit.
    [Fact]
    public void Escape_under_the_waiting_overlay_closes_nothing()
    {
        using var f = Scene();
        var (shop, view) = OpenPaymentPage(f);
        var deposit = f.Scene.Deposit;
        // The fault must be set before the page closes, since closing starts the check of the
        // order. The slow answer keeps the waiting overlay up while the keys are pressed.
        sandbox.SetFault(SandboxFault.Slow);
        view.Close();
        Assert.True(deposit.Target.IsWaiting);
        var screen = f.Screens.CurrentScreenId;
        // Three presses, because the back key could otherwise work through the layers one by one:
        // the panel, then the shop, then the game itself.
        for (var i = 0; i < 3; i++) f.Escape();
        f.Run.Frames(5);
        Assert.True(deposit.Target.IsWaiting);
        Assert.True(deposit.Panel.IsShown);
        Assert.Equal(Popup.State.Shown, shop.state);
        Assert.Equal(screen, f.Screens.CurrentScreenId);
        Assert.False(f.Run.Stage.QuitRequested);
        // Lifted before the scene and the sandbox are torn down, so neither ends with the fault
        // still set.
        sandbox.SetFault(SandboxFault.None);
    }

    [Fact]
    public void A_shop_that_cannot_be_used_says_why_on_lines_that_fit_its_card_and_offers_nothing_to_buy()
    {
        // Long enough that it cannot fit the card on one line, which the check for more than one
        // line relies on.
        const string problem = "The sandbox pay center could not start: the sandbox gave no address: the program to run does not exist";
        using var f = Scene(PayCenterSettings.Unavailable(problem));
        f.Tap(f.Scene.CoinsText.SceneObject.Parent!.Rect);
        f.Settle();
        var shop = Shop(f);
        Assert.Equal(Popup.State.Shown, shop.state);
        var status = shop.status!;
        // The label breaks the message with newlines in place of spaces, so turning them back must
        // give the exact message, with no word cut or lost.
        Assert.Equal(PayCenterStatus.Unavailable(LConst.Settings), status.Text.Replace('\n', ' '));
        Assert.Equal(ferrix.Tangrove.Look.Warning, status.Color);
        var lines = status.Text.Split('\n');
        Assert.True(lines.Length > 1, status.Text);
        // Each line is measured in the label's own font and size against the label's width, so a
        // change to any of the three is noticed here.
        Assert.All(lines, line => Assert.True(status.Font.MeasureWidth(line, status.FontSize) <= status.Rect.SizeDelta.X, line));
        Assert.All(shop.packages, p => Assert.False(p.Interactable));
    }

    // The shop from the coin counter, its second package, and the payment page the PayPal button opens.
    private static (ShopPopup Shop, IWebView Page) OpenPaymentPage(SceneFixture f)
    {
        f.Tap(f.Scene.CoinsText.SceneObject.Parent!.Rect);
        f.Settle();
        var shop = Shop(f);
        f.Tap(shop.packages[1]);
        f.Tap(f.Scene.Deposit.Panel.btn_paypal!);
        var web = f.Scene.Deposit.Target.webView_item!;
        // Waits for a page in the system browser, so this helper suits scenes built without the
        // Chromium host; with a page inside the panel the wait would run out.
        Until(f, () => web.View is { InSystemBrowser: true }, "the payment page");
        return (shop, web.View!);
    }

    /// <summary>
    /// The sandbox answers over HTTP in real time, which a fixed number of frames cannot be sure to
    /// cover. The text in what names the thing that did not come.
    /// </summary>
    private static void Until(SceneFixture f, Func<bool> condition, string what) => RealTime.Until(f.Run, condition, what, 30);

}
