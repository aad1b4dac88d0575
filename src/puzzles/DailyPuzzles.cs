using System.Globalization;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The daily puzzle: one per local calendar date, the same on every machine, 5 pieces on Monday up to
/// 12 on Sunday; its code is "D-" and the date ("D-2026-12-25"). The first solve of each date pays
/// <see cref="DailyProgress.coinsPerDate"/> coins.
/// </summary>
public sealed class DailyPuzzles : PuzzleKind
{
    public static readonly DateOnly FirstDate = new(2020, 1, 1);
    public static readonly DateOnly LastDate = new(2100, 12, 31);

    public override string Name => "daily";
    public override string ScreenId => ScreenIds.Daily;
    public override Screen BuildScreen(SceneObject parent) => DailyScreen.Build(parent);
    public override string ScreenFirstFocus => "daily_play_button";
    public override string HomeLabel => "Daily";

    /// <summary>The caption names today and whether it is solved.</summary>
    public override void DressHomeButton(Button button, TextLabel caption) => button.SceneObject.AddComponent<DailyButton>().caption = caption;

    public override string Form => "D-YYYY-MM-DD (a date from 2020 to 2100)";

    /// <summary>The piece count of a date's puzzle: 5 on Monday, one more each day, 12 on Sunday.</summary>
    public static int Pieces(DayOfWeek day) => day switch
    {
        DayOfWeek.Monday => 5,
        DayOfWeek.Tuesday => 6,
        DayOfWeek.Wednesday => 7,
        DayOfWeek.Thursday => 8,
        DayOfWeek.Friday => 9,
        DayOfWeek.Saturday => 10,
        _ => 12,
    };

    /// <summary>The daily puzzle of a date; false for a date before 2020 or after 2100.</summary>
    public bool TryCode(DateOnly date, out PuzzleCode code)
    {
        code = default;
        if (date < FirstDate || date > LastDate) return false;
        code = new PuzzleCode(this, date, Pieces(date.DayOfWeek), 0);
        return true;
    }

    public override bool Claims(string text) => text.StartsWith("D-", StringComparison.Ordinal);

    public override bool TryRead(string text, string shown, out PuzzleCode code, out string? problem)
    {
        code = default;
        problem = null;
        if (text.Length != 12 || !DateOnly.TryParseExact(text.AsSpan(2), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            problem = $"\"{shown}\" is not a puzzle code: the date must be written YYYY-MM-DD";
        else if (!TryCode(date, out code))
            problem = $"\"{shown}\" is not a puzzle code: daily puzzles run from {FirstDate:yyyy-MM-dd} to {LastDate:yyyy-MM-dd}";
        return problem == null;
    }

    public override string Write(PuzzleCode code) => "D-" + code.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public override string PackId(PuzzleCode code) => "daily";

    /// <summary>The date as yyyymmdd.</summary>
    public override int LevelIndex(PuzzleCode code) => code.Date.Year * 10000 + code.Date.Month * 100 + code.Date.Day;

    /// <summary>The stepped seed whatever the rule, so each date keeps its board.</summary>
    public override ulong CutSeed(PuzzleCode code) => Stepped((1UL << 40) + (uint)LevelIndex(code));

    /// <summary>Midnight UTC of the date, in milliseconds.</summary>
    public override ulong Stamp(PuzzleCode code) =>
        (ulong)new DateTimeOffset(code.Date.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();

    public override string SaveId => DailyProgress.SaveIdDaily;

    public override ISaveable AddSection(SceneObject holder) => new SceneObject(nameof(DailyProgress), holder).AddComponent<DailyProgress>();

    public override bool Played => DailyProgress.Exists() && DailyProgress.Instance is { } daily
        && (daily.solvedDates.Count > 0 || daily.boards.Values.Any(b => b.placedPositions.Count > 0));

    public override string BoardTitle(PuzzleCode code) => "DAILY · " + code.Date.ToString("d MMM", CultureInfo.InvariantCulture).ToUpperInvariant();

    public override LevelSaveData? BoardFor(PuzzleCode code, LevelData level) => DailyProgress.Instance?.BoardFor(code, level);

    public override void Started(MadePuzzle puzzle, MadePuzzlePlayer player) { }

    /// <remarks>A date's board is fixed, so its grade is the one measured, named on the card.</remarks>
    public override PuzzleCard? Solved(MadePuzzle puzzle, PuzzleGrade grade, MadePuzzlePlayer player)
    {
        var code = puzzle.Code;
        if (DailyProgress.Instance is not { } daily) return null;
        var paid = daily.MarkSolved(code.Date);
        var line = paid
            ? string.Format(CultureInfo.InvariantCulture, "Streak {0} · best {1}", daily.StreakNow, daily.BestStreak)
            : "Solved before: no coins this time";
        return new PuzzleCard("Daily · " + MadePuzzlePlayer.LongDate(code.Date) + " · " + grade, line, paid ? daily.coinsPerDate : 0,
            new PuzzleCardButton("home", "Home", () => ScreenManager.Instance?.Home()),
            new PuzzleCardButton("endless", "Endless", () => MadePuzzlePlayer.Open(PuzzleKinds.Endless.ScreenId)));
    }
}
