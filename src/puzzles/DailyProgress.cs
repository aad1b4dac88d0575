using System.Globalization;
using System.Text.Json;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// The daily puzzles the player has solved, by date, with the current and best streak of days in a
/// row, and the boards of the dailies in progress. Coins are paid once per date: what pays is the
/// puzzle's date, never the clock's, so a clock set back or forward finds the date already solved.
/// </summary>
public sealed class DailyProgress : SingletonComponent<DailyProgress>, ISaveable
{
    /// <summary>Coins the first solve of each date pays.</summary>
    public int coinsPerDate = 10;

    /// <summary>The local date and time; tests set a clock of their own.</summary>
    [NotCopied] public Func<DateTime>? localNow;

    [NotCopied] public SortedSet<DateOnly> solvedDates = new();
    public int CurrentStreak { get; private set; }
    public int BestStreak { get; private set; }

    /// <summary>
    /// The boards of the dailies in progress, by date. A board goes when its daily is solved, and is no
    /// longer saved once its date has left the calendar.
    /// </summary>
    [NotCopied] public SortedDictionary<DateOnly, LevelSaveData> boards = new();

    public const string SaveIdDaily = "daily";
    public string SaveId => SaveIdDaily;

    /// <summary>Days the calendar offers, today included.</summary>
    public const int CalendarDays = 30;

    public override void OnCreate()
    {
        base.OnCreate();
        SaveManager.Instance?.Register(this);
        var section = SaveManager.Instance?.LoadSave(this);
        if (section != null) LoadSection(section.Value);
    }

    /// <summary>Today by the local calendar.</summary>
    public DateOnly Today => DateOnly.FromDateTime(localNow?.Invoke() ?? Stage.Services.Clock.UtcNow.ToLocalTime());

    public bool IsSolved(DateOnly date) => solvedDates.Contains(date);

    /// <summary>Whether the date's daily is begun and not yet solved: its board has pieces on it.</summary>
    public bool InProgress(DateOnly date) => !IsSolved(date) && boards.TryGetValue(date, out var b) && b.placedPositions.Count > 0;

    /// <summary>
    /// Records the daily of <paramref name="date"/> as solved and, the first time, pays its coins and
    /// saves at once. False, paying nothing, for a date solved before or one with no daily puzzle.
    /// </summary>
    public bool MarkSolved(DateOnly date)
    {
        if (!PuzzleKinds.Daily.TryCode(date, out _))
        {
            Log.Warning($"[DailyProgress] MarkSolved | {date:yyyy-MM-dd} has no daily puzzle; nothing is recorded");
            return false;
        }
        boards.Remove(date);
        if (!solvedDates.Add(date)) return false;
        UpdateStreaks();
        CurrencyManager.Instance?.Give(CurrencyManager.Coins, coinsPerDate);
        // paid coins must not be paid again by a relaunch after a crash
        SaveManager.Instance?.Save();
        return true;
    }

    /// <summary>The dates the calendar shows, oldest first, ending today; empty when today has no daily puzzle.</summary>
    public IReadOnlyList<DateOnly> CalendarDates()
    {
        var today = Today;
        if (!PuzzleKinds.Daily.TryCode(today, out _)) return Array.Empty<DateOnly>();
        var dates = new List<DateOnly>(CalendarDays);
        for (var i = CalendarDays - 1; i >= 0; i--)
        {
            var d = today.AddDays(-i);
            if (PuzzleKinds.Daily.TryCode(d, out _)) dates.Add(d);
        }
        return dates;
    }

    /// <summary>The saved board of <paramref name="code"/>'s date, or a fresh one kept from now on; the boards of other dates stay.</summary>
    public LevelSaveData BoardFor(PuzzleCode code, LevelData level)
    {
        if (boards.TryGetValue(code.Date, out var board) && board.timestamp == level.Timestamp) return board;
        board = new LevelSaveData(level);
        boards[code.Date] = board;
        return board;
    }

