using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>Builds the bundle list and the level list, with their pack row and level cell, in canvas units.</summary>
public static class ListScreenLayouts
{
    public static readonly Vector2 PackRowSize = new(960f, 200f);
    public const float PackRowGap = Look.Gap;
    public const float LevelCellSize = 200f;
    public const float LevelCellGap = 40f;
    public const int LevelColumns = 4;
    public static readonly Vector2 ProgressBarSize = new(320f, 20f);

    // under the 160 high header: a title row of touch-target height, then the list down to the bottom margin
    internal const float TitleY = 960f - Look.HeaderHeight - Look.Gap - Look.TouchTarget * 0.5f;
    internal const float ListTop = TitleY - Look.TouchTarget * 0.5f - Look.Gap;
    internal const float ListBottom = -960f + Look.Margin;

    internal static float TitleYFor(Vector2 canvas) => canvas.Y * 0.5f - Look.HeaderHeight - Look.Gap - Look.TouchTarget * 0.5f;
    internal static float ListTopFor(Vector2 canvas) => TitleYFor(canvas) - Look.TouchTarget * 0.5f - Look.Gap;
    internal static float ListBottomFor(Vector2 canvas) => -canvas.Y * 0.5f + Look.Margin;

    /// <summary>Fits a list's view under the title row of a canvas of <paramref name="canvas"/> units, keeping how far it is scrolled where it can.</summary>
    internal static void PlaceList(ScrollView scroll, Vector2 canvas)
    {
        var top = ListTopFor(canvas);
        var bottom = ListBottomFor(canvas);
        scroll.Rect.SizeDelta = new Vector2(canvas.X, top - bottom);
        scroll.Rect.AnchoredPosition = new Vector2(0, (top + bottom) * 0.5f);
    }

    /// <summary>Sets a list's grid for a shape: its cells, the gaps between them and how many go in a row.</summary>
    internal static void SetGrid(RectElement? content, Vector2 cell, Vector2 spacing, int columns)
    {
        if (content?.SceneObject.GetComponent<GridLayout>() is not { } grid) return;
        grid.CellSize = cell;
        grid.Spacing = spacing;
        grid.SetFixedColumns(columns);
        grid.LayoutNow();
    }

