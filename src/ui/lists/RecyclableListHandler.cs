using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// A long list in a scroll view that holds real cells only where the player can see them. The content
/// gets one bare placeholder per data entry, which its layout (a grid) places; while the list scrolls,
/// cells leaving the viewport go back to a pool and cells coming into view are taken from it, so a pack of
/// thousands of levels costs a screenful of cells.
/// </summary>
public sealed class RecyclableListHandler<T>
{
    private List<T> dataObjects;
    private readonly RecyclableListItem<T> listItemTemplate;
    private readonly RectElement listContainer;
    private readonly ScrollView listScrollRect;
    private readonly ObjectPool listItemPool;
    private readonly List<RectElement> listItemPlaceholders = new();
    // cells that left the view during this update and have not yet gone back to the pool
    private readonly List<RecyclableListItem<T>> leaving = new();
    private int topItemIndex;
    private int bottomItemIndex;
    private bool listening;

    // made once: handing cells a fresh delegate on every scroll would allocate each frame
    private readonly Action<int, object?> cellClicked;
    private readonly Action<Vector2> listScrolled;

    /// <summary>Called for each newly made cell.</summary>
    public Action<RecyclableListItem<T>>? OnListItemCreated { get; set; }

    /// <summary>Called with the data of a tapped cell.</summary>
    public Action<T>? OnListItemClicked { get; set; }

    public RecyclableListHandler(List<T> dataObjects, RecyclableListItem<T> listItemTemplate, RectElement listContainer, ScrollView listScrollRect)
    {
        this.dataObjects = dataObjects ?? new List<T>();
        this.listItemTemplate = listItemTemplate;
        this.listContainer = listContainer;
        this.listScrollRect = listScrollRect;
        var poolContainer = ObjectPool.CreatePoolContainer(listContainer, "pool_container");
        listItemPool = new ObjectPool(listItemTemplate.SceneObject, 0, poolContainer, ObjectPool.PoolBehaviour.SceneObject);
        cellClicked = OnCellClicked;
        listScrolled = OnListScrolled;
    }

    /// <summary>The size of one cell (the template's rectangle); placeholders get it too.</summary>
    public Vector2 ListItemSize => listItemTemplate.Rect.Size;

    public IReadOnlyList<T> DataObjects => dataObjects;
    public IReadOnlyList<RectElement> Placeholders => listItemPlaceholders;
    public ObjectPool Pool => listItemPool;
    public int TopItemIndex => topItemIndex;
    public int BottomItemIndex => bottomItemIndex;

    /// <summary>Starts following the scroll view, makes the placeholders, lays them out and fills the top of the list.</summary>
    public void Setup()
    {
        if (!listening)
        {
            listScrollRect.ValueChanged += listScrolled;
            listening = true;
        }
        SyncPlaceholdersObjects();
        LayoutContainer();
        Reset();
    }

    /// <summary>Shows other data (another pack) from the top.</summary>
    public void UpdateDataObjects(List<T> list)
    {
        dataObjects = list ?? new List<T>();
        SyncPlaceholdersObjects();
        Reset();
    }

    /// <summary>Back to the top with every cell returned and the visible ones filled again.</summary>
    public void Reset()
    {
        listScrollRect.StopMovement();
        listContainer.AnchoredPosition = Vector2.Zero;
        RemoveAllListItems();
        LayoutContainer();
        UpdateList(true);
    }

    /// <summary>
    /// Lets <paramref name="change"/> rearrange the grid (another shape of window), then lays the placeholders
    /// out again with the first entry in view as far under the view's top as before, and fills what is now in view.
    /// </summary>
    public void Relayout(Action change)
    {
        var first = -1;
        for (var i = 0; i < listItemPlaceholders.Count && i < dataObjects.Count; i++)
            if (IsVisible(i)) { first = i; break; }
        var into = first >= 0 ? listContainer.AnchoredPosition.Y - TopOf(first) : 0f;
        change();
        LayoutContainer();
        var most = MathF.Max(0f, listContainer.Size.Y - listScrollRect.Viewport.Size.Y);
        var s = first >= 0 ? Math.Clamp(TopOf(first) + into, 0f, most) : Math.Clamp(listContainer.AnchoredPosition.Y, 0f, most);
        listScrollRect.StopMovement();
        listContainer.AnchoredPosition = new Vector2(listContainer.AnchoredPosition.X, s);
        UpdateList(false);
    }

    // how far under the content's top placeholder i starts
    private float TopOf(int i) => -listItemPlaceholders[i].AnchoredPosition.Y - listItemPlaceholders[i].Size.Y / 2;

    /// <summary>Gives every filled cell its data again, for data that changed while the list was away (a level finished).</summary>
    public void Refresh()
    {
        for (var i = topItemIndex; i <= bottomItemIndex && i < listItemPlaceholders.Count && i < dataObjects.Count; i++)
        {
            var cell = CellIn(listItemPlaceholders[i]);
            cell?.Setup(dataObjects[i]);
        }
    }

    /// <summary>The cell a placeholder holds, or null.</summary>
    public RecyclableListItem<T>? CellIn(RectElement placeholder)
    {
        var o = placeholder.SceneObject;
        return o.ChildCount == 1 ? o.GetChild(0).GetComponent<RecyclableListItem<T>>() : null;
    }

    /// <summary>
    /// Whether placeholder <paramref name="index"/> is in view. Measured downward from the content's top it
    /// spans −y − h/2 to −y + h/2; the view spans the scroll offset s to s + the viewport's height.
    /// </summary>
    public bool IsVisible(int index)
    {
        var p = listItemPlaceholders[index];
        var y = p.AnchoredPosition.Y;
        var h = p.Size.Y;
        var s = listContainer.AnchoredPosition.Y;
        var v = listScrollRect.Viewport.Size.Y;
        return -y - h / 2 < s + v && -y + h / 2 > s;
    }

