using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The daily screen's calendar as a month grid: a column for each weekday, Monday first, named over it,
/// so a date sits under its weekday; the first week starts at its own weekday. Tall, today's panel is
/// above the calendar; wide, it stands at the left with the streak and the calendar beside it.
/// </summary>
public sealed partial class DailyScreen
{
    public static readonly string[] WeekdayNames = { "Mon", "Tue", "Wed", "Thu", "Fri", "Sat", "Sun" };
    public const float WideCell = 112f;
    public const float WideCellGap = 14f;
    public const float WideCalendarX = 430f;
    public const float WidePanelX = -470f;
    public static readonly Vector2 WidePanel = new(820, 500);
    private const float WeekdayHeight = 40f;

    [NotCopied] private readonly List<TextLabel> weekdays = new();
    [NotCopied] private ShapePlaces? places;

    // the calendar's top-left corner and its cells' size in the shape laid out for
    private (Vector2 TopLeft, float Cell, float Gap) Grid(CanvasShape shape) => shape == CanvasShape.Landscape
        ? (new Vector2(WideCalendarX - Width(WideCell, WideCellGap) * 0.5f, 255f), WideCell, WideCellGap)
        : (new Vector2(-Width(Cell, CellGap) * 0.5f, 40f), Cell, CellGap);

    private static float Width(float cell, float gap) => Columns * cell + (Columns - 1) * gap;

    /// <summary>Monday first: the column of a date in the calendar.</summary>
    public static int WeekdayColumn(DateOnly date) => ((int)date.DayOfWeek + 6) % 7;

    private void BuildWeekdays(SceneObject root)
    {
        foreach (var name in WeekdayNames)
        {
            var label = Widgets.Label(root, "weekday_" + name.ToLowerInvariant(), name, Look.Caption, Look.TextSecondary, width: Cell);
            label.PointerTarget = false;
            weekdays.Add(label);
        }
    }

    protected override void LayOut(CanvasShape shape, Vector2 size)
    {
        var wide = shape == CanvasShape.Landscape;
        places ??= ShapePlaces.Of(SceneObject, new (string, Vector2, Vector2?)[]
        {
            ("today_panel", new(WidePanelX, 40), WidePanel),
            ("today_panel/date", new(0, 160), new(WidePanel.X - 80, Look.Headline * 1.4f)),
            ("today_panel/state", new(0, 70), new(WidePanel.X - 80, Look.Body * 1.4f)),
            ("today_panel/streak", new(0, 0), new(WidePanel.X - 80, Look.Caption * 1.4f)),
            ("calendar_caption", new(WideCalendarX, 345), new(Width(WideCell, WideCellGap), Look.Body * 1.4f)),
        });
        places.Apply(shape);
        PlaceCells();
    }

    /// <summary>Puts each shown date under its weekday, a week a row, oldest at the top.</summary>
    private void PlaceCells()
    {
        var (topLeft, cell, gap) = Grid(LaidOutFor);
        for (var c = 0; c < weekdays.Count; c++)
        {
            var r = weekdays[c].Rect;
            r.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
            r.SizeDelta = new Vector2(cell, WeekdayHeight);
            r.AnchoredPosition = new Vector2(topLeft.X + cell * 0.5f + c * (cell + gap), topLeft.Y + WeekdayHeight * 0.5f + 4f);
        }
        var first = shownDates.Count > 0 ? WeekdayColumn(shownDates[0]) : 0;
        for (var i = 0; i < dayCells.Count; i++)
        {
            var slot = first + i;
            var r = dayCells[i].Rect;
            r.SizeDelta = new Vector2(cell, cell);
            r.AnchoredPosition = new Vector2(topLeft.X + cell * 0.5f + slot % Columns * (cell + gap), topLeft.Y - cell * 0.5f - slot / Columns * (cell + gap));
        }
    }
}
