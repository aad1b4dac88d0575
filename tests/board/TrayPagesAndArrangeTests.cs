using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;
using static Quadrelle.Tests.Board.PackedTrayTests;

namespace Quadrelle.Tests.Board;

/// <summary>The packed tray as the player works it: closing up and opening again, pages, and a board screen that changes shape.</summary>
public class TrayPagesAndArrangeTests
{
    private const string Pack = "test";

    private static Vector2 Centroid(TriangleData t) => (t.p1 + t.p2 + t.p3) / 3f;

    private static Vector2[] TrayPlaces(BoardFixture f) =>
        f.Area.PolygonObjects.Select(p => p.polygonContainerMarker!.Rect.Position).ToArray();

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void A_piece_dragged_to_the_board_closes_the_tray_up_and_dragged_back_takes_its_old_place(bool wide, int piece)
    {
        using var f = TrayScaleTests.Fixture(BoardFixture.TestBundle(BoardFixture.FourPieces, BoardFixture.FourPieces), wide);
        f.StartLevel(Pack, 0);
        var before = TrayPlaces(f);

        f.PlaceSolved(piece);
        Assert.True(f.Piece(piece).isOnBoard);
        var closed = TrayPlaces(f);
        // the others lie as in a tray that never held it: a board set up with that piece already placed
        f.Game.ActiveLevelSaveData!.placedPositions.Clear();
        var saved = f.Data(piece).gridBounds.Min;
        using (var g = TrayScaleTests.Fixture(BoardFixture.TestBundle(BoardFixture.FourPieces, BoardFixture.FourPieces), wide))
        {
            g.StartLevel(Pack, 0);
            g.Game.ActiveLevelSaveData!.placedPositions[piece] = saved;
            g.Screen.SetupGameArea();
            g.Runner.Frames(1);
            var expected = TrayPlaces(g);
            for (var i = 0; i < closed.Length; i++)
                if (i != piece) Assert.Equal(expected[i], closed[i]);
        }
        Assert.Contains(Enumerable.Range(0, before.Length), i => i != piece && Vector2.Distance(before[i], closed[i]) > 1f);

        // taken off the board and let go beside it: back where it was, the others too
        f.Game.ActiveLevelSaveData!.placedPositions[piece] = saved;
        var onBoard = f.BoardPoint(Centroid(f.Data(piece).triangles[0]) + saved);
        f.Runner.Drag(onBoard, new Vector2(2, 2));
        Assert.True(f.InTray(piece));
        f.Runner.Seconds(0.5f);
        var reopened = TrayPlaces(f);
        for (var i = 0; i < before.Length; i++) Assert.Equal(before[i], reopened[i]);
        Assert.Equal(before[piece], f.Piece(piece).polygonImage.Rect.Position);
        BoardFixture.AssertNoErrors();
    }

    /// <summary>The four-piece board with the tray's share held a little higher than its pieces fit on one page: two pages.</summary>
    private static BoardFixture PagedFixture()
    {
        var f = BoardFixture.WithFourPieces(new Vector2(540, 960));
        f.Area.trayMinShare = 0.5f;
        f.Area.trayMaxShare = 0.5f;
        f.StartLevel(Pack, 0);
        return f;
    }

    private static int[] OnView(BoardFixture f) =>
        f.Area.PolygonObjects.Where(p => p.polygonImage.SceneObject.ActiveInHierarchy && f.InTray(p.index)).Select(p => p.index).ToArray();

