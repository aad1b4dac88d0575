using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.UI.Keys;
using Xunit;

namespace Quadrelle.Tests.UI.Screens;

/// <summary>
/// Every screen and popup in windows of many sizes and both shapes: each control and text inside the
/// window, none over another, controls as big as a finger needs, and the keys reaching the same controls
/// as in the tall window, in reading order.
/// </summary>
public class WindowSizeTests
{
    public static readonly Vector2[] Sizes =
    {
        new(540, 960), new(720, 1280), new(1000, 560), new(1280, 720), new(1600, 900), new(1920, 1080), new(900, 1600), new(300, 320),
    };

    private static IEnumerable<string> Ids() => ScreenCatalog.Ids.Concat(PopupCatalog.Ids);

    public static TheoryData<int, int, string> Cases()
    {
        var cases = new TheoryData<int, int, string>();
        foreach (var size in Sizes)
            foreach (var id in Ids()) cases.Add((int)size.X, (int)size.Y, id);
        return cases;
    }

    /// <summary>A part of a screen or card that a player reads or presses, with where it is drawn.</summary>
    internal sealed record Part(string Name, Rect Box, Component Owner, bool IsControl);

    // pixels of slack for sums of floats
    private const float Slack = 0.5f;

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_part_is_in_the_window_clear_of_the_others_and_big_enough_to_press(int width, int height, string id)
    {
        using var f = new SceneFixture(screenSize: new Vector2(width, height));
        f.Settle();
        FocusTests.Open(f, id);
        AssertParts(f, id, width, height);
    }

    /// <summary>The same, opened in a window of the other shape and then turned: a layout made for the first shape must not leak into the second.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_part_is_in_place_after_the_window_turned_from_the_other_shape(int width, int height, string id)
    {
        var other = Canvas.ShapeFor(new Vector2(width, height)) == CanvasShape.Landscape ? new Vector2(720, 1280) : new Vector2(1600, 900);
        using var f = new SceneFixture(screenSize: other);
        f.Settle();
        FocusTests.Open(f, id);
        f.Run.Stage.ScreenSize = new Vector2(width, height);
        f.Run.Frames(1);
        f.Settle();
        AssertParts(f, id, width, height);
    }

