using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Board;

public class BoardPlayTests
{
    // the pieces of BoardFixture.FourPieces
    private const string Pack = "test";

    [Theory]
    [InlineData("first-steps", 0, 1080, 1920)]
    [InlineData("first-steps", 19, 540, 960)]
    [InlineData("shapes", 4, 1600, 1000)]
    [InlineData("labyrinth", 19, 1080, 1920)]
    public void Dragging_every_piece_of_a_level_to_its_solved_place_completes_it(string packId, int levelIndex, int screenW, int screenH)
    {
        using var f = new BoardFixture(screenSize: new Vector2(screenW, screenH));
        var level = f.StartLevel(packId, levelIndex);
        var n = level.PolygonDatas.Count;
        Assert.True(n >= 4, $"{level.Id} has {n} pieces");
        for (var i = 0; i < n; i++)
        {
            Assert.Empty(f.Popups.Calls);
            f.PlaceSolved(i);
            Assert.True(f.Piece(i).isOnBoard, $"piece {i} of {level.Id} should be on the board");
            Assert.Equal(level.PolygonDatas[i].gridBounds.Min, f.Piece(i).gridPosition);
            Assert.Same(f.Area.placedPolygonsContainer!.SceneObject, f.Piece(i).polygonImage.SceneObject.Parent);
        }
        Assert.Equal("level_complete", Assert.Single(f.Popups.Calls).Id);
        Assert.Equal(levelIndex, f.Game.packLastCompletedLevel[packId]);
        Assert.Null(f.Area.ActiveLevelData);

        // the finished board takes no more drags
        var piece = f.Piece(n - 1);
        var inside = level.PolygonDatas[n - 1].triangles[0];
        var centroid = (inside.p1 + inside.p2 + inside.p3) / 3f + piece.gridPosition;
        f.Runner.Drag(f.BoardPoint(centroid), new Vector2(3, 3));
        Assert.False(f.Area.IsDragging);
        Assert.True(piece.isOnBoard);
        Assert.Same(f.Area.placedPolygonsContainer!.SceneObject, piece.polygonImage.SceneObject.Parent);
        BoardFixture.AssertNoErrors();

        // playing the level again opens the board to drags once more
        f.StartLevel(packId, levelIndex);
        f.PlaceSolved(0);
        Assert.True(f.Piece(0).isOnBoard);
    }

    [Fact]
    public void Invalid_drops_go_back_to_the_tray_and_are_reported_off_the_board()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        f.PlaceSolved(0);

        // the column at (1, 0) would cut through the placed triangle
        f.Runner.PointerDown(f.TrayPoint(2));
        f.Runner.PointerMove(f.TrayPoint(2) + new Vector2(0, 200));
        f.Runner.PointerMove(f.DropPoint(2, new Vector2(1, 0)));
        Assert.True(f.Area.IsDragging);
        AssertRefusedPreviewAt(f, new Vector2(1, 0));
        f.Runner.PointerUp(f.DropPoint(2, new Vector2(1, 0)));
        Assert.True(f.InTray(2));
        Assert.False(f.Placed.ContainsKey(2));

