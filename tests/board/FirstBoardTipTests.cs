using ferrix.Tangrove;
using Quadrelle.Tests.UI;
using Xunit;

namespace Quadrelle.Tests.Board;

public class FirstBoardTipTests
{
    private static FirstBoardTip Tip(SceneFixture f) => f.Find("first_board_tip").GetComponent<FirstBoardTip>()!;

    [Fact]
    public void The_first_board_shows_the_tip_until_a_piece_is_dropped_and_never_again()
    {
        using var f = new SceneFixture();
        f.Run.Frames();
        f.Tap(f.Find("play_button").Rect);
        f.Settle();
        var tip = Tip(f);
        Assert.True(tip.IsShown);
        Assert.Equal(1f, tip.group!.Alpha);
        Assert.Equal(FirstBoardTip.Text, tip.SceneObject.FindChild("text")!.GetComponent<Quadrelle.Platform.TextLabel>()!.Text);

        // the tip lets the drag through to the piece under it
        f.Board.PlaceSolved(0);
        Assert.True(f.Board.Piece(0).isOnBoard);
        f.Settle(0.5f);
        Assert.False(tip.IsShown);
        Assert.Equal(0f, tip.group.Alpha);

        // the same board again, and the next launch: no tip
        f.Scene.GameScreen.SetupGameArea();
        Assert.False(tip.IsShown);
        using var again = f.Relaunch();
        again.Run.Frames();
        again.Tap(again.Find("play_button").Rect);
        again.Settle();
        Assert.False(Tip(again).IsShown);
        Assert.Equal(0f, Tip(again).group!.Alpha);
    }
}
