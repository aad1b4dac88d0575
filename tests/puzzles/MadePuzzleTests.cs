/*
 * Plays daily and endless puzzles through a headless game, by taps, drags and keys, and checks the
 * labels, coins, clipboard and save that result. Tests that start from home build a scene, fix its
 * clock, tap for a puzzle and then call WaitForPuzzle, since a puzzle is made on a worker thread
 * and its board is not there before that. Tests that open a puzzle by its code use BoardFixture
 * instead, and those about the saved daily and endless sections use ProgressScene. Progress is
 * reached through static Instance properties, so the clock is set once the scene exists, and again
 * after a relaunch where the date matters.
 */
using System.Diagnostics;
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Quadrelle.Tests.Board;
using Quadrelle.Tests.Progress;
using Quadrelle.Tests.UI;
using Xunit;

namespace Quadrelle.Tests.Puzzles;

/// <summary>The daily and endless puzzles as a player meets them: from home, on the board, in the save.</summary>
public class MadePuzzleTests
{
    /// <summary>
    /// A Friday, at ten in the morning local time. The tests spell out captions, calendar cells and
    /// codes from this date, so moving it breaks their expected texts.
    /// </summary>
    private static readonly DateTime Christmas = new(2026, 12, 25, 10, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The scene is built first because SetClock needs a live DailyProgress.Instance. Whatever was
    /// drawn while building had not seen the test's date yet, so a caption on home needs a refresh
    /// before it is read.
    /// </summary>
    private static SceneFixture Scene(string? folder = null, DateTime? now = null)
    {
        var s = new SceneFixture(folder: folder);
        SetClock(now ?? Christmas);
        return s;
    }

    /// <summary>
    /// Replaces the clock function on the present DailyProgress instance, so call it again after a
    /// relaunch in any test that depends on the date.
    /// </summary>
    private static void SetClock(DateTime now) => DailyProgress.Instance!.localNow = () => now;

    /// <summary>Runs frames until the puzzle asked for is on the board; the worker's thread is the only thing waited on.</summary>
    internal static void WaitForPuzzle(HeadlessRunner run)
    {
        // The limit is in real time, not game time, because the worker thread runs on the
        // machine's clock while the runner's frames pass as fast as they can be computed.
        var clock = Stopwatch.StartNew();
        while (MadePuzzlePlayer.Instance!.IsWaiting)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the puzzle was not made");
            // Frames must keep running here, as the game takes up the finished puzzle in them; the
            // yield after it gives the worker a chance at the processor.
            run.Frames();
            Thread.Yield();
        }
        // the board swipes in
        run.Seconds(1f);
    }

    private static void SolveAndSettle(SceneFixture s)
    {
        // Needs a board that is already in play. The 1.5 seconds of game time let the completion
        // popup open before callers read it.
        s.SolveByDragging();
        s.Settle(1.5f);
    }

    /// <summary>
    /// The popup's labels sit under its card, so the name is joined to a path: "record" is looked
    /// up as "card/record". A wrong name fails on the missing child.
    /// </summary>
    private static string PopupText(SceneFixture s, string name) => s.Find("popup_puzzle_complete").FindChild("card/" + name)!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Must start on the home screen. No day is picked on the way, so it relies on the daily screen
    /// offering today's puzzle to its play button.
    /// </summary>
    private static void PlayTodayFromHome(SceneFixture s)
    {
        s.Tap("daily_button");
        s.Settle();
        Assert.Equal(ScreenIds.Daily, s.Screens.CurrentScreenId);
        s.Tap("daily_play_button");
        WaitForPuzzle(s.Run);
        s.Settle();
    }

    /// <summary>
    /// Walks the keyboard focus to the code, then checks where the focus ring lands and that Enter
    /// copies the code.
    /// </summary>
    [Fact]
    public void The_code_under_the_board_is_reached_by_keys_with_its_ring_inside_the_window_and_clear_of_the_buttons()
    {
        using var s = Scene();
        s.Tap("endless_button");
        s.Settle();
        s.Tap("size_4");
        WaitForPuzzle(s.Run);
        var focus = s.Run.Stage.Focus;
        // Focus is tested before each press, so the walk stops on the code and gives up after ten
        // presses; the assert that follows then reports where it got to.
        for (var i = 0; i < 10 && focus.Current is not Component { Name: "puzzle_code" }; i++) s.Run.PressKey(Key.ArrowDown);
        Assert.Equal("puzzle_code", Assert.IsAssignableFrom<Component>(focus.Current).Name);
        // A frame is needed for the ring to take its place around the newly focused component
        // before it is measured.
        s.Run.Frames();
        var ring = Box(s.Scene.Canvas.SceneObject.GetComponentInChildren<FocusRing>()!.SceneObject.FindChild("ring")!.Rect);
        var screen = s.Run.Stage.ScreenSize;
        Assert.True(ring.x >= 0 && ring.y >= 0 && ring.XMax <= screen.X && ring.YMax <= screen.Y, $"the ring {ring} leaves the window {screen}");
        foreach (var name in new[] { "hint_button", "reset_button" })
        {
            var button = Box(s.Find(name).Rect);
            // Two boxes overlap only when they do so on both axes. The comparisons are strict, so
            // a ring ending at 20 beside a button starting at 20 counts as clear.
            var overlaps = ring.x < button.XMax && button.x < ring.XMax && ring.y < button.YMax && button.y < ring.YMax;
            Assert.False(overlaps, $"the ring {ring} runs into {name} {button}");
        }
        // Enter copies it, as a click does
        s.Run.PressKey(Key.Enter);
        Assert.Equal(s.Game.ActiveMadePuzzleCode, s.Run.Services.Clipboard.GetText());
    }