        // above the board, in the gap between board and tray, and over the tray
        var board = f.Board;
        var above = board.LocalToScreen(new Vector2(0, board.Size.Y * 0.5f + 60));
        var gap = board.LocalToScreen(new Vector2(0, -board.Size.Y * 0.5f - 12));
        foreach (var target in new[] { above, gap, f.TrayPoint(3), new Vector2(2, 2) })
        {
            f.DragFromTray(2, target);
            Assert.True(f.InTray(2));
            Assert.False(f.Placed.ContainsKey(2));
        }
        // the first piece stays where it was
        Assert.True(f.Piece(0).isOnBoard);
        Assert.Single(f.Placed);
        BoardFixture.AssertNoErrors();
    }

    [Fact]
    public void Preview_shows_the_snapped_place_at_ghost_opacity_and_returns_to_the_pool()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        f.Runner.PointerDown(f.TrayPoint(3));
        // a little off the solved place: still snaps to it
        var near = f.SolvedDropPoint(3) + new Vector2(f.Area.PolygonScale * 0.3f, -f.Area.PolygonScale * 0.2f);
        f.Runner.PointerMove(near);
        var ghost = f.Area.Ghost!;
        var dragged = f.Piece(3).polygonImage;
        Assert.True(ghost.polygonImage.SceneObject.ActiveInHierarchy);
        Assert.Equal(new Vector2(1, 3), ghost.gridPosition);
        Assert.Same(f.Area.placedPolygonsContainer!.SceneObject, ghost.polygonImage.SceneObject.Parent);
        Assert.Equal(0.5f, ghost.polygonImage.Color.a);
        // see-through while carried, so the preview under it shows
        Assert.Equal(f.Area.draggedPolygonAlpha, dragged.Color.a);
        Assert.Equal(Color.White, ghost.polygonImage.Tint);
        Assert.Same(f.Area.SceneObject, dragged.SceneObject.Parent);
        Assert.Equal(Vector2.One, dragged.Rect.LocalScale);
        // the piece hangs half its height above the pointer
        var pointerLocal = f.Area.Rect.ScreenToLocal(near);
        Assert.Equal(pointerLocal.Y + dragged.Rect.Size.Y * 0.5f, dragged.Rect.AnchoredPosition.Y, 3);

        f.Runner.PointerMove(new Vector2(5, 5));
        Assert.False(ghost.polygonImage.SceneObject.ActiveSelf);
        f.Runner.PointerMove(near);
        f.Runner.PointerUp(near);
        Assert.Equal(new Vector2(1, 3), f.Piece(3).gridPosition);
        Assert.True(ghost.polygonImage.GetComponent<PoolObject>()!.isInPool);
        Assert.False(ghost.polygonImage.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_second_pointer_is_ignored_while_a_piece_is_dragged()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        f.Runner.PointerDown(f.TrayPoint(2), pointerId: 0);
        f.Runner.PointerMove(f.TrayPoint(2) + new Vector2(0, 300), pointerId: 0);

        f.Runner.PointerDown(f.TrayPoint(3), pointerId: 1);
        f.Runner.PointerMove(f.SolvedDropPoint(3), pointerId: 1);
        f.Runner.PointerUp(f.SolvedDropPoint(3), pointerId: 1);
        Assert.True(f.InTray(3));
        Assert.True(f.Area.IsDragging);

        f.Runner.PointerMove(f.SolvedDropPoint(2), pointerId: 0);
        f.Runner.PointerUp(f.SolvedDropPoint(2), pointerId: 0);
        Assert.True(f.Piece(2).isOnBoard);
        Assert.Equal(new Vector2(0, 0), f.Placed[2]);
        Assert.False(f.Placed.ContainsKey(3));
    }

    [Fact]
    public void A_piece_on_the_board_can_be_picked_up_moved_and_taken_off()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        f.PlaceSolved(3);
        Assert.Equal(new Vector2(1, 3), f.Placed[3]);

        // press inside the bar and move it to the bottom row
        f.Runner.Drag(f.BoardPoint(new Vector2(2.5f, 3.5f)), f.DropPoint(3, new Vector2(0, 0)));
        Assert.Equal(new Vector2(0, 0), f.Piece(3).gridPosition);
        Assert.Equal(new Vector2(0, 0), f.Placed[3]);

        // and off the board, back to its cell
        f.Runner.Drag(f.BoardPoint(new Vector2(1.5f, 0.5f)), new Vector2(3, 3));
        Assert.True(f.InTray(3));
        Assert.False(f.Placed.ContainsKey(3));

        // an empty spot of the board picks nothing
        f.Runner.PointerDown(f.BoardPoint(new Vector2(2.5f, 2.5f)));
        Assert.False(f.Area.IsDragging);
        f.Runner.PointerUp(f.BoardPoint(new Vector2(2.5f, 2.5f)));
    }

    [Fact]
    public void A_press_on_a_triangle_corner_picks_nothing_but_one_on_its_side_does()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        // piece 0 is the triangle (0,0) (3,0) (0,3) at (1, 0): its corner (1, 3) and the middle of its long side (2.5, 1.5)
        f.PlaceSolved(0);
        f.Runner.PointerDown(f.BoardPoint(new Vector2(1, 3)));
        Assert.False(f.Area.IsDragging);
        f.Runner.PointerUp(f.BoardPoint(new Vector2(1, 3)));
        Assert.True(f.Piece(0).isOnBoard);

        f.Runner.PointerDown(f.BoardPoint(new Vector2(2.5f, 1.5f)));
        Assert.True(f.Area.IsDragging);
        Assert.False(f.Piece(0).isOnBoard);
    }

    [Fact]
    public void Presses_outside_board_and_tray_pick_nothing_and_release_the_pointer()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        var gap = f.Board.LocalToScreen(new Vector2(0, -f.Board.Size.Y * 0.5f - 12));
        foreach (var p in new[] { gap, new Vector2(3, 3), new Vector2(1070, 1910) })
        {
            f.Runner.PointerDown(p);
            Assert.False(f.Area.IsDragging);
            f.Runner.PointerMove(f.SolvedDropPoint(1));
            f.Runner.PointerUp(f.SolvedDropPoint(1));
            Assert.Empty(f.Placed);
        }
        // and the next press works
        f.PlaceSolved(1);
        Assert.True(f.Piece(1).isOnBoard);
    }

    // the sound ids started since the last call, oldest first
    private static List<string> NewSounds(BoardFixture f, HashSet<PlayingSound> seen)
        => f.Managers.Sound.playingAudioSources.Where(seen.Add).Select(p => p.soundInfo.id).ToList();

    [Fact]
    public void Picking_a_piece_and_letting_it_go_play_their_sounds_and_an_empty_press_plays_none()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        var seen = new HashSet<PlayingSound>(f.Managers.Sound.playingAudioSources);

        // a press that picks nothing is silent, from its press to its release
        f.Runner.PointerDown(new Vector2(3, 3));
        f.Runner.PointerUp(new Vector2(3, 3));
        Assert.Empty(NewSounds(f, seen));

        // a piece picked from the tray, then dropped where it fits
        f.Runner.PointerDown(f.TrayPoint(1));
        Assert.Equal(new[] { "shape-selected" }, NewSounds(f, seen));
        f.Runner.PointerMove(f.SolvedDropPoint(1));
        Assert.Empty(NewSounds(f, seen));
        f.Runner.PointerUp(f.SolvedDropPoint(1));
        Assert.Equal(new[] { "shape-placed" }, NewSounds(f, seen));
        Assert.True(f.Piece(1).isOnBoard);

        // a piece dropped off the board goes back to the tray with the same sound
        f.Runner.PointerDown(f.TrayPoint(3));
        f.Runner.PointerMove(new Vector2(3, 3));
        f.Runner.PointerUp(new Vector2(3, 3));
        Assert.Equal(new[] { "shape-selected", "shape-placed" }, NewSounds(f, seen));
        Assert.True(f.InTray(3));
    }

    [Fact]
    public void A_press_in_the_tray_takes_the_nearest_cell_and_an_empty_cell_gives_nothing()
    {
        using var f = BoardFixture.WithFourPieces();
        f.UseCellTray();
        f.StartLevel(Pack, 0);
        // between cells 1 and 2, nearer 2
        var p = Vector2.Lerp(f.TrayPoint(1), f.TrayPoint(2), 0.6f);
        f.Runner.PointerDown(p);
        Assert.True(f.Area.IsDragging);
        Assert.False(f.InTray(2));
        // lifted, the tall column would hang over the board: let it go off to the side
        f.Runner.PointerMove(new Vector2(3, 3));
        f.Runner.PointerUp(new Vector2(3, 3));
        Assert.True(f.InTray(2));

        f.PlaceSolved(2);
        f.Runner.PointerDown(f.TrayPoint(2));
        Assert.False(f.Area.IsDragging);
        f.Runner.PointerUp(f.TrayPoint(2));
        Assert.True(f.Piece(2).isOnBoard);
    }

    [Fact]
    public void Pieces_that_share_a_diagonal_may_lie_together_but_crossing_or_covering_ones_may_not()
    {
        // two halves of one square, a square turned on its corner, and a piece left in the tray
        var level = BoardFixture.LevelText(4,
            new float[] { 0, 0, 1, 1, 0, 0, 1, 0, 0, 1 },
            new float[] { 0, 0, 1, 1, 1, 0, 1, 1, 0, 1 },
            new float[] { 0, 0, 2, 2, 1, 0, 2, 1, 1, 2, 1, 0, 1, 2, 0, 1 },
            new float[] { 3, 0, 1, 1, 0, 0, 1, 0, 0, 1 });
        using var f = new BoardFixture(BoardFixture.TestBundle(level));
        f.StartLevel("test", 0);
        f.DragFromTray(0, f.DropPoint(0, new Vector2(2, 2)));
        f.DragFromTray(1, f.DropPoint(1, new Vector2(2, 2)));
        Assert.Equal(new Vector2(2, 2), f.Placed[0]);
        Assert.Equal(new Vector2(2, 2), f.Placed[1]);

        // the diamond at (2, 1) has the square's diagonal (2, 2)-(3, 3) as a side, which crosses the halves' long sides
        f.DragFromTray(2, f.DropPoint(2, new Vector2(2, 1)));
        Assert.True(f.InTray(2));
        // at (1, 1) no side crosses, but the diamond would cover the square's lower half
        f.DragFromTray(2, f.DropPoint(2, new Vector2(1, 1)));
        Assert.True(f.InTray(2));
        Assert.False(f.Placed.ContainsKey(2));
        // at (0, 0) the bounding boxes share only a corner
        f.DragFromTray(2, f.DropPoint(2, new Vector2(0, 0)));
        Assert.Equal(new Vector2(0, 0), f.Placed[2]);
        // moved across onto the halves' square it is refused and goes back to the tray
        f.Runner.PointerDown(f.BoardPoint(new Vector2(0.5f, 1f)));
        Assert.True(f.Area.IsDragging);
        f.Runner.PointerMove(f.DropPoint(2, new Vector2(1, 1)));
        AssertRefusedPreviewAt(f, new Vector2(1, 1));
        f.Runner.PointerUp(f.DropPoint(2, new Vector2(1, 1)));
        Assert.True(f.InTray(2));
        Assert.False(f.Placed.ContainsKey(2));
    }

    [Fact]
    public void A_small_piece_cannot_be_dropped_on_top_of_a_bigger_one()
    {
        // a 3 × 3 square cut into two halves, and a unit triangle that would fit inside either half
        var level = BoardFixture.LevelText(4,
            new float[] { 0, 0, 3, 3, 0, 0, 3, 0, 0, 3 },
            new float[] { 0, 0, 3, 3, 3, 0, 3, 3, 0, 3 },
            new float[] { 3, 0, 1, 1, 0, 0, 1, 0, 0, 1 });
        using var f = new BoardFixture(BoardFixture.TestBundle(level));
        f.StartLevel("test", 0);
        f.PlaceSolved(0);
        f.PlaceSolved(1);
        // wholly inside the lower half, touching none of its sides
        f.DragFromTray(2, f.DropPoint(2, new Vector2(1, 1)));
        Assert.True(f.InTray(2));
        // in the corner, two of its sides along the half's sides
        f.DragFromTray(2, f.DropPoint(2, new Vector2(0, 0)));
        Assert.True(f.InTray(2));
        Assert.Empty(f.Popups.Calls);
        Assert.Equal(2, f.Placed.Count);
        // where it belongs the level completes
        f.PlaceSolved(2);
        Assert.Equal("level_complete", Assert.Single(f.Popups.Calls).Id);
        Assert.Null(f.Area.ActiveLevelData);
    }

    [Fact]
    public void Board_and_tray_split_the_area_and_tray_pieces_are_scaled_to_their_cells()
    {
        using var f = BoardFixture.WithFourPieces();
        f.UseCellTray();
        f.Area.Rect.SizeDelta = new Vector2(1080, 1700);
        // each piece scaled to its own cell first; the game's own tray shares one scale (below)
        f.Area.polygonsFitCell = true;
        f.StartLevel(Pack, 0);
        Assert.Equal(new Vector2(1080, 1080), f.Board.Size);
        Assert.Equal(new Vector2(0, 310), f.Board.AnchoredPosition);
        var tray = f.Area.PolygonContainerRectT;
        Assert.Equal(new Vector2(1080, 595), tray.Size);
        Assert.Equal(new Vector2(0, -552.5f), tray.AnchoredPosition);
        Assert.Equal(270f, f.Area.PolygonScale);

        // 4 pieces: 5 × 1 cells of (1080 − 4·12 − 32) / 5 by 595 − 32
        var cell = f.Area.polygonContainer!.CellSize;
        Assert.Equal(new Vector2(200, 563), cell);
        Assert.Equal(5, f.Area.polygonContainer.ConstraintCount);
        // the 3 × 1 bar is 810 × 270; the cell width is farther from 810, so 200 / 810
        Assert.Equal(new Vector2(810, 270), f.Piece(3).polygonImage.Rect.Size);
        Assert.Equal(200f / 810f, f.Piece(3).polygonContainerMarker!.Rect.LocalScale.X, 5);
        // the 1 × 4 column is 270 wide: 563 is farther from it, so 563 / 270, which would make it 2252
        // tall; it is shrunk to the cell's height instead
        Assert.Equal(563f / 1080f, f.Piece(2).polygonContainerMarker!.Rect.LocalScale.X, 5);
        Assert.Equal(Vector2.One, f.Piece(2).polygonImage.Rect.LocalScale);

        // with one scale for the whole tray, every piece takes the smallest
        f.Area.polygonsFitCell = false;
        f.Screen.SetupGameArea();
        var smallest = f.Area.PolygonObjects.Min(p => p.polygonImage.Rect.LocalScale.X);
        Assert.Equal(200f / 810f, smallest, 5);
        foreach (var p in f.Area.PolygonObjects)
        {
            Assert.Equal(Vector2.One, p.polygonContainerMarker!.Rect.LocalScale);
            Assert.Equal(new Vector2(smallest), p.polygonImage.Rect.LocalScale);
        }
    }

    [Fact]
    public void Pieces_take_colors_and_textures_in_turn_offset_by_the_level_index()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 1);
        var colors = f.Area.polygonColors;
        var textures = f.Area.polygonTextures;
        for (var i = 0; i < f.Area.PolygonObjects.Count; i++)
        {
            var image = f.Piece(i).polygonImage;
            Assert.Equal(colors[(i + 1) % colors.Count].WithAlpha(1), image.Color);
            Assert.Same(textures[(i + 1) % textures.Count], image.Texture);
        }
    }

    [Fact]
    public void A_saved_board_is_restored_as_saved_and_unknown_keys_are_ignored()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        var save = f.Game.ActiveLevelSaveData!;
        save.placedPositions[1] = new Vector2(0, 1);
        save.placedPositions[17] = new Vector2(2, 2);
        save.hintsDisplayed.Add(1);
        f.Screen.SetupGameArea();
        f.Runner.Frames(1);

        Assert.True(f.Piece(1).isOnBoard);
        Assert.Equal(new Vector2(0, 1), f.Piece(1).gridPosition);
        var hint = Assert.Single(f.Area.HintPolygonObjects);
        Assert.Equal(1, hint.index);
        Assert.Equal(new Vector2(1, 0), hint.gridPosition);
        Assert.Equal(4, f.Area.PolygonObjects.Count);
        Assert.Equal(4, f.Area.polygonContainer!.SceneObject.ChildCount);
        BoardFixture.AssertNoErrors();
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-3, true)]
    [InlineData(4, false)]
    public void A_level_without_grid_or_pieces_is_refused_with_an_error_and_an_empty_board(int gridSize, bool withPiece)
    {
        var level = withPiece
            ? BoardFixture.LevelText(gridSize, new float[] { 0, 0, 1, 1, 0, 0, 1, 0, 0, 1 })
            : BoardFixture.LevelText(gridSize);
        using var f = new BoardFixture(BoardFixture.TestBundle(level));
        f.StartLevel("test", 0);
        Assert.Contains(Log.Recent, m => m.Level == LogLevel.Error && m.Message.StartsWith("[GameArea]"));
        Assert.Empty(f.Area.PolygonObjects);
        Assert.Equal(0, f.Area.polygonContainer!.SceneObject.ChildCount);
        Assert.Null(f.Area.ActiveLevelData);

        var center = f.Board.LocalToScreen(Vector2.Zero);
        f.Runner.Drag(center, center + new Vector2(100, 100));
        f.Runner.Drag(f.Area.PolygonContainerRectT.LocalToScreen(Vector2.Zero), center);
        Assert.False(f.Area.IsDragging);
        Assert.DoesNotContain(Log.Recent, m => m.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_refused_level_after_a_played_one_leaves_the_board_bare()
    {
        var refused = BoardFixture.LevelText(0, new float[] { 0, 0, 1, 1, 0, 0, 1, 0, 0, 1 });
        using var f = new BoardFixture(BoardFixture.TestBundle(BoardFixture.FourPieces, refused));
        f.StartLevel("test", 0);
        f.PlaceSolved(2);
        var grid = f.Area.gridImage!;
        Assert.Equal(24, grid.GetMesh().VertexCount);

        f.StartLevel("test", 1);
        Assert.Empty(f.Area.PolygonObjects);
        // neither the last level's pieces nor its grid lines stay on an empty board
        Assert.Equal(0, f.Area.placedPolygonsContainer!.SceneObject.Children.Count(c => c.ActiveSelf));
        Assert.Equal(0, grid.GetMesh().VertexCount);
    }

    [Fact]
    public void Setting_up_the_board_during_a_drag_ends_that_drag_without_a_report()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        f.Runner.PointerDown(f.TrayPoint(2));
        f.Runner.PointerMove(f.SolvedDropPoint(2));
        // another finger presses reset
        f.Runner.Click(f.Screen.resetButton!.Rect.Position, pointerId: 1);
        f.Runner.PointerMove(f.SolvedDropPoint(2) + new Vector2(1, 1));
        f.Runner.PointerUp(f.SolvedDropPoint(2));
        Assert.Empty(f.Placed);
        for (var i = 0; i < f.Area.PolygonObjects.Count; i++) Assert.True(f.InTray(i));
        // and the board works as before
        f.PlaceSolved(2);
        Assert.Equal(new Vector2(0, 0), f.Placed[2]);
        BoardFixture.AssertNoErrors();
    }

    [Fact]
    public void Dragging_moves_meshes_without_rebuilding_them()
    {
        // every frame of the runner builds the meshes the window would draw
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        f.PlaceSolved(0);
        f.Runner.PointerDown(f.TrayPoint(3));
        f.Runner.PointerMove(f.SolvedDropPoint(3));
        // the board's own meshes: other tests build theirs beside this one
        long Built() => f.Runner.Stage.Roots.SelectMany(r => r.GetComponentsInChildren<Graphic>(includeInactive: true)).Sum(g => g.Rebuilds);
        var built = Built();
        for (var i = 0; i < 10; i++)
        {
            // in and out of the free place: the preview shows and hides
            f.Runner.PointerMove(f.SolvedDropPoint(3) + new Vector2(i % 2 == 0 ? 0 : 400, -20 * i));
        }
        f.Runner.Frames(5);
        Assert.Equal(built, Built());
        f.Runner.PointerUp(f.SolvedDropPoint(3));
        Assert.True(f.Piece(3).isOnBoard);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_presses_drags_and_releases_of_several_pointers_keep_board_and_record_in_step(int seed)
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        f.Managers.Currency.Give(CurrencyManager.Coins, 1000);
        var random = new Random(seed);
        var screen = f.Runner.Stage.ScreenSize;
        var down = new bool[3];
        for (var step = 0; step < 600; step++)
        {
            var id = random.Next(3);
            // mostly over the board and tray, sometimes anywhere (buttons included)
            var p = random.Next(4) == 0
                ? new Vector2(random.NextSingle() * screen.X, random.NextSingle() * screen.Y)
                : f.Area.Rect.LocalToScreen(new Vector2((random.NextSingle() - 0.5f) * 1000, (random.NextSingle() - 0.5f) * 1500));
            if (!down[id]) { f.Runner.PointerDown(p, id); down[id] = true; }
            else if (random.Next(3) > 0) f.Runner.PointerMove(p, id);
            else { f.Runner.PointerUp(p, id); down[id] = false; }

            if (down.Any(d => d) || f.Area.ActiveLevelData == null) continue;
            for (var i = 0; i < f.Area.PolygonObjects.Count; i++)
            {
                var piece = f.Piece(i);
                Assert.Equal(piece.isOnBoard, f.Placed.ContainsKey(i));
                if (piece.isOnBoard) Assert.Equal(piece.gridPosition, f.Placed[i]);
                else Assert.True(f.InTray(i));
            }
        }
        Assert.DoesNotContain(Log.Recent, m => m.Level == LogLevel.Exception);
    }

    // a refused spot still shows where the piece would go, in the warning tint, outline included
    private static void AssertRefusedPreviewAt(BoardFixture f, Vector2 grid)
    {
        var ghost = f.Area.Ghost!;
        Assert.True(ghost.polygonImage.SceneObject.ActiveInHierarchy);
        Assert.Equal(grid, ghost.gridPosition);
        Assert.Equal(f.Area.refusedTint, ghost.polygonImage.Tint);
        Assert.True(f.Area.DropOutline!.SceneObject.ActiveInHierarchy);
        Assert.Equal(f.Area.refusedTint, f.Area.DropOutline.Tint);
    }
}
