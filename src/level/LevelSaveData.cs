using System.Numerics;
using System.Text.Json;

namespace ferrix.Tangrove;

/// <summary>The board of a level in play: where each placed piece lies and which pieces were hinted.</summary>
public sealed class LevelSaveData
{
    public string? timestamp;
    public Dictionary<int, Vector2> placedPositions = new();
    public HashSet<int> hintsDisplayed = new();

    public LevelSaveData(LevelData levelData) => timestamp = levelData.Timestamp;

    public LevelSaveData(JsonElement saveData) => LoadSave(saveData);

    public Dictionary<string, object> Save()
    {
        var placed = new List<object>(placedPositions.Count);
        foreach (var (index, position) in placedPositions)
            placed.Add(new Dictionary<string, object> { ["index"] = Boxed(index), ["x"] = Boxed(position.X), ["y"] = Boxed(position.Y) });
        var hints = new List<object>(hintsDisplayed.Count);
        foreach (var index in hintsDisplayed) hints.Add(Boxed(index));
        return new Dictionary<string, object>
        {
            ["timestamp"] = timestamp ?? "",
            ["placed_positions"] = placed,
            ["hints_displayed"] = hints,
        };
    }

    // Piece indices and snapped grid positions are small whole numbers: sharing their boxes keeps a save
    // of many boards in progress from making tens of thousands of tiny objects.
    private static readonly object[] smallInts = Enumerable.Range(0, 256).Select(i => (object)i).ToArray();
    private static readonly object[] smallFloats = Enumerable.Range(0, 256).Select(i => (object)(float)i).ToArray();

    private static object Boxed(int value) => (uint)value < smallInts.Length ? smallInts[value] : value;

    private static object Boxed(float value)
    {
        var whole = (int)value;
        return whole == value && (uint)whole < smallFloats.Length && !float.IsNegative(value) ? smallFloats[whole] : value;
    }

    /// <summary>Adds what the saved record holds; a member of the wrong kind throws (see <see cref="JsonElementRead"/>).</summary>
    public void LoadSave(JsonElement saveData)
    {
        timestamp = JsonElementRead.Text(saveData.Member("timestamp"));
        foreach (var element in JsonElementRead.Array(saveData.Member("placed_positions")))
            placedPositions[JsonElementRead.Int(element.Member("index"))] =
                new Vector2(JsonElementRead.Float(element.Member("x")), JsonElementRead.Float(element.Member("y")));
        foreach (var element in JsonElementRead.Array(saveData.Member("hints_displayed")))
            hintsDisplayed.Add(JsonElementRead.Int(element));
    }
}
