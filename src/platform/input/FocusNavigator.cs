using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>
/// Keyboard focus beside the pointer. The controls in focus's reach are those a click could reach now
/// (the centre of the control is hit by a ray cast and it is interactable), so a popup's backdrop or a
/// hidden screen keeps the keys off what lies behind, as it does the pointer. Tab and Shift+Tab walk
/// them in reading order (rows top to bottom, left to right in a row), the arrows move to the nearest
/// one that way, Enter or Space presses the focused one. The ring shows from the first key press
/// until the mouse moves.
/// </summary>
public sealed class FocusNavigator
{
    private readonly Stage stage;
    private readonly List<IKeyHandler> handlers = new();
    private readonly List<(SceneObject Scope, IFocusable? Saved)> scopes = new();
    // where the focus was on each screen when it went: rows of a list are recycled, so the place is what is kept
    private readonly Dictionary<SceneObject, Vector2> remembered = new(ReferenceEqualityComparer.Instance);
    private Vector2? returnPoint;
    private float? outOfReachSince;

    /// <summary>How long a focused control may be out of reach (under a closing popup) before the focus moves on.</summary>
    public const float OutOfReachGraceSeconds = 0.5f;
    private readonly List<IKeyHandler> handlerSnapshot = new();
    private Vector2? lastMouse;
    // the player's last input was a key, not the mouse
    private bool keysInUse;

    public FocusNavigator(Stage stage) => this.stage = stage;

    /// <summary>The focused control; null until a key needs one (then the first in reach is taken).</summary>
    public IFocusable? Current { get; private set; }

    /// <summary>Whether the focus ring is to be drawn: from a key press until the mouse moves.</summary>
    public bool RingVisible { get; private set; }

    /// <summary>The ring's control when it is to be drawn and still in reach, and no key handler holds the focus.</summary>
    public Component? RingTarget => RingVisible && !HandlerHoldsFocus() ? Resolve() as Component : null;

    private bool HandlerHoldsFocus()
    {
        foreach (var h in handlers)
            if (h is not Component { IsActiveAndEnabled: false } && h.HoldsFocus) return true;
        return false;
    }

    /// <summary>Takes keys before focus and the back key; the last added is asked first.</summary>
    public void AddKeyHandler(IKeyHandler handler)
    {
        if (!handlers.Contains(handler)) handlers.Add(handler);
    }

    public void RemoveKeyHandler(IKeyHandler handler) => handlers.Remove(handler);

    public void ShowRing()
    {
        RingVisible = true;
        stage.RequestFrame();
    }

    public void HideRing()
    {
        if (!RingVisible) return;
        RingVisible = false;
        stage.RequestFrame();
    }

    /// <summary>Moves the focus onto a control (null: the next key finds one).</summary>
    public void Focus(IFocusable? target)
    {
        Current = target;
        returnPoint = null;
        outOfReachSince = null;
        stage.RequestFrame();
    }

    /// <summary>A popup opened over what is focused: it starts on its marked control; closing it gives the focus back.</summary>
    public void OpenScope(SceneObject scope)
    {
        CloseScope(scope);
        scopes.Add((scope, Current));
        Focus(null);
        // opened from the keys, it shows at once where they are
        if (keysInUse) ShowRing();
    }

    public void CloseScope(SceneObject scope)
    {
        for (var i = scopes.Count - 1; i >= 0; i--)
        {
            if (scopes[i].Scope != scope) continue;
            var saved = scopes[i].Saved;
            scopes.RemoveAt(i);
            // only the top one hands the focus back; one closed below it leaves the focus where it is,
            // and a scope above that would give the focus back into it gives back what it would have
            if (i != scopes.Count)
            {
                for (var j = i; j < scopes.Count; j++)
                    if (scopes[j].Saved is Component c && c.SceneObject.IsChildOf(scope)) scopes[j] = (scopes[j].Scope, saved);
                return;
            }
            Focus(saved);
            // nothing had the focus before it (the board's keys, or the mouse): the ring has nowhere to go back to
            if (saved == null) HideRing();
            return;
        }
    }

    /// <summary>A screen goes: what was focused on it is kept for coming back to it.</summary>
    public void LeaveScreen(SceneObject screen)
    {
        if (Current is Component c && c.IsAlive && c.SceneObject.IsChildOf(screen) && Box(c) is { } box) remembered[screen] = box.Center;
    }

