using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.UI;
using Xunit;

namespace Quadrelle.Tests.Board;

/// <summary>A reset that takes nothing off the board offers no Undo, whatever the history holds before it.</summary>
public class ResetToastOfferTests
{
    [Fact]
    public void A_reset_of_a_board_emptied_by_a_drag_shows_no_toast_whose_undo_would_take_back_that_drag()
    {
        using var f = new SceneFixture(BoardFixture.TestBundle(BoardFixture.FourPieces, BoardFixture.FourPieces),
            beforeBuild: stage => stage.Services.Toasts = new OverlayToaster(stage));
        f.Board.StartLevel("test", 0);
        f.Settle();
        var area = f.Board.Area;
        f.Board.PlaceSolved(2);
        Assert.True(f.Board.Piece(2).isOnBoard);
        var bounds = f.Board.Data(2).gridBounds;
        f.Run.Drag(f.Board.BoardPoint(bounds.Min + bounds.Size * 0.5f), new Vector2(3, 3), 8);
        f.Settle(0.5f);
        Assert.Empty(f.Board.Placed);
        var last = area.LastStep;
        Assert.NotNull(last);

        f.Board.ClickReset();
        f.Run.Seconds(0.3f);
        Assert.Null(f.Scene.ToastLayer.FindChild("toast"));
        // the step to take back is still the move to the tray
        Assert.Same(last, area.LastStep);
        Assert.Empty(f.Board.Placed);
        SceneFixture.AssertNoErrors();
    }
}
