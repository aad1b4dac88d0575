using System.Globalization;

namespace ferrix.Tangrove;

public static partial class TilingSolver
{
    /// <summary>
    /// The board as text that two levels share exactly when their pieces lie in the same places with
    /// the same outlines, however each piece is cut into triangles and in whatever order the pieces
    /// come; null for a level the exact search refuses.
    /// </summary>
    internal static string? BoardText(int gridSize, IReadOnlyList<PolygonData> pieces)
    {
        if (gridSize < 1 || Refusal(gridSize, pieces, out var scaleBits) != null) return null;
        var search = new Search(gridSize, scaleBits, pieces, long.MaxValue / 2);
        var lines = new List<string>(pieces.Count);
        foreach (var shape in search.Shapes)
            foreach (var i in shape.Pieces)
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"{pieces[i].gridBounds.x},{pieces[i].gridBounds.y}:{shape.Outline}"));
        lines.Sort(StringComparer.Ordinal);
        return string.Create(CultureInfo.InvariantCulture, $"{gridSize}/{scaleBits}|") + string.Join("|", lines);
    }
}
