using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.Board;
using Xunit;

namespace Quadrelle.Tests.UI.Stats;

/// <summary>The statistics screen, reached from home by keys: its empty state for a new player, its pictures once there is a record.</summary>
public class StatisticsScreenTests
{
    private static List<BundleInfo> TwoLevels() => BoardFixture.TestBundle(BoardFixture.FourPieces, BoardFixture.FourPieces);

    private static string NameOf(IFocusable? f) => f is Component c ? c.Name : "";

    /// <summary>From home by keys only: Tab until the ring is on the button, then Enter.</summary>
    private static StatisticsScreen OpenByKeys(SceneFixture f)
    {
        f.Screens.Home();
        f.Settle();
        var focus = f.Run.Stage.Focus;
        for (var i = 0; i < 20 && NameOf(focus.Current) != "statistics_button"; i++) f.Run.PressKey(Key.Tab);
        Assert.Equal("statistics_button", NameOf(focus.Current));
        f.Run.PressKey(Key.Enter);
        f.Settle();
        Assert.Equal(ScreenIds.Statistics, f.Screens.CurrentScreenId);
        return (StatisticsScreen)f.Screen(ScreenIds.Statistics);
    }

    private static string Text(SceneObject under, string name) =>
        under.GetComponentsInChildren<TextLabel>().First(l => l.Name == name).Text;

    [Fact]
    public void A_new_player_finds_the_empty_state_and_its_one_way_on_is_play()
    {
        using var f = new SceneFixture(TwoLevels());
        f.Settle();
        var screen = OpenByKeys(f);
        Assert.False(screen.full!.ActiveSelf);
        Assert.True(screen.empty!.ActiveInHierarchy);
        // the keys start on Play, and Play opens the next level
        f.Run.PressKey(Key.ArrowDown);
        Assert.Equal("stats_play_button", NameOf(f.Run.Stage.Focus.Current));
        f.Run.PressKey(Key.Enter);
        f.Settle();
        Assert.Equal(ScreenIds.Game, f.Screens.CurrentScreenId);
        Assert.Equal("test_0", f.Game.ActiveLevelData!.Id);
    }

    [Fact]
    public void A_record_shows_as_pictures_each_part_reached_by_the_keys()
    {
        using var f = new SceneFixture(TwoLevels());
        f.Settle();
        // a level finished by dragging, and two endless results of another size
        f.Scene.StartLevel("test", 1);
        f.Settle(Look.SwipeSeconds);
        f.Run.Seconds(40);
        f.SolveByDragging();
        f.Settle(3f);
        f.Tap("button_levels");
        f.Settle();
        foreach (var seconds in new[] { 95.0, 130.0 })
            PlayRecord.Live!.Add(new PlayRecord.Result("endless", "E6-0000", 6, null, null, seconds, 9, 0, 0, new DateOnly(2026, 12, 25)));

        var screen = OpenByKeys(f);
        Assert.True(screen.full!.ActiveInHierarchy);
        Assert.False(screen.empty!.ActiveSelf);
        Assert.Equal(new[] { "level.4", "endless.6" }, screen.GroupKeys);
        Assert.Equal("3", screen.totals[0].Text);
        Assert.Equal("Levels · 4 pieces", screen.histogramTitle!.Text);
        // one bar for the level's 40-odd seconds, in the bucket under a minute
        var heights = screen.bars.Select(b => b.SizeDelta.Y).ToArray();
        Assert.Equal(StatisticsScreen.BarsHeight, heights[PlayRecord.Bucket(PlayRecord.Live!.recent[0].Seconds)]);
        Assert.Equal(1, heights.Count(h => h > 4f));
        Assert.Equal("1 / 2", Text(screen.packRows[0], "count"));
        Assert.Equal(PlayRecord.FormatTime(95), Text(screen.bestTiles[1], "time"));

        // the keys walk the parts; Enter on the histogram shows the next size
        var focus = f.Run.Stage.Focus;
        var reached = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            f.Run.PressKey(Key.Tab);
            reached.Add(NameOf(focus.Current));
        }
        foreach (var part in new[] { "total_solved", "previous_group", "next_group", "histogram", "bests", "calendar", "packs" }) Assert.Contains(part, reached);
        while (NameOf(focus.Current) != "histogram") f.Run.PressKey(Key.Tab);
        f.Run.PressKey(Key.Enter);
        Assert.Equal("Endless · 6 pieces", screen.histogramTitle.Text);
        Assert.Equal("2 solves · best 1:35 · average 1:52", screen.histogramCaption!.Text);
        Assert.Equal(2, screen.bars.Count(b => b.SizeDelta.Y > 4f));
        // and round again by the arrow button
        f.Tap(screen.nextGroup!);
        Assert.Equal("Levels · 4 pieces", screen.histogramTitle.Text);
        SceneFixture.AssertNoErrors();
    }

    /// <summary>
    /// A full record in windows of both shapes: each size the histogram steps to keeps its title between
    /// the arrows and clear of the caption, and the calendar's cells read as dates, today's last.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void A_full_record_reads_in_every_size_and_shape(int width, int height)
    {
        using var f = new SceneFixture(TwoLevels(), screenSize: new System.Numerics.Vector2(width, height));
        f.Settle();
        foreach (var (kind, pieces, grade) in new[] { ("level", 4, (string?)null), ("daily", 7, "hard"), ("endless", 12, "fiendish"), ("endless", 16, "relaxed"), ("daily", 14, "normal") })
            PlayRecord.Live!.Add(new PlayRecord.Result(kind, "k", pieces, grade, null, 1234, 9, 0, 0, new DateOnly(2026, 12, 25)));
        var daily = DailyProgress.Instance!;
        daily.solvedDates.Add(daily.Today);
        var screen = OpenByKeys(f);
        Rect Box(Component c) => Quadrelle.Tests.Puzzles.MadePuzzleTests.Box(c.Rect);
        for (var i = 0; i < screen.GroupKeys.Count; i++)
        {
            f.Run.Frames(2);
            var title = Quadrelle.Tests.UI.Screens.WindowSizeTests.TextBox(screen.histogramTitle!)!.Value;
            var caption = Quadrelle.Tests.UI.Screens.WindowSizeTests.TextBox(screen.histogramCaption!)!.Value;
            var (left, right) = (Box(screen.previousGroup!), Box(screen.nextGroup!));
            var at = $"{screen.histogramTitle!.Text} at {width}×{height}";
            Assert.True(title.x >= left.XMax && title.XMax <= right.x, $"{at}: the title {title} runs under an arrow ({left}, {right})");
            Assert.False(title.Overlaps(caption), $"{at}: the title {title} is over the caption {caption}");
            f.Tap(screen.nextGroup!);
        }
        // the day of the month in each cell, today's in the last
        Assert.Equal(daily.Today.Day.ToString(System.Globalization.CultureInfo.InvariantCulture), screen.calendarDays[^1].Text);
        Assert.Equal(daily.Today.AddDays(-1).Day.ToString(System.Globalization.CultureInfo.InvariantCulture), screen.calendarDays[^2].Text);
        Assert.Equal(Look.DarkText, screen.calendarDays[^1].Color);
        SceneFixture.AssertNoErrors();
    }
}
