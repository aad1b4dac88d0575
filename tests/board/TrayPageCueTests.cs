using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Board;

/// <summary>The tray's page cue on every page: a chevron is on only where it leads somewhere, and the dot of the page on view stands out.</summary>
public class TrayPageCueTests
{
    [Fact]
    public void On_each_page_the_chevrons_lead_only_to_pages_there_are_and_the_current_dot_is_lit()
    {
        using var f = BoardFixture.WithFourPieces(new Vector2(540, 960));
        var area = f.Area;
        area.trayMinShare = area.trayMaxShare = 0.5f;
        f.StartLevel("test", 0);
        Assert.True(area.TrayPages >= 2);
        var dots = area.trayDots!.SceneObject.Children.Where(d => d.ActiveSelf).Select(d => d.GetComponent<Image>()!).ToArray();
        Assert.Equal(area.TrayPages, dots.Length);
        for (var page = 0; page < area.TrayPages; page++)
        {
            while (area.TrayPage < page) area.TurnTrayPage(1);
            f.Runner.Frames(1);
            var last = area.TrayPages - 1;
            foreach (var (chevron, on) in new[] { (area.trayPreviousButton!, page > 0), (area.trayNextButton!, page < last) })
            {
                Assert.True(on == chevron.Interactable, $"page {page}: {chevron.Name} {(on ? "off" : "on")}");
                Assert.Equal(on ? 1f : 0.3f, chevron.SceneObject.FindChild("icon")!.GetComponent<Graphic>()!.Color.a, 3);
            }
            for (var i = 0; i < dots.Length; i++)
                Assert.Equal(i == page ? area.trayDotCurrentColor : area.trayDotColor, dots[i].Color);
        }
        // the last page's next chevron, dimmed, turns nothing
        f.Runner.Click(area.trayNextButton!.Rect.Position);
        Assert.Equal(area.TrayPages - 1, area.TrayPage);
        BoardFixture.AssertNoErrors();
    }
}
