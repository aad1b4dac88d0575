using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Tests.UI.Lists;

/// <summary>A cell that shows a number and remembers what the list did to it.</summary>
internal sealed class NumberCell : RecyclableListItem<int>
{
    public int Shown = -1;
    public int Initialized, SetupCalls, RemovedCalls;
    public override void Initialize(int data) => Initialized++;
    public override void Setup(int data) { Shown = data; SetupCalls++; }
    public override void Removed() => RemovedCalls++;
}

/// <summary>
/// A headless window at the reference size with a 960 × 1000 scroll view in the middle of the canvas and
/// a four-column grid of 200 × 200 cells, 40 apart, as the level list lays them out.
/// </summary>
internal sealed class ListFixture : IDisposable
{
    public const float CellSize = 200, Gap = 40, Row = CellSize + Gap;
    public const int Columns = 4;

    public HeadlessRunner Run { get; }
    public Canvas Canvas { get; }
    public ScrollView Scroll { get; }
    public RectElement Content { get; }
    public NumberCell Template { get; }
    public RecyclableListHandler<int> Handler { get; }
    public readonly List<int> Clicked = new();
    public int Created;

    public ListFixture(int items, float viewportHeight = 1000)
    {
        Log.EchoToConsole = false;
        Log.ClearRecent();
        Run = new HeadlessRunner();
        Canvas = Canvas.Create();

        (Scroll, Content) = GridScrollList.Create(Canvas.SceneObject, "scroll", new Vector2(960, viewportHeight),
            new Vector2(CellSize, CellSize), new Vector2(Gap, Gap), Columns);

        var cell = new SceneObject("level_cell", Canvas.SceneObject);
        cell.Rect.SizeDelta = new Vector2(CellSize, CellSize);
        cell.AddComponent<Image>();
        cell.AddComponent<Button>();
        Template = cell.AddComponent<NumberCell>();
        cell.SetActive(false);

        Handler = new RecyclableListHandler<int>(Enumerable.Range(0, items).ToList(), Template, Content, Scroll)
        {
            OnListItemClicked = d => Clicked.Add(d),
            OnListItemCreated = _ => Created++,
        };
        Handler.Setup();
        Run.Frames(2);
    }

    /// <summary>Screen point of the viewport's centre.</summary>
    public Vector2 Middle => Scroll.Rect.Position;

    public float Offset => Content.AnchoredPosition.Y;

    /// <summary>Placeholders that hold a cell, by index.</summary>
    public List<int> Filled()
    {
        var list = new List<int>();
        for (var i = 0; i < Handler.Placeholders.Count; i++)
            if (Handler.Placeholders[i].SceneObject.ChildCount == 1) list.Add(i);
        return list;
    }

    /// <summary>Placeholders whose screen rectangle overlaps the viewport's, worked out from the geometry alone.</summary>
    public List<int> InView()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Scroll.Rect.GetWorldCorners(c);
        float viewBottom = c[0].Y, viewTop = c[1].Y;
        var list = new List<int>();
        for (var i = 0; i < Handler.DataObjects.Count; i++)
        {
            Handler.Placeholders[i].GetWorldCorners(c);
            if (c[0].Y < viewTop && c[1].Y > viewBottom) list.Add(i);
        }
        return list;
    }

    /// <summary>Cells that exist at all, in view or resting in the pool.</summary>
    public int CellsMade => Handler.Pool.PoolObjects.Count;

    /// <summary>The cells a list may ever make: the rows a viewport of this height shows, plus two, times the columns.</summary>
    public int CellBudget => ((int)MathF.Ceiling(Scroll.Rect.Size.Y / Row) + 2) * Columns;

    public void Dispose() => Run.Dispose();
}
