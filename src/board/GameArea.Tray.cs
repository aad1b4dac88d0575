using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

// The packed tray: pieces at their true sizes, one scale for all of them, a fair share of the board's,
// in rows that close up when a piece goes to the board and open again where it was when it comes back.
// When they do not fit at that share the tray turns pages (wheel, a swipe over the tray, Page Up/Down,
// the chevrons under the pieces, or the keys' piece cycle), with a dot per page.
public partial class GameArea : IScrollHandler
{
    /// <summary>Pack the tray by the pieces' true sizes; false keeps one equal cell per piece.</summary>
    public bool packTray;
    /// <summary>Tray units per grid unit as a share of the board's: at least this much (pages come before less)…</summary>
    public float trayMinShare = 0.4f;
    /// <summary>…and at most this much, so a tray of few pieces does not rival the board.</summary>
    public float trayMaxShare = 0.6f;
    /// <summary>Room between pieces, and between the pieces and the tray's edge.</summary>
    public float trayGap = 20f;
    /// <summary>Height kept under the pieces for the page cue when the tray has pages.</summary>
    public float trayCueHeight = 96f;
    /// <summary>How far a press may lie from a piece and still take it, when the tray has pages (a press farther off swipes).</summary>
    public float trayReach = 40f;
    /// <summary>How far a press over the tray moves sideways before it turns the page.</summary>
    public float traySwipeDistance = 90f;
    /// <summary>In a wide area the tray stands beside the board and leaves this much under itself (for the screen's buttons).</summary>
    public float trayFootHeight;
    /// <summary>In a tall area the tray keeps at least this height, the board giving up width for it.</summary>
    public float trayMinHeight;
    /// <summary>The page cue: a row with the two chevrons and a dot per page, under the pieces; set by the scene.</summary>
    public RectElement? trayPageCue;
    public Button? trayPreviousButton;
    public Button? trayNextButton;
    public RectElement? trayDots;
    public Color trayDotColor = new(1f, 1f, 1f, 0.3f);
    public Color trayDotCurrentColor = Color.White;

    [NotCopied] internal int trayPage;
    [NotCopied] internal int trayPages = 1;
    // while a level is being set up the tray is packed once at the end
    [NotCopied] private bool settingUpTray;
    [NotCopied] private bool traySwiping;
    [NotCopied] private float swipeFromX;
    [NotCopied] private Vector2[] traySizes = Array.Empty<Vector2>();
    [NotCopied] private TrayPacking.Slot[] traySlots = Array.Empty<TrayPacking.Slot>();
    [NotCopied] private int[] trayOrder = Array.Empty<int>();
    [NotCopied] private readonly List<Image> dots = new();

    /// <summary>The tray page on view, from 0.</summary>
    public int TrayPage => trayPage;
    public int TrayPages => trayPages;
    /// <summary>Tray units per grid unit over the board's: the share of the board's scale the tray shows pieces at.</summary>
    public float TrayShare => polygonsFitCell ? float.NaN : polygonContainerScale;

    private void InitializeTray()
    {
        if (!packTray) return;
        // the grid does not place the markers of a packed tray
        polygonContainer!.Enabled = false;
        if (trayPreviousButton != null) trayPreviousButton.Clicked += () => TurnTrayPage(-1);
        if (trayNextButton != null) trayNextButton.Clicked += () => TurnTrayPage(1);
        trayPageCue?.SceneObject.SetActive(false);
    }