    /// <summary>A screen comes: gone back to, the focus returns to where it was; opened afresh, it starts on its marked control.</summary>
    public void EnterScreen(SceneObject screen, bool back)
    {
        // the ring waits for the next key, when the screen has come in and its controls stand still
        HideRing();
        Focus(null);
        if (back && remembered.TryGetValue(screen, out var at)) returnPoint = at;
    }

    // ---- the frame's input ----

    /// <summary>After the pointer's dispatch: a moved mouse (or any pointer sample) hides the ring.</summary>
    internal void WatchPointer(Stage s)
    {
        var input = s.Input;
        var mouse = input.MousePosition;
        if (input.Pointers.Count > 0 || (mouse != null && lastMouse != null && mouse != lastMouse))
        {
            keysInUse = false;
            HideRing();
        }
        if (mouse != null) lastMouse = mouse;
    }

    /// <summary>Offers a key to the key handlers, last added first; true when one used it.</summary>
    internal bool OfferToHandlers(KeyPress key)
    {
        keysInUse = true;
        if (handlers.Count == 0) return false;
        handlerSnapshot.Clear();
        handlerSnapshot.AddRange(handlers);
        for (var i = handlerSnapshot.Count - 1; i >= 0; i--)
        {
            var h = handlerSnapshot[i];
            if (h is Component c && !c.IsActiveAndEnabled) continue;
            try
            {
                if (h.OnKey(key)) return true;
            }
            catch (Exception e) { Log.Exception(h.GetType().Name, e); }
        }
        return false;
    }

    /// <summary>Tab, the arrows, Enter and Space; true when the key moved or pressed something.</summary>
    public bool Navigate(KeyPress key)
    {
        if (key.Control || (key.Modifiers & KeyModifiers.Alt) != 0) return false;
        switch (key.Key)
        {
            case Key.Tab: return Move(key.Shift ? Direction.Previous : Direction.Next);
            case Key.ArrowLeft: return Move(Direction.Left);
            case Key.ArrowRight: return Move(Direction.Right);
            case Key.ArrowUp: return Move(Direction.Up);
            case Key.ArrowDown: return Move(Direction.Down);
            case Key.Enter:
            case Key.Space:
                return PressCurrent();
            default: return false;
        }
    }

    /// <summary>Presses the focused control (the first in reach when none is); true when one was pressed.</summary>
    public bool PressCurrent()
    {
        var target = Resolve();
        if (target == null) return false;
        ShowRing();
        target.Press();
        return true;
    }

    private enum Direction { Next, Previous, Left, Right, Up, Down }

    private bool Move(Direction direction)
    {
        var wasVisible = RingVisible;
        var previous = Current;
        ShowRing();
        var current = Resolve();
        if (current == null) return false;
        var list = InReach();
        var at = list.FindIndex(e => e.Target == current);
        // the first key shows where the focus is; it moves nothing yet
        if (at < 0 || !wasVisible || current != previous) return true;
        var from = list[at];
        var to = direction switch
        {
            Direction.Next => list[(at + 1) % list.Count],
            Direction.Previous => list[(at - 1 + list.Count) % list.Count],
            Direction.Left => Along(list, from, -1, horizontal: true) ?? (at > 0 ? list[at - 1] : from),
            Direction.Right => Along(list, from, +1, horizontal: true) ?? (at + 1 < list.Count ? list[at + 1] : from),
            Direction.Up => Along(list, from, +1, horizontal: false) ?? from,
            _ => Along(list, from, -1, horizontal: false) ?? from,
        };
        Focus(to.Target);
        return true;
    }

