using System.Globalization;
using System.Text.Json;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// Where an endless puzzle is kept in play: its size and the grade its code names (none for a code
/// written before grades). Written in the save as the size and the grade's letter ("8N", or "8").
/// </summary>
public readonly record struct EndlessSlot(int Pieces, PuzzleGrade? Grade)
{
    /// <summary>By size, then ungraded before the grades from easiest.</summary>
    public static readonly IComparer<EndlessSlot> Order =
        Comparer<EndlessSlot>.Create((a, b) => a.Pieces != b.Pieces ? a.Pieces.CompareTo(b.Pieces) : Nullable.Compare(a.Grade, b.Grade));

    public static EndlessSlot Of(PuzzleCode code) => new(code.Pieces, code.Grade);

    public override string ToString() =>
        Pieces.ToString(CultureInfo.InvariantCulture) + (Grade is { } g ? EndlessPuzzles.GradeLetters[(int)g].ToString() : "");

    /// <summary>Reads <see cref="ToString"/>'s text; a size or grade out of range throws, as a damaged save member does.</summary>
    public static EndlessSlot Parse(string text)
    {
        var letter = text.Length > 0 ? EndlessPuzzles.GradeLetters.IndexOf(text[^1]) : -1;
        var digits = letter >= 0 ? text[..^1] : text;
        if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var size)) throw new FormatException($"\"{text}\" is not a size");
        if (size is < EndlessPuzzles.MinPieces or > EndlessPuzzles.MaxPieces) throw new ArgumentException($"{size} is not a size of endless puzzle");
        PuzzleGrade? grade = letter >= 0 ? (PuzzleGrade)letter : null;
        if (grade is { } g && !GradedPuzzleMaker.Offers(size, g)) throw new ArgumentException($"{size} pieces do not come {g}");
        return new EndlessSlot(size, grade);
    }
}

/// <summary>
/// Endless play: how many puzzles of each size the player has solved; per size and grade the puzzle in
/// play with its board, so a relaunch picks up where the player left off; the grade last chosen; and
/// per size the boards served lately, so a new puzzle is one the player has not met.
/// </summary>
public sealed class EndlessProgress : SingletonComponent<EndlessProgress>, ISaveable
{
    [NotCopied] public SortedDictionary<int, int> solvedBySize = new();
    /// <summary>The puzzle in play for each size and grade, and its board once it has been started.</summary>
    [NotCopied] public SortedDictionary<EndlessSlot, (PuzzleCode Code, LevelSaveData? Board)> current = new(EndlessSlot.Order);
    /// <summary>The boards served at each size, remembered as each puzzle starts.</summary>
    [NotCopied] public ServedBoards served = new();
    /// <summary>The grade chosen last on the endless screen.</summary>
    [NotCopied] public PuzzleGrade grade = EndlessPuzzles.FirstGrade;

    public const string SaveIdEndless = "endless";
    public string SaveId => SaveIdEndless;

    public override void OnCreate()
    {
        base.OnCreate();
        SaveManager.Instance?.Register(this);
        var section = SaveManager.Instance?.LoadSave(this);
        if (section != null) LoadSection(section.Value);
    }

    public int Solved(int pieces) => solvedBySize.TryGetValue(pieces, out var n) ? n : 0;

    /// <summary>
    /// The puzzle in play for a size and grade, drawing a new one when there is none; a puzzle of the
    /// size left half done from before grades comes first. <paramref name="fresh"/> tells whether it is
    /// yet to be served (never started), so another seed's board may stand in for one already met.
    /// </summary>
    public PuzzleCode CurrentFor(int pieces, PuzzleGrade grade, Random random, out bool fresh)
    {
        if (current.TryGetValue(new EndlessSlot(pieces, grade), out var c) || current.TryGetValue(new EndlessSlot(pieces, null), out c) && c.Board != null)
        {
            fresh = c.Board == null;
            return c.Code;
        }
        var code = PuzzleKinds.Endless.New(pieces, grade, random);
        current[EndlessSlot.Of(code)] = (code, null);
        fresh = true;
        return code;
    }

    /// <summary>Whether the puzzle a size's cell plays at <paramref name="grade"/> (as <see cref="CurrentFor"/> finds it) has pieces on its board.</summary>
    public bool InProgress(int pieces, PuzzleGrade grade) =>
        (current.TryGetValue(new EndlessSlot(pieces, grade), out var c) || current.TryGetValue(new EndlessSlot(pieces, null), out c) && c.Board != null)
        && c.Board is { placedPositions.Count: > 0 };

    /// <summary>The saved board of <paramref name="code"/>, or a fresh one that becomes its slot's puzzle in play.</summary>
    public LevelSaveData BoardFor(PuzzleCode code, LevelData level)
    {
        var slot = EndlessSlot.Of(code);
        if (current.TryGetValue(slot, out var c) && c.Code == code && c.Board != null && c.Board.timestamp == level.Timestamp) return c.Board;
        var board = new LevelSaveData(level);
        current[slot] = (code, board);
        return board;
    }

