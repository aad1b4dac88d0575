/*
 * Plays endless puzzles through the screens and across relaunches, and checks that grade, board
 * and the list of served boards survive in the save. The screen tests build a scene with Scene,
 * reach the size grid with OpenEndless and start a puzzle with PlaySize; the others work on
 * EndlessProgress directly or plant a save with SaveFileTests.WriteSave. Progress is reached
 * through a static Instance, which has to be read again after a relaunch. Tests that relaunch a
 * SceneFixture assign the new one to the same variable, so the finally block disposes the latest.
 */
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.Progress;
using Quadrelle.Tests.UI;
using Xunit;

namespace Quadrelle.Tests.Puzzles;

/// <summary>Endless puzzles by grade, boards never served twice, and saves from before either.</summary>
public class EndlessPlayTests
{
    /// <summary>
    /// The daily clock is fixed so that results do not depend on the day the tests run.
    /// </summary>
    private static SceneFixture Scene(string? folder = null)
    {
        var s = new SceneFixture(folder: folder);
        DailyProgress.Instance!.localNow = () => new DateTime(2026, 12, 25, 10, 0, 0, DateTimeKind.Local);
        return s;
    }

    /// <summary>
    /// Splits at the first slash only: "puzzle_code/grade" finds "puzzle_code" in the scene and
    /// then "grade" below it. A path without a slash is looked up whole.
    /// </summary>
    private static string Text(SceneFixture s, string path) =>
        (path.Split('/', 2) is [var first, var rest] ? s.Find(first).FindChild(rest)! : s.Find(path)).GetComponent<TextLabel>()!.Text;

    private static void OpenEndless(SceneFixture s)
    {
        s.Tap("endless_button");
        s.Settle();
        Assert.Equal(ScreenIds.Endless, s.Screens.CurrentScreenId);
    }

    /// <summary>
    /// The puzzle is not ready right after the tap, so this waits for it before letting the screen
    /// settle. Callers can then read the active code and level at once. The endless screen must be
    /// open.
    /// </summary>
    private static void PlaySize(SceneFixture s, int pieces)
    {
        s.Tap(EndlessScreen.CellName(pieces));
        MadePuzzleTests.WaitForPuzzle(s.Run);
        s.Settle();
    }

    [Fact]
    public void The_grade_row_offers_only_the_sizes_a_grade_comes_in_and_the_puzzle_its_screen_and_card_carry_the_grade()
    {
        var s = Scene();
        try
        {
            OpenEndless(s);
            Assert.Contains("Normal", Text(s, "grade_about"));
            s.Tap(EndlessScreen.GradeName(PuzzleGrade.Fiendish));
            s.Settle();
            Assert.StartsWith("Fiendish", Text(s, "grade_about"));
            for (var pieces = EndlessPuzzles.MinPieces; pieces <= EndlessPuzzles.MaxPieces; pieces++)
                Assert.Equal(pieces >= 12, s.Button(EndlessScreen.CellName(pieces)).IsInteractable);
            // a greyed size takes no tap
            s.Tap(EndlessScreen.CellName(4));
            s.Settle();
            Assert.False(MadePuzzlePlayer.Instance!.IsWaiting);
            Assert.Equal(ScreenIds.Endless, s.Screens.CurrentScreenId);

            s.Tap(EndlessScreen.GradeName(PuzzleGrade.Relaxed));
            s.Settle();
            for (var pieces = EndlessPuzzles.MinPieces; pieces <= EndlessPuzzles.MaxPieces; pieces++)
                Assert.Equal(pieces <= 8, s.Button(EndlessScreen.CellName(pieces)).IsInteractable);
            PlaySize(s, 5);
            var code = PuzzleCode.Parse(s.Game.ActiveMadePuzzleCode);
            Assert.Equal((5, PuzzleGrade.Relaxed), (code.Pieces, code.Grade));
            Assert.Matches(@"^E5R-[0-9A-Z]{4}$", s.Game.ActiveMadePuzzleCode);
            // The code merely states a grade. Grading the board itself catches a code and a board
            // that disagree.
            Assert.Equal(PuzzleGrade.Relaxed, PuzzleGrader.Grade(s.Game.ActiveLevelData!).Grade);
            Assert.Equal("· Relaxed", Text(s, "puzzle_code/grade"));

            s.SolveByDragging();
            s.Settle(1.5f);
            Assert.Equal("Endless · 5 pieces · Relaxed", s.Find("popup_puzzle_complete").FindChild("card/subtitle")!.GetComponent<TextLabel>()!.Text);
            s.Tap("button_right"); // Next: the same size and grade
            MadePuzzleTests.WaitForPuzzle(s.Run);
            // This second puzzle is left unsolved on purpose: the relaunch below must bring it
            // back.
            var next = PuzzleCode.Parse(s.Game.ActiveMadePuzzleCode);
            Assert.NotEqual(code, next);
            Assert.Equal((5, PuzzleGrade.Relaxed), (next.Pieces, next.Grade));

            // the grade chosen is the one offered after a relaunch
            s = s.Relaunch();
            Assert.Equal(PuzzleGrade.Relaxed, EndlessProgress.Instance!.grade);
            OpenEndless(s);
            // Nine pieces is above Relaxed's limit of 8, so the disabled cell shows that the
            // screen uses the restored grade, not just that the field was loaded.
            Assert.False(s.Button(EndlessScreen.CellName(9)).IsInteractable);
            PlaySize(s, 5);
            // An unfinished puzzle of the chosen size and grade is resumed, not replaced by a new
            // draw.
            Assert.Equal(next, PuzzleCode.Parse(s.Game.ActiveMadePuzzleCode));
            SceneFixture.AssertNoErrors();
        }
        finally { s.Dispose(); }
    }

