using System.Text.Json;
using ferrix;

namespace ferrix.Tangrove;

/// <summary>
/// What a board in play has counted so far: the seconds it was in view with the window in focus, the
/// moves, hints and undos. It lives with the board, so it goes when the board goes (finished, or its
/// level file changed) and comes back with it after a relaunch.
/// </summary>
public sealed class PlayTally
{
    public double Seconds;
    public int Moves, Hints, Undos;

    public bool IsEmpty => Seconds <= 0 && Moves == 0 && Hints == 0 && Undos == 0;

    public Dictionary<string, object> Save() => new()
    {
        ["ms"] = (int)Math.Clamp(Math.Round(Seconds * 1000), 0, int.MaxValue),
        ["moves"] = Moves,
        ["hints"] = Hints,
        ["undos"] = Undos,
    };

    /// <summary>Reads a saved tally; a count below zero, or one missing, makes the whole tally unreadable.</summary>
    public static PlayTally Read(JsonElement m) => new()
    {
        Seconds = Count(m.Member("ms")) / 1000.0,
        Moves = Count(m.Member("moves")),
        Hints = Count(m.Member("hints")),
        Undos = Count(m.Member("undos")),
    };

    private static int Count(JsonElement m)
    {
        var n = JsonElementRead.Int(m);
        return n >= 0 ? n : throw new ArgumentException($"{n} is not a count");
    }
}
