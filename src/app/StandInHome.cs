using System.Numerics;
using Quadrelle.Platform;
using PColor = Quadrelle.Platform.Color;

namespace ferrix.Tangrove;

/// <summary>
/// The home screen until the real screens arrive: a title, a button that plays a tween, a progress
/// bar and a scroll list of 200 rows that reuses a handful of pooled rows as it scrolls, and a Play
/// button that opens the board at the player's next open level. Escape quits.
/// </summary>
public static class StandInHome
{
    public const int RowCount = 200;
    public static readonly PColor Accent = Look.Secondary;

    public static void Build(Stage stage)
    {
        stage.BackPressed += stage.RequestQuit;
        var canvas = Canvas.Create().SceneObject;

        Widgets.Background(canvas);

        var title = Label(canvas, "title", "Quadrelle", 130, new Vector2(0, 800), new Vector2(1000, 180));
        title.Color = PColor.White;
        Label(canvas, "subtitle", "a quilt of polygons", 48, new Vector2(0, 690), new Vector2(1000, 80)).Color = Look.TextSecondary;

        var logo = Logo(canvas, new Vector2(0, 470));

        var bar = ProgressBarOn(canvas, new Vector2(0, 260));
        var step = 0;
        var button = ButtonOn(canvas, "Shuffle", new Vector2(-225, 110));
        var play = ButtonOn(canvas, "Play", new Vector2(225, 110));
        play.SceneObject.GetComponent<Image>()!.Color = Look.Gold;
        play.Clicked += () =>
        {
            // the home gives way to the board at the player's next open level
            stage.BackPressed -= stage.RequestQuit;
            canvas.SetActive(false);
            canvas.Destroy();
            GameScene.Play(stage);
        };
        button.Clicked += () =>
        {
            // a quarter turn of the logo, and the bar moves one step on
            var spin = UIAnimation.RotationZ(logo, logo.Rotation - 90f, 0.45f);
            spin.style = UIAnimation.Style.EaseOut;
            spin.Play();
            var from = (step % 5) / 4f;
            step++;
            bar.SetProgressAnimated(from, (step % 5) / 4f, 0.35f, 0f);
        };

        var list = new SceneObject("list", canvas);
        list.Rect.AnchoredPosition = new Vector2(0, -480);
        list.Rect.SizeDelta = new Vector2(900, 880);
        var listBg = list.AddComponent<Image>();
        listBg.Color = Look.Panel;
        listBg.CornerRadius = 36;
        list.AddComponent<PooledRowList>().Setup(RowCount);

        bar.SetProgress(0f);
    }

    public static TextLabel Label(SceneObject parent, string name, string text, float size, Vector2 at, Vector2 box)
    {
        var label = Widgets.Label(parent, name, text, size, width: box.X);
        label.Rect.AnchoredPosition = at;
        label.Rect.SizeDelta = box;
        return label;
    }

    private static RectElement Logo(SceneObject parent, Vector2 at)
    {
        var logo = new SceneObject("logo", parent);
        logo.Rect.AnchoredPosition = at;
        logo.Rect.SizeDelta = new Vector2(220, 220);
        for (var i = 0; i < 4; i++)
        {
            var tile = new SceneObject("tile" + i, logo);
            tile.Rect.SizeDelta = new Vector2(104, 104);
            tile.Rect.AnchoredPosition = new Vector2(i % 2 == 0 ? -56 : 56, i < 2 ? 56 : -56);
            var img = tile.AddComponent<Image>();
            img.Color = Look.MarkTiles[i];
            img.CornerRadius = 22;
            img.PointerTarget = false;
        }
        return logo.Rect;
    }

    private static ProgressBar ProgressBarOn(SceneObject parent, Vector2 at)
    {
        var bar = Widgets.ProgressBar(parent, "progress", new Vector2(700, 44), Accent);
        bar.Rect.AnchoredPosition = at;
        return bar;
    }

