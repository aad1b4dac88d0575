using System.Diagnostics.CodeAnalysis;

namespace ferrix.Tangrove;

/// <summary>
/// The short name of a made puzzle, which is all it takes to make it again: its kind writes and reads
/// it (a daily one is "D-" and its date, "D-2026-12-25"; an endless one "E", its piece count, the
/// grade's letter, "-" and a four-letter seed, "E8N-4K7Q"). A kind uses the parts it needs and leaves
/// the others at their defaults.
/// </summary>
public readonly record struct PuzzleCode
{
    /// <summary>The forms a code takes, for the message that refuses a malformed one.</summary>
    public static readonly string Forms = string.Join(" or ", PuzzleKinds.All.Select(k => k.Form));

    internal PuzzleCode(PuzzleKind kind, DateOnly date, int pieces, int seed, PuzzleGrade? grade = null, SeedRule rule = SeedRule.Mixed)
    {
        Kind = kind;
        Date = date;
        Pieces = pieces;
        Seed = seed;
        Grade = grade;
        // a graded puzzle was never made under the first rule
        Rule = grade == null ? rule : SeedRule.Mixed;
    }

    /// <summary>The kind that made the code; null only for a default code, which names no puzzle.</summary>
    public PuzzleKind? Kind { get; }

    /// <summary>The date of a daily puzzle; default for an endless one.</summary>
    public DateOnly Date { get; }

    public int Pieces { get; }

    /// <summary>The seed of an endless puzzle; 0 for a daily one.</summary>
    public int Seed { get; }

    /// <summary>The grade an endless code names; null for a daily (its grade is measured) and for an endless code written without one.</summary>
    public PuzzleGrade? Grade { get; }

    /// <summary>
    /// How an ungraded endless code's seed becomes its cuts. Not written in the code: a code read from
    /// text is mixed, and only a puzzle saved before the mixed rule is made on the stepped one.
    /// </summary>
    public SeedRule Rule { get; }

    /// <summary>The same code made under another seed rule (an ungraded endless code only; others keep the mixed rule).</summary>
    public PuzzleCode Under(SeedRule rule) => Kind == null ? this : new PuzzleCode(Kind, Date, Pieces, Seed, Grade, rule);

    /// <summary>Reads a code as <see cref="ToString"/> writes it (letters in either case); false with the reason for anything else.</summary>
    public static bool TryParse(string? text, out PuzzleCode code, [NotNullWhen(false)] out string? problem)
    {
        code = default;
        problem = null;
        var t = (text ?? "").Trim().ToUpperInvariant();
        var kind = PuzzleKinds.All.FirstOrDefault(k => k.Claims(t));
        if (kind == null) problem = $"\"{Shown(text)}\" is not a puzzle code";
        else if (!kind.TryRead(t, Shown(text), out code, out problem)) problem ??= $"\"{Shown(text)}\" is not a puzzle code";
        if (problem != null) code = default;
        return problem == null;
    }

    /// <summary>The code of <paramref name="text"/>; a malformed one throws a <see cref="FormatException"/> naming the forms.</summary>
    public static PuzzleCode Parse(string? text) =>
        TryParse(text, out var code, out var problem) ? code : throw new FormatException($"{problem}; expected {Forms}");

    public override string ToString() => Kind?.Write(this) ?? "";

    // A code comes from a player or a command line: show at most a short, printable piece of it.
    private static string Shown(string? text)
    {
        var t = text ?? "";
        var printable = string.Concat(t.Take(24).Select(c => char.IsControl(c) ? '?' : c));
        return t.Length > 24 ? printable + "…" : printable;
    }
}
