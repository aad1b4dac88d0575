/*
 * Makes moves on a four-piece level, steps back and forth through them with the undo and redo
 * keys, and compares the board with expected states after the steps. State writes such an
 * expectation down, and AssertBoard holds it against both the saved placements and the pieces
 * themselves. Other tests fix the limits of the history: it skips hints, ignores keys during a
 * drag, and ends with the level or the session.
 */
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Board;

/// <summary>Ctrl+Z and its redo keys step through the open level's moves, and the save follows each step.</summary>
public class UndoTests
{
    private const string Pack = "test";

    private static void Undo(BoardFixture f) => f.Runner.PressKey(Key.Z, KeyModifiers.Control);

    /// <summary>
    /// Lists only the placed pieces with their grid positions; an index left out is expected in the
    /// tray, so State() is an empty board.
    /// </summary>
    private static Dictionary<int, Vector2> State(params (int Index, float X, float Y)[] placed) =>
        placed.ToDictionary(p => p.Index, p => new Vector2(p.X, p.Y));

    // the board and the game manager's record agree on every piece
    private static void AssertBoard(BoardFixture f, Dictionary<int, Vector2> expected)
    {
        // Sorted by index, since the order in which pieces were placed must not matter to the
        // comparison.
        Assert.Equal(expected.OrderBy(p => p.Key), f.Placed.OrderBy(p => p.Key));
        for (var i = 0; i < f.Area.PolygonObjects.Count; i++)
        {
            if (expected.TryGetValue(i, out var at))
            {
                Assert.True(f.Piece(i).isOnBoard, $"piece {i} should be on the board");
                Assert.Equal(at, f.Piece(i).gridPosition);
            }
            else Assert.True(f.InTray(i), $"piece {i} should be in the tray");
        }
    }

    /// <summary>
    /// The point has to be covered by the piece, as the drag starts there. It ends beyond the
    /// board's upper edge, where the piece can't be placed.
    /// </summary>
    private static void MoveOffBoard(BoardFixture f, Vector2 gridPointOfPiece) =>
        f.Runner.Drag(f.BoardPoint(gridPointOfPiece), f.Board.LocalToScreen(new Vector2(0, f.Board.Size.Y * 0.5f + 60)));

    [Theory]
    [InlineData(KeyModifiers.Control | KeyModifiers.Shift, Key.Z)]
    [InlineData(KeyModifiers.Control, Key.Y)]
    public void Placements_removals_and_a_reset_are_undone_and_redone_in_order(KeyModifiers redoModifiers, Key redoKey)
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        // states[0] is the empty board and one state is added per move, so states[i] is the board
        // after i moves.
        var states = new List<Dictionary<int, Vector2>> { State() };
        f.PlaceSolved(2);
        states.Add(State((2, 0, 0)));
        f.PlaceSolved(3);
        states.Add(State((2, 0, 0), (3, 1, 3)));
        // The middle of the bar's left half and centre cells row, (2.5, 3.5), is its centre when
        // it lies at (1, 3).
        MoveOffBoard(f, new Vector2(2.5f, 3.5f));
        states.Add(State((2, 0, 0)));
        f.PlaceSolved(0);
        states.Add(State((2, 0, 0), (0, 1, 0)));
        // The reset takes two pieces off but counts as one move, so one undo has to bring both
        // back.
        f.ClickReset();
        states.Add(State());
        AssertBoard(f, states[^1]);

        // Five moves gave six states, and the last is already on the board, so undoing starts at
        // index 4.
        for (var i = states.Count - 2; i >= 0; i--)
        {
            Undo(f);
            f.Runner.Seconds(0.25f);
            AssertBoard(f, states[i]);
        }
        Undo(f); // nothing further back
        AssertBoard(f, states[0]);

        // Redo is checked straight after the key, without letting time pass: the record and grid
        // positions don't wait for the pictures.
        for (var i = 1; i < states.Count; i++)
        {
            f.Runner.PressKey(redoKey, redoModifiers);
            AssertBoard(f, states[i]);
        }
        f.Runner.PressKey(redoKey, redoModifiers);
        AssertBoard(f, states[^1]);