    /// <summary>
    /// World bounds put elements with different parents into one coordinate space, which the
    /// overlap and window checks depend on.
    /// </summary>
    internal static Rect Box(RectElement r) => r.WorldBounds();

    [Fact]
    public void A_daily_solved_once_pays_once_across_relaunches_and_clock_changes()
    {
        // Not a using declaration, because Relaunch hands back a new fixture that replaces s; the
        // finally block disposes whichever one is current.
        var s = Scene();
        try
        {
            // The caption was drawn before the clock was set to Christmas, so it is refreshed by
            // hand.
            s.Find("daily_button").GetComponent<DailyButton>()!.Refresh();
            Assert.Equal("Fri 25 Dec · to solve", s.Find("daily_caption").GetComponent<TextLabel>()!.Text);
            var coins = s.Currency.GetAmount(CurrencyManager.Coins);
            PlayTodayFromHome(s);
            Assert.Equal(ScreenIds.Game, s.Screens.CurrentScreenId);
            Assert.Equal("D-2026-12-25", s.Game.ActiveMadePuzzleCode);
            Assert.Equal("DAILY · 25 DEC", s.TopBar.headerText!.Text);
            s.SolveByDragging();
            // the popup opens after the finished quilt's moment; the ten coins are paid then, and fly to the counter
            var counter = s.Scene.CoinsText;
            // Waits for the popup itself rather than a fixed time, so that the next lines catch
            // the moment when the coins are already in the balance but the counter on screen still
            // shows the old sum.
            Assert.True(s.Run.Until(() => s.Popups.activePopups.Contains(s.Popups.GetPopupById(PopupIds.PuzzleComplete)!)));
            Assert.Equal(coins + 10, s.Currency.GetAmount(CurrencyManager.Coins));
            Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), counter.Text);
            var flying = 0;
            // Keeps the highest number of coins seen in flight at once, since they come and go
            // between frames. The result of Until is not needed: the assert below fails if ten
            // were never seen together.
            s.Run.Until(() => (flying = Math.Max(flying, s.Find("flying_coins").Children.Count(c => c.Name == "flying_coin"))) >= 10, 300);
            Assert.Equal(10, flying);
            s.Settle(2f);
            Assert.Equal((coins + 10).ToString(System.Globalization.CultureInfo.InvariantCulture), counter.Text);
            Assert.Equal("Streak 1 · best 1", PopupText(s, "record"));
            s.Tap("button_left"); // Home
            s.Settle();
            Assert.Equal(ScreenIds.Main, s.Screens.CurrentScreenId);
            Assert.Equal("Fri 25 Dec · solved", s.Find("daily_caption").GetComponent<TextLabel>()!.Text);

