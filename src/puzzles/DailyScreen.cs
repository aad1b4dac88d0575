/*
 * Shows today's daily puzzle and a calendar of recent dates that can be played. Build creates the
 * panel and a fixed pool of day cells without any dates; Refresh, run at each showing, reads
 * DailyProgress, fills the texts, paints the cells and has PlaceCells move them under their
 * weekdays. Cells and dates are matched by index through shownDates, which clicks read too, so the
 * two lists must keep the same order.
 */
using System.Globalization;
using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The screen "daily": today's puzzle with its date, size, whether it is solved and the streak, and a
/// calendar of the last 30 days, solved days filled in, each one playable.
/// </summary>
public sealed partial class DailyScreen : ferrix.Screen
{
    public TextLabel? dateText;
    public TextLabel? stateText;
    public TextLabel? streakText;
    public Button? playButton;
    public List<Button> dayCells = new();
    /// <summary>
    /// Entry i belongs to dayCells[i]. Empty until the first Refresh, and replaced whole by each
    /// one.
    /// </summary>
    [NotCopied] private IReadOnlyList<DateOnly> shownDates = Array.Empty<DateOnly>();

    /// <summary>A week a row, Monday first, so each weekday keeps its column.</summary>
    public const int Columns = 7;
    public const float Cell = 124f;
    public const float CellGap = 16f;
    private const float DayFont = Look.Body;
    private const float DayRaised = 6f;

    public override void OnShowing() => Refresh();

    public override string? HeaderText => "DAILY";

    /// <summary>The dates of the calendar's cells, oldest first.</summary>
    public IReadOnlyList<DateOnly> ShownDates => shownDates;

    public void Refresh()
    {
        if (DailyProgress.Instance is not { } daily) return;
        var today = daily.Today;
        // When this is false, code is only a default value, so its piece count is read on the
        // playable branch alone.
        var playable = PuzzleKinds.Daily.TryCode(today, out var code);
        if (dateText != null) dateText.Text = playable ? MadePuzzlePlayer.LongDate(today) : "No daily puzzle";
        if (stateText != null)
            stateText.Text = !playable ? "Set the clock to a date from 2020 to 2100"
                : string.Format(CultureInfo.InvariantCulture, "{0} pieces · {1}", code.Pieces,
                    daily.IsSolved(today) ? "solved" : daily.InProgress(today) ? "in progress" : "not solved yet");
        if (streakText != null)
            streakText.Text = string.Format(CultureInfo.InvariantCulture, "Streak {0} · best {1}", daily.StreakNow, daily.BestStreak);
        if (playButton != null) playButton.Interactable = playable;
        // Holds fewer dates than cells near the start of the range: on 2020-01-10 it has 10, so
        // cells 10 to 29 are hidden. It is empty when today has no daily puzzle.
        shownDates = daily.CalendarDates();
        for (var i = 0; i < dayCells.Count; i++)
        {
            var cell = dayCells[i];
            var has = i < shownDates.Count;
            cell.SceneObject.SetActive(has);
            // the month is named where it starts and on the first day shown; the column already names the weekday
            if (!has) continue;
            PaintCell(cell, shownDates[i], daily.IsSolved(shownDates[i]), shownDates[i] == today, i == 0 || shownDates[i].Day == 1);
            cell.SceneObject.FindChild(InProgressMark.Name)?.SetActive(daily.InProgress(shownDates[i]));
        }
        // Must follow the new shownDates, whose first weekday sets the offset. If the first date
        // is a Thursday, cell 0 takes column 3 and cell 4 opens the second row.
        PlaceCells();
    }

