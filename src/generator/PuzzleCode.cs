using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace ferrix.Tangrove;

/// <summary>
/// The short name of a made puzzle, which is all it takes to make it again: a daily one is "D-"
/// and its date ("D-2026-12-25"), an endless one "E", its piece count, "-" and a four-letter seed
/// ("E8-4K7Q"). Seeds are written in Crockford's base 32, which has no I, L, O or U to misread.
/// </summary>
public readonly record struct PuzzleCode
{
    public const int MinPieces = 4;
    public const int MaxPieces = 16;
    public const int SeedLetters = 4;
    public const int MaxSeed = (1 << (5 * SeedLetters)) - 1;
    public static readonly DateOnly FirstDate = new(2020, 1, 1);
    public static readonly DateOnly LastDate = new(2100, 12, 31);

    /// <summary>The forms a code takes, for the message that refuses a malformed one.</summary>
    public const string Forms = "D-YYYY-MM-DD (a date from 2020 to 2100) or E<pieces>-<seed> (4 to 16 pieces, a seed of 4 letters and digits, e.g. E8-4K7Q)";

    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    private PuzzleCode(PuzzleKind kind, DateOnly date, int pieces, int seed)
    {
        Kind = kind;
        Date = date;
        Pieces = pieces;
        Seed = seed;
    }

    public PuzzleKind Kind { get; }

    /// <summary>The date of a daily puzzle; default for an endless one.</summary>
    public DateOnly Date { get; }

    public int Pieces { get; }

    /// <summary>The seed of an endless puzzle, 0 to <see cref="MaxSeed"/>; 0 for a daily one.</summary>
    public int Seed { get; }

    /// <summary>The piece count of a date's puzzle: 5 on Monday, one more each day, 12 on Sunday.</summary>
    public static int DailyPieces(DayOfWeek day) => day switch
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
    public static bool TryDaily(DateOnly date, out PuzzleCode code)
    {
        code = default;
        if (date < FirstDate || date > LastDate) return false;
        code = new PuzzleCode(PuzzleKind.Daily, date, DailyPieces(date.DayOfWeek), 0);
        return true;
    }

    /// <summary>Today's daily puzzle by the local calendar; false when the clock is set outside 2020 to 2100.</summary>
    public static bool TryToday(out PuzzleCode code) => TryDaily(DateOnly.FromDateTime(DateTime.Now), out code);

    /// <summary>An endless puzzle; false for a piece count or a seed out of range.</summary>
    public static bool TryEndless(int pieces, int seed, out PuzzleCode code)
    {
        code = default;
        if (pieces < MinPieces || pieces > MaxPieces || seed < 0 || seed > MaxSeed) return false;
        code = new PuzzleCode(PuzzleKind.Endless, default, pieces, seed);
        return true;
    }

    /// <summary>An endless puzzle of the given size with a seed drawn from <paramref name="random"/>.</summary>
    public static PuzzleCode NewEndless(int pieces, Random random)
    {
        if (!TryEndless(pieces, random.Next(0, MaxSeed + 1), out var code))
            throw new ArgumentOutOfRangeException(nameof(pieces), pieces, $"an endless puzzle has {MinPieces} to {MaxPieces} pieces");
        return code;
    }

    /// <summary>Reads a code as <see cref="ToString"/> writes it (letters in either case); false with the reason for anything else.</summary>
    public static bool TryParse(string? text, out PuzzleCode code, [NotNullWhen(false)] out string? problem)
    {
        code = default;
        problem = null;
        var t = (text ?? "").Trim().ToUpperInvariant();
        if (t.StartsWith("D-", StringComparison.Ordinal))
        {
            if (t.Length != 12 || !DateOnly.TryParseExact(t.AsSpan(2), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                problem = $"\"{Shown(text)}\" is not a puzzle code: the date must be written YYYY-MM-DD";
            else if (!TryDaily(date, out code))
                problem = $"\"{Shown(text)}\" is not a puzzle code: daily puzzles run from {FirstDate:yyyy-MM-dd} to {LastDate:yyyy-MM-dd}";
        }
        else if (t.StartsWith('E'))
        {
            var dash = t.IndexOf('-');
            if (dash < 2 || dash > 3 || t[1] == '0' || !int.TryParse(t.AsSpan(1, dash - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var pieces)
                || t.Length != dash + 1 + SeedLetters || !TryReadSeed(t.AsSpan(dash + 1), out var seed))
                problem = $"\"{Shown(text)}\" is not a puzzle code: an endless one is E, the piece count, a dash and {SeedLetters} letters or digits";
            else if (!TryEndless(pieces, seed, out code))
                problem = $"\"{Shown(text)}\" is not a puzzle code: an endless puzzle has {MinPieces} to {MaxPieces} pieces";
        }
        else problem = $"\"{Shown(text)}\" is not a puzzle code";
        if (problem != null) code = default;
        return problem == null;
    }

    /// <summary>The code of <paramref name="text"/>; a malformed one throws a <see cref="FormatException"/> naming the forms.</summary>
    public static PuzzleCode Parse(string? text) =>
        TryParse(text, out var code, out var problem) ? code : throw new FormatException($"{problem}; expected {Forms}");

    public override string ToString() => Kind == PuzzleKind.Daily
        ? "D-" + Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
        : FormattableString.Invariant($"E{Pieces}-{SeedText(Seed)}");

    private static string SeedText(int seed)
    {
        var letters = new char[SeedLetters];
        for (var i = SeedLetters - 1; i >= 0; i--, seed >>= 5) letters[i] = Alphabet[seed & 31];
        return new string(letters);
    }

    private static bool TryReadSeed(ReadOnlySpan<char> text, out int seed)
    {
        seed = 0;
        foreach (var c in text)
        {
            var digit = Alphabet.IndexOf(c);
            if (digit < 0) return false;
            seed = seed << 5 | digit;
        }
        return true;
    }

    // A code comes from a player or a command line: show at most a short, printable piece of it.
    private static string Shown(string? text)
    {
        var t = text ?? "";
        var printable = string.Concat(t.Take(24).Select(c => char.IsControl(c) ? '?' : c));
        return t.Length > 24 ? printable + "…" : printable;
    }
}