    /// <summary>One scale for every tray piece: the largest share of the board's scale at which they take the fewest pages.</summary>
    private void ChooseTrayScale(LevelData levelData)
    {
        var polygons = levelData.PolygonDatas;
        EnsureTrayBuffers(polygons.Count);
        for (var i = 0; i < polygons.Count; i++) traySizes[i] = polygons[i].gridBounds.Size;
        var sizes = traySizes.AsSpan(0, polygons.Count);
        var slots = traySlots.AsSpan(0, polygons.Count);
        float min = trayMinShare * polygonScale, max = trayMaxShare * polygonScale;
        var order = trayOrder.AsSpan(0, polygons.Count);
        var (scale, pages) = TrayPacking.ChooseScale(sizes, min, max, TrayPageSize(false), trayGap, slots, order);
        if (pages > 1) (scale, _) = TrayPacking.ChooseScale(sizes, min, max, TrayPageSize(true), trayGap, slots, order);
        polygonContainerScale = scale / polygonScale;
    }

    private void EnsureTrayBuffers(int n)
    {
        if (traySizes.Length < n) traySizes = new Vector2[n];
        if (traySlots.Length < n) traySlots = new TrayPacking.Slot[n];
        if (trayOrder.Length < n) trayOrder = new int[n];
    }

    /// <summary>The room of one page: the tray less its edges, and less the cue's row when it has pages.</summary>
    private Vector2 TrayPageSize(bool withCue)
    {
        var size = PolygonContainerRectT.Size - new Vector2(2 * trayGap);
        if (withCue) size.Y -= trayCueHeight - trayGap * 0.5f;
        return Vector2.Max(size, Vector2.One);
    }

    /// <summary>Places the pieces that have their place in the tray, in their order, and shows the page of <paramref name="show"/> if given.</summary>
    internal void PackTray(PolygonObject? show = null)
    {
        if (!packTray || settingUpTray || shownLevelData == null) return;
        var n = 0;
        EnsureTrayBuffers(polygonObjects.Count);
        foreach (var p in polygonObjects)
            if (p.inTray) traySizes[n++] = shownLevelData!.PolygonDatas[p.index].gridBounds.Size;
        var scale = polygonContainerScale * polygonScale;
        var page = TrayPageSize(false);
        var pages = TrayPacking.Pack(traySizes.AsSpan(0, n), scale, page, trayGap, traySlots.AsSpan(0, n), trayOrder.AsSpan(0, n));
        if (pages > 1)
        {
            page = TrayPageSize(true);
            pages = TrayPacking.Pack(traySizes.AsSpan(0, n), scale, page, trayGap, traySlots.AsSpan(0, n), trayOrder.AsSpan(0, n));
        }
        trayPages = pages;
        var k = 0;
        foreach (var p in polygonObjects)
        {
            if (!p.inTray) continue;
            var slot = traySlots[k];
            var marker = p.polygonContainerMarker!.Rect;
            marker.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            marker.Pivot = new Vector2(0.5f);
            marker.SizeDelta = traySizes[k] * scale;
            marker.AnchoredPosition = slot.Centre + new Vector2(trayGap, -trayGap);
            p.trayPage = slot.Page;
            k++;
        }
        if (show is { inTray: true }) trayPage = show.trayPage;
        ShowTrayPage(Math.Clamp(trayPage, 0, pages - 1));
    }

    private void ShowTrayPage(int page)
    {
        trayPage = page;
        foreach (var p in polygonObjects)
            p.polygonContainerMarker?.SetActive(p.inTray && p.trayPage == page);
        UpdatePageCue();
        Stage.RequestFrame();
    }

    /// <summary>Turns the tray by <paramref name="step"/> pages, as far as it goes; false when it cannot turn that way.</summary>
    public bool TurnTrayPage(int step)
    {
        if (!packTray) return false;
        var to = Math.Clamp(trayPage + step, 0, trayPages - 1);
        if (to == trayPage) return false;
        ShowTrayPage(to);
        return true;
    }