            // the clock a day on: the 25th is in the calendar, solved, and solving it again pays nothing
            s = s.Relaunch();
            // With the clock on the 26th, today takes the calendar's last cell and the 25th the
            // one before it, which is index 28 of 30.
            SetClock(Christmas.AddDays(1));
            s.Tap("daily_button");
            s.Settle();
            var daily = (DailyScreen)s.Screen(ScreenIds.Daily);
            var cell = daily.ShownDates.ToList().IndexOf(new DateOnly(2026, 12, 25));
            Assert.Equal(DailyProgress.CalendarDays - 2, cell);
            Assert.True(s.Find("day_" + cell).FindChild("check")!.ActiveSelf);
            // 27 November to 26 December: the month is named on the first day shown and where December starts, the other days by their column alone
            string Under(int i) => s.Find("day_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).FindChild("month")!.GetComponent<TextLabel>()!.Text;
            // Cells 0 to 3 are 27 to 30 November, so 1 December is found at index 4. The tuple
            // then reads the labels on both sides of that change of month.
            var first = daily.ShownDates.ToList().IndexOf(new DateOnly(2026, 12, 1));
            Assert.Equal(("Nov", "", "Dec", "", "Today"), (Under(0), Under(1), Under(first), Under(first + 1), Under(DailyProgress.CalendarDays - 1)));
            // Tapping a day's cell opens its puzzle directly, without the play button.
            s.Tap("day_" + cell);
            WaitForPuzzle(s.Run);
            Assert.Equal("D-2026-12-25", s.Game.ActiveMadePuzzleCode);
            SolveAndSettle(s);
            // The balance is compared with the sum from before the first solve, so a second
            // payment would show as 20 coins more instead of 10.
            Assert.Equal(coins + 10, s.Currency.GetAmount(CurrencyManager.Coins));
            Assert.Equal("Solved before: no coins this time", PopupText(s, "record"));
            // the daily's other way on: endless, with home under it
            s.Tap("button_right");
            s.Settle();
            Assert.Equal(ScreenIds.Endless, s.Screens.CurrentScreenId);
            // The daily screen must be gone from the back stack, so that going back from endless
            // leads home and not to the solved day.
            Assert.Equal(new[] { ScreenIds.Main }, s.Screens.BackStack);

            // and set back a week and then to the day itself: still paid once
            foreach (var now in new[] { Christmas.AddDays(-7), Christmas })
            {
                s = s.Relaunch();
                SetClock(now);
                // The puzzle is asked for directly because on 18 December the 25th is still to
                // come and has no cell to tap. PlayDaily accepts the date all the same.
                Assert.True(MadePuzzlePlayer.Instance!.PlayDaily(new DateOnly(2026, 12, 25)));
                WaitForPuzzle(s.Run);
                SolveAndSettle(s);
                Assert.Equal(coins + 10, s.Currency.GetAmount(CurrencyManager.Coins));
            }
            // Four solves under three different dates leave one entry, which is what keeps the
            // payment to one.
            Assert.Equal(new[] { new DateOnly(2026, 12, 25) }, DailyProgress.Instance!.solvedDates);
            SceneFixture.AssertNoErrors();
        }
        finally { s.Dispose(); }
    }

    /// <summary>
    /// Puts one piece down, undoes a second and buys a hint, then checks that exactly this state
    /// returns after a relaunch.
    /// </summary>
    [Fact]
    public void A_daily_left_half_done_comes_back_with_its_board_and_hint_and_undo_works_on_it()
    {
        var s = Scene();
        try
        {
            PlayTodayFromHome(s);
            s.Board.PlaceSolved(0);
            // undo works on a made puzzle as on any level
            s.Board.PlaceSolved(1);
            s.Run.PressKey(Key.Z, KeyModifiers.Control);
            s.Settle();
            // The undone piece has to be back in the tray before the relaunch, so that finding
            // only piece 0 afterwards shows the undo was saved too.
            Assert.True(s.Board.InTray(1));
            s.Board.ClickHint();
            var hinted = s.Game.ActiveLevelSaveData!.hintsDisplayed.Single();
            s = s.Relaunch();
            SetClock(Christmas);
            PlayTodayFromHome(s);
            Assert.Equal(new[] { 0 }, s.Game.ActiveLevelSaveData!.placedPositions.Keys);
            Assert.Equal(new[] { hinted }, s.Game.ActiveLevelSaveData!.hintsDisplayed);
            // The saved hint must also be drawn on the board again, not just be listed in the save
            // data.
            Assert.Single(s.Board.Area.HintPolygonObjects);
        }
        finally { s.Dispose(); }
    }

    /// <summary>
    /// The two dates are the last day of 2019 and the first of 2101, each one day outside the years
    /// 2020 to 2100.
    /// </summary>
    [Theory]
    [InlineData(2019, 12, 31)]
    [InlineData(2101, 1, 1)]
    public void A_clock_outside_the_years_of_daily_puzzles_offers_none_and_nothing_breaks(int year, int month, int day)
    {
        using var s = Scene(now: new DateTime(year, month, day, 9, 0, 0));
        s.Tap("daily_button");
        s.Settle();
        Assert.Equal("No daily puzzle", s.Find("date").GetComponent<TextLabel>()!.Text);
        Assert.False(s.Button("daily_play_button").IsInteractable);
        Assert.False(s.Find("day_0").ActiveSelf);
        // The disabled button is not the only guard: PlayToday and MarkSolved must refuse such a
        // date themselves when called directly, and no coins may be paid.
        Assert.False(MadePuzzlePlayer.Instance!.PlayToday());
        var coins = s.Currency.GetAmount(CurrencyManager.Coins);
        Assert.False(DailyProgress.Instance!.MarkSolved(new DateOnly(year, month, day)));
        Assert.Equal(coins, s.Currency.GetAmount(CurrencyManager.Coins));
        s.Escape();
        s.Settle();
        // Coming back home redraws the caption, so it is read here without a call to Refresh.
        Assert.Equal("Check the clock", s.Find("daily_caption").GetComponent<TextLabel>()!.Text);
    }

    /// <summary>
    /// Follows one size through a hint, a solve, Next and a relaunch. The size, 5, has to agree in
    /// the cell, the code, the number of pieces and the solved count.
    /// </summary>
    [Fact]
    public void An_endless_puzzle_is_played_from_home_counted_per_size_with_no_star_and_the_next_one_made_meanwhile()
    {
        var s = Scene();
        try
        {
            var stars = s.Currency.GetAmount(CurrencyManager.Stars);
            var coins = s.Currency.GetAmount(CurrencyManager.Coins);
            s.Tap("endless_button");
            s.Settle();
            Assert.Equal(ScreenIds.Endless, s.Screens.CurrentScreenId);
            s.Tap(EndlessScreen.CellName(5));
            WaitForPuzzle(s.Run);
            s.Settle();
            var first = PuzzleCode.Parse(s.Game.ActiveMadePuzzleCode);
            Assert.Equal((PuzzleKinds.Endless, 5), (first.Kind, first.Pieces));
            Assert.Equal(5, s.Game.ActiveLevelData!.PolygonDatas.Count);
            // the next puzzle of this size is on its way, or made, while this one is played
            Assert.True(MadePuzzlePlayer.Instance!.Making > 0 || MadePuzzlePlayer.Instance.MadeCount > 1);

            s.Board.ClickHint();
            // Coins are checked before the solve, so the difference is the price of the hint
            // alone.
            Assert.Equal(coins - s.Game.HintCoinCost, s.Currency.GetAmount(CurrencyManager.Coins));
            SolveAndSettle(s);
            Assert.Contains(s.Popups.GetPopupById(PopupIds.PuzzleComplete)!, s.Popups.activePopups);
            Assert.Equal(stars, s.Currency.GetAmount(CurrencyManager.Stars));
            Assert.Equal(1, EndlessProgress.Instance!.Solved(5));
            Assert.Equal("1 puzzle of this size solved", PopupText(s, "record"));

            s.Tap("button_right"); // Next
            WaitForPuzzle(s.Run);
            s.Settle();
            var second = PuzzleCode.Parse(s.Game.ActiveMadePuzzleCode);
            Assert.NotEqual(first, second);
            Assert.Equal(5, second.Pieces);
            Assert.Equal(ScreenIds.Game, s.Screens.CurrentScreenId);
            // Endless stays under the game here, so going back from a puzzle reached by Next leads
            // to the sizes and not to the earlier puzzle.
            Assert.Equal(new[] { ScreenIds.Main, ScreenIds.Endless }, s.Screens.BackStack);

            // a relaunch keeps the count and the puzzle in play
            s = s.Relaunch();
            Assert.Equal(1, EndlessProgress.Instance!.Solved(5));
            s.Tap("endless_button");
            s.Settle();
            Assert.Equal("1 solved", s.Find(EndlessScreen.CellName(5)).FindChild("solved")!.GetComponent<TextLabel>()!.Text);
            // Opening a size with a puzzle in play resumes that puzzle. A fresh one would have
            // another code and fail the comparison with the second.
            s.Tap(EndlessScreen.CellName(5));
            WaitForPuzzle(s.Run);
            Assert.Equal(second, PuzzleCode.Parse(s.Game.ActiveMadePuzzleCode));
            SceneFixture.AssertNoErrors();
        }
        finally { s.Dispose(); }
    }

    /// <summary>
    /// Covers a daily code, an endless one without a grade letter and two with one, since the grade
    /// label gets its text in a different way for each kind.
    /// </summary>
    [Theory]
    [InlineData("D-2026-12-25")]
    [InlineData("E8-4K7Q")]
    [InlineData("E8H-4K7Q")]
    [InlineData("E12F-39KF")]
    public void A_code_opens_the_same_puzzle_every_launch_and_its_tag_copies_it(string text)
    {
        var code = PuzzleCode.Parse(text);
        // Made here directly, with no worker or scene, to give the text that both launches must
        // match. This holds only while making a puzzle depends on nothing but its code.
        var expected = PuzzleMaker.Make(code)!.LevelText;
        for (var launch = 0; launch < 2; launch++)
        {
            Log.EchoToConsole = false;
            using var board = new BoardFixture(new HeadlessRunner(), stage => GameScene.LaunchPuzzle(stage, code), realPopups: true);
            // the first frame asks for the puzzle and does not wait for it: the spinner shows over its screen
            Assert.True(MadePuzzlePlayer.Instance!.IsWaiting);
            Assert.True(board.Scene.Canvas.SceneObject.FindChild("making_puzzle")!.ActiveSelf);
            Assert.Null(board.Game.ActiveLevelData);
            WaitForPuzzle(board.Runner);
            Assert.False(board.Scene.Canvas.SceneObject.FindChild("making_puzzle")!.ActiveSelf);
            Assert.Equal(ScreenIds.Game, board.Scene.Screens.CurrentScreenId);
            Assert.Equal(expected, board.Game.ActiveLevelData!.LevelFileText);
            // The game was opened straight from a code, yet the back stack must look as if the
            // player had come from home through the matching screen.
            Assert.Equal(new[] { ScreenIds.Main, code.Kind == PuzzleKinds.Daily ? ScreenIds.Daily : ScreenIds.Endless }, board.Scene.Screens.BackStack);

            var tag = board.Scene.GameScreen.SceneObject.FindChild("puzzle_code")!;
            Assert.Equal(text, tag.FindChild("code")!.GetComponent<TextLabel>()!.Text);
            // the grade the code names, or the one measured, reads after it
            Assert.Equal("· " + (code.Grade ?? PuzzleGrader.Grade(board.Game.ActiveLevelData).Grade), tag.FindChild("grade")!.GetComponent<TextLabel>()!.Text);
            board.Runner.Click(SceneFixture.Centre(tag.Rect));
            Assert.Equal(text, ((MemoryClipboard)board.Runner.Services.Clipboard).GetText());
        }
    }

    /// <summary>
    /// The mark is a child of the cell whether or not it shows, so its active state is read and not
    /// its presence.
    /// </summary>
    private static bool Marked(SceneFixture s, string cell) => s.Find(cell).FindChild(InProgressMark.Name)!.ActiveSelf;

    private static string Caption(SceneFixture s, string cell, string label) => s.Find(cell).FindChild(label)!.GetComponent<TextLabel>()!.Text;

    // where a board is begun: the home button that leads there, the cell to play, and a cell that stays unmarked
    public static TheoryData<string, string, string> BegunCases() => new()
    {
        { "endless_button", EndlessScreen.CellName(8), EndlessScreen.CellName(4) },
        { "endless_button", EndlessScreen.CellName(16), EndlessScreen.CellName(15) },
        { "daily_button", "day_28", "day_27" }, // yesterday
        { "daily_button", "day_29", "day_28" }, // today
    };

    /// <summary>
    /// Begins a board from each kind of cell, looks for the mark before and after a relaunch, then
    /// solves the puzzle and expects the mark to go.
    /// </summary>
    [Theory]
    [MemberData(nameof(BegunCases))]
    public void A_board_left_half_done_marks_its_calendar_day_or_size_until_it_is_solved_and_after_a_relaunch(string home, string cell, string other)
    {
        var s = Scene();
        try
        {
            s.Tap(home);
            s.Settle();
            var endless = home == "endless_button";
            Assert.Equal(endless ? "new" : Caption(s, cell, "month"), Caption(s, cell, endless ? "solved" : "month"));
            Assert.False(Marked(s, cell));
            s.Tap(cell);
            WaitForPuzzle(s.Run);
            // One piece is enough to make a board count as begun. Escape then leads back to the
            // screen with the cells, where the mark is read.
            s.Board.PlaceSolved(0);
            s.Settle(0.5f);
            s.Escape();
            s.Settle();
            // The first pass checks the running game and the second a relaunched one. Each pass
            // ends by relaunching and opening the screen again, so the loop leaves the cell ready
            // to be tapped.
            for (var launch = 0; launch < 2; launch++)
            {
                Assert.True(Marked(s, cell), $"{cell} is not marked (launch {launch})");
                // A neighbouring cell stays unmarked, which shows that the mark follows the board
                // and is not put on the whole screen.
                Assert.False(Marked(s, other));
                if (endless) Assert.Equal("in progress", Caption(s, cell, "solved"));
                else if (cell == "day_29") Assert.EndsWith("· in progress", s.Find("today_panel").FindChild("state")!.GetComponent<TextLabel>()!.Text);
                s = s.Relaunch();
                SetClock(Christmas);
                s.Tap(home);
                s.Settle();
            }

            // solved, the day is checked and the size counts it: no board waits there any more
            s.Tap(cell);
            WaitForPuzzle(s.Run);
            SolveAndSettle(s);
            // the card's Home once its coins have landed
            var homeButton = s.Find("popup_puzzle_complete").FindChild("card/button_left")!.GetComponent<Button>()!;
            // The button exists before it can be clicked, so the test waits until it is reachable;
            // a tap made too early would not get home.
            Assert.True(s.Run.Until(() => s.Reachable(homeButton), 600));
            s.Tap(homeButton);
            s.Settle();
            Assert.Equal(ScreenIds.Main, s.Screens.CurrentScreenId);
            s.Tap(home);
            s.Settle();
            Assert.False(Marked(s, cell));
            if (endless) Assert.Equal("1 solved", Caption(s, cell, "solved"));
            else Assert.True(s.Find(cell).FindChild("check")!.ActiveSelf);
            SceneFixture.AssertNoErrors();
        }
        finally { s.Dispose(); }
    }

    /// <summary>
    /// Mixes an upright window with two wide ones, because the code tag sits in a different place
    /// in each layout.
    /// </summary>
    public static TheoryData<string, int, int> CopiedCases() => new()
    {
        { "D-2026-12-25", 540, 960 },
        { "E8-4K7Q", 540, 960 },
        { "E16-4K7Q", 1280, 720 },
        { "D-2026-12-25", 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(CopiedCases))]
    public void The_copied_note_shows_over_the_code_that_was_clicked_whole_inside_the_window(string text, int width, int height)
    {
        var code = PuzzleCode.Parse(text);
        Log.EchoToConsole = false;
        using var board = new BoardFixture(new HeadlessRunner(new Vector2(width, height)), stage =>
        {
            // The toaster must be in place before the scene is launched, so it is set inside the
            // launch callback. It draws the note as a scene object, which can then be found and
            // measured.
            stage.Services.Toasts = new OverlayToaster(stage);
            return GameScene.LaunchPuzzle(stage, code);
        }, realPopups: true);
        WaitForPuzzle(board.Runner);
        board.Runner.Seconds(1);
        var tag = board.Scene.GameScreen.SceneObject.FindChild("puzzle_code")!;
        var at = SceneFixture.Centre(tag.Rect);
        board.Runner.Click(at);
        board.Runner.Seconds(0.4f);
        var toast = SceneObject.Find("toast")!;
        Assert.Equal($"Copied {text}", toast.FindChild("text")!.GetComponent<TextLabel>()!.Text);
        Span<Vector2> corners = stackalloc Vector2[4];
        toast.Rect.GetWorldCorners(corners);
        // Corners 0 and 2 lie opposite each other, so their smaller and larger coordinates give
        // the whole box, whichever of them comes first.
        var (min, max) = (Vector2.Min(corners[0], corners[2]), Vector2.Max(corners[0], corners[2]));
        // over the code, the note's middle on the code's row, and all of it on screen
        Assert.InRange(at.X, min.X, max.X);
        Assert.InRange(at.Y, min.Y, max.Y);
        Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= width && max.Y <= height, $"toast {min}..{max} in {width}x{height}");
        // the note lets the pointer through: the code under it takes a second click
        board.Runner.Services.Clipboard.SetText("");
        board.Runner.Click(at);
        Assert.Equal(text, ((MemoryClipboard)board.Runner.Services.Clipboard).GetText());
        SceneFixture.AssertNoErrors();
    }

    /// <summary>
    /// Measures the drawn text of both labels, not their layout boxes, and treats the two as one
    /// strip running from left to right.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_code_and_its_grade_sit_together_under_the_board_buttons_clear_of_the_board(int width, int height)
    {
        Log.EchoToConsole = false;
        using var board = new BoardFixture(new HeadlessRunner(new Vector2(width, height)), stage => GameScene.LaunchPuzzle(stage, PuzzleCode.Parse("E12H-0B3C")));
        WaitForPuzzle(board.Runner);
        board.Runner.Seconds(0.5f);
        var tag = board.Scene.GameScreen.SceneObject.FindChild("puzzle_code")!;
        var code = Quadrelle.Tests.UI.Screens.WindowSizeTests.TextBox(tag.FindChild("code")!.GetComponent<TextLabel>()!)!.Value;
        var grade = Quadrelle.Tests.UI.Screens.WindowSizeTests.TextBox(tag.FindChild("grade")!.GetComponent<TextLabel>()!)!.Value;
        Assert.Equal("· Hard", tag.FindChild("grade")!.GetComponent<TextLabel>()!.Text);
        // The grade may be on either side of the code, so the strip is taken from the smaller left
        // edge to the larger right edge.
        var (left, right) = (MathF.Min(code.x, grade.x), MathF.Max(code.XMax, grade.XMax));
        var area = board.Scene.GameScreen.SceneObject.FindChild("game_area")!;
        var row = area.FindChild(GameScreen.ButtonRowName)!;
        var (undo, hint, reset) = (Box(row.FindChild("undo_button")!.Rect), Box(row.FindChild("hint_button")!.Rect), Box(row.FindChild("reset_button")!.Rect));
        var boardBox = Box(area.FindChild("board")!.Rect);
        // under the buttons (world boxes count up from the window's foot), the pair's middle under the
        // row's middle (the tray's, in a wide window), never over the board
        Assert.True(code.YMax <= MathF.Min(hint.y, reset.y) + 1, $"the code {code} runs into the buttons {hint} {reset}");
        // In an upright window 540 wide the middle is 270, and the strip's middle may lie from 268
        // to 272. In a wide window it is halfway between the left edge of undo and the right edge
        // of reset.
        var middle = width > height ? (undo.x + reset.XMax) * 0.5f : width * 0.5f;
        Assert.InRange((left + right) * 0.5f, middle - 2, middle + 2);
        var overlapsBoard = left < boardBox.XMax && boardBox.x < right && code.y < boardBox.YMax && boardBox.y < code.YMax;
        Assert.False(overlapsBoard, $"the code {left}..{right} runs over the board {boardBox}");
        Assert.True(left >= 0 && right <= width && code.y >= 0, $"the code {code} leaves the {width}x{height} window");
    }

    /// <summary>
    /// The tag remains in the scene on a pack level, so the test asks for it to be fully
    /// transparent and out of the pointer's reach.
    /// </summary>
    [Fact]
    public void A_pack_level_shows_no_code()
    {
        using var s = Scene();
        s.Tap("play_button");
        s.Settle();
        var tag = s.Scene.GameScreen.SceneObject.FindChild("puzzle_code")!;
        Assert.Equal(0f, tag.GetComponent<OpacityGroup>()!.Alpha);
        Assert.False(s.Reachable(tag.Rect));
        Assert.StartsWith("LEVEL", s.TopBar.headerText!.Text);
    }

    // two 2 × 2 squares side by side under a 4 × 2 bar
    private static readonly string TwinSquares = BoardFixture.LevelText(4,
        new float[] { 0, 0, 2, 2, 0, 0, 2, 0, 2, 2, 0, 0, 2, 2, 0, 2 },
        new float[] { 2, 0, 2, 2, 0, 0, 2, 0, 2, 2, 0, 0, 2, 2, 0, 2 },
        new float[] { 0, 2, 4, 2, 0, 0, 4, 0, 4, 2, 0, 0, 4, 2, 0, 2 });

    [Theory]
    // on a made puzzle the twin in the first square's place fills it: only two hints are left to buy
    [InlineData(true, 2)]
    // a pack's level keeps its own rule: the first square's place is still to be hinted
    [InlineData(false, 3)]
    public void A_twin_piece_in_a_place_fills_it_for_the_hint_only_on_a_made_puzzle(bool made, int hints)
    {
        // The bundle holds the twin level for the pack case. Its squares belong at x 0 and x 2 on
        // the bottom row, so they can stand in for each other.
        using var s = new SceneFixture(BoardFixture.TestBundle(TwinSquares));
        if (made)
        {
            // Built by hand from the same text, with no worker involved, so both cases play the
            // same three pieces and differ only in how the level is started.
            var puzzle = new MadePuzzle(PuzzleCode.Parse("E4-0000"), TwinSquares, 1);
            var level = puzzle.CreateLevelData();
            s.Game.StartMadePuzzle(puzzle.Code.ToString(), level, new LevelSaveData(level), "TEST", () => { });
        }
        else s.Board.StartLevel("test", 0);
        s.Settle();
        // Drops piece 1, whose own place is at x 2, on the place of piece 0 at the origin.
        s.Board.DragFromTray(1, s.Board.DropPoint(1, Vector2.Zero));
        Assert.Equal(Vector2.Zero, s.Game.ActiveLevelSaveData!.placedPositions[1]);
        // Plenty of coins, so that the loop below ends because no hint is left and not because the
        // money ran out.
        s.Currency.Give(CurrencyManager.Coins, 1000);
        var bought = 0;
        while (s.Game.TryUseHint(out var index))
        {
            // On a made puzzle the place of piece 0 is already filled by its twin, so index 0 must
            // not be offered. That leaves 2 of the 3 pieces to hint.
            Assert.True(!made || index != 0);
            bought++;
        }
        Assert.Equal(hints, bought);
    }

    /// <summary>
    /// Starts today's and yesterday's boards, then follows both through a relaunch, a solve and the
    /// end of the calendar.
    /// </summary>
    [Fact]
    public void Each_daily_keeps_its_own_board_across_relaunches_until_it_is_solved_or_leaves_the_calendar()
    {
        var s = Scene();
        try
        {
            // a piece on today's board, then one on yesterday's, opened from the calendar
            PlayTodayFromHome(s);
            s.Board.PlaceSolved(0);
            s.Settle();
            s.Screens.Home();
            s.Settle();
            s.Tap("daily_button");
            s.Settle();
            var daily = (DailyScreen)s.Screen(ScreenIds.Daily);
            var yesterday = daily.ShownDates.ToList().IndexOf(new DateOnly(2026, 12, 24));
            s.Tap("day_" + yesterday.ToString(System.Globalization.CultureInfo.InvariantCulture));
            WaitForPuzzle(s.Run);
            Assert.Equal("D-2026-12-24", s.Game.ActiveMadePuzzleCode);
            // A different piece from the one on today's board, so that mixing up the two boards
            // would show.
            s.Board.PlaceSolved(1);
            s.Settle();

            // both are there after a relaunch, each with its own piece
            s = s.Relaunch();
            SetClock(Christmas);
            var progress = DailyProgress.Instance!;
            // The keys come in date order, the 24th first, although the board of the 25th was
            // begun earlier.
            Assert.Equal(new[] { new DateOnly(2026, 12, 24), new DateOnly(2026, 12, 25) }, progress.boards.Keys);
            Assert.Equal(new[] { 1 }, progress.boards[new DateOnly(2026, 12, 24)].placedPositions.Keys);
            Assert.Equal(new[] { 0 }, progress.boards[new DateOnly(2026, 12, 25)].placedPositions.Keys);
            PlayTodayFromHome(s);
            Assert.True(s.Board.Piece(0).isOnBoard);
            Assert.False(s.Board.Piece(1).isOnBoard);

            // solving today's lets its board go; yesterday's stays until its date leaves the calendar
            SolveAndSettle(s);
            Assert.Equal(new[] { new DateOnly(2026, 12, 24) }, progress.boards.Keys);
            // the 24th is the calendar's first day 29 days on, and gone a day later
            SetClock(Christmas.AddDays(DailyProgress.CalendarDays - 2));
            var save = s.Scene.Managers.Save;
            // Each save is written under the clock just set, and the file is read back to see
            // whether the old board was kept or dropped.
            save.Save();
            Assert.Contains("D-2026-12-24", SaveFileTests.Unscrambled(save.SaveFilePath));
            SetClock(Christmas.AddDays(DailyProgress.CalendarDays - 1));
            save.Save();
            Assert.DoesNotContain("D-2026-12-24", SaveFileTests.Unscrambled(save.SaveFilePath));
        }
        finally { s.Dispose(); }
    }

    /// <summary>
    /// Such a save holds a single "board" object with its own code. It must end up among the boards
    /// under the date in that code.
    /// </summary>
    [Fact]
    public void The_one_daily_board_of_an_older_save_is_read()
    {
        var code = PuzzleCode.Parse("D-2026-12-25");
        var folder = SaveFileTests.WriteSave(
            "{\"daily\":{\"solved\":[],\"current_streak\":0,\"best_streak\":0,\"board\":{\"code\":\"D-2026-12-25\",\"data\":{\"timestamp\":\"x\",\"placed_positions\":[{\"index\":2,\"x\":1,\"y\":0}],\"hints_displayed\":[]}}}}");
        using var s = new ProgressScene(folder);
        var boards = DailyProgress.Instance!.boards;
        Assert.Equal(new[] { code.Date }, boards.Keys);
        Assert.Equal(new[] { 2 }, boards[code.Date].placedPositions.Keys);
        // The older form is read as a normal one, so it must not leave a warning about the daily
        // section in the log.
        Assert.DoesNotContain(Log.Recent, r => r.Level >= LogLevel.Warning && r.Message.Contains("daily", StringComparison.Ordinal));
    }

    [Fact]
    public void The_streak_counts_days_in_a_row_up_to_today_and_the_best_one_stays()
    {
        using var s = new ProgressScene();
        var daily = DailyProgress.Instance!;
        var now = new DateTime(2026, 12, 20, 8, 0, 0);
        // The function captures the variable and not its value, so assigning to now further down
        // moves the clock without setting it again.
        daily.localNow = () => now;
        foreach (var day in new[] { 20, 21, 22 })
        {
            now = new DateTime(2026, 12, day, 8, 0, 0);
            Assert.True(daily.MarkSolved(new DateOnly(2026, 12, day)));
        }
        Assert.Equal((3, 3, 3), (daily.CurrentStreak, daily.BestStreak, daily.StreakNow));
        // a day missed ends it; the best stays
        now = new DateTime(2026, 12, 24, 8, 0, 0);
        // On the 24th the last solved day is the 22nd. With the 23rd missing the run can no longer
        // go on, so it counts as 0 even before the next solve.
        Assert.Equal(0, daily.StreakNow);
        Assert.True(daily.MarkSolved(new DateOnly(2026, 12, 24)));
        Assert.Equal((1, 3), (daily.CurrentStreak, daily.BestStreak));
        // yesterday's solve still counts while today is to do; filling the gap from the calendar joins the runs
        now = new DateTime(2026, 12, 25, 8, 0, 0);
        Assert.Equal(1, daily.StreakNow);
        Assert.True(daily.MarkSolved(new DateOnly(2026, 12, 23)));
        // With the 23rd filled in, 20 to 24 December is one run of 5, which also beats the earlier
        // best of 3.
        Assert.Equal((5, 5), (daily.CurrentStreak, daily.BestStreak));
        // Five dates were solved and each paid once, the late one included.
        Assert.Equal(GameContent.StartingCoins + 5 * daily.coinsPerDate, s.Currency.GetAmount(CurrencyManager.Coins));
    }

    /// <summary>
    /// Mixes good and bad entries in one save. Each bad one must be dropped by itself, with a
    /// warning, and without taking its neighbours along.
    /// </summary>
    [Fact]
    public void A_damaged_daily_section_keeps_what_can_be_read()
    {
        var folder = SaveFileTests.WriteSave(
            "{\"daily\":{\"solved\":[\"2026-12-23\",\"yesterday\",7,\"1999-05-01\",\"2101-01-01\",\"2026-12-24\"],\"current_streak\":\"two\",\"best_streak\":5,"
            + "\"board\":{\"code\":\"X-1\"}},\"endless\":{\"solved\":{\"5\":3,\"99\":1,\"six\":2,\"7\":-1},\"current\":{\"5\":{\"code\":\"E6-0000\"}}}}");
        using var s = new ProgressScene(folder);
        var daily = DailyProgress.Instance!;
        Assert.Equal(new[] { new DateOnly(2026, 12, 23), new DateOnly(2026, 12, 24) }, daily.solvedDates);
        // The unreadable streak becomes 0 and is not worked out again from the two consecutive
        // dates that were kept, while the best streak of 5 survives.
        Assert.Equal((0, 5), (daily.CurrentStreak, daily.BestStreak));
        Assert.Empty(daily.boards);
        var endless = EndlessProgress.Instance!;
        // Only size 5 with its count of 3 is kept; the size 99, the name "six" and the count of -1
        // are dropped.
        Assert.Equal(new Dictionary<int, int> { [5] = 3 }, endless.solvedBySize);
        Assert.Empty(endless.current);
        var warnings = Log.Recent.Where(r => r.Level == LogLevel.Warning).Select(r => r.Message).ToList();
        // Four, for the word "yesterday", the number 7 and the two dates in 1999 and 2101.
        Assert.Equal(4, warnings.Count(m => m.StartsWith("[DailyProgress] Entry", StringComparison.Ordinal)));
        Assert.Contains(warnings, m => m.Contains("\"daily.current_streak\""));
        Assert.Contains(warnings, m => m.Contains("\"daily.board\""));
        Assert.Contains(warnings, m => m.Contains("\"endless.current.5\""));
        // A copy of the partly read save must be set aside, so the dropped entries are not lost
        // when the next save is written.
        Assert.Single(Directory.GetFiles(Path.Combine(folder, "data"), "save.txt.partly-read-*"));

        // what was read goes on into the next file
        s.Save.Save();
        var saved = SaveFileTests.Unscrambled(s.SavePath);
        // The bad entries are gone and no board key is written. The endless section also gains a
        // grade and a served list, which the damaged file did not have.
        Assert.Contains("\"daily\":{\"solved\":[\"2026-12-23\",\"2026-12-24\"],\"current_streak\":0,\"best_streak\":5}", saved);
        Assert.Contains("\"endless\":{\"solved\":{\"5\":3},\"current\":{},\"grade\":\"Normal\",\"served\":{}}", saved);
    }
}
