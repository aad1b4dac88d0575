using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.UI;
using Xunit;

namespace Quadrelle.Tests.Board;

/// <summary>
/// The board played with keys on <see cref="BoardFixture.FourPieces"/>: 0 and 1 halve the 3 × 3 square
/// at (1, 0), 2 is the 1 × 4 column at (0, 0), 3 the 3 × 1 bar at (1, 3).
/// </summary>
public class KeyCursorTests
{
    /// <summary>The four-piece board open on its screen.</summary>
    internal static SceneFixture Open()
    {
        var f = new SceneFixture(BoardFixture.TestBundle(BoardFixture.FourPieces, BoardFixture.FourPieces));
        f.Board.StartLevel("test", 0);
        f.Settle();
        return f;
    }

    /// <summary>
    /// Sends the keys in order without modifiers, so Shift+Tab and Ctrl+Z have to call PressKey
    /// directly.
    /// </summary>
    private static void Press(SceneFixture f, params Key[] keys)
    {
        foreach (var k in keys) f.Run.PressKey(k);
    }

    [Fact]
    public void Tab_lifts_the_first_tray_piece_over_the_board_and_the_arrows_move_its_preview_a_grid_unit_at_a_time()
    {
        using var f = Open();
        var area = f.Board.Area;
        Press(f, Key.Tab);
        var held = area.KeyHeld!;
        Assert.Equal(0, held.index);
        Assert.False(f.Board.InTray(0));
        // a 3 × 3 piece on a 4 × 4 board starts at the middle, rounded down
        Assert.Equal(Vector2.Zero, area.keyGridPosition);
        // The preview has its own grid position, checked apart from the cursor's so that the two
        // can't drift.
        Assert.Equal(Vector2.Zero, area.Ghost!.gridPosition);
        Assert.True(area.Ghost.polygonImage.SceneObject.ActiveSelf);
        Assert.Equal(area.draggedPolygonAlpha, held.polygonImage.Color.a);

        Press(f, Key.ArrowRight);
        // A piece 3 wide on a board 4 wide can only stand at x = 0 or 1, so this first step
        // already reaches the right edge.
        Assert.Equal(new Vector2(1, 0), area.Ghost.gridPosition);
        // the board's edge stops it
        Press(f, Key.ArrowRight, Key.ArrowUp);
        Assert.Equal(new Vector2(1, 1), area.keyGridPosition);
        Press(f, Key.ArrowDown);
        Press(f, Key.Enter);
        Assert.Null(area.KeyHeld);
        // The piece lands at the cursor, (1, 1) moved one down, and the line after this shows its
        // alpha back at 1 from the dragged value.
        Assert.Equal(new Vector2(1, 0), f.Board.Placed[0]);
        Assert.Equal(1f, held.polygonImage.Color.a);
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void Enter_at_once_after_Tab_lands_the_piece_where_it_was_rising_to()
    {
        using var f = Open();
        // Digits count from 1 and piece indexes from 0, so Digit3 takes piece 2. No arrow is
        // pressed, so the drop uses the start position.
        Press(f, Key.Digit3, Key.Enter);
        // the 1 × 4 column starts at (1, 0)
        Assert.Equal(new Vector2(1, 0), f.Board.Placed[2]);
    }

    [Fact]
    public void A_refused_spot_tints_the_preview_and_a_drop_there_glides_the_piece_back_to_the_tray()
    {
        using var f = Open();
        var area = f.Board.Area;
        // Piece 0 has to be down first: it is what makes the bar's start position a refused one.
        f.Board.PlaceSolved(0);
        // the bar starts at (0, 1), across the placed half square
        Press(f, Key.Digit4);
        Assert.Equal(3, area.KeyHeld!.index);
        // From the middle, (4 − 3) / 2 = 0.5 becomes 0 and (4 − 1) / 2 = 1.5 becomes 1.
        Assert.Equal(new Vector2(0, 1), area.keyGridPosition);
        Assert.True(area.previewRefused);
        Assert.Equal(area.refusedTint, area.Ghost!.polygonImage.Tint);
        Press(f, Key.Space);
        Assert.Null(area.KeyHeld);
        Assert.True(f.Board.InTray(3));
        // The record says tray at once while the picture is still travelling, so this has to be
        // read before time passes.
        Assert.True(area.GlidingCount > 0);
        Assert.False(f.Board.Placed.ContainsKey(3));
        // Enter on its free place lands it
        Press(f, Key.Digit4, Key.ArrowUp, Key.ArrowUp, Key.ArrowRight);
        Assert.False(area.previewRefused);
        Press(f, Key.Enter);
        Assert.Equal(new Vector2(1, 3), f.Board.Placed[3]);
    }

    [Fact]
    public void A_placed_piece_is_taken_again_where_it_lies_and_Escape_returns_it_to_the_tray()
    {
        using var f = Open();
        var area = f.Board.Area;
        f.Board.PlaceSolved(2);
        Press(f, Key.Digit3);
        Assert.Equal(2, area.KeyHeld!.index);
        // Taken from the tray the column would start at (1, 0); zero shows that a placed piece
        // starts from its own position instead.
        Assert.Equal(Vector2.Zero, area.keyGridPosition);
        // not told yet: the board still has it until the keys let go
        Assert.True(f.Board.Placed.ContainsKey(2));
        Press(f, Key.Escape);
        Assert.Null(area.KeyHeld);
        Assert.True(f.Board.InTray(2));
        Assert.False(f.Board.Placed.ContainsKey(2));
        // Escape with nothing in hand is the back key again
        Press(f, Key.Escape);
        f.Settle();
        Assert.Equal(ScreenIds.PackLevels, f.Screens.CurrentScreenId);
    }

    [Fact]
    public void Tab_cycles_over_the_tray_then_the_board_and_what_it_passes_goes_back_where_it_was()
    {
        using var f = Open();
        var area = f.Board.Area;
        f.Board.PlaceSolved(2);
        // Five presses over four pieces, so that the last one shows the cycle wrapping round to
        // the first.
        var seen = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            Press(f, Key.Tab);
            seen.Add(area.KeyHeld!.index);
        }
        // Tray pieces come first in index order (0, 1, 3), then the placed piece 2. Passing a
        // piece doesn't change this order, since it goes back where it came from.
        Assert.Equal(new[] { 0, 1, 3, 2, 0 }, seen);
        // the board piece it passed lies where it was, the tray pieces are back in their cells
        Assert.Equal(Vector2.Zero, f.Board.Placed[2]);
        Assert.True(f.Board.Piece(2).isOnBoard);
        // Piece 0 is left out because the fifth Tab holds it.
        Assert.True(f.Board.InTray(1) && f.Board.InTray(3));
        // Forward to 1, then Shift+Tab back to 0, and once more wraps from the first piece to the
        // last, the placed 2.
        Press(f, Key.Tab);
        f.Run.PressKey(Key.Tab, KeyModifiers.Shift);
        Assert.Equal(0, area.KeyHeld!.index);
        f.Run.PressKey(Key.Tab, KeyModifiers.Shift);
        Assert.Equal(2, area.KeyHeld!.index);
    }

