/// <summary>A site of the Voronoi diagram: an id chosen by the caller and its place.</summary>
public sealed class FortuneSite
{
    public readonly int Id;
    public readonly double X;
    public readonly double Y;

    public FortuneSite(int id, double x, double y)
    {
        Id = id;
        X = x;
        Y = y;
    }

    public override string ToString() => $"#{Id} ({X}, {Y})";
}
