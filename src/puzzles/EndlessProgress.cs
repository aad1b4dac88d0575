using System.Globalization;
using System.Text.Json;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// Endless play: how many puzzles of each size the player has solved, and per size the puzzle in
/// play with its board, so a relaunch picks up where the player left off.
/// </summary>
public sealed class EndlessProgress : SingletonComponent<EndlessProgress>, ISaveable
{
    [NotCopied] public SortedDictionary<int, int> solvedBySize = new();
    /// <summary>The puzzle in play for each size, and its board once it has been started.</summary>
    [NotCopied] public SortedDictionary<int, (PuzzleCode Code, LevelSaveData? Board)> current = new();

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

    /// <summary>The puzzle in play for a size, drawing a new one when there is none.</summary>
    public PuzzleCode CurrentFor(int pieces, Random random)
    {
        if (current.TryGetValue(pieces, out var c)) return c.Code;
        var code = PuzzleKinds.Endless.New(pieces, random);
        current[pieces] = (code, null);
        return code;
    }

    /// <summary>The saved board of <paramref name="code"/>, or a fresh one that becomes its size's puzzle in play.</summary>
    public LevelSaveData BoardFor(PuzzleCode code, LevelData level)
    {
        if (current.TryGetValue(code.Pieces, out var c) && c.Code == code && c.Board != null && c.Board.timestamp == level.Timestamp) return c.Board;
        var board = new LevelSaveData(level);
        current[code.Pieces] = (code, board);
        return board;
    }

    /// <summary>Counts a solved puzzle; its size's next puzzle is <paramref name="next"/>. Saved at once.</summary>
    public void MarkSolved(PuzzleCode code, PuzzleCode next)
    {
        solvedBySize[code.Pieces] = Solved(code.Pieces) + 1;
        if (current.TryGetValue(code.Pieces, out var c) && c.Code == code) current[code.Pieces] = (next, null);
        SaveManager.Instance?.Save();
    }

    public Dictionary<string, object> Save()
    {
        var solved = new Dictionary<string, object>();
        foreach (var (size, n) in solvedBySize) solved[size.ToString(CultureInfo.InvariantCulture)] = n;
        var playing = new Dictionary<string, object>();
        foreach (var (size, c) in current)
        {
            var entry = new Dictionary<string, object> { ["code"] = c.Code.ToString() };
            if (c.Board != null) entry["data"] = c.Board.Save();
            playing[size.ToString(CultureInfo.InvariantCulture)] = entry;
        }
        return new Dictionary<string, object> { ["solved"] = solved, ["current"] = playing };
    }

    /// <summary>Reads the section member by member; a size or puzzle that cannot be read is dropped alone.</summary>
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
                var size = Size(key);
                var text = JsonElementRead.Text(value.Member("code"));
                if (!PuzzleCode.TryParse(text, out var code, out var problem)) throw new FormatException(problem);
                if (code.Kind != PuzzleKinds.Endless || code.Pieces != size) throw new FormatException($"{code} is not an endless puzzle of {size} pieces");
                LevelSaveData? board = null;
                if (value.TryGetProperty("data", out var data))
                {
                    if (data.ValueKind != JsonValueKind.Object) throw new InvalidOperationException("the board is not an object");
                    board = new LevelSaveData(SaveManager.Section(nameof(EndlessProgress), SaveId + ".current.{0}.data", data, key));
                }
                current[size] = (code, board);
            });
        return true;
    }

    private static int Size(string key)
    {
        if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var size)) throw new FormatException($"\"{key}\" is not a size");
        return size is >= EndlessPuzzles.MinPieces and <= EndlessPuzzles.MaxPieces ? size : throw new ArgumentException($"{size} is not a size of endless puzzle");
    }
}
