/*
 * Checks where a grid puts its children, how many columns it chooses and when its layout runs.
 * Make builds a tray with fixed measures and runs frames, so tests start from a finished layout
 * and then change one thing. Expected positions are worked out from padding, cell size and
 * spacing, measured from the tray's top left corner with Y going down as negative numbers. A
 * second class covers a grid inside another grid's cell, where the order of layout matters.
 */
using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

public class GridLayoutTests
{
    // a 400 × 300 container, cells 100 × 50, spacing (10, 20), padding left 5 right 15 top 7 bottom 3, three columns, five children
    private static (UiFixture Ui, GridLayout Grid, List<SceneObject> Cells) Make(GridCorner corner, TextAnchor alignment, int children = 5)
    {
        // The fixture is handed to the caller undisposed, so each test wraps it in its own using
        // block.
        var ui = new UiFixture();
        var box = ui.Box("tray", Vector2.Zero, new Vector2(400, 300));
        var grid = box.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        // The arguments run left, right, top, bottom.
        grid.Padding = new Padding(5, 15, 7, 3);
        grid.SetFixedColumns(3);
        grid.StartCorner = corner;
        grid.ChildAlignment = alignment;
        var cells = new List<SceneObject>();
        for (var i = 0; i < children; i++) cells.Add(new SceneObject("cell" + i, box));
        ui.Run.Frames();
        return (ui, grid, cells);
    }

    /// <summary>
    /// Child 4 from the upper left is in column 1, row 1: x = 5 + 110 + 50 = 165 and y = -(7 + 70 +
    /// 25) = -102. Centring shares out the spare room: the cells fill 320 × 120 of the 380 × 290
    /// inside the padding, which adds 30 and 85. Child 0 from the lower right is then at 5 + 30 +
    /// 220 + 50 = 305 and -(7 + 85 + 70 + 25) = -187.
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, TextAnchor.UpperLeft, 0, 55f, -32f)]
    [InlineData(GridCorner.UpperLeft, TextAnchor.UpperLeft, 4, 165f, -102f)]
    [InlineData(GridCorner.UpperRight, TextAnchor.UpperLeft, 0, 275f, -32f)]
    [InlineData(GridCorner.LowerLeft, TextAnchor.UpperLeft, 0, 55f, -102f)]
    [InlineData(GridCorner.LowerRight, TextAnchor.MiddleCenter, 0, 305f, -187f)]
    [InlineData(GridCorner.UpperLeft, TextAnchor.MiddleCenter, 2, 305f, -117f)]
    [InlineData(GridCorner.UpperLeft, TextAnchor.LowerRight, 3, 115f, -272f)]
    public void Cells_are_placed_from_the_top_left_corner_with_their_pivot_at_the_cell_centre(
        GridCorner corner, TextAnchor alignment, int index, float x, float y)
    {
        var (ui, _, cells) = Make(corner, alignment);
        using (ui)
        {
            var r = cells[index].Rect;
            Assert.Equal(new Vector2(0, 1), r.AnchorMin);
            Assert.Equal(new Vector2(0, 1), r.AnchorMax);
            Assert.Equal(new Vector2(100, 50), r.Size);
            Assert.Equal(x, r.AnchoredPosition.X, 3);
            Assert.Equal(y, r.AnchoredPosition.Y, 3);
            // the same place on screen: the tray's top-left corner is at (-200, 150) on the canvas
            Assert.Equal(ui.Screen(new Vector2(-200 + x, 150 + y)), r.Position);
        }
    }

    [Fact]
    public void Inactive_children_take_no_cell_and_a_change_is_laid_out_in_the_same_frame()
    {
        var (ui, _, cells) = Make(GridCorner.UpperLeft, TextAnchor.UpperLeft);
        using (ui)
        {
            cells[0].SetActive(false);
            ui.Run.Frames();
            // The remaining children move up one slot: child 1 takes the first cell, and child 4
            // becomes the fourth, starting the second row.
            Assert.Equal(new Vector2(55, -32), cells[1].Rect.AnchoredPosition);
            Assert.Equal(new Vector2(55, -102), cells[4].Rect.AnchoredPosition);
        }
    }

    [Fact]
    public void Forcing_the_layout_places_new_children_at_once()
    {
        var (ui, grid, cells) = Make(GridCorner.UpperLeft, TextAnchor.UpperLeft);
        using (ui)
        {
            grid.SetFixedColumns(5);
            var extra = new SceneObject("late", grid.SceneObject);
            // No frame runs between adding the child and the assertions, so ForceLayout alone has
            // to place it.
            ui.Run.Stage.ForceLayout();
            // Column 4 ends up at x = 495, beyond the 400 wide tray: a fixed column count is kept
            // even when it does not fit.
            Assert.Equal(new Vector2(5 + 110 * 4 + 50, -32), cells[4].Rect.AnchoredPosition);
            Assert.Equal(new Vector2(55, -102), extra.Rect.AnchoredPosition);
        }
    }

    /// <summary>
    /// n columns need 110 × n + 10 units. A width of 450 fits four exactly, and 90 is too narrow
    /// even for one, which needs 120, yet one column is kept.
    /// </summary>
    [Theory]
    [InlineData(400f, 3)] // 5 + 3 × 100 + 2 × 10 + 15 = 340 fits, a fourth column (450) does not
    [InlineData(450f, 4)]
    [InlineData(90f, 1)]
    public void A_flexible_grid_fits_as_many_columns_as_the_width_allows(float width, int columns)
    {
        var (ui, grid, cells) = Make(GridCorner.UpperLeft, TextAnchor.UpperLeft, children: 8);
        using (ui)
        {
            grid.Constraint = GridConstraint.Flexible;
            grid.Rect.SizeDelta = new Vector2(width, 300);
            ui.Run.Frames();
            grid.ColumnsAndRows(8, out var cols, out _);
            Assert.Equal(columns, cols);
            // The child whose index equals the column count is the first of the second row, so it
            // must be back at the left edge.
            Assert.Equal(55f, cells[columns % 8].Rect.AnchoredPosition.X, 3);
        }
    }

    [Fact]
    public void A_content_grid_grows_to_hold_its_rows()
    {
        var (ui, grid, _) = Make(GridCorner.UpperLeft, TextAnchor.UpperLeft, children: 7);
        using (ui)
        {
            grid.FitContentHeight = true;
            ui.Run.Frames();
            // Seven children in three columns need three rows, which makes the height 200 in place
            // of the tray's 300.
            Assert.Equal(7 + 3 + 3 * 50 + 2 * 20, grid.Rect.Size.Y, 3);
        }
    }
}

