using Xunit;
using System.Numerics;
using Quadrelle.Platform;

namespace Quadrelle.Tests.Platform.Web;

public class WebViewTests
{
    [ChromiumFact]
    public void A_click_on_the_panel_reaches_the_page_button_under_it()
    {
        using var f = new WebPanelFixture();
        var view = f.OpenIndexShown();
        var starts = new List<string>();
        view.NavigationStarting += starts.Add;
        f.Run.Click(f.ScreenOf(new Vector2(100, 75)));
        Assert.True(f.WaitFor(() => starts.Count > 0), "no navigation after the click");
        Assert.Equal(f.Site.Root + "next?from=button", starts[0]);
    }
}