    [Fact]
    public void H_buys_a_hint_R_asks_once_and_resets_on_Enter_at_Reset_or_keeps_the_board_on_Escape_or_Enter_at_once_and_Ctrl_Z_undoes_a_key_drop()
    {
        using var f = Open();
        var area = f.Board.Area;
        var coins = f.Currency.GetAmount(CurrencyManager.Coins);
        // a key asks before it spends: the first H shows the price, the second buys
        Press(f, Key.H, Key.H);
        Assert.Single(area.HintPolygonObjects);
        Assert.Equal(coins - f.Game.HintCoinCost, f.Currency.GetAmount(CurrencyManager.Coins));

        f.Board.PlaceSolved(2);
        Press(f, Key.R);
        var confirm = f.Popups.GetPopupById(PopupIds.ResetBoard)!;
        Assert.Same(confirm, Assert.Single(f.Popups.activePopups));
        Assert.Equal("Reset this board?", confirm.SceneObject.FindChild("card")!.FindChild("title")!.GetComponent<TextLabel>()!.Text);
        // asked from the keys, the question shows the ring at once, on the way out: a second stray key keeps the board
        f.Settle();
        Assert.Equal("button_cancel", f.Run.Stage.Focus.RingTarget?.SceneObject.Name);
        // the board keeps its keys to itself while the question is up
        Press(f, Key.Tab);
        Assert.Null(area.KeyHeld);
        f.Settle();
        Press(f, Key.Escape);
        f.Settle();
        Assert.Empty(f.Popups.activePopups);
        Assert.True(f.Board.Placed.ContainsKey(2));

        // R and Enter at once keep the board; Reset is one step along
        Press(f, Key.R);
        f.Settle();
        Press(f, Key.Enter);
        f.Settle();
        Assert.Empty(f.Popups.activePopups);
        Assert.True(f.Board.Placed.ContainsKey(2));
        Press(f, Key.R);
        f.Settle();
        Press(f, Key.ArrowRight, Key.Enter);
        f.Settle();
        Assert.Empty(f.Popups.activePopups);
        Assert.True(f.Board.InTray(2));
        Assert.Empty(f.Board.Placed);

        // a key drop is a move like any other
        Press(f, Key.Digit3, Key.ArrowLeft, Key.Enter);
        Assert.Equal(Vector2.Zero, f.Board.Placed[2]);
        f.Run.PressKey(Key.Z, KeyModifiers.Control);
        Assert.False(f.Board.Placed.ContainsKey(2));
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void Off_the_board_screen_its_keys_do_nothing_to_the_level_left_behind()
    {
        using var f = Open();
        // A placed piece gives Ctrl+Z something it could undo, so the check that it stays is a
        // real one.
        f.Board.PlaceSolved(2);
        Press(f, Key.Escape);
        f.Settle();
        Assert.Equal(ScreenIds.PackLevels, f.Screens.CurrentScreenId);
        f.Run.PressKey(Key.Z, KeyModifiers.Control);
        // On the board these keys would take a piece or buy a hint. The area still exists behind
        // the other screen, so its state can be read.
        Press(f, Key.Tab, Key.Digit1, Key.H);
        Assert.Null(f.Board.Area.KeyHeld);
        Assert.True(f.Board.Piece(2).isOnBoard);
        Assert.Empty(f.Board.Area.HintPolygonObjects);
    }

    [Fact]
    public void A_press_of_the_pointer_while_the_keys_hold_a_piece_puts_it_back_and_drags_as_ever()
    {
        using var f = Open();
        var area = f.Board.Area;
        Press(f, Key.Tab);
        Assert.Equal(0, area.KeyHeld!.index);
        // PlaceSolved brings the pointer in while piece 0 is in the keys' hand. Piece 0 has to go
        // back to the tray and piece 2 still has to land as in any drag.
        f.Board.PlaceSolved(2);
        Assert.Null(area.KeyHeld);
        Assert.True(f.Board.InTray(0));
        Assert.Equal(Vector2.Zero, f.Board.Placed[2]);
        Assert.False(area.isPointerActive);
    }
}
