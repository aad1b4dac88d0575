using System.Globalization;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// Endless puzzles: a size from 4 to 16 pieces and a seed, made on the spot; the code is "E", the piece
/// count, "-" and the seed in four letters ("E8-4K7Q"). Seeds are written in Crockford's base 32, which
/// has no I, L, O or U to misread. While one is played the next of its size is already being made.
/// </summary>
public sealed class EndlessPuzzles : PuzzleKind
{
    public const int MinPieces = 4;
    public const int MaxPieces = 16;
    public const int SeedLetters = 4;
    public const int MaxSeed = (1 << (5 * SeedLetters)) - 1;

    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    public override string Name => "endless";
    public override string ScreenId => ScreenIds.Endless;
    public override Screen BuildScreen(SceneObject parent) => EndlessScreen.Build(parent);
    public override string ScreenFirstFocus => EndlessScreen.CellName(MinPieces);
    public override string HomeLabel => "Endless";

    public override void DressHomeButton(Button button, TextLabel caption) => caption.Text = "4 to 16 pieces";

    public override string Form => "E<pieces>-<seed> (4 to 16 pieces, a seed of 4 letters and digits, e.g. E8-4K7Q)";

    /// <summary>An endless puzzle; false for a piece count or a seed out of range.</summary>
    public bool TryCode(int pieces, int seed, out PuzzleCode code)
    {
        code = default;
        if (pieces < MinPieces || pieces > MaxPieces || seed < 0 || seed > MaxSeed) return false;
        code = new PuzzleCode(this, default, pieces, seed);
        return true;
    }

    /// <summary>An endless puzzle of the given size with a seed drawn from <paramref name="random"/>.</summary>
    public PuzzleCode New(int pieces, Random random)
    {
        if (!TryCode(pieces, random.Next(0, MaxSeed + 1), out var code))
            throw new ArgumentOutOfRangeException(nameof(pieces), pieces, $"an endless puzzle has {MinPieces} to {MaxPieces} pieces");
        return code;
    }

    public override bool Claims(string text) => text.StartsWith('E');

    public override bool TryRead(string text, string shown, out PuzzleCode code, out string? problem)
    {
        code = default;
        problem = null;
        var dash = text.IndexOf('-');
        if (dash < 2 || dash > 3 || text[1] == '0' || !int.TryParse(text.AsSpan(1, dash - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var pieces)
            || text.Length != dash + 1 + SeedLetters || !TryReadSeed(text.AsSpan(dash + 1), out var seed))
            problem = $"\"{shown}\" is not a puzzle code: an endless one is E, the piece count, a dash and {SeedLetters} letters or digits";
        else if (!TryCode(pieces, seed, out code))
            problem = $"\"{shown}\" is not a puzzle code: an endless puzzle has {MinPieces} to {MaxPieces} pieces";
        return problem == null;
    }

    public override string Write(PuzzleCode code) => FormattableString.Invariant($"E{code.Pieces}-{SeedText(code.Seed)}");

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

    /// <summary>The seed.</summary>
    public override int LevelIndex(PuzzleCode code) => code.Seed;

    public override ulong CutKey(PuzzleCode code) => (2UL << 40) + ((ulong)(uint)code.Pieces << 24) + (uint)code.Seed;

    /// <summary>The size and the seed.</summary>
    public override ulong Stamp(PuzzleCode code) => ((ulong)(uint)code.Pieces << 32) + (uint)code.Seed;

    public override string SaveId => EndlessProgress.SaveIdEndless;

    public override ISaveable AddSection(SceneObject holder) => new SceneObject(nameof(EndlessProgress), holder).AddComponent<EndlessProgress>();

    public override bool Played => EndlessProgress.Exists() && EndlessProgress.Instance is { } endless
        && (endless.solvedBySize.Count > 0 || endless.current.Values.Any(c => c.Board is { placedPositions.Count: > 0 }));

    public override string BoardTitle(PuzzleCode code) => string.Format(CultureInfo.InvariantCulture, "ENDLESS · {0}", code.Pieces);

    public override LevelSaveData? BoardFor(PuzzleCode code, LevelData level) => EndlessProgress.Instance?.BoardFor(code, level);

    /// <summary>The next one of this size is made while this one is played.</summary>
    public override void Started(PuzzleCode code, MadePuzzlePlayer player)
    {
        var slot = PackId(code);
        if (!player.upNext.TryGetValue(slot, out var next) || next == code)
        {
            next = New(code.Pieces, player.random);
            player.upNext[slot] = next;
        }
        player.Prepare(next);
    }

    public override PuzzleCard? Solved(PuzzleCode code, MadePuzzlePlayer player)
    {
        if (EndlessProgress.Instance is not { } endless) return null;
        var slot = PackId(code);
        var next = player.upNext.TryGetValue(slot, out var n) && n != code ? n : New(code.Pieces, player.random);
        player.upNext[slot] = next;
        endless.MarkSolved(code, next);
        var solved = endless.Solved(code.Pieces);
        var pieces = code.Pieces;
        return new PuzzleCard(string.Format(CultureInfo.InvariantCulture, "Endless · {0} pieces", pieces),
            string.Format(CultureInfo.InvariantCulture, solved == 1 ? "{0} puzzle of this size solved" : "{0} puzzles of this size solved", solved), 0,
            new PuzzleCardButton("home", "Home", () => ScreenManager.Instance?.Home()),
            new PuzzleCardButton("next:" + pieces.ToString(CultureInfo.InvariantCulture), "Next", () => player.PlayEndless(pieces)));
    }
}
