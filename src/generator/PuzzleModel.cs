using System.Globalization;

/// <summary>
/// Float comparison shared by the whole generator: separately computed coordinates of one place
/// must meet, so everything compares within a millionth of the larger value.
/// </summary>
public static class FloatCompare
{
    private const float Floor = float.Epsilon * 8f;

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Floor);

    /// <summary>The general format with at most 7 significant digits, as points print and key their groups.</summary>
    public static string Format(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}

/// <summary>A vertex of the puzzle graph. Equal by approximate coordinates; hashed by identity.</summary>
public class Point2D
{
    public float x;
    public float y;

    public Point2D(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public override bool Equals(object? obj) =>
        obj != null && obj.GetType() == typeof(Point2D) &&
        FloatCompare.Approximately(((Point2D)obj).x, x) && FloatCompare.Approximately(((Point2D)obj).y, y);

    // Points are moved in place while snapping, so a value hash would go stale; lookups scan lists.
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => "[" + FloatCompare.Format(x) + "," + FloatCompare.Format(y) + "]";
}

/// <summary>An edge between two shared point objects; equal to any edge with equal ends in either order.</summary>
public class Edge2D
{
    public Point2D point1;
    public Point2D point2;
    public bool isBorderEdge;

    public Edge2D(Point2D point1, Point2D point2, bool isBorderEdge)
    {
        this.point1 = point1;
        this.point2 = point2;
        this.isBorderEdge = isBorderEdge;
    }

    public bool HasPoint(Point2D point) => point.Equals(point1) || point.Equals(point2);

    public float Length
    {
        get
        {
            var dx = point2.x - point1.x;
            var dy = point2.y - point1.y;
            return MathF.Sqrt(dx * dx + dy * dy);
        }
    }

    public override bool Equals(object? obj)
    {
        if (obj == null || obj.GetType() != typeof(Edge2D)) return false;
        var other = (Edge2D)obj;
        return (other.point1.Equals(point1) && other.point2.Equals(point2)) ||
               (other.point1.Equals(point2) && other.point2.Equals(point1));
    }

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}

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

    public void AddEdge(Edge2D edge)
    {
        AddPoint(edge.point1);
        AddPoint(edge.point2);
        edges.Add(edge);
    }

    public Point2D? GetPoint(float x, float y)
    {
        foreach (var point in points)
            if (FloatCompare.Approximately(point.x, x) && FloatCompare.Approximately(point.y, y)) return point;
        return null;
    }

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

internal static class PuzzleLists
{
    public static void AddUnique(List<Point2D> list, Point2D point)
    {
        foreach (var existing in list)
            if (point.Equals(existing)) return;
        list.Add(point);
    }
}