    /// <summary>Counts a solved puzzle; its slot gives way to <paramref name="next"/>, which comes to the next one's slot. Saved at once.</summary>
    public void MarkSolved(PuzzleCode code, PuzzleCode next)
    {
        solvedBySize[code.Pieces] = Solved(code.Pieces) + 1;
        var slot = EndlessSlot.Of(code);
        if (current.TryGetValue(slot, out var c) && c.Code == code)
        {
            current.Remove(slot);
            // a puzzle of the next one's slot already under way stays
            if (!current.TryGetValue(EndlessSlot.Of(next), out var under) || under.Board == null) current[EndlessSlot.Of(next)] = (next, null);
        }
        SaveManager.Instance?.Save();
    }

    /// <summary>Picks the grade the endless screen offers from now on. Saved at once.</summary>
    public void Choose(PuzzleGrade chosen)
    {
        if (grade == chosen) return;
        grade = chosen;
        SaveManager.Instance?.Save();
    }

    /// <summary>A copy of one size's served boards, for a worker to look for an unseen board with while the game goes on.</summary>
    public ServedBoards ServedAt(int pieces)
    {
        var copy = new ServedBoards(served.Capacity);
        copy.Load(pieces, served.Save(pieces));
        return copy;
    }

    public Dictionary<string, object> Save()
    {
        var solved = new Dictionary<string, object>();
        foreach (var (size, n) in solvedBySize) solved[size.ToString(CultureInfo.InvariantCulture)] = n;
        var playing = new Dictionary<string, object>();
        foreach (var (slot, c) in current)
        {
            var entry = new Dictionary<string, object> { ["code"] = c.Code.ToString(), ["rule"] = RuleName(c.Code.Rule) };
            if (c.Board != null) entry["data"] = c.Board.Save();
            playing[slot.ToString()] = entry;
        }
        var boards = new Dictionary<string, object>();
        for (var size = EndlessPuzzles.MinPieces; size <= EndlessPuzzles.MaxPieces; size++)
            if (served.Served(size).Count > 0) boards[size.ToString(CultureInfo.InvariantCulture)] = served.Save(size);
        return new Dictionary<string, object> { ["solved"] = solved, ["current"] = playing, ["grade"] = grade.ToString(), ["served"] = boards };
    }

    private static string RuleName(SeedRule rule) => rule == SeedRule.Stepped ? "stepped" : "mixed";

    /// <summary>Reads the section member by member; a size, puzzle or board that cannot be read is dropped alone.</summary>
    internal bool LoadSection(JsonElement section)
    {
        var saved = SaveManager.Section(nameof(EndlessProgress), SaveId, section);
        if (!saved.IsReadable()) return false;
        saved.EachMember("solved", "0", (key, value) =>
        {
            var size = Size(key);
            var n = JsonElementRead.Int(value);
            if (n < 0) throw new ArgumentException($"{n} is not a count");
            solvedBySize[size] = n;
        });
        if (saved.Has("current"))
            saved.EachMember("current", "a new puzzle", (key, value) =>
            {
                var slot = EndlessSlot.Parse(key);
                var text = JsonElementRead.Text(value.Member("code"));
                if (!PuzzleCode.TryParse(text, out var code, out var problem)) throw new FormatException(problem);
                if (code.Kind != PuzzleKinds.Endless || EndlessSlot.Of(code) != slot) throw new FormatException($"{code} is not an endless puzzle of {slot}");
                // a puzzle saved before the rule was written was made on the stepped rule, and keeps its board
                var rule = value.TryGetProperty("rule", out var r) ? JsonElementRead.Text(r) switch
                {
                    "mixed" => SeedRule.Mixed,
                    "stepped" when code.Grade == null => SeedRule.Stepped,
                    var other => throw new FormatException($"\"{other}\" is not a seed rule of {code}"),
                } : SeedRule.Stepped;
                LevelSaveData? board = null;
                if (value.TryGetProperty("data", out var data))
                {
                    if (data.ValueKind != JsonValueKind.Object) throw new InvalidOperationException("the board is not an object");
                    board = new LevelSaveData(SaveManager.Section(nameof(EndlessProgress), SaveId + ".current.{0}.data", data, key));
                }
                current[slot] = (code.Under(rule), board);
            });
        if (saved.Has("grade"))
            saved.Member("grade", EndlessPuzzles.FirstGrade.ToString(), m => grade = GradeNamed(JsonElementRead.Text(m)));
        if (saved.Has("served"))
            saved.EachMember("served", "none remembered", (key, value) =>
            {
                var size = Size(key);
                var boards = new List<string>();
                var i = 0;
                foreach (var item in JsonElementRead.Array(value))
                {
                    var text = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
                    if (BoardFingerprint.TryParse(text, out _)) boards.Add(text!);
                    else saved.Drop($"Entry {i} of the saved \"{SaveId}.served.{key}\" is not a board's fingerprint; it is dropped.");
                    i++;
                }
                served.Load(size, boards);
            });
        return true;
    }

    private static PuzzleGrade GradeNamed(string? text) =>
        Enum.GetValues<PuzzleGrade>().Where(g => g.ToString() == text).Select(g => (PuzzleGrade?)g).FirstOrDefault() ?? throw new FormatException($"\"{text}\" is not a grade");

    private static int Size(string key)
    {
        if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var size)) throw new FormatException($"\"{key}\" is not a size");
        return size is >= EndlessPuzzles.MinPieces and <= EndlessPuzzles.MaxPieces ? size : throw new ArgumentException($"{size} is not a size of endless puzzle");
    }
}
