using System.Globalization;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// Endless puzzles: a size from 4 to 16 pieces, a grade and a seed, made on the spot; the code is "E",
/// the piece count, the grade's letter (R, N, H or F), "-" and the seed in four letters ("E8N-4K7Q").
/// A code written before grades ("E8-4K7Q") still reads: it names the ungraded puzzle of its seed.
/// Seeds are written in Crockford's base 32, which has no I, L, O or U to misread. While one is played
/// the next of its size and grade is already being made, on a board the player has not been served.
/// </summary>
public sealed class EndlessPuzzles : PuzzleKind
{
    public const int MinPieces = 4;
    public const int MaxPieces = 16;
    public const int SeedLetters = 4;
    public const int MaxSeed = (1 << (5 * SeedLetters)) - 1;

    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>Each grade's letter in a code, in the grades' order: Relaxed, Normal, Hard, Fiendish.</summary>
    public const string GradeLetters = "RNHF";

    /// <summary>The grade offered first, at every size.</summary>
    public const PuzzleGrade FirstGrade = PuzzleGrade.Normal;

    public override string Name => "endless";
    public override string ScreenId => ScreenIds.Endless;
    public override Screen BuildScreen(SceneObject parent) => EndlessScreen.Build(parent);
    public override string ScreenFirstFocus => EndlessScreen.CellName(MinPieces);
    public override string HomeLabel => "Endless";

    public override void DressHomeButton(Button button, TextLabel caption) => caption.Text = "4 to 16 pieces";

    public override string Form => "E<pieces><grade>-<seed> (4 to 16 pieces; grade R, N, H or F for Relaxed, Normal, Hard or Fiendish, as the size offers; a seed of 4 letters and digits; e.g. E8N-4K7Q)";

    /// <summary>The grades a size offers, easiest first.</summary>
    public static IEnumerable<PuzzleGrade> Grades(int pieces) => Enum.GetValues<PuzzleGrade>().Where(g => GradedPuzzleMaker.Offers(pieces, g));

    /// <summary>The grade a size offers nearest to <paramref name="grade"/> (the easier one of two as near).</summary>
    public static PuzzleGrade Nearest(int pieces, PuzzleGrade grade) => Grades(pieces).OrderBy(g => Math.Abs(g - grade)).ThenBy(g => g).First();

    /// <summary>An ungraded endless puzzle; false for a piece count or a seed out of range.</summary>
    public bool TryCode(int pieces, int seed, out PuzzleCode code) => TryCode(pieces, seed, null, out code);

    /// <summary>An endless puzzle of a grade (null: ungraded); false for a piece count or seed out of range, or a grade the size does not offer.</summary>
    public bool TryCode(int pieces, int seed, PuzzleGrade? grade, out PuzzleCode code)
    {
        code = default;
        if (pieces < MinPieces || pieces > MaxPieces || seed < 0 || seed > MaxSeed) return false;
        if (grade is { } g && !GradedPuzzleMaker.Offers(pieces, g)) return false;
        code = new PuzzleCode(this, default, pieces, seed, grade);
        return true;
    }

    /// <summary>An ungraded endless puzzle of the given size with a seed drawn from <paramref name="random"/>.</summary>
    public PuzzleCode New(int pieces, Random random) => New(pieces, null, random);

    /// <summary>An endless puzzle of the given size and grade with a seed drawn from <paramref name="random"/>.</summary>
    public PuzzleCode New(int pieces, PuzzleGrade? grade, Random random)
    {
        if (!TryCode(pieces, random.Next(0, MaxSeed + 1), grade, out var code))
            throw new ArgumentOutOfRangeException(nameof(pieces), pieces, $"an endless puzzle has {MinPieces} to {MaxPieces} pieces and a grade its size offers");
        return code;
    }

    /// <summary>The code with another grade: the same size and seed.</summary>
    public PuzzleCode Graded(PuzzleCode code, PuzzleGrade grade) => new(this, default, code.Pieces, code.Seed, grade);

    /// <summary>The code <paramref name="step"/> seeds on (round past the last seed), of the same size and grade: where a fresh board is looked for next.</summary>
    public PuzzleCode Further(PuzzleCode code, int step) => new(this, default, code.Pieces, (int)(((long)code.Seed + step) % (MaxSeed + 1)), code.Grade, code.Rule);

    public override bool Claims(string text) => text.StartsWith('E');

