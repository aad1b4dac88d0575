using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.UI.Lists;

public class RecyclableListTests
{
    [Fact]
    public void Setup_fills_only_the_placeholders_in_view()
    {
        using var f = new ListFixture(400);
        Assert.Equal(400, f.Handler.Placeholders.Count);
        // 100 rows of 240 less the last gap
        Assert.Equal(100 * ListFixture.Row - ListFixture.Gap, f.Content.Size.Y, 1);
        // a 1000-high view over 240-high rows touches rows 0 to 4
        Assert.Equal(Enumerable.Range(0, 20).ToList(), f.Filled());
        Assert.Equal(f.InView(), f.Filled());
        Assert.Equal(20, f.Created);
        Assert.All(f.Handler.Pool.PoolObjects, p => Assert.Equal(1, p.GetComponent<NumberCell>()!.Initialized));
    }

    [Theory]
    [InlineData(-1f)]   // 80 down: row 0 still partly in view
    [InlineData(-3f)]   // 240 down: row 0's bottom edge exactly at the view's top, so it is out
    [InlineData(-2.5f)] // 200 down: the gap below row 0 at the top
    [InlineData(-13f)]  // 1040 down
    [InlineData(-99.5f)]// 7960 down, past every filled cell in one notch burst
    [InlineData(-1000f)]// to the end
    public void After_the_wheel_the_filled_cells_are_exactly_those_in_view(float notches)
    {
        using var f = new ListFixture(400);
        f.Run.Wheel(f.Middle, notches);
        f.Run.Frames();
        Assert.True(f.Offset > 0);
        var filled = f.Filled();
        Assert.Equal(f.InView(), filled);
        Assert.Equal(filled[0], f.Handler.TopItemIndex);
        Assert.Equal(filled[^1], f.Handler.BottomItemIndex);
        // every filled cell shows its own entry
        foreach (var i in filled) Assert.Equal(i, ((NumberCell)f.Handler.CellIn(f.Handler.Placeholders[i])!).Shown);
        Assert.True(f.CellsMade <= f.CellBudget, $"{f.CellsMade} cells made");
    }

    [Theory]
    [InlineData(-2.5f, 200f, 1, 4)] // row 0 ends at 200 and row 5 starts at 1200 = 200 + 1000: both edges touch, both rows out
    [InlineData(-3f, 240f, 1, 5)]   // row 5 now starts 40 inside the view
    public void A_row_that_only_touches_an_edge_of_the_view_is_out(float notches, float offset, int firstRow, int lastRow)
    {
        using var f = new ListFixture(400);
        f.Run.Wheel(f.Middle, notches);
        Assert.Equal(offset, f.Offset, 3);
        var cols = ListFixture.Columns;
        Assert.Equal(Enumerable.Range(firstRow * cols, (lastRow - firstRow + 1) * cols).ToList(), f.Filled());
    }

    [Fact]
    public void A_fling_past_every_filled_cell_leaves_exactly_the_visible_cells_filled()
    {
        using var f = new ListFixture(2000);
        var top = f.Middle + new Vector2(0, -300);
        // a fast flick: 600 units in three frames, released while moving
        f.Run.Drag(top, top + new Vector2(0, 600), steps: 3);
        var atRelease = f.Filled();
        Assert.NotEqual(Vector2.Zero, f.Scroll.Velocity);
        for (var frame = 0; frame < 600 && f.Scroll.Velocity != Vector2.Zero; frame++)
        {
            f.Run.Frames();
            Assert.Equal(f.InView(), f.Filled());
        }
        Assert.Equal(Vector2.Zero, f.Scroll.Velocity);
        Assert.Empty(f.Filled().Intersect(atRelease));
        Assert.True(f.CellsMade <= f.CellBudget, $"{f.CellsMade} cells made");
        Assert.Equal(f.CellsMade, f.Filled().Count + f.Handler.Pool.PoolObjects.Count(p => p.isInPool));
    }

    [Fact]
    public void Jumping_back_up_past_every_filled_cell_refills_from_the_new_place()
    {
        using var f = new ListFixture(2000);
        f.Scroll.VerticalNormalizedPosition = 0f; // the end
        f.Run.Frames();
        Assert.Equal(f.InView(), f.Filled());
        Assert.Contains(1999, f.Filled());
        f.Run.Wheel(f.Middle, 30f); // 2400 back up in one frame
        Assert.Equal(f.InView(), f.Filled());
        f.Scroll.VerticalNormalizedPosition = 1f; // the top
        f.Run.Frames();
        Assert.Equal(Enumerable.Range(0, 20).ToList(), f.Filled());
        Assert.True(f.CellsMade <= f.CellBudget);
    }