    [Fact]
    public void A_tray_with_pages_shows_one_page_with_its_cue_and_turns_by_wheel_keys_chevrons_and_a_swipe()
    {
        using var f = PagedFixture();
        var area = f.Area;
        Assert.Equal(2, area.TrayPages);
        Assert.True(area.trayPageCue!.SceneObject.ActiveInHierarchy);
        Assert.Equal(area.TrayPages, area.trayDots!.SceneObject.Children.Count(d => d.ActiveSelf));
        var first = OnView(f);
        Assert.NotEmpty(first);
        Assert.True(first.Length < 4);
        Assert.False(area.trayPreviousButton!.Interactable);

        var trayMiddle = area.PolygonContainerRectT.LocalToScreen(Vector2.Zero);
        var turns = new (string how, Action act, int page)[]
        {
            ("wheel down", () => f.Runner.Wheel(trayMiddle, -1), 1),
            ("wheel up", () => f.Runner.Wheel(trayMiddle, 1), 0),
            ("Page Down", () => f.Runner.PressKey(Key.PageDown), 1),
            ("Page Down at the last page", () => f.Runner.PressKey(Key.PageDown), 1),
            ("Page Up", () => f.Runner.PressKey(Key.PageUp), 0),
            ("Page Up at the first page", () => f.Runner.PressKey(Key.PageUp), 0),
            ("the next chevron", () => f.Runner.Click(area.trayNextButton!.Rect.Position), 1),
            ("the previous chevron", () => f.Runner.Click(area.trayPreviousButton!.Rect.Position), 0),
            // a swipe over the cue's row, where no piece lies: to the left brings the next page
            ("a swipe left", () => f.Runner.Drag(area.trayDots!.Position + new Vector2(100, 0), area.trayDots.Position - new Vector2(100, 0)), 1),
            ("a swipe right", () => f.Runner.Drag(area.trayDots!.Position - new Vector2(100, 0), area.trayDots.Position + new Vector2(100, 0)), 0),
            ("a swipe left again", () => f.Runner.Drag(area.trayDots!.Position + new Vector2(100, 0), area.trayDots.Position - new Vector2(100, 0)), 1),
            // the keys' piece cycle shows the page each piece comes from (the first piece lies on the first page)
            ("Tab", () => f.Runner.PressKey(Key.Tab), f.Piece(0).trayPage),
        };
        var seen = new HashSet<int>(first);
        foreach (var (how, act, page) in turns)
        {
            act();
            Assert.True(page == area.TrayPage, $"{how}: page {area.TrayPage}, not {page}");
            if (!area.IsDragging) seen.UnionWith(OnView(f));
        }
        // every piece was on view on some page, and nothing was put down on the way
        Assert.Equal(4, seen.Count);
        f.Runner.PressKey(Key.Escape);
        Assert.Empty(f.Placed);
        BoardFixture.AssertNoErrors();
    }