    [Fact]
    public void A_board_served_before_a_relaunch_is_not_served_again()
    {
        // the code the screen draws first with this generator, and the board it makes
        var drawn = PuzzleKinds.Endless.New(4, PuzzleGrade.Normal, new Random(7));
        var seen = BoardFingerprint.Of(PuzzleMaker.Make(drawn)!)!.Value;
        var s = Scene();
        try
        {
            // Marks the board as served without playing it, then saves so that the relaunch has to
            // learn it from the file.
            EndlessProgress.Instance!.served.Remember(4, seen);
            s.Scene.Managers.Save.Save();
            s = s.Relaunch();
            Assert.Equal(new[] { seen }, EndlessProgress.Instance!.served.Served(4));
            // The generator gets the same seed as the one above, so its first draw is the known
            // code again and must be passed over. It has to be set before PlaySize, which does the
            // drawing.
            MadePuzzlePlayer.Instance!.random = new Random(7);
            OpenEndless(s);
            PlaySize(s, 4);
            var played = PuzzleCode.Parse(s.Game.ActiveMadePuzzleCode);
            var board = BoardFingerprint.Of(s.Game.ActiveLevelData!)!.Value;
            Assert.NotEqual(drawn, played);
            Assert.Equal((4, PuzzleGrade.Normal), (played.Pieces, played.Grade));
            // Another code does not by itself prove another board, so the fingerprints are
            // compared too.
            Assert.NotEqual(seen, board);
            // it is remembered in its turn, and kept in play under its own code
            Assert.Equal(new[] { seen, board }, EndlessProgress.Instance.served.Served(4));
            Assert.Equal(played, EndlessProgress.Instance.current[new EndlessSlot(4, PuzzleGrade.Normal)].Code);
            s = s.Relaunch();
            Assert.Equal(new[] { seen, board }, EndlessProgress.Instance!.served.Served(4));
        }
        finally { s.Dispose(); }
    }

    [Fact]
    public void The_boards_kept_in_the_save_are_bounded_at_each_size_the_newest_kept()
    {
        using var first = new ProgressScene();
        var served = EndlessProgress.Instance!.served;
        // With 100 boards more than the capacity, numbers 1 to 100 must fall out and the rest stay
        // in the order served. Size 4 has a list of its own and keeps board 1, although size 16
        // has dropped it.
        var boards = Enumerable.Range(1, ServedBoards.DefaultCapacity + 100).Select(i => new BoardFingerprint((ulong)i)).ToList();
        foreach (var b in boards) served.Remember(16, b);
        served.Remember(4, boards[0]);
        first.Save.Save();
        using var next = first.Relaunch();
        Assert.Equal(boards.Skip(100), EndlessProgress.Instance!.served.Served(16));
        Assert.Equal(new[] { boards[0] }, EndlessProgress.Instance.served.Served(4));
    }

