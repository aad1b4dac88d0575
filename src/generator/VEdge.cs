/// <summary>One Voronoi edge clipped to the box, with the two sites it separates.</summary>
public sealed class VEdge
{
    public readonly VPoint Start;
    public readonly VPoint End;
    public readonly FortuneSite Left;
    public readonly FortuneSite Right;

    public VEdge(VPoint start, VPoint end, FortuneSite left, FortuneSite right)
    {
        Start = start;
        End = end;
        Left = left;
        Right = right;
    }
}