        // a new move after an undo drops what could have been redone
        Undo(f);
        AssertBoard(f, states[^2]);
        f.PlaceSolved(1);
        // Pieces 0 and 1 are halves of one square and share the position (1, 0). If the undone
        // reset could still be redone, the key after this would empty the board.
        var now = State((2, 0, 0), (0, 1, 0), (1, 1, 0));
        f.Runner.PressKey(redoKey, redoModifiers);
        AssertBoard(f, now);
        BoardFixture.AssertNoErrors();
    }

    [Fact]
    public void A_move_after_an_undo_takes_the_undone_step_s_place_and_undoing_never_replays_it()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        f.PlaceSolved(2);
        f.PlaceSolved(3);
        Undo(f);
        AssertBoard(f, State((2, 0, 0)));
        f.PlaceSolved(0);
        AssertBoard(f, State((2, 0, 0), (0, 1, 0)));
        // This must take back piece 0 only. If the dropped step were still in the history, piece 3
        // could reappear here.
        Undo(f);
        AssertBoard(f, State((2, 0, 0)));
        Undo(f);
        f.Runner.Seconds(0.25f);
        AssertBoard(f, State());
        // Two undos emptied the history, so the replaced step left no extra entry.
        Assert.False(f.Area.CanUndo);
        BoardFixture.AssertNoErrors();
    }

    [Fact]
    public void Keys_without_control_do_nothing_and_keys_during_a_drag_wait_for_the_drop()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        f.PlaceSolved(2);
        f.Runner.PressKey(Key.Z);
        AssertBoard(f, State((2, 0, 0)));
        f.Runner.PointerDown(f.TrayPoint(3));
        Undo(f);
        Assert.True(f.Area.IsDragging);
        // Released where it was pressed, so the drag itself makes no move.
        f.Runner.PointerUp(f.TrayPoint(3));
        // The key pressed during the drag is not carried out after the drop either: piece 2 stays
        // until undo is pressed again.
        AssertBoard(f, State((2, 0, 0)));
        Undo(f);
        AssertBoard(f, State());
    }

    [Fact]
    public void A_hint_is_never_undone_and_its_coins_stay_spent()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        f.PlaceSolved(2);
        f.ClickHint();
        // Read after the hint was paid for, so a refund by undo would show as a difference.
        var coins = f.Managers.Currency.GetAmount(CurrencyManager.Coins);
        // Copied to a list of its own, to compare with the save data after the undos.
        var hinted = f.Game.ActiveLevelSaveData!.hintsDisplayed.ToList();
        Assert.Single(hinted);
        // The first undo takes piece 2 back. The second finds only the hint behind it and must
        // leave it alone.
        Undo(f);
        Undo(f);
        AssertBoard(f, State());
        Assert.Single(f.Area.HintPolygonObjects);
        Assert.Equal(hinted, f.Game.ActiveLevelSaveData!.hintsDisplayed.Order());
        Assert.Equal(coins, f.Managers.Currency.GetAmount(CurrencyManager.Coins));
    }

    [Fact]
    public void After_a_relaunch_the_board_is_as_left_undone_moves_included_and_the_history_is_gone()
    {
        var bundles = BoardFixture.TestBundle(BoardFixture.FourPieces, BoardFixture.FourPieces);
        var first = new BoardFixture(bundles);
        first.StartLevel(Pack, 0);
        first.PlaceSolved(2);
        first.PlaceSolved(3);
        first.PlaceSolved(0);
        // Takes piece 0 back before closing, so the save must hold the board after the undo and
        // not after the last placement.
        Undo(first);
        AssertBoard(first, State((2, 0, 0), (3, 1, 3)));
        first.Runner.Stage.Shutdown(); // the window closing: the managers save

        // The new runner uses the first one's folder and so finds its save, while the scene is
        // built again from the same bundles.
        using var second = new BoardFixture(new HeadlessRunner(folder: first.Runner.Folder), stage => GameScene.Build(stage, bundles));
        second.StartLevel(Pack, 0);
        AssertBoard(second, State((2, 0, 0), (3, 1, 3)));
        Assert.False(second.Area.CanUndo);
        // The restored pieces are the starting point of a new history and can't be undone one by
        // one.
        Undo(second);
        AssertBoard(second, State((2, 0, 0), (3, 1, 3)));
    }

    [Fact]
    public void Leaving_the_level_ends_its_history()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        f.PlaceSolved(2);
        // Another level has to be opened in between, as the history belongs to one visit and not
        // to the level.
        f.StartLevel(Pack, 1);
        f.StartLevel(Pack, 0);
        // The placement itself survives leaving, so the undo below has a piece it could wrongly
        // remove.
        AssertBoard(f, State((2, 0, 0)));
        Undo(f);
        AssertBoard(f, State((2, 0, 0)));
    }
}
