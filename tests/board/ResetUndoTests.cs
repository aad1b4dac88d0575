/*
 * Plays a board reset and the steps around it in a running scene, then checks the board, the toast
 * layer and the step buttons. Tests open their own scene with Open and, where they need a history,
 * drop pieces at their solved places. Frames or seconds are run after an action before the toast
 * or the buttons are read, while the board itself is already empty when ClickReset returns. The
 * toast is looked up anew on each call, so its absence can be asserted as well as its text.
 */
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.UI;
using Xunit;

namespace Quadrelle.Tests.Board;

/// <summary>The way back from a reset: the toast's Undo, and the board's own undo and redo buttons.</summary>
public class ResetUndoTests
{
    private static SceneFixture Open()
    {
        // An OverlayToaster goes into the stage's services ahead of the build, so that a toast
        // becomes an object under ToastLayer, where Toast looks for it.
        var f = new SceneFixture(BoardFixture.TestBundle(BoardFixture.FourPieces, BoardFixture.FourPieces),
            beforeBuild: stage => stage.Services.Toasts = new OverlayToaster(stage));
        f.Board.StartLevel("test", 0);
        f.Settle();
        return f;
    }

    private static SceneObject? Toast(SceneFixture f) => f.Scene.ToastLayer.FindChild("toast");

    /// <summary>
    /// Only for use while a toast with an action is up: with no toast the lookup throws instead of
    /// returning null.
    /// </summary>
    private static Button ToastUndo(SceneFixture f) => Toast(f)!.FindChild("toast_action")!.GetComponent<Button>()!;

    private static Graphic Arrow(Button b) => b.SceneObject.FindChild("icon")!.GetComponent<Graphic>()!;

    /// <summary>
    /// A copy, because the board's own dictionary is emptied by the reset that the copy is later
    /// compared with.
    /// </summary>
    private static Dictionary<int, Vector2> Placed(SceneFixture f) => new(f.Board.Placed);

