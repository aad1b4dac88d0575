using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.UI;
using Xunit;

namespace Quadrelle.Tests.Board;

/// <summary>Number keys on <see cref="BoardFixture.FourPieces"/>: 1 to 4 take a piece, the rest name none.</summary>
public class DigitKeyTests
{
    [Theory]
    [InlineData(Key.Digit5, null)]
    [InlineData(Key.Digit9, null)]
    [InlineData(Key.Digit4, 3)]
    // a key past the pieces leaves the held one held
    [InlineData(Key.Digit2, 1, Key.Digit5)]
    [InlineData(Key.Digit1, 0, Key.Digit9, Key.Digit6)]
    public void A_number_key_takes_its_piece_and_one_past_the_pieces_takes_none_and_logs_nothing(Key first, int? held, params Key[] then)
    {
        using var f = new SceneFixture(BoardFixture.TestBundle(BoardFixture.FourPieces, BoardFixture.FourPieces));
        f.Board.StartLevel("test", 0);
        f.Settle();
        f.Run.PressKey(first);
        foreach (var k in then) f.Run.PressKey(k);
        f.Settle();
        Assert.Equal(held, f.Board.Area.KeyHeld?.index);
        for (var i = 0; i < 4; i++) Assert.Equal(i != held, f.Board.InTray(i));
        SceneFixture.AssertNoErrors();
    }
}
