using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.App;

public class StandInHomeTests
{
    /// <summary>
    /// The caller owns the runner and has to dispose it, hence the using blocks in the tests.
    /// </summary>
    private static (HeadlessRunner Run, PooledRowList List) Open()
    {
        Log.EchoToConsole = false;
        var run = new HeadlessRunner(new Vector2(540, 960));
        StandInHome.Build(run.Stage);
        run.Frames(3);
        return (run, SceneObject.FindAny<PooledRowList>()!);
    }

    /// <summary>
    /// Labels come in child order, unsorted; the test relies on position only before scrolling.
    /// </summary>
    private static List<string> ShownRows(PooledRowList list)
    {
        var names = new List<string>();
        foreach (var label in list.SceneObject.FindChild("content")!.GetComponentsInChildren<TextLabel>())
            names.Add(label.Text);
        return names;
    }

    [Fact]
    public void The_list_of_200_rows_uses_only_the_rows_in_view_and_recycles_them_as_it_scrolls()
    {
        var (run, list) = Open();
        using (run)
        {
            var made = list.RowsMade;
            Assert.InRange(made, 5, 12);
            Assert.Equal("Row 1", ShownRows(list)[0]);

            var centre = list.Rect.Position;
            // Each drag moves 300 units up the screen, which brings later rows into view.
            for (var i = 0; i < 6; i++) run.Drag(centre - new Vector2(0, 150), centre + new Vector2(0, 150), steps: 6);
            run.Seconds(3);

            var shown = ShownRows(list);
            Assert.DoesNotContain("Row 1", shown);
            Assert.InRange(list.RowsMade, made, made + 2); // a few more at most while rows straddle both edges

            // Far more than 200 rows need, so the list must stop at its last row.
            run.Wheel(centre, -1000); // to the end
            Assert.Contains("Row 200", ShownRows(list));
            Assert.InRange(list.RowsMade, made, made + 2);
        }
    }

    [Fact]
    public void The_button_turns_the_logo_and_moves_the_progress_bar_and_back_quits()
    {
        var (run, _) = Open();
        using (run)
        {
            var logo = SceneObject.Find("logo")!.Rect;
            var bar = SceneObject.Find("bar")!.Rect;
            // Copied before the click because bar is live and its size changes.
            var width = bar.Size.X;
            run.Click(SceneObject.Find("button_shuffle")!.Rect.Position);
            run.Seconds(1);
            // One second has to be enough for the whole quarter turn.
            Assert.Equal(-90f, logo.Rotation, 2);
            Assert.True(bar.Size.X > width + 50);

            Assert.False(run.Stage.QuitRequested);
            run.PressBack();
            Assert.True(run.Stage.QuitRequested);
        }
    }
}