    private void UpdatePageCue()
    {
        if (trayPageCue == null) return;
        var paged = trayPages > 1;
        trayPageCue.SceneObject.SetActive(paged);
        if (!paged) return;
        SetChevron(trayPreviousButton, trayPage > 0);
        SetChevron(trayNextButton, trayPage < trayPages - 1);
        if (trayDots == null) return;
        const float dot = 22f, spacing = 40f;
        while (dots.Count < trayPages)
        {
            var o = new SceneObject("page_dot", trayDots.SceneObject);
            o.Rect.SizeDelta = new Vector2(dot);
            var image = o.AddComponent<Image>();
            image.CornerRadius = dot * 0.5f;
            image.PointerTarget = false;
            dots.Add(image);
        }
        for (var i = 0; i < dots.Count; i++)
        {
            var shown = i < trayPages;
            dots[i].SceneObject.SetActive(shown);
            if (!shown) continue;
            dots[i].Rect.AnchoredPosition = new Vector2((i - (trayPages - 1) * 0.5f) * spacing, 0);
            dots[i].Color = i == trayPage ? trayDotCurrentColor : trayDotColor;
        }
    }

    // a chevron that leads nowhere is dimmed, its icon too
    private static void SetChevron(Button? button, bool on)
    {
        if (button == null) return;
        button.Interactable = on;
        if (button.SceneObject.FindChild("icon")?.GetComponent<Graphic>() is { } icon) icon.Color = icon.Color.WithAlpha(on ? 1f : 0.3f);
    }

    /// <summary>The cue's row along the tray's bottom edge, inside it (the cue is the area's child, so the tray holds only markers).</summary>
    private void PlacePageCue()
    {
        if (trayPageCue == null) return;
        var tray = PolygonContainerRectT;
        trayPageCue.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        trayPageCue.Pivot = new Vector2(0.5f);
        trayPageCue.SizeDelta = new Vector2(tray.Size.X, trayCueHeight);
        trayPageCue.AnchoredPosition = tray.AnchoredPosition - new Vector2(0, tray.Size.Y * 0.5f - trayCueHeight * 0.5f);
        var half = tray.Size.X * 0.5f - trayGap - Look.TouchTarget * 0.5f;
        if (trayPreviousButton != null) trayPreviousButton.Rect.AnchoredPosition = new Vector2(-half, 0);
        if (trayNextButton != null) trayNextButton.Rect.AnchoredPosition = new Vector2(half, 0);
    }

    /// <summary>The packed tray's piece nearest the press among those on view; with pages, only one within reach.</summary>
    private PolygonObject? NearestPackedPiece(Vector2 screenPosition)
    {
        PolygonObject? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var record in polygonObjects)
        {
            if (!record.inTray || record.trayPage != trayPage) continue;
            var marker = record.polygonContainerMarker!.Rect;
            var l = marker.ScreenToLocal(screenPosition);
            var half = marker.Size * 0.5f;
            var outside = Vector2.Max(Vector2.Abs(l) - half, Vector2.Zero);
            var d = outside.Length();
            if (d < best)
            {
                best = d;
                nearest = record;
            }
        }
        return trayPages > 1 && best > trayReach ? null : nearest;
    }

    // a press over the tray that took no piece may swipe its pages
    private void BeginTraySwipe(Vector2 screenPosition)
    {
        traySwiping = packTray && trayPages > 1;
        swipeFromX = PolygonContainerRectT.ScreenToLocal(screenPosition).X;
    }

    private void DragTraySwipe(Vector2 screenPosition)
    {
        if (!traySwiping) return;
        var x = PolygonContainerRectT.ScreenToLocal(screenPosition).X;
        if (MathF.Abs(x - swipeFromX) < traySwipeDistance) return;
        // the content follows the finger: a swipe to the left brings the next page
        TurnTrayPage(x < swipeFromX ? 1 : -1);
        swipeFromX = x;
    }

    public void OnScroll(PointerEvent e, Vector2 wheel)
    {
        if (!packTray || trayPages < 2 || wheel.Y == 0f || !PolygonContainerRectT.ContainsScreenPoint(e.Position)) return;
        // the wheel turned down (towards the player) brings the next page
        if (TurnTrayPage(wheel.Y < 0 ? 1 : -1)) e.Used = true;
    }
}
