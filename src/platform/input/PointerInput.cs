using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>
/// Turns the raw pointer samples of a frame into events on the scene. A down goes to the nearest
/// object (the one hit, then its parents) that handles downs; drag and up go to the objects that
/// took the press, wherever the pointer is by then; a click needs the up over the same clickable
/// object and no drag in between. Each pointer id is a stream of its own. The mouse also gets
/// hover enter and exit, and the wheel goes to the nearest scroll handler under it.
/// </summary>
public sealed class PointerInput
{
    /// <summary>Screen pixels a pressed pointer must travel before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    private readonly Stage stage;
    private readonly List<PointerState> pointers = new();
    private readonly PointerEvent hoverEvent = new() { PointerId = -1 };
    private SceneObject? hoverTarget;

    public PointerInput(Stage stage) => this.stage = stage;

    private sealed class PointerState
    {
        public readonly PointerEvent Event = new();
        public bool Pressed;
        public SceneObject? DownTarget;  // took the down (and gets the up)
        public SceneObject? ClickTarget; // clickable object under the down
        public SceneObject? DragTarget;  // handles drags
        public bool EligibleForClick;
    }

    /// <summary>Pointers currently pressed.</summary>
    public int PressedCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < pointers.Count; i++) if (pointers[i].Pressed) n++;
            return n;
        }
    }

    /// <summary>The topmost pointer target under a screen point, honouring clipping and opacity groups; null when none.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var list = stage.DrawList;
        list.Refresh();
        for (var i = list.Count - 1; i >= 0; i--)
            if (IsHit(list, i, screen)) return list[i];
        return null;
    }

    /// <summary>Every pointer target under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        results.Clear();
        var list = stage.DrawList;
        list.Refresh();
        for (var i = list.Count - 1; i >= 0; i--)
            if (IsHit(list, i, screen)) results.Add(list[i]);
    }

    // a live pointer target, inside its clip, hit by the point, and not under a group that lets rays through
    private static bool IsHit(DrawList list, int i, Vector2 screen)
    {
        var g = list[i];
        if (!g.PointerTarget || !g.IsAlive || g.SceneObject.IsDestroying) return false;
        var clip = list.ClipOf(i);
        if (clip.HasValue && !clip.Value.Contains(screen)) return false;
        return g.HitTest(screen) && OpacityGroup.BlocksPointerRays(g.SceneObject);
    }

    /// <summary>The nearest object from <paramref name="start"/> up that has an enabled component of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            var comps = o.components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    /// <summary>Runs the input of one frame (the stage calls it at the start of the frame).</summary>
    public void Dispatch(Stage s)
    {
        var input = s.Input;
        var samples = input.Pointers;
        for (var i = 0; i < samples.Count; i++)
        {
            var p = samples[i];
            switch (p.Action)
            {
                case PointerAction.Down: Down(p.PointerId, p.Position); break;
                case PointerAction.Move: Move(p.PointerId, p.Position); break;
                case PointerAction.Up: Up(p.PointerId, p.Position, cancelled: false); break;
                case PointerAction.Cancel: Up(p.PointerId, p.Position, cancelled: true); break;
            }
        }
        if (input.MousePosition is { } mouse)
        {
            UpdateHover(mouse);
            if (input.Wheel != Vector2.Zero) Scroll(mouse, input.Wheel);
        }
    }

    private PointerState State(int id)
    {
        for (var i = 0; i < pointers.Count; i++)
            if (pointers[i].Event.PointerId == id) return pointers[i];
        var st = new PointerState();
        st.Event.PointerId = id;
        pointers.Add(st);
        return st;
    }

    /// <summary>Object under the point whose events may be delivered: null when nothing is hit or its group is not interactable.</summary>
    private SceneObject? Target(Vector2 screen)
    {
        var g = Raycast(screen);
        if (g == null) return null;
        return OpacityGroup.IsInteractable(g.SceneObject) ? g.SceneObject : null;
    }

    private void Down(int id, Vector2 pos)
    {
        var st = State(id);
        if (st.Pressed) Up(id, st.Event.Position, cancelled: true); // a lost up: close the old press first
        var e = st.Event;
        var hit = Target(pos);
        e.Position = pos;
        e.PressPosition = pos;
        e.Delta = Vector2.Zero;
        e.Hovered = hit;
        e.IsDragging = false;
        e.Used = false;
        st.Pressed = true;
        st.EligibleForClick = true;
        st.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        st.DownTarget = FindHandler<IPointerDownHandler>(hit) ?? st.ClickTarget;
        st.DragTarget = FindHandler<IDragHandler>(hit);
        e.PressTarget = st.DownTarget;
        if (st.DragTarget != null) Send<IInitializePotentialDragHandler>(st.DragTarget, e);
        if (st.DownTarget != null) Send<IPointerDownHandler>(st.DownTarget, e);
    }

    private void Move(int id, Vector2 pos)
    {
        var st = State(id);
        var e = st.Event;
        e.Delta = pos - e.Position;
        e.Position = pos;
        if (!st.Pressed) return; // the mouse's free movement only matters for hover
        e.Used = false;
        if (!e.IsDragging && st.DragTarget != null && Vector2.Distance(pos, e.PressPosition) >= DragThreshold)
        {
            e.IsDragging = true;
            st.EligibleForClick = false;
            if (st.DownTarget != null && st.DownTarget != st.DragTarget)
            {
                // the drag belongs to someone else (a button inside a scroll view): release the press quietly
                Send<IPointerUpHandler>(st.DownTarget, e);
                st.DownTarget = null;
                e.PressTarget = null;
            }
            Send<IBeginDragHandler>(st.DragTarget, e);
        }
        if (e.IsDragging && st.DragTarget != null) Send<IDragHandler>(st.DragTarget, e);
    }

    private void Up(int id, Vector2 pos, bool cancelled)
    {
        var st = State(id);
        if (!st.Pressed) return;
        var e = st.Event;
        e.Delta = pos - e.Position;
        e.Position = pos;
        e.Used = false;
        if (e.IsDragging && st.DragTarget != null && e.Delta != Vector2.Zero) Send<IDragHandler>(st.DragTarget, e);
        if (st.DownTarget != null) Send<IPointerUpHandler>(st.DownTarget, e);
        var over = Target(pos);
        e.Hovered = over;
        if (!cancelled && st.EligibleForClick && st.ClickTarget != null && st.ClickTarget == FindHandler<IPointerClickHandler>(over))
            Send<IPointerClickHandler>(st.ClickTarget, e);
        if (e.IsDragging && st.DragTarget != null) Send<IEndDragHandler>(st.DragTarget, e);
        st.Pressed = false;
        st.DownTarget = st.ClickTarget = st.DragTarget = null;
        e.PressTarget = null;
        e.IsDragging = false;
    }

    private void UpdateHover(Vector2 mouse)
    {
        var over = Target(mouse);
        var now = FindHandler<IPointerEnterHandler>(over) ?? FindHandler<IPointerExitHandler>(over);
        if (now == hoverTarget) return;
        hoverEvent.Position = mouse;
        var old = hoverTarget;
        hoverTarget = now;
        if (old != null && !old.IsDestroyed) Send<IPointerExitHandler>(old, hoverEvent);
        hoverEvent.Hovered = now;
        if (now != null) Send<IPointerEnterHandler>(now, hoverEvent);
    }

    private void Scroll(Vector2 mouse, Vector2 wheel)
    {
        var target = FindHandler<IScrollHandler>(Target(mouse));
        if (target == null) return;
        hoverEvent.Position = mouse;
        var comps = target.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IScrollHandler h && comps[i].IsActiveAndEnabled) Guard(comps[i], h, wheel);
    }

    private void Guard(Component c, IScrollHandler h, Vector2 wheel)
    {
        try { h.OnScroll(hoverEvent, wheel); }
        catch (Exception ex) { Log.Exception(c.GetType().Name, ex); }
    }

    /// <summary>Sends an event to every enabled handler of its kind on one object.</summary>
    private static void Send<T>(SceneObject target, PointerEvent e) where T : class
    {
        if (target.IsDestroyed) return;
        var comps = target.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (handler)
                {
                    case IPointerDownHandler h when typeof(T) == typeof(IPointerDownHandler): h.OnPointerDown(e); break;
                    case IPointerUpHandler h when typeof(T) == typeof(IPointerUpHandler): h.OnPointerUp(e); break;
                    case IPointerClickHandler h when typeof(T) == typeof(IPointerClickHandler): h.OnPointerClick(e); break;
                    case IBeginDragHandler h when typeof(T) == typeof(IBeginDragHandler): h.OnBeginDrag(e); break;
                    case IInitializePotentialDragHandler h when typeof(T) == typeof(IInitializePotentialDragHandler): h.OnInitializePotentialDrag(e); break;
                    case IDragHandler h when typeof(T) == typeof(IDragHandler): h.OnDrag(e); break;
                    case IEndDragHandler h when typeof(T) == typeof(IEndDragHandler): h.OnEndDrag(e); break;
                    case IPointerEnterHandler h when typeof(T) == typeof(IPointerEnterHandler): h.OnPointerEnter(e); break;
                    case IPointerExitHandler h when typeof(T) == typeof(IPointerExitHandler): h.OnPointerExit(e); break;
                }
            }
            catch (Exception ex) { Log.Exception(c.GetType().Name, ex); }
        }
    }
}