    // The current streak runs back from today, or from yesterday while today is still to do.
    private void UpdateStreaks()
    {
        var today = Today;
        var end = solvedDates.Contains(today) ? today : today.AddDays(-1);
        CurrentStreak = RunEndingAt(end);
        var best = 0;
        var run = 0;
        DateOnly? previous = null;
        foreach (var d in solvedDates)
        {
            run = previous is { } p && p.AddDays(1) == d ? run + 1 : 1;
            best = Math.Max(best, run);
            previous = d;
        }
        BestStreak = Math.Max(BestStreak, best);
        BestStreak = Math.Max(BestStreak, CurrentStreak);
    }

    /// <summary>The streak as it stands today: one left standing since before yesterday has ended.</summary>
    public int StreakNow
    {
        get
        {
            var today = Today;
            return RunEndingAt(solvedDates.Contains(today) ? today : today.AddDays(-1));
        }
    }

    private int RunEndingAt(DateOnly end)
    {
        var n = 0;
        while (solvedDates.Contains(end.AddDays(-n))) n++;
        return n;
    }

    public Dictionary<string, object> Save()
    {
        var section = new Dictionary<string, object>
        {
            ["solved"] = solvedDates.Select(d => (object)d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).ToList(),
            ["current_streak"] = CurrentStreak,
            ["best_streak"] = BestStreak,
        };
        // a board whose date the calendar no longer offers cannot be played again
        var oldest = Today.AddDays(-(CalendarDays - 1));
        var kept = new List<object>();
        foreach (var (date, board) in boards)
        {
            if (date < oldest || !PuzzleKinds.Daily.TryCode(date, out var code)) continue;
            kept.Add(new Dictionary<string, object> { ["code"] = code.ToString(), ["data"] = board.Save() });
        }
        if (kept.Count > 0) section["boards"] = kept;
        return section;
    }

    /// <summary>
    /// Reads the section member by member: a date that cannot be read, or lies outside the years of
    /// daily puzzles, is dropped alone with a warning; the rest is kept.
    /// </summary>
    internal bool LoadSection(JsonElement section)
    {
        var saved = SaveManager.Section(nameof(DailyProgress), SaveId, section);
        if (!saved.IsReadable()) return false;
        saved.Entries("solved", element =>
        {
            var text = JsonElementRead.Text(element) ?? throw new InvalidOperationException("the date is null");
            var date = DateOnly.ParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture);
            if (!PuzzleKinds.Daily.TryCode(date, out _)) throw new ArgumentException($"{text} is outside the years of daily puzzles");
            solvedDates.Add(date);
        });
        saved.Member("current_streak", "0", m => CurrentStreak = Count(m));
        saved.Member("best_streak", "0", m => BestStreak = Count(m));
        // saves of the game's first daily puzzles kept one board, as "board"
        if (saved.Has("board")) saved.Member("board", "none", m => ReadBoard(m, SaveId + ".board.data"));
        if (saved.Has("boards")) saved.Entries("boards", m => ReadBoard(m, SaveId + ".boards.data"));
        return true;
    }

    private void ReadBoard(JsonElement m, string where)
    {
        var text = JsonElementRead.Text(m.Member("code"));
        if (!PuzzleCode.TryParse(text, out var code, out var problem)) throw new FormatException(problem);
        if (code.Kind != PuzzleKinds.Daily) throw new FormatException($"{code} is not a daily puzzle");
        var data = m.Member("data");
        if (data.ValueKind != JsonValueKind.Object) throw new InvalidOperationException("the board has no data");
        boards[code.Date] = new LevelSaveData(SaveManager.Section(nameof(DailyProgress), where, data));
    }

    private static int Count(JsonElement m)
    {
        var n = JsonElementRead.Int(m);
        return n >= 0 ? n : throw new ArgumentException($"{n} is not a count");
    }
}
