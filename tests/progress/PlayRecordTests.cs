/*
 * Drives the play record in three ways and checks what it holds, shows and writes. The clock,
 * counting and card tests play boards through a SceneFixture, whose run moves time on, and then
 * read the record or a card's text. The save tests write a save by hand first, build a
 * ProgressScene on it, and compare the record, the log, the files kept aside and the next save.
 * Two theories call the time format and the bucket choice directly. The tests reach the record
 * through the static PlayRecord.Live, so a scene has to be up before it is read.
 */
using System.Globalization;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.Board;
using Quadrelle.Tests.Puzzles;
using Quadrelle.Tests.UI;
using Xunit;

namespace Quadrelle.Tests.Progress;

/// <summary>
/// The record of play: a board's time on the stage's clock (only while it is in view and the window has
/// focus), its moves, hints and undos, the result cards' line, and the save section that keeps it all.
/// </summary>
public class PlayRecordTests
{
    /// <summary>
    /// The same four-piece board twice: two levels with keys of their own whose times fall into one
    /// group, since a level's group goes by its number of pieces.
    /// </summary>
    private static List<BundleInfo> TwoLevels() => BoardFixture.TestBundle(BoardFixture.FourPieces, BoardFixture.FourPieces);

    /// <summary>
    /// Looked up on each use and not held, so a test that relaunches reads the record that is live
    /// afterwards. It is null-forgiving: with no live record the first member access throws.
    /// </summary>
    private static PlayRecord Record => PlayRecord.Live!;

    /// <summary>The level-complete card's time line, once the card is up.</summary>
    private static TextLabel LevelCardLine(SceneFixture f)
    {
        // The card comes up some time after the last piece, so the run goes on until it is shown;
        // a card that never shows fails here and not in the lookup below.
        Assert.True(f.Run.Until(() => f.Popups.GetPopupById(PopupIds.LevelComplete)!.state == Popup.State.Shown, 600));
        // Hidden labels are searched too, so a line that exists but is switched off is still
        // returned and the caller can assert on its visibility. Single fails if the card has no
        // such line or two of them.
        return f.Popups.GetPopupById(PopupIds.LevelComplete)!.SceneObject.GetComponentsInChildren<TextLabel>(includeInactive: true).Single(l => l.Name == PlayTimeLine.Name);
    }

    // what happens between opening the board and finishing it, and the seconds the clock should count
    public static TheoryData<string, double> ClockCases() => new()
    {
        { "play 10", 10 },
        // the window in the background: the clock stands
        { "play 10, away 30, play 5", 15 },
        // back to the list and in again: only the board's own time counts
        { "play 4, list 20, play 6", 10 },
        // a window resting without frames while the player thinks still counts
        { "rest 60", 60 },
        { "play 3, away 5, rest 12", 15 },
        // a card over the board: settings opened from the keys' way there, or any other
        { "play 5, covered 20, play 5", 10 },
    };