    private void OnListScrolled(Vector2 position) => UpdateList(false);

    private void OnCellClicked(int index, object? data)
    {
        if (data is T item) OnListItemClicked?.Invoke(item);
    }

    private void LayoutContainer()
    {
        var comps = listContainer.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is GridLayout grid) grid.LayoutNow();
            else if (comps[i] is ILayoutController other and not ScrollView) other.RunLayout();
        }
    }

    private void SyncPlaceholdersObjects()
    {
        var size = ListItemSize;
        for (var i = 0; i < dataObjects.Count; i++)
        {
            if (i < listItemPlaceholders.Count)
            {
                listItemPlaceholders[i].SceneObject.SetActive(true);
                continue;
            }
            var placeholder = new SceneObject("list_item", listContainer.SceneObject);
            placeholder.Rect.SizeDelta = size;
            listItemPlaceholders.Add(placeholder.Rect);
        }
        // kept for a later, longer list
        for (var i = dataObjects.Count; i < listItemPlaceholders.Count; i++) listItemPlaceholders[i].SceneObject.SetActive(false);
    }

    private void UpdateList(bool reset)
    {
        if (reset)
        {
            topItemIndex = 0;
            bottomItemIndex = FillList(0, 1);
            return;
        }
        RecycleList();
        topItemIndex = FillList(topItemIndex, -1);
        bottomItemIndex = FillList(bottomItemIndex, 1);
        // what was not needed again rests in the pool
        for (var i = 0; i < leaving.Count; i++) ObjectPool.ReturnObjectToPool(leaving[i].SceneObject);
        leaving.Clear();
    }

    /// <summary>Fills placeholders from <paramref name="start"/> in one direction until one is out of view; returns the last one in view.</summary>
    private int FillList(int start, int step)
    {
        var last = start;
        for (var i = start; i >= 0 && i < dataObjects.Count; i += step)
        {
            if (!IsVisible(i)) break;
            var placeholder = listItemPlaceholders[i];
            if (placeholder.SceneObject.ChildCount == 0) AddListItem(i, placeholder);
            last = i;
        }
        return last;
    }

    private void RecycleList()
    {
        var count = dataObjects.Count;
        if (count == 0 || listItemPlaceholders.Count == 0) return;

        // cells that left the view at the top, then at the bottom
        while (topItemIndex <= bottomItemIndex && topItemIndex < count && !IsVisible(topItemIndex))
        {
            RemoveListItem(listItemPlaceholders[topItemIndex], later: true);
            topItemIndex++;
        }
        while (bottomItemIndex >= topItemIndex && bottomItemIndex >= 0 && bottomItemIndex < count && !IsVisible(bottomItemIndex))
        {
            RemoveListItem(listItemPlaceholders[bottomItemIndex], later: true);
            bottomItemIndex--;
        }

        if (topItemIndex <= bottomItemIndex) return;
        // the view jumped past every filled cell: find where it landed, starting from where it was
        var k = topItemIndex >= count ? bottomItemIndex : topItemIndex;
        k = Math.Clamp(k, 0, count - 1);
        var s = listContainer.AnchoredPosition.Y;
        var step = s <= -listItemPlaceholders[k].AnchoredPosition.Y ? -1 : 1;
        for (var i = k; i >= 0 && i < count; i += step)
        {
            if (!IsVisible(i)) continue;
            topItemIndex = i;
            bottomItemIndex = i;
            return;
        }
    }

    private void AddListItem(int index, RectElement placeholder)
    {
        RecyclableListItem<T> cell;
        bool created;
        if (leaving.Count > 0)
        {
            // straight from the placeholder it left to the one coming into view: it stays active on the way,
            // which spares a deactivation and an activation of every part of it
            cell = leaving[^1];
            leaving.RemoveAt(leaving.Count - 1);
            cell.SceneObject.SetParent(placeholder.SceneObject, false);
            created = false;
        }
        else cell = listItemPool.GetObject<RecyclableListItem<T>>(placeholder, out created);
        if (created)
        {
            // a cell fills its placeholder, whatever the template's own placement
            var r = cell.Rect;
            r.SetAnchors(Vector2.Zero, Vector2.One);
            r.SizeDelta = Vector2.Zero;
            r.AnchoredPosition = Vector2.Zero;
        }
        var data = dataObjects[index];
        cell.Index = index;
        if (OnListItemClicked != null)
        {
            cell.Data = data;
            cell.OnListItemClicked = cellClicked;
        }
        if (created)
        {
            OnListItemCreated?.Invoke(cell);
            cell.Initialize(data);
        }
        cell.Setup(data);
    }

    /// <summary>
    /// Gives up a placeholder's cell. <paramref name="later"/>: while the list updates, the cell waits where it
    /// was (out of view) for a placeholder that comes into view, and goes back to the pool at the end if none does.
    /// </summary>
    private void RemoveListItem(RectElement placeholder, bool later = false)
    {
        var cell = CellIn(placeholder);
        if (cell == null || leaving.Contains(cell)) return;
        if (later) leaving.Add(cell);
        else ObjectPool.ReturnObjectToPool(cell.SceneObject);
        cell.Removed();
    }

    private void RemoveAllListItems()
    {
        for (var i = 0; i < listItemPlaceholders.Count; i++) RemoveListItem(listItemPlaceholders[i]);
    }
}