    [Fact]
    public void A_slow_drag_recycles_row_by_row_through_the_pool()
    {
        using var f = new ListFixture(400);
        f.Scroll.Inertia = false;
        var from = f.Middle + new Vector2(0, -400);
        f.Run.PointerDown(from);
        for (var y = 10; y <= 800; y += 10)
        {
            f.Run.PointerMove(from + new Vector2(0, y));
            Assert.Equal(f.InView(), f.Filled());
        }
        f.Run.PointerUp(from + new Vector2(0, 800));
        Assert.Equal(800f, f.Offset, 1);
        Assert.True(f.CellsMade <= f.CellBudget, $"{f.CellsMade} cells made");
        // every cell that left went back to the pool and said so
        var cells = f.Handler.Pool.PoolObjects.Select(p => p.GetComponent<NumberCell>()!).ToList();
        Assert.True(cells.Sum(c => c.RemovedCalls) >= 12);
        Assert.All(cells, c => Assert.Equal(1, c.Initialized));
    }

    [Fact]
    public void Tapping_a_recycled_cell_hands_over_the_entry_it_shows_now()
    {
        using var f = new ListFixture(400);
        f.Run.Wheel(f.Middle, -30f); // 2400 down: rows 10 to 14
        f.Run.Frames();
        var placeholder = f.Handler.Placeholders[41];
        f.Run.Click(placeholder.Position);
        Assert.Equal(new[] { 41 }, f.Clicked);

        // a drag that starts on a cell scrolls and taps nothing
        f.Run.Drag(placeholder.Position, placeholder.Position + new Vector2(0, 200), steps: 5);
        Assert.Equal(new[] { 41 }, f.Clicked);
    }

    [Fact]
    public void Other_data_starts_at_the_top_and_reuses_the_placeholders()
    {
        using var f = new ListFixture(400);
        f.Run.Wheel(f.Middle, -20f);
        var made = f.CellsMade;

        f.Handler.UpdateDataObjects(Enumerable.Range(1000, 10).ToList());
        f.Run.Frames();
        Assert.Equal(0f, f.Offset);
        Assert.Equal(400, f.Handler.Placeholders.Count);
        Assert.Equal(10, f.Handler.Placeholders.Count(p => p.SceneObject.ActiveSelf));
        Assert.Equal(Enumerable.Range(0, 10).ToList(), f.Filled());
        Assert.Equal(1003, ((NumberCell)f.Handler.CellIn(f.Handler.Placeholders[3])!).Shown);
        // three rows: shorter than the view, so the wheel cannot move it
        Assert.Equal(3 * ListFixture.Row - ListFixture.Gap, f.Content.Size.Y, 1);
        f.Run.Wheel(f.Middle, -5f);
        Assert.Equal(0f, f.Offset);
        Assert.Equal(made, f.CellsMade);

        f.Handler.UpdateDataObjects(Enumerable.Range(0, 50).ToList());
        f.Run.Frames();
        Assert.Equal(50, f.Handler.Placeholders.Count(p => p.SceneObject.ActiveSelf));
        Assert.Equal(f.InView(), f.Filled());
    }

    [Fact]
    public void Refresh_gives_the_filled_cells_their_data_again_and_nothing_else()
    {
        using var f = new ListFixture(400);
        f.Run.Wheel(f.Middle, -2.5f); // four rows in view, a row's cells resting
        var cells = f.Handler.Pool.PoolObjects.Select(p => p.GetComponent<NumberCell>()!).ToList();
        Assert.Contains(cells, c => !c.SceneObject.ActiveSelf); // some rest in the pool
        var before = cells.ToDictionary(c => c, c => c.SetupCalls);
        f.Handler.Refresh();
        foreach (var c in cells)
            Assert.Equal(before[c] + (c.SceneObject.ActiveSelf ? 1 : 0), c.SetupCalls);
    }

    [Fact]
    public void An_empty_list_shows_nothing_and_scrolls_nowhere()
    {
        using var f = new ListFixture(0);
        Assert.Empty(f.Filled());
        f.Run.Wheel(f.Middle, -5f);
        f.Run.Drag(f.Middle, f.Middle + new Vector2(0, 300));
        f.Handler.Refresh();
        Assert.Equal(0f, f.Offset);
        Assert.Equal(0, f.CellsMade);
        Assert.DoesNotContain(Log.Recent, r => r.Level >= LogLevel.Error);
    }
}