    /// <summary>Keeps a scrolled list's offset inside what its content now allows.</summary>
    internal static void ClampScroll(ScrollView? scroll, RectElement? content)
    {
        if (scroll == null || content == null) return;
        var most = MathF.Max(0f, content.Size.Y - scroll.Viewport.Size.Y);
        var y = Math.Clamp(content.AnchoredPosition.Y, 0f, most);
        if (y != content.AnchoredPosition.Y) content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, y);
    }

    // the full width, so rows slide out to the window's edge on a page turn
    internal static (ScrollView, RectElement) ListUnderTitle(SceneObject root, string name, Vector2 cell, Vector2 spacing, int columns)
    {
        var height = ListTop - ListBottom;
        var list = GridScrollList.Create(root, name, new Vector2(Canvas.ReferenceResolution.X, height), cell, spacing, columns,
            new Padding(0, 0, 8, (int)Look.Margin));
        list.Scroll.Rect.AnchoredPosition = new Vector2(0, (ListTop + ListBottom) * 0.5f);
        return list;
    }

    /// <summary>Where a screen keeps the rows it copies: inactive, so nothing of them shows or starts.</summary>
    internal static SceneObject Templates(SceneObject root)
    {
        var o = new SceneObject("templates", root);
        o.SetActive(false);
        return o;
    }

    /// <summary>A pack row: name and description at the left; at the right its progress, or a padlock and what opens it.</summary>
    public static PackListItem BuildPackRow(SceneObject parent)
    {
        var panel = Widgets.Panel(parent, "pack_row", PackRowSize);
        panel.PointerTarget = true;
        var o = panel.SceneObject;
        Widgets.MakeButton(o, panel);
        var row = o.AddComponent<PackListItem>();
        // the keys start on the first pack rather than the header
        o.AddComponent<FirstFocus>();

        var rightWidth = ProgressBarSize.X;
        var textWidth = PackRowSize.X - 2 * Look.Margin - rightWidth - Look.GapLarge;
        row.nameText = Widgets.Label(o, "name", "", Look.Title, bold: true, alignment: TextAnchor.MiddleLeft, width: textWidth);
        row.nameText.Anchor(0f, 0.5f, Look.Margin, 30f, textWidth, Look.Title * 1.4f);
        row.nameText.SceneObject.AddComponent<FittedText>();
        row.descriptionText = Widgets.Label(o, "description", "", Look.Caption, Look.TextSecondary, alignment: TextAnchor.MiddleLeft, width: textWidth);
        row.descriptionText.Anchor(0f, 0.5f, Look.Margin, -42f, textWidth, Look.Caption * 1.4f);
        row.descriptionText.SceneObject.AddComponent<FittedText>();

        row.progressBarContainer = Widgets.ProgressBar(o, "progress", ProgressBarSize);
        row.progressBarContainer.Anchor(1f, 0.5f, -Look.Margin, -30f, ProgressBarSize.X, ProgressBarSize.Y);
        // a child of the bar, so it goes with it when the pack is locked
        row.progressText = Widgets.Label(row.progressBarContainer.SceneObject, "progress_text", "", Look.Body, bold: true,
            alignment: TextAnchor.LowerRight, width: rightWidth);
        row.progressText.Anchor(1f, 1f, 0f, Look.Body * 1.6f + 8f, rightWidth, Look.Body * 1.6f);

        var locked = new SceneObject("locked", o);
        locked.Rect.Anchor(1f, 0.5f, -Look.Margin, 0f, rightWidth, Look.TouchTarget);
        row.lockedContainer = locked;
        Widgets.Icon(locked, "padlock", IconKind.Padlock, 76f, Look.TextSecondary).Anchor(0f, 0.5f, 0f, 0f, 76f, 76f);
        (row.coinsLockedContainer, row.coinsUnlockAmountText) = UnlockAmount(locked, "coins_locked", IconKind.Coin, null);
        (row.starsLockedContainer, row.starsUnlockAmountText) = UnlockAmount(locked, "stars_locked", IconKind.Star, Look.Gold);
        return row;
    }

    // what opens a locked pack: the coin or star and the amount, right-aligned beside the padlock
    private static (SceneObject, TextLabel) UnlockAmount(SceneObject locked, string name, IconKind icon, Color? iconColor)
    {
        var o = new SceneObject(name, locked);
        o.Rect.Stretch();
        const float iconSize = 56f, amountWidth = 150f;
        var amount = Widgets.Label(o, "amount", "", Look.Title, bold: true, alignment: TextAnchor.MiddleRight, width: amountWidth);
        amount.Anchor(1f, 0.5f, 0f, 0f, amountWidth, Look.Title * 1.4f);
        amount.SceneObject.AddComponent<FittedText>();
        Widgets.Icon(o, "icon", icon, iconSize, iconColor).Anchor(1f, 0.5f, -amountWidth - 14f, 0f, iconSize, iconSize);
        return (o, amount);
    }

    /// <summary>
    /// A level cell: the pastel tile and number of a completed level; over the tile, the playable panel with
    /// its play mark, or the dim cover with a padlock of a locked level.
    /// </summary>
    public static LevelListItem BuildLevelCell(SceneObject parent)
    {
        var size = new Vector2(LevelCellSize, LevelCellSize);
        var tile = Widgets.Panel(parent, "level_cell", size, Look.MarkTiles[0]);
        tile.PointerTarget = true;
        var o = tile.SceneObject;
        Widgets.MakeButton(o, tile);
        var cell = o.AddComponent<LevelListItem>();
        // the keys start on the level to play next
        o.AddComponent<FirstFocus>().Enabled = false;
        cell.tile = tile;

        // a raised panel, lighter than the locked tiles around it
        var play = Cover(o, "playable", Look.Card);
        Cover(play.SceneObject, "panel", Look.PanelStrong);
        Cover(play.SceneObject, "raised", Look.PanelStrong);
        Widgets.Icon(play.SceneObject, "play_mark", IconKind.Play, 48f, Look.Gold).Rect.AnchoredPosition = new Vector2(0, -60f);
        cell.playIcon = play;
        // the pastel shows through, dimmed: a locked level reads as a tile still to come
        cell.completeIcon = Cover(o, "not_done", Look.Card.WithAlpha(0.9f));

        cell.levelNumberText = Widgets.Label(o, "number", "", Look.Headline, Look.DarkText, bold: true, width: LevelCellSize);
        cell.levelNumberText.Rect.AnchoredPosition = new Vector2(0, 12f);
        var padlock = Widgets.Icon(o, "padlock", IconKind.Padlock, 44f, Look.TextDisabled);
        padlock.Rect.AnchoredPosition = new Vector2(0, -62f);
        cell.lockedIcon = padlock;
        return cell;
    }

    private static Image Cover(SceneObject parent, string name, Color color)
    {
        var cover = Widgets.Panel(parent, name, new Vector2(LevelCellSize, LevelCellSize), color);
        cover.Rect.Stretch();
        return cover;
    }
}