    private static void PaintCell(Button cell, DateOnly date, bool solved, bool today, bool namesMonth)
    {
        var o = cell.SceneObject;
        // The tile colour comes from the date, not the cell's index, so a solved day keeps its
        // colour as it moves through the calendar. Solved wins over today.
        if (cell.TargetGraphic is Image back)
            back.Color = solved ? Look.MarkTiles[(date.DayNumber % Look.MarkTiles.Length + Look.MarkTiles.Length) % Look.MarkTiles.Length] : today ? Look.PanelStrong : Look.Panel;
        var ink = solved ? Look.DarkText : today ? Look.Gold : Look.Text;
        // "Today" wins over the month's name, even on the first of a month.
        var under = today ? "Today" : namesMonth ? date.ToString("MMM", CultureInfo.InvariantCulture) : "";
        if (o.FindChild("day")?.GetComponent<TextLabel>() is { } day)
        {
            day.Text = date.Day.ToString(CultureInfo.InvariantCulture);
            day.Color = ink;
            // a number alone stands in the middle of its cell, one with a word under it a little higher
            day.Rect.AnchoredPosition = new Vector2(0, under.Length > 0 ? DayRaised : 0f);
        }
        if (o.FindChild("month")?.GetComponent<TextLabel>() is { } month)
        {
            month.Text = under;
            month.Color = solved ? Look.DarkText.WithAlpha(0.7f) : Look.TextSecondary;
        }
        o.FindChild("check")?.SetActive(solved);
    }

    private void OnDayClicked(int index)
    {
        // Ignores a click on a cell that has no date, as before the first Refresh.
        if (index < shownDates.Count) MadePuzzlePlayer.Instance?.PlayDaily(shownDates[index]);
    }

    public static DailyScreen Build(SceneObject parent)
    {
        var screen = ScreenLayouts.ScreenObject<DailyScreen>(parent, ScreenIds.Daily);
        var root = screen.SceneObject;

        var today = Widgets.Panel(root, "today_panel", new Vector2(960, 500));
        today.At(0, 480, 960, 500);
        var t = today.SceneObject;
        screen.dateText = Widgets.Label(t, "date", "", Look.Headline, bold: true, width: 880).At(0, 160, 880, Look.Headline * 1.4f);
        screen.stateText = Widgets.Label(t, "state", "", Look.Body, Look.TextSecondary, width: 880).At(0, 70, 880, Look.Body * 1.4f);
        screen.streakText = Widgets.Label(t, "streak", "", Look.Caption, Look.TextSecondary, width: 880).At(0, 0, 880, Look.Caption * 1.4f);
        var play = Widgets.Pill(t, "daily_play_button", "Play", new Vector2(520, 140), PillStyle.Primary, IconKind.Play, Look.Title);
        play.At(0, -140, 520, 140);
        play.Clicked += () => MadePuzzlePlayer.Instance?.PlayToday();
        screen.playButton = play;

        Widgets.Label(root, "calendar_caption", "The last 30 days", Look.Body, Look.TextSecondary, bold: true, width: 960).At(0, 150, 960, Look.Body * 1.4f);
        screen.BuildWeekdays(root);
        // 7 × 124 + 6 × 16 = 964, so column centres run from -420 to 420 in steps of 140. These
        // are starting places; PlaceCells sets them again.
        var width = Columns * Cell + (Columns - 1) * CellGap;
        // One cell for each date CalendarDates can return, so none is left without a cell.
        for (var i = 0; i < DailyProgress.CalendarDays; i++)
        {
            var col = i % Columns;
            var row = i / Columns;
            var x = -width * 0.5f + Cell * 0.5f + col * (Cell + CellGap);
            var y = 40f - Cell * 0.5f - row * (Cell + CellGap);
            var o = new SceneObject("day_" + i.ToString(CultureInfo.InvariantCulture), root);
            var image = o.AddComponent<Image>();
            image.Color = Look.Panel;
            image.CornerRadius = 28;
            var button = Widgets.MakeButton(o, image).At(x, y, Cell, Cell);
            // PaintCell finds "day", "month" and "check" by name and skips a missing one silently,
            // so a renamed child would just stop updating.
            Widgets.Label(o, "day", "", DayFont, bold: true, width: Cell).At(0, DayRaised, Cell, DayFont * 1.3f);
            Widgets.Label(o, "month", "", 26, Look.TextSecondary, width: Cell).At(0, -34, Cell, 36);
            // the solved tick in the top left corner, clear of the number and the word under it in a cell of either size
            Widgets.Icon(o, "check", IconKind.Check, 22, Look.DarkText).Anchor(0f, 1f, 8, -8, 22, 22);
            InProgressMark.Add(o, Cell, Look.Gold);
            // The loop has a single i shared by all the lambdas; without this copy every click
            // would pass 30.
            var index = i;
            button.Clicked += () => screen.OnDayClicked(index);
            screen.dayCells.Add(button);
        }
        return screen;
    }
}