    [Fact]
    public void A_puzzle_saved_before_the_mixed_rule_comes_back_with_its_board_and_keeps_its_rule()
    {
        // The printed code does not tell the rule. Parsed alone, E8-4K7Q means today's board;
        // Under gives the same code with the older stepped rule.
        var old = PuzzleCode.Parse("E8-4K7Q").Under(SeedRule.Stepped);
        var level = PuzzleMaker.Make(old)!.CreateLevelData();
        var at = level.PolygonDatas[2].gridBounds.Min;
        // the same code made today is another board: only the save keeps the old one
        Assert.NotEqual(level.LevelFileText, PuzzleMaker.Make(PuzzleCode.Parse("E8-4K7Q"))!.LevelText);
        // a save of the first endless puzzles: no rule, no grade, no boards served; piece 2 in its place on the board
        var folder = SaveFileTests.WriteSave("{\"endless\":{\"solved\":{\"8\":2},\"current\":{\"8\":{\"code\":\"E8-4K7Q\",\"data\":{\"timestamp\":\""
            + level.Timestamp + "\",\"placed_positions\":[{\"index\":2,\"x\":" + at.X + ",\"y\":" + at.Y + "}],\"hints_displayed\":[]}}}}}");
        var s = Scene(folder);
        try
        {
            Assert.DoesNotContain(Log.Recent, r => r.Level >= LogLevel.Warning && r.Message.Contains("endless", StringComparison.Ordinal));
            // The save has no grade member, so the choice starts at the default.
            Assert.Equal(EndlessPuzzles.FirstGrade, EndlessProgress.Instance!.grade);
            // the size's half-done puzzle comes first, whatever grade is chosen
            OpenEndless(s);
            PlaySize(s, 8);
            Assert.Equal("E8-4K7Q", s.Game.ActiveMadePuzzleCode);
            Assert.Equal(level.LevelFileText, s.Game.ActiveLevelData!.LevelFileText);
            Assert.Equal(new Dictionary<int, System.Numerics.Vector2> { [2] = at }, s.Game.ActiveLevelSaveData!.placedPositions);
            // An ungraded code has no grade to show, so the screen's text must match what the
            // grader finds for the board.
            Assert.Equal("· " + PuzzleGrader.Grade(level).Grade, Text(s, "puzzle_code/grade"));
            s.Scene.Managers.Save.Save();
            // Once saved again, the record names its rule, which the planted save left out. The
            // relaunch below then has to restore a code equal to the old one, rule included.
            Assert.Contains("\"8\":{\"code\":\"E8-4K7Q\",\"rule\":\"stepped\"", SaveFileTests.Unscrambled(s.Scene.Managers.Save.SaveFilePath));
            s = s.Relaunch();
            Assert.Equal(old, EndlessProgress.Instance!.current[new EndlessSlot(8, null)].Code);

            // solved, it gives way to a graded puzzle of the grade chosen
            OpenEndless(s);
            PlaySize(s, 8);
            s.SolveByDragging();
            s.Settle(1.5f);
            var current = EndlessProgress.Instance!.current;
            // Solving is enough to empty the ungraded slot and put a puzzle of the chosen grade in
            // play, with no tap on Next. The saved count of 2 for this size becomes 3.
            Assert.False(current.ContainsKey(new EndlessSlot(8, null)));
            Assert.Equal(PuzzleGrade.Normal, current[new EndlessSlot(8, PuzzleGrade.Normal)].Code.Grade);
            Assert.Equal(3, EndlessProgress.Instance.Solved(8));
        }
        finally { s.Dispose(); }
    }

    [Fact]
    public void A_damaged_endless_member_is_dropped_alone_and_the_file_kept_aside()
    {
        // Of the current puzzles only "8H" is sound. The others pair a graded code with the
        // stepped rule, put a graded code under an ungraded key, ask for Fiendish at 4 pieces when
        // it starts at 12, or name an unknown rule. In the served list for 4, entries 1 and 2 are
        // bad and the good ones around them must keep their order.
        var folder = SaveFileTests.WriteSave("{\"endless\":{\"solved\":{\"8\":1},\"current\":{"
            + "\"8N\":{\"code\":\"E8N-0000\",\"rule\":\"stepped\"},\"8\":{\"code\":\"E8N-0001\"},\"4F\":{\"code\":\"E4F-0000\"},"
            + "\"8H\":{\"code\":\"E8H-0001\",\"rule\":\"mixed\"},\"9\":{\"code\":\"E9-0002\",\"rule\":\"sideways\"}},"
            + "\"grade\":\"Sideways\","
            + "\"served\":{\"4\":[\"0123456789ABCDEF\",\"XYZ\",7,\"FEDCBA9876543210\"],\"3\":[],\"5\":\"none\",\"6\":[\"00000000000000AA\"]}}}");
        using var s = new ProgressScene(folder);
        var endless = EndlessProgress.Instance!;
        Assert.Equal(new[] { new EndlessSlot(8, PuzzleGrade.Hard) }, endless.current.Keys);
        Assert.Equal(EndlessPuzzles.FirstGrade, endless.grade);
        Assert.Equal(new[] { "0123456789ABCDEF", "FEDCBA9876543210" }, endless.served.Save(4));
        Assert.Equal(new[] { "00000000000000AA" }, endless.served.Save(6));
        Assert.Empty(endless.served.Served(5));
        var warnings = Log.Recent.Where(r => r.Level == LogLevel.Warning).Select(r => r.Message).ToList();
        // The closing quote after "endless.current.8" matters: without it the warning about 8N
        // would satisfy this check as well.
        foreach (var where in new[] { "endless.current.8N", "endless.current.8\"", "endless.current.4F", "endless.current.9", "endless.grade",
                     "Entry 1 of the saved \"endless.served.4\"", "Entry 2 of the saved \"endless.served.4\"", "endless.served.3", "endless.served.5" })
            Assert.Contains(warnings, m => m.Contains(where, StringComparison.Ordinal));
        // The file as found is kept under a "partly-read" name, since the next save writes just
        // what could be read: sizes 3 and 5 are then gone from the served boards.
        Assert.Single(Directory.GetFiles(Path.Combine(folder, "data"), "save.txt.partly-read-*"));
        s.Save.Save();
        Assert.Contains("\"served\":{\"4\":[\"0123456789ABCDEF\",\"FEDCBA9876543210\"],\"6\":[\"00000000000000AA\"]}", SaveFileTests.Unscrambled(s.SavePath));
    }
}
