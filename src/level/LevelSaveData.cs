using System.Numerics;
using System.Text.Json;
using ferrix;

namespace ferrix.Tangrove;

/// <summary>The board of a level in play: where each placed piece lies and which pieces were hinted.</summary>
public sealed class LevelSaveData
{
    public string? timestamp;
    public Dictionary<int, Vector2> placedPositions = new();
    public HashSet<int> hintsDisplayed = new();
    /// <summary>The board's time, moves, hints and undos so far; saved once it has counted anything.</summary>
    public PlayTally play = new();

    public LevelSaveData(LevelData levelData) => timestamp = levelData.Timestamp;

    public LevelSaveData(JsonElement saveData) => LoadSave(saveData);

    /// <summary>A record read from its place in the save file, which warnings name.</summary>
    public LevelSaveData(SavedSection saved) => LoadSave(saved);

    public Dictionary<string, object> Save()
    {
        var placed = new List<object>(placedPositions.Count);
        foreach (var (index, position) in placedPositions)
            placed.Add(new Dictionary<string, object> { ["index"] = Boxed(index), ["x"] = Boxed(position.X), ["y"] = Boxed(position.Y) });
        var hints = new List<object>(hintsDisplayed.Count);
        foreach (var index in hintsDisplayed) hints.Add(Boxed(index));
        var map = new Dictionary<string, object>
        {
            ["timestamp"] = timestamp ?? "",
            ["placed_positions"] = placed,
            ["hints_displayed"] = hints,
        };
        if (!play.IsEmpty) map["play"] = play.Save();
        return map;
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

    /// <summary>Adds what the saved record holds, entry by entry (see <see cref="SavedSection"/>).</summary>
    public void LoadSave(JsonElement saveData) => LoadSave(new SavedSection(nameof(LevelSaveData), "level progress record", saveData));

    /// <summary>
    /// Adds what the saved record holds. An entry that cannot be read is dropped alone, and so is a
    /// second entry for a piece already placed or hinted: a board holds each piece once.
    /// </summary>
    public void LoadSave(SavedSection saved)
    {
        if (!saved.IsReadable()) return;
        saved.Member("timestamp", "none", m => timestamp = JsonElementRead.Text(m));
        // A record loaded fresh, as the game does, tells a repeated piece by its own collections; one that
        // already holds entries keeps a note of what this load added.
        var placedHere = placedPositions.Count == 0 ? null : new HashSet<int>();
        saved.Entries("placed_positions", element =>
        {
            var index = JsonElementRead.Int(element.Member("index"));
            var at = new Vector2(JsonElementRead.Float(element.Member("x")), JsonElementRead.Float(element.Member("y")));
            if (placedHere == null ? placedPositions.ContainsKey(index) : !placedHere.Add(index))
            {
                saved.Drop($"Piece {index} is placed twice in \"{saved.Where}\"; the second placement is dropped.");
                return;
            }
            placedPositions[index] = at;
        });
        var hintedHere = hintsDisplayed.Count == 0 ? null : new HashSet<int>();
        saved.Entries("hints_displayed", element =>
        {
            var index = JsonElementRead.Int(element);
            if (hintedHere == null ? hintsDisplayed.Contains(index) : !hintedHere.Add(index))
            {
                saved.Drop($"Piece {index} is hinted twice in \"{saved.Where}\"; the second hint is dropped.");
                return;
            }
            hintsDisplayed.Add(index);
        });
        // boards saved before the game kept time have none
        if (saved.Element.TryGetProperty("play", out _)) saved.Member("play", "nothing counted", m => play = PlayTally.Read(m));
    }
}