    public static Button ButtonOn(SceneObject parent, string text, Vector2 at) =>
        Widgets.Pill(parent, "button_" + text.ToLowerInvariant(), text, new Vector2(420, 120), PillStyle.Secondary).At(at.X, at.Y, 420, 120);
}

/// <summary>
/// A scroll list of many rows drawn with only as many row objects as fit in view: one empty
/// placeholder per row is laid out by a grid, and pooled rows move into the placeholders in view.
/// </summary>
public sealed class PooledRowList : Component
{
    private const float RowHeight = 120, Gap = 16;
    private ScrollView? scroll;
    private RectElement? content;
    private ObjectPool? pool;
    private SceneObject?[] shown = Array.Empty<SceneObject?>();
    private readonly List<SceneObject> placeholders = new();

    /// <summary>Pooled rows made so far (stays near the number that fit in view).</summary>
    public int RowsMade => pool?.PoolObjects.Count ?? 0;

    public void Setup(int count)
    {
        var self = SceneObject;
        scroll = self.AddComponent<ScrollView>();
        var content = new SceneObject("content", self);
        this.content = content.Rect;
        content.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(Rect.Size.X - 60, RowHeight);
        grid.Spacing = new Vector2(0, Gap);
        grid.Padding = new Padding(30, 30, 30, 30);
        grid.SetFixedColumns(1);
        grid.FitContentHeight = true;
        for (var i = 0; i < count; i++) placeholders.Add(new SceneObject("list_item", content));
        shown = new SceneObject?[count];
        scroll.Content = content.Rect;
        scroll.ValueChanged += _ => Refresh();

        var holder = new SceneObject("pool_container", self);
        holder.SetActive(false);
        pool = new ObjectPool(RowTemplate(holder), 0, holder.Rect, ObjectPool.PoolBehaviour.SceneObject);
        Stage.ForceLayout();
        Refresh();
    }

    private static SceneObject RowTemplate(SceneObject holder)
    {
        var row = new SceneObject("row", holder);
        var img = row.AddComponent<Image>();
        img.Color = Look.Panel;
        img.CornerRadius = 24;
        var label = StandInHome.Label(row, "label", "", 46, Vector2.Zero, Vector2.Zero);
        label.Rect.Stretch();
        label.Rect.OffsetMin = new Vector2(40, 0);
        label.Alignment = TextAnchor.MiddleLeft;
        var dot = new SceneObject("dot", row);
        dot.Rect.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        dot.Rect.AnchoredPosition = new Vector2(-60, 0);
        dot.Rect.SizeDelta = new Vector2(40, 40);
        var dotImg = dot.AddComponent<Image>();
        dotImg.CornerRadius = 20;
        dotImg.PointerTarget = false;
        return row;
    }

    /// <summary>Puts rows into the placeholders in view and takes them out of the rest.</summary>
    public void Refresh()
    {
        if (scroll == null || content == null || pool == null) return;
        var top = content.AnchoredPosition.Y;
        var view = scroll.Viewport.Size.Y;
        for (var i = 0; i < placeholders.Count; i++)
        {
            var p = placeholders[i].Rect;
            var y = -p.AnchoredPosition.Y;
            var h = p.Size.Y;
            var visible = y - h / 2 < top + view && y + h / 2 > top;
            if (visible && shown[i] == null)
            {
                var row = pool.GetObject(p);
                row.Rect.Stretch();
                row.GetComponentInChildren<TextLabel>()!.Text = $"Row {i + 1}";
                row.FindChild("dot")!.GetComponent<Image>()!.Color = i % 3 == 0 ? StandInHome.Accent : new PColor(1, 1, 1, 0.25f);
                shown[i] = row;
            }
            else if (!visible && shown[i] != null)
            {
                ObjectPool.ReturnObjectToPool(shown[i]!);
                shown[i] = null;
            }
        }
    }
}
