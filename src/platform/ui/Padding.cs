/*
 * Four edge insets held as a plain value, with a sum per axis and equality that compares all four
 * edges.
 */
namespace Quadrelle.Platform;

/// <summary>Space kept free inside a container's edges, in whole units.</summary>
public struct Padding : IEquatable<Padding>
{
    public int Left, Right, Top, Bottom;

    /// <summary>
    /// The order is left, right, top, bottom, not clockwise, and negative values are kept as given:
    /// (10, 20, 5, 5) makes Horizontal 30 and Vertical 10.
    /// </summary>
    public Padding(int left, int right, int top, int bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;

    public readonly bool Equals(Padding o) => Left == o.Left && Right == o.Right && Top == o.Top && Bottom == o.Bottom;
    public override readonly bool Equals(object? obj) => obj is Padding p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);
    public static bool operator ==(Padding a, Padding b) => a.Equals(b);
    public static bool operator !=(Padding a, Padding b) => !a.Equals(b);
}
