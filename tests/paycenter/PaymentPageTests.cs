using System.Numerics;
using Quadrelle.Tests.Platform.Web;
using Xunit;

namespace Quadrelle.Tests.PayCenter;

/// <summary>
/// The payment page on a real Chromium inside a game scene. The scene's managers and the pay center's
/// settings are the process's own, so this runs with the serial tests, not beside them with the bare web views.
/// </summary>
public class PaymentPageTests
{
    [ChromiumFact]
    public void A_frame_that_reaches_an_end_address_does_not_close_the_payment_page()
    {
        using var site = new TestSite();
        using var scene = new PayCenterScene(chromium: true, screen: new Vector2(540, 960));
        var closed = 0;
        scene.LGo.OpenWebView(site.Root + "framed", new[] { "done=1" }, () => closed++);
        var view = scene.LGo.using_webview!;
        var starts = new List<string>();
        view.NavigationStarting += starts.Add;
        // the page moves on only after its frame reached "/inner?done=1"; the page's own move is told in order after it
        scene.Until(() => starts.Contains(site.Root + "after"), 30, "the page's own navigation after its frame's");
        Assert.Contains("/inner?done=1", site.Paths);
        Assert.DoesNotContain(starts, u => u.Contains("done=1"));
        Assert.Equal(0, closed);
        Assert.False(view.IsClosed);
        Assert.True(scene.LGo.IsWebViewShown);
        scene.LGo.CloseWebView();
        Assert.Equal(1, closed);
    }
}
