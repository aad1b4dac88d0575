using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// Home in a wide window: the mark and the title at the left, Play and Levels at the right, with whatever
/// else home is given (Daily and Endless) placed under them by <see cref="PlaceWide"/>.
/// </summary>
public sealed partial class MainScreen
{
    public const float WideColumnX = 440f;
    /// <summary>The top of the room under Levels in the wide arrangement.</summary>
    public const float WideRoomTop = -150f;

    [NotCopied]
    private readonly List<(string, Vector2, Vector2?)> wide = new()
    {
        ("mark", new(-WideColumnX - 20, 170), null),
        ("title", new(-WideColumnX - 20, -90), null),
        ("subtitle", new(-WideColumnX - 20, -190), null),
        ("play_button", new(WideColumnX, 200), null),
        ("next_level", new(WideColumnX, 70), null),
        ("levels_button", new(WideColumnX, -60), null),
        // the quiet pair at the foot of the right column
        ("statistics_button", new(WideColumnX - 166f, -430), null),
        ("how_to_play_button", new(WideColumnX + 166f, -430), null),
    };

    /// <summary>Where a part added to home stands in a wide window; given before home is first laid out.</summary>
    public void PlaceWide(string path, Vector2 at) => wide.Add((path, at, null));

    [NotCopied] private ShapePlaces? places;

    protected override void LayOut(CanvasShape shape, Vector2 size)
    {
        places ??= ShapePlaces.Of(SceneObject, wide);
        places.Apply(shape);
    }
}
