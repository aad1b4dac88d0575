/// <summary>An edge between two shared point objects; equal to any edge with equal ends in either order.</summary>
public class Edge2D
{
    public Point2D point1;
    public Point2D point2;
    /// <summary>
    /// Plays no part in Equals: a border edge and an inner edge with the same ends are equal.
    /// </summary>
    public bool isBorderEdge;

    public Edge2D(Point2D point1, Point2D point2, bool isBorderEdge)
    {
        this.point1 = point1;
        this.point2 = point2;
        this.isBorderEdge = isBorderEdge;
    }

    public bool HasPoint(Point2D point) => point.Equals(point1) || point.Equals(point2);

    /// <summary>
    /// Worked out at each read, so it follows a replaced end point; ends (0, 0) and (3, 4) give 5.
    /// </summary>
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
        // The second half compares the ends crosswise, which makes A-B equal to B-A.
        return (other.point1.Equals(point1) && other.point2.Equals(point2)) ||
               (other.point1.Equals(point2) && other.point2.Equals(point1));
    }

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