    private static void AssertParts(SceneFixture f, string id, int width, int height)
    {
        var parts = Parts(f, id);
        Assert.NotEmpty(parts);
        var window = new Rect(0, 0, width, height);
        var scale = f.Scene.Canvas.ScaleFactor;
        foreach (var p in parts)
        {
            Assert.True(Inside(p.Box, window), $"{id} at {width}×{height}: {p.Name} {Show(p.Box)} is not inside the window");
            if (p.IsControl)
            {
                var least = MathF.Min(p.Box.width, p.Box.height) / scale;
                Assert.True(least >= Look.TouchTarget - 0.5f, $"{id} at {width}×{height}: {p.Name} is {least:0} units across, under the {Look.TouchTarget} a finger needs");
            }
        }
        foreach (var (a, b) in Overlapping(parts))
            Assert.Fail($"{id} at {width}×{height}: {a.Name} {Show(a.Box)} is over {b.Name} {Show(b.Box)}");
        // a card reads as a card with a little of the game round it, not as the window's own edge
        if (parts.FirstOrDefault(p => p.Name == "card") is { } card)
        {
            var room = MathF.Min(card.Box.y, height - card.Box.YMax) / scale;
            Assert.True(room >= Look.Gap - Slack, $"{id} at {width}×{height}: the card {Show(card.Box)} keeps {room:0} units to the window's edge, under {Look.Gap}");
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_keys_reach_the_same_controls_as_in_a_tall_window_in_reading_order(int width, int height, string id)
    {
        var tall = Reached(new Vector2(540, 960), id).Names;
        var here = Reached(new Vector2(width, height), id);
        Assert.Equal(tall.Order(), here.Names.Order());
        // reading order within each focus group (the header's comes after the screen's own controls):
        // each control is in a row at or below the one before it, and right of it in its row
        for (var i = 1; i < here.Centres.Count; i++)
        {
            if (here.Groups[i] != here.Groups[i - 1])
            {
                Assert.True(here.Groups[i] > here.Groups[i - 1], $"{id} at {width}×{height}: {here.Names[i]} of an earlier group comes late");
                continue;
            }
            var (prev, next) = (here.Centres[i - 1], here.Centres[i]);
            Assert.True(next.Y <= prev.Y + here.RowSlack[i] || next.X > prev.X,
                $"{id} at {width}×{height}: {here.Names[i]} comes after {here.Names[i - 1]} though it stands above it");
        }
    }

    private static (List<string> Names, List<Vector2> Centres, List<float> RowSlack, List<int> Groups) Reached(Vector2 size, string id)
    {
        using var f = new SceneFixture(screenSize: size);
        f.Settle();
        FocusTests.Open(f, id);
        var order = f.Run.Stage.Focus.Order().OfType<Component>().ToList();
        var boxes = order.Select(c => Quadrelle.Tests.Puzzles.MadePuzzleTests.Box(c.Rect)).ToList();
        return (order.Select(c => c.SceneObject.Name).ToList(), boxes.Select(b => b.Center).ToList(),
            boxes.Select(b => b.height * 0.5f).ToList(), order.Select(c => c.GetComponentInParent<FocusGroup>()?.Order ?? 0).ToList());
    }

    /// <summary>The parts of the shown screen and the header, or of the open popup's card.</summary>
    internal static List<Part> Parts(SceneFixture f, string id)
    {
        SceneObject[] roots;
        var popup = f.Popups.activePopups.LastOrDefault();
        if (popup != null) roots = new[] { popup.animContainer?.SceneObject ?? popup.SceneObject };
        else roots = new[] { f.Screens.currentScreen!.SceneObject, f.Scene.TopBar.SceneObject };
        var parts = new List<Part>();
        // the card as a whole stays in the window too
        if (popup?.animContainer is { } card) parts.Add(new Part("card", Quadrelle.Tests.Puzzles.MadePuzzleTests.Box(card), card, false));
        foreach (var root in roots)
        {
            foreach (var button in root.GetComponentsInChildren<Button>())
                if (Seen(button)) parts.Add(new Part(button.SceneObject.Name, Quadrelle.Tests.Puzzles.MadePuzzleTests.Box(button.Rect), button, true));
            foreach (var label in root.GetComponentsInChildren<TextLabel>())
                if (Seen(label) && label.Text.Trim().Length > 0 && TextBox(label) is { } box) parts.Add(new Part(label.SceneObject.Name + " \"" + label.Text + "\"", box, label, false));
        }
        return parts;
    }

    private static bool Seen(Component c) => c.IsActiveAndEnabled && OpacityGroup.EffectiveAlpha(c.SceneObject) > 0.05f
        && (c is not Graphic g || g.Color.a > 0.05f || c is Button);

    /// <summary>Where a label's text is drawn: its measured size placed in its rectangle by its alignment.</summary>
    internal static Rect? TextBox(TextLabel label)
    {
        Vector2 size;
        try { size = label.PreferredSize; }
        catch (IOException) { return null; }
        var r = label.Rect.LocalRect;
        var h = (int)label.Alignment % 3;
        var v = (int)label.Alignment / 3;
        var x = h switch { 0 => r.XMin, 1 => r.Center.X - size.X * 0.5f, _ => r.XMax - size.X };
        var y = v switch { 0 => r.YMax - size.Y, 1 => r.Center.Y - size.Y * 0.5f, _ => r.YMin };
        var a = label.Rect.TransformPoint(new Vector2(x, y));
        var b = label.Rect.TransformPoint(new Vector2(x + size.X, y + size.Y));
        return Rect.MinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The part of a line that is ink: figures and capitals stand about three quarters of the type's size, in the middle of its line.</summary>
    internal static Rect Ink(TextLabel label)
    {
        var box = TextBox(label)!.Value;
        var h = label.FontSize * 0.75f * label.Rect.LossyScale.Y;
        return new Rect(box.x, box.Center.Y - h * 0.5f, box.width, h);
    }

    private static bool Inside(Rect box, Rect window) =>
        box.x >= window.x - Slack && box.y >= window.y - Slack && box.XMax <= window.XMax + Slack && box.YMax <= window.YMax + Slack;

    // two parts overlap when neither holds the other (a button's own label sits on it)
    private static IEnumerable<(Part, Part)> Overlapping(List<Part> parts)
    {
        for (var i = 0; i < parts.Count; i++)
            for (var j = i + 1; j < parts.Count; j++)
            {
                var (a, b) = (parts[i], parts[j]);
                if (a.Owner.SceneObject.IsChildOf(b.Owner.SceneObject) || b.Owner.SceneObject.IsChildOf(a.Owner.SceneObject)) continue;
                if (Shrunk(a.Box).Overlaps(Shrunk(b.Box))) yield return (a, b);
            }
    }

    private static Rect Shrunk(Rect r) => new(r.x + Slack, r.y + Slack, MathF.Max(0, r.width - 2 * Slack), MathF.Max(0, r.height - 2 * Slack));

    private static string Show(Rect r) => $"({r.x:0},{r.y:0} {r.width:0}×{r.height:0})";
}
