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
