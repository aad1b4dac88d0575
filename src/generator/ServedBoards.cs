using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ferrix.Tangrove;

/// <summary>
/// The boards served at each size, newest last, at most <see cref="Capacity"/> a size (the oldest
/// is forgotten first), so a player is not handed a board again while an unseen one can be made.
/// Saved as one list of fingerprints a size; a damaged entry is dropped on loading, never the rest.
/// </summary>
public sealed class ServedBoards
{
    /// <summary>Boards kept a size: well under the smallest size's some 1,600 boards, so unseen ones stay easy to find.</summary>
    public const int DefaultCapacity = 500;

    /// <summary>Codes tried for an unseen board before the one served longest ago is served again.</summary>
    public const int DefaultTries = 32;

    private readonly Dictionary<int, List<BoardFingerprint>> served = new();

    public ServedBoards(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
    }

    public int Capacity { get; }

    /// <summary>The boards remembered at a size, served longest ago first.</summary>
    public IReadOnlyList<BoardFingerprint> Served(int pieces) => served.TryGetValue(pieces, out var list) ? list : [];

    public bool HasServed(int pieces, BoardFingerprint board) => served.TryGetValue(pieces, out var list) && list.Contains(board);

    /// <summary>Records a board as served now; one seen before moves to the newest place.</summary>
    public void Remember(int pieces, BoardFingerprint board)
    {
        if (!served.TryGetValue(pieces, out var list)) served[pieces] = list = new List<BoardFingerprint>();
        list.Remove(board);
        list.Add(board);
        if (list.Count > Capacity) list.RemoveRange(0, list.Count - Capacity);
    }

    /// <summary>
    /// The next board to serve at a size, remembered as served: <paramref name="make"/>(k) makes the
    /// k-th try (from 0, each from a further seed) and the first whose board is unseen is served.
    /// When <paramref name="tries"/> give only seen boards, the one served longest ago among them is
    /// served again; null when no try made a puzzle at all.
    /// </summary>
    public T? Next<T>(int pieces, Func<int, T?> make, Func<T, BoardFingerprint?> boardOf, int tries = DefaultTries) where T : class
    {
        T? oldest = null;
        BoardFingerprint? oldestBoard = null;
        var oldestAt = int.MaxValue;
        var list = Served(pieces);
        for (var k = 0; k < tries; k++)
        {
            if (make(k) is not { } made) continue;
            if (boardOf(made) is not { } board) continue;
            var at = IndexOf(list, board);
            if (at < 0)
            {
                Remember(pieces, board);
                return made;
            }
            if (at < oldestAt)
            {
                (oldest, oldestBoard, oldestAt) = (made, board, at);
            }
        }
        if (oldestBoard is { } again) Remember(pieces, again);
        return oldest;
    }

    private static int IndexOf(IReadOnlyList<BoardFingerprint> list, BoardFingerprint board)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == board) return i;
        return -1;
    }

    /// <summary>One size's list as the save writes it: fingerprints in hexadecimal, served longest ago first.</summary>
    public List<string> Save(int pieces) => Served(pieces).Select(b => b.ToString()).ToList();

    /// <summary>Puts back one size's saved list; entries that are no fingerprint are skipped, and only the newest <see cref="Capacity"/> are kept.</summary>
    public void Load(int pieces, IEnumerable<string?>? saved)
    {
        served.Remove(pieces);
        foreach (var text in saved ?? [])
            if (BoardFingerprint.TryParse(text, out var board)) Remember(pieces, board.Value);
    }

    /// <summary>Every size as one JSON object: the piece count, then that size's list.</summary>
    public string ToJson()
    {
        var root = new JsonObject();
        foreach (var pieces in served.Keys.Order())
            root[pieces.ToString(CultureInfo.InvariantCulture)] = new JsonArray(Save(pieces).Select(t => (JsonNode?)JsonValue.Create(t)).ToArray());
        return root.ToJsonString();
    }

    /// <summary>The boards of a <see cref="ToJson"/> text; an unreadable text, size or entry is left out rather than failing the rest.</summary>
    public static ServedBoards FromJson(string? json, int capacity = DefaultCapacity)
    {
        var boards = new ServedBoards(capacity);
        JsonObject? root;
        try { root = string.IsNullOrWhiteSpace(json) ? null : JsonNode.Parse(json) as JsonObject; }
        catch (JsonException) { root = null; }
        foreach (var (key, value) in root ?? [])
        {
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var pieces) || value is not JsonArray list) continue;
            boards.Load(pieces, list.Select(n => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : null));
        }
        return boards;
    }
}
