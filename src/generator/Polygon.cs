/// <summary>One piece in the making: its corner points and its edges.</summary>
public class Polygon
{
    public List<Point2D> points = new();
    public List<Edge2D> edges = new();

    public void AddPoint(Point2D point) => PuzzleLists.AddUnique(points, point);

    public void AddEdge(Edge2D edge)
    {
        AddPoint(edge.point1);
        AddPoint(edge.point2);
        edges.Add(edge);
    }

    /// <summary>The first two edges, in list order, that touch the point; null where there are fewer.</summary>
    public void GetEdges(Point2D point, out Edge2D? edge1, out Edge2D? edge2)
    {
        edge1 = null;
        edge2 = null;
        foreach (var edge in edges)
        {
            if (!edge.HasPoint(point)) continue;
            if (edge1 == null) edge1 = edge;
            else
            {
                edge2 = edge;
                return;
            }
        }
    }
}

internal static class PuzzleLists
{
    public static void AddUnique(List<Point2D> list, Point2D point)
    {
        foreach (var existing in list)
            if (point.Equals(existing)) return;
        list.Add(point);
    }
}
