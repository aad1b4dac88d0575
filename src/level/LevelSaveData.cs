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
            placed.Add(new Dictionary<string, object> { ["index"] = index, ["x"] = position.X, ["y"] = position.Y });
        var hints = new List<object>(hintsDisplayed.Count);
        foreach (var index in hintsDisplayed) hints.Add(index);
        return new Dictionary<string, object>
        {
            ["timestamp"] = timestamp ?? "",
            ["placed_positions"] = placed,
            ["hints_displayed"] = hints,
        };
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