/// <summary>
/// An inner grid depends on the size its parent grid assigns, so the outer layout has to run before
/// the inner one.
/// </summary>
public class NestedGridLayoutTests
{
    [Fact]
    public void An_inner_grid_lays_out_in_the_cell_the_outer_grid_gave_it_within_the_same_frame()
    {
        using var ui = new UiFixture();
        var outerBox = ui.Box("outer", Vector2.Zero, new Vector2(600, 300));
        var outer = outerBox.AddComponent<GridLayout>();
        outer.CellSize = new Vector2(300, 300);
        outer.SetFixedColumns(2);
        // Takes the left cell, which pushes the nested grid into the right one.
        _ = new SceneObject("first", outerBox);
        var second = new SceneObject("second", outerBox);
        // made after the outer grid's children, so registration order alone would run it too early
        var inner = second.AddComponent<GridLayout>();
        inner.CellSize = new Vector2(100, 100);
        inner.ChildAlignment = TextAnchor.MiddleCenter;
        var leaf = new SceneObject("leaf", second);
        Assert.Equal(new Vector2(100, 100), second.Rect.Size); // before any layout: the default size

        // Only one frame is run. Had the inner grid gone first, it would have centred the leaf in
        // the default 100 × 100 size, at (50, -50).
        ui.Run.Frames(1);

        Assert.Equal(new Vector2(300, 300), second.Rect.Size);
        Assert.Equal(new Vector2(150, -150), leaf.Rect.AnchoredPosition);
        // the second cell is the right half of the outer box; the leaf sits in its middle
        Assert.Equal(ui.Screen(new Vector2(150, 0)), leaf.Rect.Position);
    }
}
