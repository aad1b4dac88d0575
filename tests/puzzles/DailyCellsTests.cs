using System.Globalization;
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.UI;
using Quadrelle.Tests.UI.Screens;
using Xunit;

namespace Quadrelle.Tests.Puzzles;

/// <summary>
/// What the daily calendar's cells print, in windows of both shapes: the day of the month, and under it
/// only the month where one starts (or the first day shown) and "Today" on today, never the weekday that
/// the column names already; the number, the word and the solved tick inside the cell and clear of each other.
/// </summary>
public class DailyCellsTests
{
    private static Rect Box(Component c) => MadePuzzleTests.Box(c.Rect);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Each_cell_prints_its_day_and_only_the_word_it_needs_inside_itself(int width, int height)
    {
        using var f = new SceneFixture(screenSize: new Vector2(width, height));
        f.Settle();
        var daily = DailyProgress.Instance!;
        for (var d = 0; d < DailyProgress.CalendarDays; d += 2) daily.solvedDates.Add(daily.Today.AddDays(-d));
        f.Screens.Show(ScreenIds.Daily);
        f.Settle();
        var screen = (DailyScreen)f.Screen(ScreenIds.Daily);
        var dates = screen.ShownDates;
        Assert.Equal(DailyProgress.CalendarDays, dates.Count);
        var at = $"at {width}×{height}";
        for (var i = 0; i < dates.Count; i++)
        {
            var cell = screen.dayCells[i];
            var o = cell.SceneObject;
            var day = o.FindChild("day")!.GetComponent<TextLabel>()!;
            var word = o.FindChild("month")!.GetComponent<TextLabel>()!;
            var expected = dates[i] == daily.Today ? "Today" : i == 0 || dates[i].Day == 1 ? dates[i].ToString("MMM", CultureInfo.InvariantCulture) : "";
            Assert.Equal(dates[i].Day.ToString(CultureInfo.InvariantCulture), day.Text);
            Assert.Equal(expected, word.Text);
            Assert.Equal(daily.IsSolved(dates[i]), o.FindChild("check")!.ActiveSelf);

            var box = Box(cell);
            var inks = new List<(string Name, Rect Box)> { ("the number", WindowSizeTests.Ink(day)) };
            if (word.Text.Length > 0) inks.Add(("\"" + word.Text + "\"", WindowSizeTests.Ink(word)));
            if (o.FindChild("check") is { ActiveSelf: true } check) inks.Add(("the tick", Box(check.GetComponent<Icon>()!)));
            foreach (var (name, ink) in inks)
                Assert.True(ink.x >= box.x && ink.XMax <= box.XMax && ink.y >= box.y && ink.YMax <= box.YMax, $"{dates[i]} {at}: {name} {ink} leaves its cell {box}");
            for (var a = 0; a < inks.Count; a++)
                for (var b = a + 1; b < inks.Count; b++)
                    Assert.False(inks[a].Box.Overlaps(inks[b].Box), $"{dates[i]} {at}: {inks[a].Name} {inks[a].Box} is over {inks[b].Name} {inks[b].Box}");
        }
        SceneFixture.AssertNoErrors();
    }
}