    [Fact]
    public void A_reset_by_mouse_empties_the_board_at_once_and_its_toast_puts_every_piece_back()
    {
        using var f = Open();
        f.Board.PlaceSolved(2);
        f.Board.PlaceSolved(3);
        var before = Placed(f);
        f.Board.ClickReset();
        Assert.Empty(f.Board.Placed);
        f.Run.Seconds(0.5f);
        var toast = Toast(f)!;
        Assert.Equal(GameScreen.BoardResetText, toast.FindChild("text")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal(GameScreen.UndoText, toast.FindChild("toast_action/label")!.GetComponent<TextLabel>()!.Text);

        // the toast stays clear of every control, and its button takes the click
        var box = Quadrelle.Tests.Puzzles.MadePuzzleTests.Box(toast.Rect);
        foreach (var button in f.Scene.Canvas.SceneObject.GetComponentsInChildren<Button>())
        {
            // The toast's own button lies within its box and would count as covered, and a button
            // faded to nothing cannot be hidden by it.
            if (button.SceneObject.IsChildOf(toast) || OpacityGroup.EffectiveAlpha(button.SceneObject) <= 0f) continue;
            Assert.False(box.Overlaps(Quadrelle.Tests.Puzzles.MadePuzzleTests.Box(button.Rect)), $"the toast covers {button.Name}");
        }
        f.Tap(ToastUndo(f));
        f.Settle(0.5f);
        // Sorted by piece, so that only the places count and not the order in which the undo put
        // the pieces back.
        Assert.Equal(before.OrderBy(p => p.Key), f.Board.Placed.OrderBy(p => p.Key));
        Assert.True(f.Board.Piece(2).isOnBoard && f.Board.Piece(3).isOnBoard);
        Assert.Null(Toast(f));
        SceneFixture.AssertNoErrors();
    }

    [Theory]
    [InlineData("move")]
    [InlineData("finish")]
    [InlineData("leave")]
    public void The_toasts_undo_goes_once_the_reset_is_no_longer_the_step_to_take_back(string then)
    {
        using var f = Open();
        f.Board.PlaceSolved(2);
        f.Board.ClickReset();
        f.Run.Seconds(0.3f);
        // Shows that the toast was up before the step below; without this, the final null check
        // would also pass if no toast had ever appeared.
        Assert.NotNull(ToastUndo(f));
        switch (then)
        {
            case "move": f.Board.PlaceSolved(3); break;
            case "finish": f.SolveByDragging(); break;
            case "leave": f.Escape(); break;
        }
        f.Run.Seconds(0.3f);
        Assert.Null(Toast(f));
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void An_empty_board_reset_offers_nothing_to_undo()
    {
        using var f = Open();
        f.Board.ClickReset();
        f.Run.Seconds(0.3f);
        Assert.Null(Toast(f));
        Assert.False(f.Board.Screen.undoButton!.Interactable);
    }

    [Fact]
    public void The_undo_and_redo_buttons_step_as_the_keys_do_and_are_off_when_there_is_no_step()
    {
        using var f = Open();
        var screen = f.Board.Screen;
        var undo = screen.undoButton!;
        var redo = screen.redoButton!;
        f.Run.Frames();
        Assert.False(undo.Interactable);
        Assert.False(redo.Interactable);
        // off reads as off: the arrow fades with its disc
        Assert.Equal(GameScreen.DisabledStepAlpha, Arrow(undo).Color.a);

        f.Board.PlaceSolved(2);
        f.Board.PlaceSolved(3);
        f.Board.ClickReset();
        f.Run.Frames();
        Assert.True(undo.Interactable);
        Assert.Equal(1f, Arrow(undo).Color.a);
        Assert.False(redo.Interactable);
        Assert.Equal(GameScreen.DisabledStepAlpha, Arrow(redo).Color.a);
        // a disabled button does nothing
        f.Tap(redo);
        Assert.Empty(f.Board.Placed);

        // the reset, then each drop, taken back
        var steps = new[] { new[] { 2, 3 }, new[] { 2 }, Array.Empty<int>() };
        // Three drops and resets make three steps: undoing the reset brings back 2 and 3, undoing
        // the next drop leaves 2, and the last undo leaves nothing.
        foreach (var expected in steps)
        {
            f.Tap(undo);
            f.Settle(0.3f);
            Assert.Equal(expected, f.Board.Placed.Keys.OrderBy(k => k).ToArray());
        }
        Assert.False(undo.Interactable);
        Assert.True(redo.Interactable);
        // Redo runs the same states forwards: reversed they are none, {2}, {2, 3}; the first is
        // where the board already stands, so it is skipped, and the redone reset adds an empty
        // board at the end.
        foreach (var expected in steps.Reverse().Skip(1).Append(Array.Empty<int>()))
        {
            f.Tap(redo);
            f.Settle(0.3f);
            Assert.Equal(expected, f.Board.Placed.Keys.OrderBy(k => k).ToArray());
        }
        Assert.False(redo.Interactable);
        Assert.True(undo.Interactable);

        // a finished board has nothing to step through
        f.SolveByDragging();
        f.Run.Frames();
        Assert.False(undo.Interactable);
        Assert.False(redo.Interactable);
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void The_undo_button_is_reached_by_the_arrows_and_pressed_by_Enter()
    {
        using var f = Open();
        f.Board.PlaceSolved(2);
        f.Run.Frames(2);
        var focus = f.Run.Stage.Focus;
        // the arrows start on Hint, beside it in the row
        for (var i = 0; i < 6 && focus.Current is not Component { Name: "undo_button" }; i++) f.Run.PressKey(Key.ArrowLeft);
        // The loop gives up after six presses, so this is what fails when the arrows never reach
        // the button.
        Assert.Equal("undo_button", Assert.IsAssignableFrom<Component>(focus.Current).Name);
        f.Run.PressKey(Key.Enter);
        f.Settle(0.3f);
        Assert.Empty(f.Board.Placed);
        Assert.True(f.Board.InTray(2));
    }

    [Fact]
    public void The_buttons_put_a_piece_held_by_keys_back_before_they_step()
    {
        using var f = Open();
        f.Board.PlaceSolved(2);
        f.Run.PressKey(Key.Tab);
        Assert.NotNull(f.Board.Area.KeyHeld);
        f.Tap(f.Board.Screen.undoButton!);
        f.Settle(0.3f);
        Assert.Null(f.Board.Area.KeyHeld);
        Assert.Empty(f.Board.Placed);
        // Both pieces must be back: 0, which Tab had lifted, and 2, whose drop the single tap took
        // back. Lifting 0 therefore used up no step.
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(f.Board.InTray(i)));
    }
}
