using System.Numerics;
using ferrix;
using Quadrelle.Platform;
using Quadrelle.Tests.Platform.Web;
using Xunit;

namespace Quadrelle.Tests.PayCenter;

/// <summary>A whole purchase with the payment page in real headless Chromium, tapped through the panel.</summary>
public class PurchaseInChromiumTests
{
    [ChromiumFact]
    public void The_player_pays_on_the_page_inside_the_window_and_gets_the_coins_once()
    {
        using var scene = new PayCenterScene(timeout: 10, chromium: true, screen: new Vector2(540, 960));
        var coins = scene.Coins;
        scene.Panel.Show(50, 7000, coins + 7000);
        scene.Tap(scene.Panel.btn_paypal!);

        var panel = scene.LGo.webView_item!;
        scene.Until(() => panel.View != null, what: "the web view");
        var view = panel.View!;
        Assert.False(view.InSystemBrowser);
        Assert.True(scene.LGo.IsWebViewShown);
        scene.Until(() => panel.ShownSequence > 0, 30, "the payment page on the panel");
        // a little longer, so the picture is of the laid-out page and not of a blank first paint
        scene.Idle(0.5);
        var starts = new List<string>();
        view.NavigationStarting += starts.Add;

        var order = scene.Sandbox.Orders.Values.Single();
        Assert.False(order.Paid);
        // Pay sits in the middle of the page
        var page = panel.PageImage!.Rect;
        scene.Run.Click(page.LocalToScreen(page.LocalRect.Center));

        scene.Until(() => order.Paid, 20, "the Pay button to be pressed");
        scene.Until(() => scene.Toasts.Count > 0, 20, "the deposit to end");
        scene.Idle(0.2);

        Assert.Contains(starts, u => u.Contains(SandboxPayCenter.ReturnPath));
        Assert.True(view.IsClosed);
        Assert.False(scene.LGo.IsWebViewShown);
        Assert.Equal(coins + 7000, scene.Coins);
        Assert.Equal(new[] { ShopDetailUICtr.DepositSuccess }, scene.Toasts);
        Assert.False(scene.Panel.IsShown);

        var saved = Utilities.EncryptDecrypt(File.ReadAllText(scene.M.Save.SaveFilePath), SaveManager.key);
        Assert.Contains($"\"coins\":{coins + 7000}", saved);
        Assert.DoesNotContain(order.OrderNo, saved);
    }
}
