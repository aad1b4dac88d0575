using ferrix;
using ferrix.Tangrove;
using Quadrelle.Tests.UI;
using Xunit;

namespace Quadrelle.Tests.Puzzles;

/// <summary>Whichever way an endless puzzle is opened, the next of its size is being made while it is played.</summary>
public class EndlessUpNextTests
{
    [Fact]
    public void The_puzzle_that_Next_opens_has_its_own_next_on_the_way_and_solving_it_opens_that_one()
    {
        using var s = new SceneFixture();
        var player = MadePuzzlePlayer.Instance!;
        s.Tap("endless_button");
        s.Settle();
        s.Tap(EndlessScreen.CellName(4));
        MadePuzzleTests.WaitForPuzzle(s.Run);
        s.Settle();
        var played = new List<PuzzleCode>();
        for (var round = 0; round < 3; round++)
        {
            var now = PuzzleCode.Parse(s.Game.ActiveMadePuzzleCode);
            played.Add(now);
            // the one after this is chosen, and not this one again
            var next = Assert.Single(player.upNext, kv => kv.Key.StartsWith("endless4", StringComparison.Ordinal)).Value;
            Assert.NotEqual(now, next);
            s.SolveByDragging();
            s.Settle(1.5f);
            s.Tap("button_right"); // Next
            MadePuzzleTests.WaitForPuzzle(s.Run);
            s.Settle();
            Assert.Equal(next, PuzzleCode.Parse(s.Game.ActiveMadePuzzleCode));
        }
        Assert.Equal(played.Count, played.Distinct().Count());
        SceneFixture.AssertNoErrors();
    }
}