    [Fact]
    public void A_piece_on_a_later_page_is_taken_from_there_and_comes_back_to_its_page()
    {
        using var f = PagedFixture();
        var last = f.Area.PolygonObjects.Last(p => p.trayPage == f.Area.TrayPages - 1).index;
        while (f.Area.TurnTrayPage(1)) { }
        f.Runner.Frames(1);
        f.Runner.PointerDown(f.TrayPoint(last));
        Assert.Same(f.Piece(last), f.Area.activePolygonObject);
        f.Runner.PointerMove(new Vector2(3, 3));
        f.Runner.PointerUp(new Vector2(3, 3));
        Assert.True(f.InTray(last));
        Assert.Equal(f.Area.TrayPages - 1, f.Area.TrayPage);
        // on the board it leaves the tray a page shorter; back from there, its page opens again and is shown
        var pages = f.Area.TrayPages;
        f.PlaceSolved(last);
        Assert.True(f.Piece(last).isOnBoard);
        Assert.Equal(pages - 1, f.Area.TrayPages);
        Assert.Equal(0, f.Area.TrayPage);
        var onBoard = f.BoardPoint(Centroid(f.Data(last).triangles[0]) + f.Data(last).gridBounds.Min);
        f.Runner.Drag(onBoard, new Vector2(3, 3));
        Assert.True(f.InTray(last));
        Assert.Equal(pages, f.Area.TrayPages);
        Assert.Equal(pages - 1, f.Area.TrayPage);
        Assert.True(f.Piece(last).polygonImage.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_wide_screen_puts_the_board_at_the_left_as_tall_as_it_can_and_the_tray_and_buttons_beside_it()
    {
        using var f = TrayScaleTests.Fixture(null, wide: true);
        f.StartLevel("labyrinth", 19);
        var window = new Rect(0, 0, 1600, 900);
        var board = Box(f.Board);
        var tray = Box(f.Area.PolygonContainerRectT);
        var hint = Box(f.Screen.hintButton!.Rect);
        var reset = Box(f.Screen.resetButton!.Rect);
        Assert.True(board.height >= 0.75f * window.height, $"board {board.height} of {window.height}");
        var drawn = new[] { board, tray, hint, reset };
        Assert.True(drawn.Max(b => b.XMax) - drawn.Min(b => b.x) >= 0.6f * window.width);
        Assert.All(drawn, b => Assert.True(Inside(b, window), $"{b} leaves the window"));
        Assert.True(tray.x >= board.XMax, "the tray stands beside the board");
        foreach (var button in new[] { hint, reset })
        {
            Assert.True(button.YMax <= tray.y && button.x >= board.XMax, $"{button} under the tray {tray}");
            Assert.False(Overlap(button, board) || Overlap(button, tray));
        }
        Assert.False(Overlap(hint, reset));
        // the buttons still answer a click
        var coins = f.Managers.Currency.GetAmount(CurrencyManager.Coins);
        f.ClickHint();
        Assert.Single(f.Area.HintPolygonObjects);
        Assert.True(f.Managers.Currency.GetAmount(CurrencyManager.Coins) < coins);
    }

    [Fact]
    public void A_piece_held_by_the_keys_stays_held_over_its_grid_place_when_the_screen_turns_wide()
    {
        using var f = TrayScaleTests.Fixture(BoardFixture.TestBundle(BoardFixture.FourPieces), wide: false);
        f.StartLevel(Pack, 0);
        f.Runner.PressKey(Key.Digit4);
        f.Runner.PressKey(Key.ArrowLeft);
        f.Runner.Seconds(0.3f);
        var held = f.Area.KeyHeld;
        Assert.Same(f.Piece(3), held);
        var ghost = f.Area.Ghost!.polygonImage.Rect;
        var grid = (f.Board.ScreenToLocal(ghost.Position) + f.Board.Size * 0.5f) / f.Area.PolygonScale;

        TrayScaleTests.MakeWide(f);
        Assert.Same(held, f.Area.KeyHeld);
        // the preview at the same grid place on the wide board, and the piece over it at the new scale
        Assert.Equal(grid.X, ((f.Board.ScreenToLocal(ghost.Position) + f.Board.Size * 0.5f) / f.Area.PolygonScale).X, 3);
        Assert.Equal(grid.Y, ((f.Board.ScreenToLocal(ghost.Position) + f.Board.Size * 0.5f) / f.Area.PolygonScale).Y, 3);
        Assert.Equal(ghost.Position.X, held!.polygonImage.Rect.Position.X, 1);
        Assert.Equal(f.Board.LossyScale.X, held.polygonImage.Rect.LossyScale.X, 3);
        // and it still lands where the keys put it
        f.Runner.PressKey(Key.Enter);
        Assert.True(f.Piece(3).isOnBoard);
        BoardFixture.AssertNoErrors();
    }

    [Theory]
    [InlineData(-1)] // the mouse holds a piece where it took it
    [InlineData(0)]  // a finger lifts it above itself
    public void The_screen_turned_wide_in_the_middle_of_a_drag_keeps_the_piece_in_hand_and_the_board_as_it_was(int pointer)
    {
        using var f = TrayScaleTests.Fixture(BoardFixture.TestBundle(BoardFixture.FourPieces), wide: false);
        f.StartLevel(Pack, 0);
        f.PlaceSolved(0);
        f.Area.DisplayHint(1);
        var press = f.TrayPoint(2);
        f.Runner.PointerDown(press, pointer);
        var over = f.BoardPoint(new Vector2(2, 2));
        f.Runner.PointerMove(over, pointer);
        var piece = f.Piece(2).polygonImage.Rect;
        // the point of the piece under the pointer, as a share of the piece's size
        var held = (piece.ScreenToLocal(over) + piece.Size * 0.5f) / piece.Size;

        TrayScaleTests.MakeWide(f);
        Assert.True(f.Area.IsDragging);
        Assert.Same(f.Piece(2), f.Area.activePolygonObject);
        Assert.Equal(held.X, ((piece.ScreenToLocal(over) + piece.Size * 0.5f) / piece.Size).X, 2);
        Assert.Equal(held.Y, ((piece.ScreenToLocal(over) + piece.Size * 0.5f) / piece.Size).Y, 2);
        // the carried piece is drawn at the new board's scale
        Assert.Equal(f.Board.LossyScale.X, piece.LossyScale.X, 3);
        // the placed piece and the hint at their grid places on the new board
        var placed = f.Piece(0).polygonImage.Rect;
        Assert.True(f.Piece(0).isOnBoard);
        Assert.Equal(f.BoardPoint(f.Data(0).gridBounds.Min + f.Data(0).gridBounds.Size * 0.5f), placed.Position);
        var hint = Assert.Single(f.Area.HintPolygonObjects).polygonImage.Rect;
        Assert.Equal(f.BoardPoint(f.Data(1).gridBounds.Min + f.Data(1).gridBounds.Size * 0.5f), hint.Position);

        // the drop goes by the new board: the piece's centre brought over its solved place lands there
        var solved = f.Data(2).gridBounds;
        var to = f.BoardPoint(solved.Min + solved.Size * 0.5f) - (piece.Position - over);
        f.Runner.PointerMove(to, pointer);
        f.Runner.PointerUp(to, pointer);
        Assert.False(f.Area.IsDragging);
        Assert.Equal(solved.Min, f.Placed[2]);
        BoardFixture.AssertNoErrors();
    }
}
