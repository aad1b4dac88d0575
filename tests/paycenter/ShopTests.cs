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
    private readonly SandboxPayCenter sandbox = PayCenterScene.StartSandbox();

    public void Dispose()
    {
        LConst.Use(null);
        LServer.SendTimeoutSeconds = 30;
        PayCenterRequest.RetryTimeoutSeconds = 30;
        sandbox.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private SceneFixture Scene(PayCenterSettings? settings = null, Vector2? screen = null) =>
        new(screenSize: screen, beforeBuild: _ =>
        {
            LConst.Use(settings ?? PayCenterSettings.ForSandbox(sandbox.BaseUrl, PayCenterScene.Key, PayCenterScene.Secret));
            LServer.SendTimeoutSeconds = PayCenterRequest.RetryTimeoutSeconds = 10;
        });

    private static ShopPopup Shop(SceneFixture f) => (ShopPopup)f.Popups.GetPopupById(PopupIds.Shop)!;

    [Fact]
    public void The_coin_counter_opens_the_shop_and_a_package_opens_the_panel_for_it()
    {
        using var f = Scene();
        f.Currency.TrySpend(CurrencyManager.Coins, f.Currency.GetAmount(CurrencyManager.Coins) - 120);
        f.Tap(f.Scene.CoinsText.SceneObject.Parent!.Rect);
        f.Settle();
        var shop = Shop(f);
        Assert.Equal(Popup.State.Shown, shop.state);
        Assert.Equal(PayCenterStatus.Sandbox, shop.status!.Text);

        f.Tap(shop.packages[3]);
        var panel = f.Scene.Deposit.Panel;
        Assert.True(panel.IsShown);
        Assert.Equal((50f, 7000, 7120), (panel.cash, panel.earn, panel.after));
        Assert.Equal(("$50", "7000", "7120"), (panel.text_cash!.Text, panel.text_earn!.Text, panel.text_new!.Text));
        // the shop stays open under the panel, and the panel's close goes back to it
        f.Tap(panel.btn_close!);
        Assert.False(panel.IsShown);
        Assert.Equal(Popup.State.Shown, shop.state);
        SceneFixture.AssertNoErrors();

        // the back key leaves the shop and takes the idle panel with it
        f.Tap(shop.packages[0]);
        Assert.True(panel.IsShown);
        f.Escape();
        f.Settle();
        Assert.Equal(Popup.State.Hidden, shop.state);
        Assert.False(panel.IsShown);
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
        Assert.Equal(Popup.State.Hidden, f.Popups.GetPopupById(PopupIds.NotEnoughCoins)!.state);
    }

    [Fact]
    public void A_wrongly_set_pay_center_closes_the_shop_and_says_why()
    {
        using var f = Scene(PayCenterSettings.From("https://pay.example.com/api/v2/", PayCenterScene.Key, PayCenterScene.Secret));
        f.Tap(f.Scene.CoinsText.SceneObject.Parent!.Rect);
        f.Settle();
        var shop = Shop(f);
        Assert.Contains("unavailable", shop.status!.Text);
        Assert.Contains("api/v1/", shop.status.Text);
        f.Tap(shop.packages[0]);
        Assert.False(f.Scene.Deposit.Panel.IsShown);
        Assert.Equal(0, sandbox.ApiRequests);
    }

    [ChromiumFact]
    public void A_whole_purchase_from_the_counter_to_the_coins_with_the_page_in_Chromium()
    {
        using var f = Scene(screen: new Vector2(540, 960));
        var coins = f.Currency.GetAmount(CurrencyManager.Coins);
        f.Tap(f.Scene.CoinsText.SceneObject.Parent!.Rect);
        f.Settle();
        f.Tap(Shop(f).packages[3]);
        var deposit = f.Scene.Deposit;
        f.Tap(deposit.Panel.btn_paypal!);

        var web = deposit.Target.webView_item!;
        Until(f, () => web.View != null && web.ShownSequence > 0, "the payment page on the panel");
        var view = web.View!;
        Assert.False(view.InSystemBrowser);
        Assert.True(deposit.Target.IsWebViewShown);
        // a moment more, so the picture is of the laid-out page and not its first blank paint
        Idle(f, 0.5);
        var order = sandbox.Orders.Values.Single();
        // Pay sits in the middle of the page; the tap goes through the panel to the page
        f.Tap(web.PageImage!);

        Until(f, () => f.Run.Services.Toasts is LogToaster { Shown.Count: > 0 }, "the deposit to end");
        Idle(f, 0.2);
        Assert.True(order.Paid);
        Assert.True(view.IsClosed);
        Assert.False(deposit.Target.IsWebViewShown);
        Assert.False(deposit.Panel.IsShown);
        Assert.Equal(coins + 7000, f.Currency.GetAmount(CurrencyManager.Coins));
        Assert.Equal(new[] { ShopDetailUICtr.DepositSuccess }, ((LogToaster)f.Run.Services.Toasts).Shown);
        Assert.Equal(coins + 7000, int.Parse(f.Scene.CoinsText.Text));

        var saved = Utilities.EncryptDecrypt(File.ReadAllText(f.Scene.Managers.Save.SaveFilePath), SaveManager.key);
        Assert.Contains($"\"coins\":{coins + 7000}", saved);
        Assert.DoesNotContain(order.OrderNo, saved);
    }

    [Fact]
    public void Without_Chromium_the_page_goes_to_the_browser_and_Done_settles_the_order()
    {
        var saved = Environment.GetEnvironmentVariable("QUADRELLE_CHROMIUM");
        Environment.SetEnvironmentVariable("QUADRELLE_CHROMIUM", "/nonexistent/chromium");
        try
        {
            using var f = Scene();
            var coins = f.Currency.GetAmount(CurrencyManager.Coins);
            f.Tap(f.Scene.CoinsText.SceneObject.Parent!.Rect);
            f.Settle();
            f.Tap(Shop(f).packages[1]);
            var deposit = f.Scene.Deposit;
            f.Tap(deposit.Panel.btn_paypal!);
            var web = deposit.Target.webView_item!;
            Until(f, () => web.View is { InSystemBrowser: true } && web.DoneButton is { IsActiveAndEnabled: true }, "the browser fallback");
            var order = sandbox.Orders.Values.Single();
            Assert.Equal(new[] { web.View!.Url }, ((RecordingLinkOpener)f.Run.Services.Links).Opened);

            sandbox.Pay(order.OrderNo); // paid in the browser
            f.Tap(web.DoneButton!);
            Until(f, () => f.Run.Services.Toasts is LogToaster { Shown.Count: > 0 }, "the deposit to end");
            Assert.Equal(coins + 1200, f.Currency.GetAmount(CurrencyManager.Coins));
            Assert.Equal(new[] { ShopDetailUICtr.DepositSuccess }, ((LogToaster)f.Run.Services.Toasts).Shown);
            Assert.False(deposit.Target.IsWebViewShown);
        }
        finally
        {
            Environment.SetEnvironmentVariable("QUADRELLE_CHROMIUM", saved);
        }
    }

    private static void Until(SceneFixture f, Func<bool> condition, string what) => RealTime.Until(f.Run, condition, what, 30);

    private static void Idle(SceneFixture f, double seconds) => RealTime.Idle(f.Run, seconds);
}
