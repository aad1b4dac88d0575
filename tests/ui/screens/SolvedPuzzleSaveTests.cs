using System.Text.Json.Nodes;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Tests.Puzzles;
using Xunit;

namespace Quadrelle.Tests.UI.Screens;

/// <summary>A made puzzle's solve is on disk as soon as it is solved: a crash before quitting loses nothing.</summary>
public class SolvedPuzzleSaveTests
{
    [Theory]
    [InlineData("D-2026-12-25")]
    [InlineData("E5-4K7Q")]
    public void A_solve_is_in_the_save_file_before_the_game_quits(string text)
    {
        var code = PuzzleCode.Parse(text);
        using var s = new SceneFixture();
        DailyProgress.Instance!.localNow = () => new DateTime(2026, 12, 25, 10, 0, 0, DateTimeKind.Local);
        var coins = s.Currency.GetAmount(CurrencyManager.Coins);
        MadePuzzlePlayer.Instance!.Play(code);
        Puzzles.MadePuzzleTests.WaitForPuzzle(s.Run);
        s.SolveByDragging();
        Assert.True(s.Run.Until(() => s.Popups.activePopups.Contains(s.Popups.GetPopupById(PopupIds.PuzzleComplete)!)));

        // read as a relaunch after a crash would read it: nothing has quit or paused
        var path = SaveManager.Instance!.SaveFilePath;
        Assert.True(File.Exists(path), "the solve was not saved");
        var saved = JsonNode.Parse(Progress.SaveFileTests.Unscrambled(path))!;
        if (code.Kind == PuzzleKinds.Daily)
        {
            Assert.Equal("2026-12-25", Assert.Single(saved["daily"]!["solved"]!.AsArray())!.GetValue<string>());
            Assert.Equal(coins + 10, saved["currency_manager"]!["amounts"]![CurrencyManager.Coins]!.GetValue<int>());
        }
        else
        {
            Assert.Equal(1, saved["endless"]!["solved"]!["5"]!.GetValue<int>());
            // the size's next puzzle is the one in play, not the one just solved
            var inPlay = saved["endless"]!["current"]!.AsObject().Where(c => c.Key.StartsWith('5')).Select(c => c.Value!["code"]!.GetValue<string>());
            Assert.DoesNotContain(text, inPlay);
            Assert.NotEmpty(inPlay);
        }
        SceneFixture.AssertNoErrors();
    }
}