    /// <summary>
    /// Each case is a comma-separated script of "what seconds" steps played on one open board, with
    /// the seconds the clock should have gained by the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClockCases))]
    public void The_time_runs_on_the_stage_clock_only_while_the_board_is_shown_and_the_window_has_focus(string steps, double seconds)
    {
        using var f = new SceneFixture(TwoLevels());
        f.Settle();
        f.Scene.StartLevel("test", 1);
        f.Settle(Look.SwipeSeconds);
        // Read after the swipe in has settled, so that the way in to the first opening is not
        // counted against the script.
        var before = Record.Elapsed;
        foreach (var step in steps.Split(", "))
        {
            var (what, n) = (step.Split(' ')[0], float.Parse(step.Split(' ')[1], CultureInfo.InvariantCulture));
            switch (what)
            {
                case "play": f.Run.Seconds(n); break;
                case "rest": f.Run.Idle(n); break;
                // Focus is given back at the end of the step, so the next step starts with the
                // clock free to run. In "play 10, away 30, play 5" only 10 + 5 = 15 may count.
                case "away":
                    f.Run.Pause(true);
                    f.Run.Seconds(n);
                    f.Run.Pause(false);
                    break;
                // The wait after Escape lets the card finish leaving before the next step; the
                // upper bound below allows for that one PopupSeconds.
                case "covered":
                    f.Popups.Show(PopupIds.Settings);
                    f.Run.Seconds(n);
                    f.Escape();
                    f.Run.Seconds(Look.PopupSeconds);
                    break;
                // Leaves the board and opens the same level again without finishing it, so its
                // time has to carry on from where it stood: 4 + 6 = 10 for "play 4, list 20, play
                // 6". The two swipes are allowed for in the upper bound.
                case "list":
                    f.TapBack();
                    f.Run.Seconds(n);
                    f.Scene.StartLevel("test", 1);
                    f.Settle(Look.SwipeSeconds);
                    break;
            }
        }
        // Lets frames run before the reading, as a script may end on a rest, which passes without
        // any.
        f.Run.Frames();
        // the swipes in and out are part of the board's time, as the player sees it come and go,
        // and so is a card's way out, once it lets the board be
        var swipes = steps.Split(", ").Count(s => s.StartsWith("list", StringComparison.Ordinal)) * 2 * Look.SwipeSeconds
                     + steps.Split(", ").Count(s => s.StartsWith("covered", StringComparison.Ordinal)) * Look.PopupSeconds;
        // The lower bound is tight, since no played time may be lost, while the upper one gives
        // way for the swipes and the card's exit. With "play 5, covered 20, play 5" the 20 covered
        // seconds would overshoot it clearly.
        Assert.InRange(Record.Elapsed - before, seconds - 0.05, seconds + swipes + 0.1);

        // finishing stops the clock with the last piece: the card and its wait add nothing
        var atSolve = Record.Elapsed;
        f.SolveByDragging();
        var finished = Record.LastFinished!;
        // The dragging itself is play and may add up to 1.5 seconds to the time read just before
        // it.
        Assert.InRange(finished.Result.Seconds, atSolve, atSolve + 1.5);
        f.Settle(3f);
        Assert.Equal(finished.Result.Seconds, Record.Elapsed);
        Assert.False(Record.IsRunning);
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void Moves_hints_and_undos_are_counted_by_the_board_and_a_board_s_count_survives_a_relaunch()
    {
        // Not a using declaration, because the relaunch below puts another fixture in this
        // variable; the finally disposes whichever one it holds at the end.
        var f = new SceneFixture(TwoLevels());
        try
        {
            f.Settle();
            f.Scene.StartLevel("test", 1);
            f.Settle(Look.SwipeSeconds);
            f.Board.PlaceSolved(0);
            f.Board.PlaceSolved(1);
            f.Run.PressKey(Key.Z, KeyModifiers.Control);
            f.Board.ClickHint();
            f.Run.Seconds(7);
            // An undo has a count of its own and takes nothing off the moves: two pieces placed
            // and one taken back is still two moves. The hint adds no move either.
            Assert.Equal((2, 1, 1), (Record.Active!.Moves, Record.Active.Hints, Record.Active.Undos));

            f = f.Relaunch(TwoLevels());
            f.Settle();
            f.Scene.StartLevel("test", 1);
            f.Settle(Look.SwipeSeconds);
            var tally = Record.Active!;
            Assert.Equal((2, 1, 1), (tally.Moves, tally.Hints, tally.Undos));
            // Seven seconds were run before the relaunch; the rest of the range leaves room for
            // the swipes and for what the input steps took.
            Assert.InRange(tally.Seconds, 7, 9);
            f.SolveByDragging();
            // Levels are started by a number from 1 but keyed from 0, so level 1 of "test" is
            // recorded as "test_0".
            var result = Record.LastFinished!.Result;
            // the piece undone is placed again, then the other two: five moves in all
            Assert.Equal(("level", "test_0", 4, "test"), (result.Kind, result.Key, result.Pieces, result.Pack));
            Assert.Equal((5, 1, 1), (result.Moves, result.Hints, result.Undos));
            Assert.InRange(result.Seconds, 7, 11);
            // a replay starts from nothing
            f.Settle(3f);
            f.Tap("button_levels");
            f.Settle();
            f.Scene.StartLevel("test", 1);
            f.Run.Frames();
            Assert.True(Record.Active!.IsEmpty);
        }
        finally { f.Dispose(); }
    }

    [Fact]
    public void The_level_card_shows_the_time_and_the_best_of_its_size()
    {
        // Both levels have four pieces, so all three plays compete for one best time although they
        // are not all of the same level.
        using var f = new SceneFixture(TwoLevels());
        f.Settle();
        // the first of its size, then a faster one, then a slower replay: best, new best, the best to beat
        var lines = new List<string>();
        // The thinking times lie far enough apart that the seconds spent swiping and dragging
        // can't change their order: 20 sets the best, 5 beats it, 12 falls short of it.
        foreach (var (level, think) in new[] { (1, 20f), (2, 5f), (1, 12f) })
        {
            f.Scene.StartLevel("test", level);
            f.Settle(Look.SwipeSeconds);
            f.Run.Seconds(think);
            f.SolveByDragging();
            var line = LevelCardLine(f);
            Assert.True(line.SceneObject.ActiveInHierarchy);
            lines.Add(line.Text);
            f.Tap("button_levels");
            f.Settle();
        }
        // The expected texts are built from the recorded seconds, as the exact times depend on the
        // dragging. Results are held oldest first, so times[1] is the fast second play, which the
        // third card must still name as the best.
        var times = Record.recent.Select(r => PlayRecord.FormatTime(r.Seconds)).ToArray();
        Assert.Equal(new[] { times[0] + " · the time to beat", times[1] + " · new best", times[2] + " · best " + times[1] }, lines);
        // A replay counts as a result of its own: level 1 twice and level 2 once make three.
        Assert.Equal(3, Record.GroupOf("level", 4)!.Count);
        Assert.Equal(Record.recent[1].Seconds, Record.GroupOf("level", 4)!.BestSeconds);
    }

    [Fact]
    public void The_puzzle_card_shows_the_time_and_the_best_of_its_kind_and_size()
    {
        // No bundle is needed here, as the puzzle is made on request; the wait below has to come
        // before any play, because there is no board to solve until it is ready.
        using var f = new SceneFixture();
        f.Settle();
        MadePuzzlePlayer.Instance!.PlayEndless(4);
        MadePuzzleTests.WaitForPuzzle(f.Run);
        f.Run.Seconds(9);
        f.SolveByDragging();
        Assert.True(f.Run.Until(() => f.Popups.GetPopupById(PopupIds.PuzzleComplete)!.state == Popup.State.Shown, 600));
        var line = f.Popups.GetPopupById(PopupIds.PuzzleComplete)!.SceneObject.GetComponentsInChildren<TextLabel>().Single(l => l.Name == PlayTimeLine.Name);
        var result = Record.LastFinished!.Result;
        Assert.Equal(("endless", 4), (result.Kind, result.Pieces));
        Assert.Equal(PlayRecord.FormatTime(result.Seconds) + " · the time to beat", line.Text);
        // Nine seconds are run on purpose; the remainder is the time around them, such as the
        // dragging.
        Assert.InRange(result.Seconds, 10, 12);
    }

    /// <summary>
    /// Fractions are dropped, so 3599.9 stays 59:59 and does not become an hour. Minutes get a
    /// leading zero only once there are hours: 3723 = 3600 + 2 × 60 + 3 gives 1:02:03, while 60
    /// gives 1:00.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59.99, "0:59")]
    [InlineData(60, "1:00")]
    [InlineData(102.5, "1:42")]
    [InlineData(3599.9, "59:59")]
    [InlineData(3723, "1:02:03")]
    public void A_time_reads_in_whole_seconds_cut_never_rounded_up(double seconds, string text) =>
        Assert.Equal(text, PlayRecord.FormatTime(seconds));

    /// <summary>
    /// An edge belongs to the bucket it opens: 29.9 is in 0 and 30 in 1. The last bucket, 7, has no
    /// upper end, so 1200 and 100000 share it, which makes eight buckets in all.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(29.9, 0)]
    [InlineData(30, 1)]
    [InlineData(59.9, 1)]
    [InlineData(1199, 6)]
    [InlineData(1200, 7)]
    [InlineData(100000, 7)]
    public void A_time_falls_in_the_bucket_of_its_edges(double seconds, int bucket) => Assert.Equal(bucket, PlayRecord.Bucket(seconds));

    private const string Game = "{\"unlocked_packs\":[],\"last_completed\":[],\"level_save_datas\":[],\"num_levels_till_ad\":0,\"num_levels_completed\":0}";
    private const string GoodRecent = "{\"kind\":\"endless\",\"key\":\"E6-0000\",\"pieces\":6,\"ms\":95000,\"moves\":9,\"hints\":0,\"undos\":1,\"day\":\"2026-12-25\"}";
    /// <summary>
    /// Consistent in itself: two results in one bucket, of 80 and 95 seconds, make the total of
    /// 175. The best is in milliseconds but the total in seconds. It is also compared as text with
    /// the next save, so its member order and spacing matter.
    /// </summary>
    private const string GoodGroup = "{\"count\":2,\"best_ms\":80000,\"total_s\":175,\"buckets\":[0,0,2,0,0,0,0,0]}";

    private static string[] KeptAside(string folder) => Directory.GetFiles(Path.Combine(folder, "data"), "save.txt.partly-read-*");

    [Fact]
    public void An_older_save_without_the_record_loads_with_nothing_recorded_and_nothing_kept_aside()
    {
        var folder = SaveFileTests.WriteSave($"{{\"game\":{Game},\"currency_manager\":{{\"amounts\":{{\"coins\":900,\"stars\":2}}}}}}");
        using var s = new ProgressScene(folder, TestContent.Bundles(TestContent.Pack("p", 3)));
        Assert.True(Record.IsEmpty);
        Assert.Equal(900, s.Currency.GetAmount("coins"));
        // Warnings from the sound manager are let through, as they have nothing to do with the
        // save; any other warning means the missing section was taken for damage.
        Assert.DoesNotContain(Log.Recent, r => r.Level >= LogLevel.Warning && !r.Message.StartsWith("[SoundManager]", StringComparison.Ordinal));
        Assert.Empty(KeptAside(folder));
        s.Save.Save();
        // The next save writes the section even when it is empty, with both members present.
        Assert.Contains("\"play_record\":{\"recent\":[],\"groups\":{}}", SaveFileTests.Unscrambled(s.SavePath));
    }

    // a damaged part of the record: the warning that names it, and what is still read
    [Theory]
    [InlineData("{\"recent\":[{\"kind\":\"endless\",\"key\":\"x\",\"pieces\":6,\"ms\":-5,\"moves\":1,\"hints\":0,\"undos\":0,\"day\":\"2026-12-25\"}," + GoodRecent + "],\"groups\":{\"endless.6\":" + GoodGroup + "}}",
        "Entry 0 of the saved \"play_record.recent\"", 1, 1)]
    [InlineData("{\"recent\":[{\"kind\":\"end\\\"less\",\"key\":\"x\",\"pieces\":6,\"ms\":5,\"moves\":1,\"hints\":0,\"undos\":0,\"day\":\"2026-12-25\"}," + GoodRecent + "],\"groups\":{}}",
        "Entry 0 of the saved \"play_record.recent\"", 1, 0)]
    [InlineData("{\"recent\":[" + GoodRecent + "],\"groups\":{\"endless.6\":{\"count\":2,\"best_ms\":\"fast\",\"total_s\":1,\"buckets\":[]},\"daily.7\":" + GoodGroup + "}}",
        "\"play_record.groups.endless.6\"", 1, 1)]
    [InlineData("{\"recent\":[" + GoodRecent + "],\"groups\":{\"endless.6\":{\"count\":2,\"best_ms\":1,\"total_s\":1,\"buckets\":[0,0,0,0,0,0,0,0,5]}}}",
        "\"play_record.groups.endless.6\"", 1, 0)]
    [InlineData("{\"recent\":[" + GoodRecent + "],\"groups\":[1,2]}", "\"play_record.groups\"", 1, 0)]
    [InlineData("{\"recent\":{},\"groups\":{\"daily.7\":" + GoodGroup + "}}", "\"play_record.recent\"", 0, 1)]
    [InlineData("[]", "\"play_record\"", 0, 0)]
    public void A_damaged_part_of_the_record_takes_its_start_value_alone_and_the_file_is_kept_aside(string section, string warned, int recent, int groups)
    {
        // The cases damage one thing at a time: a negative time, a quote inside a kind, text for a
        // number, nine buckets where there are eight, and a list or object of the wrong kind. What
        // stands beside the damage is good and must survive.
        var folder = SaveFileTests.WriteSave($"{{\"game\":{Game},\"play_record\":{section}}}");
        var original = File.ReadAllBytes(Path.Combine(folder, "data", "save.txt"));
        using var s = new ProgressScene(folder, TestContent.Bundles(TestContent.Pack("p", 3)));
        var warning = Assert.Single(Log.Recent, r => r.Level == LogLevel.Warning && r.Message.Contains(warned));
        Assert.StartsWith("[PlayRecord]", warning.Message);
        // In the case with "fast" as the best time, endless.6 is dropped but daily.7 stays, hence
        // one group. A section that is "[]" leaves neither results nor groups.
        Assert.Equal((recent, groups), (Record.recent.Count, Record.groups.Count));
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(KeptAside(folder))));
        // what was read goes on into the next file
        s.Save.Save();
        var saved = SaveFileTests.Unscrambled(s.SavePath);
        if (recent > 0) Assert.Contains("\"key\":\"E6-0000\"", saved);
        // The whole group is looked for as one piece of text, so a value changed by reading and
        // writing it back would show.
        if (groups > 0) Assert.Contains(GoodGroup, saved);
    }

    [Fact]
    public void A_board_s_damaged_count_starts_again_from_nothing_and_keeps_its_pieces()
    {
        // Only "ms" is damaged, being text. The timestamp is taken from the pack's own first
        // level, the one the id p_0 refers to.
        var board = "{\"timestamp\":\"" + TestContent.Pack("p", 3).LevelDatas[0].Timestamp + "\",\"placed_positions\":[{\"index\":0,\"x\":0,\"y\":0}],\"hints_displayed\":[],\"play\":{\"ms\":\"long\",\"moves\":3,\"hints\":0,\"undos\":0}}";
        var game = "{\"unlocked_packs\":[],\"last_completed\":[],\"level_save_datas\":[{\"id\":\"p_0\",\"data\":" + board + "}],\"num_levels_till_ad\":0,\"num_levels_completed\":0}";
        var folder = SaveFileTests.WriteSave($"{{\"game\":{game}}}");
        using var s = new ProgressScene(folder, TestContent.Bundles(TestContent.Pack("p", 3)));
        Assert.Contains(Log.Recent, r => r.Level == LogLevel.Warning && r.Message.Contains(".play\""));
        var record = s.Game.levelSaveDatas["p_0"];
        Assert.Single(record.placedPositions);
        // The count is dropped as a whole: the three moves beside the bad time were readable but
        // are not kept, while the placed piece is.
        Assert.True(record.play.IsEmpty);
        Assert.Single(KeptAside(folder));
    }

    [Fact]
    public void The_record_keeps_the_latest_results_and_every_group_s_count_across_a_relaunch()
    {
        var folder = SaveFileTests.WriteSave($"{{\"game\":{Game}}}");
        var first = new ProgressScene(folder);
        {
            // Even results are endless and odd ones daily; every fourth from 0 is Hard, so Hard
            // results are all endless. Times rise by a second each, which makes the first result
            // of each group its best.
            for (var i = 0; i < PlayRecord.KeptResults + 50; i++)
                Record.Add(new PlayRecord.Result(i % 2 == 0 ? "endless" : "daily", "k" + i.ToString(CultureInfo.InvariantCulture), 6, i % 4 == 0 ? "Hard" : null, null,
                    30 + i, i, 0, 0, new DateOnly(2026, 12, 25)));
            Assert.Equal(PlayRecord.KeptResults, Record.recent.Count);
        }
        using var again = first.Relaunch();
        Assert.Equal(PlayRecord.KeptResults, Record.recent.Count);
        // With 100 results kept out of 150, the oldest fifty, k0 to k49, have fallen out.
        Assert.Equal("k50", Record.recent[0].Key);
        Assert.Equal("k149", Record.recent[^1].Key);
        Assert.Equal("Hard", Record.recent.First(r => r.Key == "k52").Grade);
        // the counts are of every result, not only those kept
        Assert.Equal(new[] { "daily.6", "endless.6", "endless.6.hard" }, Record.groups.Keys);
        // That is 75 daily, 37 endless without a grade and 38 Hard, 150 together, although a third
        // of those results are no longer held.
        Assert.Equal(PlayRecord.KeptResults + 50, Record.groups.Values.Sum(g => g.Count));
        // The Hard best comes from result 0 (30 + 0) and the ungraded one from result 2 (30 + 2).
        // Both results have fallen out of the recent list, so the bests must come from the groups,
        // and a graded time must not leak into the ungraded group.
        Assert.Equal(30, Record.GroupOf("endless", 6, "Hard")!.BestSeconds);
        Assert.Equal(32, Record.GroupOf("endless", 6)!.BestSeconds);
        Assert.Equal(Record.GroupOf("daily", 6)!.Count, Record.GroupOf("daily", 6)!.Buckets.Sum());
        Assert.Empty(KeptAside(folder));
    }
}
