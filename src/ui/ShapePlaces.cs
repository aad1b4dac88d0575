using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// Where a screen's or card's parts stand in each shape of the window: the tall place is where the part
/// was built, the wide one is given by name. Applying a shape moves the parts and changes nothing else,
/// so a part's state (text, tint, focus) goes with it.
/// </summary>
public sealed class ShapePlaces
{
    private readonly List<(RectElement Rect, Vector2 Tall, Vector2 TallSize, Vector2 Wide, Vector2 WideSize)> places = new();

    /// <summary>
    /// Reads the parts of <paramref name="root"/> named in <paramref name="wide"/> (paths under it, as
    /// <see cref="SceneObject.FindChild"/> takes them) with their wide place and, where given, their wide size.
    /// A name that is not there is skipped: a screen may be built without some of its parts.
    /// </summary>
    public static ShapePlaces Of(SceneObject root, IEnumerable<(string Path, Vector2 Wide, Vector2? WideSize)> wide)
    {
        var p = new ShapePlaces();
        foreach (var (path, at, size) in wide)
            if (root.FindChild(path) is { } o) p.Add(o.Rect, at, size);
        return p;
    }

    public ShapePlaces Add(RectElement rect, Vector2 wide, Vector2? wideSize = null)
    {
        places.Add((rect, rect.AnchoredPosition, rect.SizeDelta, wide, wideSize ?? rect.SizeDelta));
        return this;
    }

    public int Count => places.Count;

    public void Apply(CanvasShape shape)
    {
        var isWide = shape == CanvasShape.Landscape;
        foreach (var (rect, tall, tallSize, wide, wideSize) in places)
        {
            rect.AnchoredPosition = isWide ? wide : tall;
            rect.SizeDelta = isWide ? wideSize : tallSize;
        }
    }
}