    // The nearest in one direction: along the row (overlapping it) for left and right, the nearest
    // by distance with the sideways part weighing double for up and down.
    private static Entry? Along(List<Entry> list, Entry from, int sign, bool horizontal)
    {
        Entry? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var e in list)
        {
            if (e.Target == from.Target) continue;
            var d = e.Centre - from.Centre;
            var main = horizontal ? d.X * sign : d.Y * sign;
            if (main <= 1f) continue;
            float side;
            if (horizontal)
            {
                var overlap = MathF.Min(e.Box.YMax, from.Box.YMax) - MathF.Max(e.Box.YMin, from.Box.YMin);
                if (overlap <= 0f) continue;
                side = 0f;
            }
            else
            {
                var overlap = MathF.Min(e.Box.XMax, from.Box.XMax) - MathF.Max(e.Box.XMin, from.Box.XMin);
                side = overlap > 0f ? 0f : MathF.Abs(d.X);
            }
            var score = main + 2f * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = e;
            }
        }
        return best;
    }

    /// <summary>The focused control, or when it is out of reach the one the focus goes to now.</summary>
    public IFocusable? Resolve()
    {
        if (Current != null && IsInReach(Current))
        {
            outOfReachSince = null;
            return Current;
        }
        if (Current is Component { IsActiveAndEnabled: true } c && Current.CanFocus)
        {
            // a popup closing over it still fades: the focus waits for it a moment rather than jumping away
            var now = stage.Time.UnscaledNow;
            outOfReachSince ??= now;
            if (now - outOfReachSince.Value < OutOfReachGraceSeconds)
            {
                stage.RequestFrame();
                return null;
            }
        }
        var list = InReach();
        if (list.Count == 0) return null;
        var back = returnPoint;
        Focus(back is { } point && Nearest(list, point) is { } kept ? kept.Target : PickFirst(list).Target);
        return Current;
    }

    // what lies where the focus was, give or take a little (a screen come back to is laid out as it was)
    private static Entry? Nearest(List<Entry> list, Vector2 point)
    {
        foreach (var e in list)
            if (e.Box.Contains(point)) return e;
        return null;
    }

    private static Entry PickFirst(List<Entry> list)
    {
        foreach (var e in list)
            if (e.Target is Component c && c.GetComponent<FirstFocus>() is { Enabled: true }) return e;
        return list[0];
    }

    // ---- what is in reach ----

    private readonly record struct Entry(IFocusable Target, Vector2 Centre, Rect Box, int Group);

    /// <summary>The controls in reach now, group by group (<see cref="FocusGroup"/>), each in reading order.</summary>
    public IReadOnlyList<IFocusable> Order() => InReach().ConvertAll(e => e.Target);

    private List<Entry> InReach()
    {
        var list = new List<Entry>();
        var all = stage.AllComponents;
        for (var i = 0; i < all.Count; i++)
            if (all[i] is IFocusable f && Box(all[i]) is { } box && IsInReach(f))
                list.Add(new Entry(f, box.Center, box, all[i].GetComponentInParent<FocusGroup>()?.Order ?? 0));
        SortInReadingOrder(list);
        SortByGroup(list);
        return list;
    }

    // a stable sort: the reading order stays within each group
    private static void SortByGroup(List<Entry> list)
    {
        if (list.TrueForAll(e => e.Group == list[0].Group)) return;
        var sorted = list.Select((e, i) => (e, i)).OrderBy(x => x.e.Group).ThenBy(x => x.i).Select(x => x.e).ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    /// <summary>Rows from the top, each left to right: two controls share a row when their centres are
    /// less than half the lower one's height apart.</summary>
    private static void SortInReadingOrder(List<Entry> list)
    {
        list.Sort((a, b) => b.Centre.Y.CompareTo(a.Centre.Y));
        var rowStart = 0;
        for (var i = 1; i <= list.Count; i++)
        {
            var newRow = i == list.Count
                || list[rowStart].Centre.Y - list[i].Centre.Y > 0.5f * MathF.Min(list[rowStart].Box.height, list[i].Box.height);
            if (!newRow) continue;
            list.Sort(rowStart, i - rowStart, Comparer<Entry>.Create((a, b) => a.Centre.X.CompareTo(b.Centre.X)));
            rowStart = i;
        }
    }

    private static Rect? Box(Component c)
    {
        if (!c.IsActiveAndEnabled || c.SceneObject.IsDestroying) return null;
        Span<Vector2> corners = stackalloc Vector2[4];
        c.Rect.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in corners)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        if (x1 - x0 < 1f || y1 - y0 < 1f) return null;
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Whether a click at the control's centre would reach it now, and it is visible enough to be seen.</summary>
    public bool IsInReach(IFocusable target)
    {
        if (target is not Component c || !target.CanFocus || Box(c) is not { } box) return false;
        var centre = box.Center;
        var screen = stage.ScreenSize;
        if (centre.X < 0 || centre.Y < 0 || centre.X > screen.X || centre.Y > screen.Y) return false;
        if (OpacityGroup.EffectiveAlpha(c.SceneObject) < 0.05f) return false;
        var hit = stage.Pointers.Raycast(centre);
        return hit != null && PointerInput.FindHandler<IFocusable>(hit.SceneObject) == c.SceneObject
            && OpacityGroup.IsInteractable(hit.SceneObject);
    }
}
