/// <summary>An end of a Voronoi edge.</summary>
public readonly record struct VPoint(double X, double Y);
