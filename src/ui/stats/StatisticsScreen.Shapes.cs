using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The statistics in a wide window: the totals, solve times and best times in a left column, the daily
/// calendar and the packs in a right one, a little smaller so both fit; the solve times' page buttons grow
/// by as much, so they stay a finger's size.
/// </summary>
public sealed partial class StatisticsScreen
{
    public const float WideScale = 0.915f;
    private const float ColumnGap = 24f;

    [NotCopied] private ShapePlaces? places;

    protected override void LayOut(CanvasShape shape, Vector2 size)
    {
        if (full == null) return;
        var wide = shape == CanvasShape.Landscape;
        if (places == null)
        {
            var x = Width * 0.5f + ColumnGap * 0.5f;
            // the room under the header of the wide canvas, in the shrunken column's own units; the places are
            // made once, maybe while the window is still tall, so they must not come from the size of the moment
            var top = (Canvas.LandscapeResolution.Y * 0.5f - Look.HeaderHeight - Look.Gap) / WideScale;
            places = new ShapePlaces();
            foreach (var name in new[] { "total_solved", "total_streak", "total_time" })
                if (full.FindChild(name) is { } t) places.Add(t.Rect, new Vector2(t.Rect.AnchoredPosition.X - x, top - 80f));
            var left = top - 160f - ColumnGap;
            Stack(places, "histogram", -x, ref left);
            Stack(places, "bests", -x, ref left);
            var right = top;
            Stack(places, "calendar", x, ref right);
            Stack(places, "packs", x, ref right);
            // with nothing yet to show, its note stands in the middle of the room under the header
            if (empty != null) places.Add(empty.Rect, new Vector2(0, (Look.Margin - Look.HeaderHeight) * 0.5f - 40f));
            var button = new Vector2(Look.TouchTarget / WideScale + 2f);
            foreach (var name in new[] { "histogram/previous_group", "histogram/next_group" })
                if (full.FindChild(name) is { } b) places.Add(b.Rect, b.Rect.AnchoredPosition, button);
        }
        full.Rect.LocalScale = new Vector2(wide ? WideScale : 1f);
        places.Apply(shape);
    }

    // a panel under the last one in its column
    private void Stack(ShapePlaces p, string name, float x, ref float top)
    {
        if (full!.FindChild(name) is not { } o) return;
        var h = o.Rect.SizeDelta.Y;
        p.Add(o.Rect, new Vector2(x, top - h * 0.5f));
        top -= h + ColumnGap;
    }
}