    public override bool TryRead(string text, string shown, out PuzzleCode code, out string? problem)
    {
        code = default;
        problem = null;
        var dash = text.IndexOf('-');
        // an optional grade letter between the piece count and the dash
        var gradeAt = dash > 1 ? GradeLetters.IndexOf(text[dash - 1]) : -1;
        var digitsEnd = gradeAt >= 0 ? dash - 1 : dash;
        PuzzleGrade? grade = gradeAt >= 0 ? (PuzzleGrade)gradeAt : null;
        if (digitsEnd < 2 || digitsEnd > 3 || text[1] == '0' || !int.TryParse(text.AsSpan(1, digitsEnd - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var pieces)
            || text.Length != dash + 1 + SeedLetters || !TryReadSeed(text.AsSpan(dash + 1), out var seed))
            problem = $"\"{shown}\" is not a puzzle code: an endless one is E, the piece count, a grade letter (R, N, H or F), a dash and {SeedLetters} letters or digits";
        else if (pieces < MinPieces || pieces > MaxPieces)
            problem = $"\"{shown}\" is not a puzzle code: an endless puzzle has {MinPieces} to {MaxPieces} pieces";
        else if (!TryCode(pieces, seed, grade, out code))
            problem = $"\"{shown}\" is not a puzzle code: {pieces} pieces come {OneOf(Grades(pieces).ToList())}";
        return problem == null;
    }

    // "Relaxed, Normal or Hard"
    private static string OneOf(List<PuzzleGrade> grades) =>
        grades.Count == 1 ? grades[0].ToString() : string.Join(", ", grades.Take(grades.Count - 1)) + " or " + grades[^1];

    public override string Write(PuzzleCode code) =>
        FormattableString.Invariant($"E{code.Pieces}{(code.Grade is { } g ? GradeLetters[(int)g].ToString() : "")}-{SeedText(code.Seed)}");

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

    /// <summary>"endless" and the piece count ("endless8").</summary>
    public override string PackId(PuzzleCode code) => "endless" + code.Pieces;

    /// <summary>The seed, with the grade above its 20 bits (1 for Relaxed to 4 for Fiendish, 0 ungraded).</summary>
    public override int LevelIndex(PuzzleCode code) => code.Seed + (GradeBits(code) << 20);

    /// <summary>The same cuts for every grade of a seed: a graded code takes the first of them that has its grade.</summary>
    public override ulong CutSeed(PuzzleCode code)
    {
        var key = (2UL << 40) + ((ulong)(uint)code.Pieces << 24) + (uint)code.Seed;
        return code.Rule == SeedRule.Stepped ? Stepped(key) : SeedMix.Finalise(key);
    }

    /// <summary>
    /// The size and the seed, with bit 31 set under the mixed rule so a board saved on the stepped
    /// rule's level never passes for the mixed one's, and the grade in bits 24 to 26 so a board saved
    /// on one grade never passes for another's.
    /// </summary>
    public override ulong Stamp(PuzzleCode code) =>
        ((ulong)(uint)code.Pieces << 32) + (code.Rule == SeedRule.Mixed ? 1UL << 31 : 0) + ((ulong)GradeBits(code) << 24) + (uint)code.Seed;

    private static int GradeBits(PuzzleCode code) => code.Grade is { } g ? (int)g + 1 : 0;

    public override string SaveId => EndlessProgress.SaveIdEndless;

    public override ISaveable AddSection(SceneObject holder) => new SceneObject(nameof(EndlessProgress), holder).AddComponent<EndlessProgress>();

    public override bool Played => EndlessProgress.Exists() && EndlessProgress.Instance is { } endless
        && (endless.solvedBySize.Count > 0 || endless.current.Values.Any(c => c.Board is { placedPositions.Count: > 0 }));

    public override string BoardTitle(PuzzleCode code) => string.Format(CultureInfo.InvariantCulture, "ENDLESS · {0}", code.Pieces);

    public override LevelSaveData? BoardFor(PuzzleCode code, LevelData level) => EndlessProgress.Instance?.BoardFor(code, level);

    /// <summary>
    /// How a code drawn for the player is made: the first of it and the seeds after it whose board the
    /// player has not been served (see <see cref="ServedBoards.Next"/>), from a copy of the served
    /// boards taken now, since it runs on a worker's thread.
    /// </summary>
    public Func<MadePuzzle?> Unseen(PuzzleCode code, EndlessProgress endless)
    {
        var served = endless.ServedAt(code.Pieces);
        return () => served.Next(code.Pieces, k => PuzzleMaker.Make(Further(code, k)), BoardFingerprint.Of);
    }

    /// <summary>The grade the next puzzle after <paramref name="code"/> is made at: its own, or for one without a grade the one chosen last that its size offers.</summary>
    public static PuzzleGrade NextGrade(PuzzleCode code) =>
        code.Grade ?? Nearest(code.Pieces, EndlessProgress.Instance?.grade ?? FirstGrade);

    // a slot of the player's up-next puzzles: one for each size and grade
    private static string UpNextSlot(PuzzleCode code, PuzzleGrade grade) => "endless" + new EndlessSlot(code.Pieces, grade);

    /// <summary>Its board is remembered as served, and the next one of its size and grade is made while this one is played.</summary>
    public override void Started(MadePuzzle puzzle, MadePuzzlePlayer player)
    {
        var code = puzzle.Code;
        if (EndlessProgress.Instance is not { } endless) return;
        if (BoardFingerprint.Of(puzzle) is { } board) endless.served.Remember(code.Pieces, board);
        var grade = NextGrade(code);
        var slot = UpNextSlot(code, grade);
        if (!player.upNext.TryGetValue(slot, out var next) || next == code)
        {
            next = New(code.Pieces, grade, player.random);
            player.upNext[slot] = next;
        }
        player.Prepare(next, Unseen(next, endless));
    }

    public override PuzzleCard? Solved(MadePuzzle puzzle, PuzzleGrade grade, MadePuzzlePlayer player)
    {
        if (EndlessProgress.Instance is not { } endless) return null;
        var code = puzzle.Code;
        var nextGrade = NextGrade(code);
        var slot = UpNextSlot(code, nextGrade);
        var next = player.upNext.TryGetValue(slot, out var n) && n != code ? n : New(code.Pieces, nextGrade, player.random);
        player.upNext[slot] = next;
        endless.MarkSolved(code, next);
        var solved = endless.Solved(code.Pieces);
        var pieces = code.Pieces;
        return new PuzzleCard(string.Format(CultureInfo.InvariantCulture, "Endless · {0} pieces · {1}", pieces, grade),
            string.Format(CultureInfo.InvariantCulture, solved == 1 ? "{0} puzzle of this size solved" : "{0} puzzles of this size solved", solved), 0,
            new PuzzleCardButton("home", "Home", () => ScreenManager.Instance?.Home()),
            new PuzzleCardButton("next:" + pieces.ToString(CultureInfo.InvariantCulture), "Next", () => player.PlayEndless(pieces, nextGrade)));
    }
}
