/// <summary>A whole board being cut: every point, edge and piece, plus the diagram it came from.</summary>
public class Puzzle
{
    public int gridSize;
    public List<Point2D> points = new();
    public List<Edge2D> edges = new();
    public List<Polygon> polygons = new();
    public List<Point2D> gridPoints = new();
    public List<FortuneSite> fortuneSites = new();
    public List<VEdge> vEdges = new();

    public void AddPoint(Point2D point) => PuzzleLists.AddUnique(points, point);

    /// <summary>
    /// A point goes in only when no approximately equal one is held, whereas edges are added
    /// without a check for duplicates.
    /// </summary>
    public void AddEdge(Edge2D edge)
    {
        AddPoint(edge.point1);
        AddPoint(edge.point2);
        edges.Add(edge);
    }

    /// <summary>
    /// Returns the stored instance, not a copy, so edges built from it share one point and moving
    /// that point in place moves them all.
    /// </summary>
    public Point2D? GetPoint(float x, float y)
    {
        foreach (var point in points)
            if (FloatCompare.Approximately(point.x, x) && FloatCompare.Approximately(point.y, y)) return point;
        return null;
    }

    /// <summary>
    /// Leaves gridSize alone, so a new attempt works on the same board.
    /// </summary>
    public void Clear()
    {
        points.Clear();
        edges.Clear();
        polygons.Clear();
        gridPoints.Clear();
        fortuneSites.Clear();
        vEdges.Clear();
    }
}
