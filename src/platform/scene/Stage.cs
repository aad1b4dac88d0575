using System.Numerics;
using System.Reflection;

namespace Quadrelle.Platform;

/// <summary>
/// The loaded scene and its loop. One frame: input, components' start and frame callbacks, routines,
/// layout, drawing, end-of-frame routines, then the destruction of what was destroyed.
/// </summary>
public sealed class Stage
{
    [ThreadStatic] private static Stage? threadCurrent;
    // what tasks and threads started after a stage was made current see, so stages running side by side
    // (tests in parallel) do not lend each other to their workers
    private static readonly AsyncLocal<Stage?> flowCurrent = new();
    private static Stage? globalCurrent;

    /// <summary>
    /// The running stage: the last one created (or made current) on this thread, else the one current
    /// where this work was started, else the last one made anywhere.
    /// </summary>
    public static Stage? Current => threadCurrent ?? flowCurrent.Value ?? globalCurrent;

    private readonly List<SceneObject> roots = new();
    private readonly List<Component> all = new();
    private readonly List<Component> updaters = new();
    private readonly List<Component> toStart = new();
    private readonly List<object> destroyQueue = new();
    private bool sweepNeeded;
    private Vector2 screenSize;

    public GameTime Time { get; } = new();
    public RoutineRunner Routines { get; }

    /// <summary>Services of the machine: preferences, files, assets, audio, clock and the rest.</summary>
    public PlatformServices Services { get; }

    /// <summary>Bumped when the tree's order changes (objects added, moved, reordered, activated).</summary>
    public int DrawOrderVersion { get; private set; }

    /// <summary>Handles pointer events; the frame asks it to dispatch what the backend queued.</summary>
    public event Action<Stage>? InputPhase;
    /// <summary>Runs layout containers and scroll views after the frame callbacks.</summary>
    public event Action<Stage>? LayoutPhase;
    /// <summary>Draws the frame (the window backend subscribes; the headless runner does not draw).</summary>
    public event Action<Stage>? DrawPhase;

    /// <summary>Raised after the window was resized.</summary>
    public event Action? ScreenSizeChanged;

    /// <summary>Pointer, wheel and key activity the backend queued for the next frame.</summary>
    public InputQueue Input { get; } = new();

    /// <summary>Raised when the back key (Escape) is pressed, unless a claim took it.</summary>
    public event Action? BackPressed;

    /// <summary>
    /// Asked first when the back key is pressed, the latest added first: one that answers true takes the
    /// press (a page shown over everything closes), and nothing behind hears it.
    /// </summary>
    public event Func<bool>? BackClaimed;

    private bool ClaimBack()
    {
        if (BackClaimed?.GetInvocationList() is not { } claims) return false;
        for (var i = claims.Length - 1; i >= 0; i--)
        {
            try
            {
                if (((Func<bool>)claims[i]).Invoke()) return true;
            }
            catch (Exception e) { Log.Exception(claims[i].Target?.GetType().Name ?? nameof(Stage), e); }
        }
        return false;
    }

    /// <summary>Set by the window when it should close (Escape on the home screen, the close button).</summary>
    public bool QuitRequested { get; private set; }

    public Stage(Vector2 screenSize, PlatformServices? services = null)
    {
        this.screenSize = screenSize;
        Routines = new RoutineRunner(this);
        Services = services ?? PlatformServices.CreateDefault();
        DrawList = new DrawList(this);
        Layout = new LayoutSystem();
        LayoutPhase += Layout.Run;
        MakeCurrent();
    }

    /// <summary>Every active graphic in drawing order, with its clipping.</summary>
    public DrawList DrawList { get; }

    /// <summary>Takes the frame's keys before the stage's key event (keyboard focus, once attached).</summary>
    public IKeyRouter? KeyRouter { get; set; }

    /// <summary>Grid layouts and scroll views, run in the layout phase of each frame.</summary>
    public LayoutSystem Layout { get; }

    /// <summary>Makes this the stage that new scene objects join.</summary>
    public void MakeCurrent()
    {
        threadCurrent = this;
        if (flowCurrent.Value != this) flowCurrent.Value = this;
        globalCurrent = this;
    }

    /// <summary>The window's size in pixels.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            if (screenSize == value) return;
            screenSize = value;
            foreach (var r in roots) r.Rect.MarkDirty();
            frameRequested = true;
            ScreenSizeChanged?.Invoke();
        }
    }

    public IReadOnlyList<SceneObject> Roots => roots;
    internal List<SceneObject> RootList => roots;

    /// <summary>Every live component (in the order they were added).</summary>
    public IReadOnlyList<Component> AllComponents => all;

    // ---- the loop ----

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/>, after a rest of <paramref name="restedSeconds"/>
    /// in which no frame ran: the clock moves on by both, so timed waits come due, while what moves
    /// each frame moves by one frame's step.
    /// </summary>
    public void Frame(float deltaSeconds, float restedSeconds = 0f)
    {
        MakeCurrent();
        Time.UnscaledDeltaTime = deltaSeconds;
        Time.DeltaTime = deltaSeconds * Time.TimeScale;
        Time.Now += Time.DeltaTime + restedSeconds * Time.TimeScale;
        Time.UnscaledNow += deltaSeconds + restedSeconds;
        Time.FrameCount++;
        BeginRestRequests();

        InputPhase?.Invoke(this);
        var backs = Input.BackPressed ? 1 : 0;
        keyBatch.Clear();
        keyBatch.AddRange(Input.Keys);
        Input.Clear();
        foreach (var k in keyBatch)
        {
            if (KeyRouter?.Take(k) == true) continue;
            if (k.Key == Key.Escape) backs++;
            else
            {
                RaiseKey(k);
                KeyRouter?.Heard(k);
            }
        }
        for (var i = 0; i < backs; i++) RaiseBack();
        RunStarts();
        RunFrameCallbacks();
        Routines.Step();
        RunStarts();
        LayoutPhase?.Invoke(this);
        DrawPhase?.Invoke(this);
        drawnVersion = DrawOrderVersion;
        Routines.StepEndOfFrame();
        ProcessDestroyQueue();
        FramesRun++;
    }

    private readonly List<KeyPress> keyBatch = new();

    /// <summary>Raised for each key press of the frame except Escape, which is the back key, and the keys a key handler took.</summary>
    public event Action<KeyPress>? KeyPressed;

    private void RaiseKey(KeyPress k)
    {
        if (KeyPressed == null) return;
        foreach (var d in KeyPressed.GetInvocationList())
        {
            try { ((Action<KeyPress>)d).Invoke(k); }
            catch (Exception e) { Log.Exception(d.Target?.GetType().Name ?? nameof(Stage), e); }
        }
    }

    // ---- resting: a window with nothing moving draws no frames ----

    private bool frameRequested;
    private float wakeAtUnscaled = float.PositiveInfinity;
    private int drawnVersion = -1;
    private volatile bool woken;

    /// <summary>Frames run so far (the headless runner counts them to see the window rest).</summary>
    public int FramesRun { get; private set; }

    /// <summary>
    /// Something on screen moves: the next frame must run too. Tweens, scrolling and other per-frame
    /// motion call it every frame they move; timed routines need not, the stage sees their waits.
    /// </summary>
    public void RequestFrame() => frameRequested = true;

    /// <summary>A timed event <paramref name="seconds"/> of game time from now: the frame that reaches it must run.</summary>
    public void RequestFrameIn(float seconds)
    {
        if (seconds <= 0f) { frameRequested = true; return; }
        var at = Time.UnscaledNow + ToUnscaled(seconds);
        if (at < wakeAtUnscaled) wakeAtUnscaled = at;
    }

    /// <summary>From any thread: work waits for the main thread (a finished transfer, a queued action).</summary>
    public void Wake()
    {
        woken = true;
        WakeRequested?.Invoke();
    }

    /// <summary>Raised, on the calling thread, by <see cref="Wake"/>; the window uses it to end a rest early.</summary>
    public event Action? WakeRequested;

    /// <summary>True once <see cref="Wake"/> was called since the last frame.</summary>
    public bool IsWoken => woken;

    /// <summary>
    /// Seconds the loop may rest before the next frame unless input arrives: 0 while something is
    /// animating (or was changed and not yet drawn), infinity when only input can change the picture.
    /// Asked after a frame; what was asked for during it, or since, counts.
    /// </summary>
    public float RestSeconds
    {
        get
        {
            // what was added, moved or destroyed after drawing has not been seen yet
            if (frameRequested || DrawOrderVersion != drawnVersion) return 0f;
            var rest = wakeAtUnscaled - Time.UnscaledNow;
            var routineWait = Routines.NextWait();
            if (routineWait < float.PositiveInfinity) rest = MathF.Min(rest, ToUnscaled(routineWait));
            return MathF.Max(0f, rest);
        }
    }

    /// <summary>Whether anything animates: a tween, a routine that runs each frame, a change not yet drawn.</summary>
    public bool IsAnimating => RestSeconds <= 0f;

    private float ToUnscaled(float gameSeconds) =>
        Time.TimeScale > 0f ? gameSeconds / Time.TimeScale : float.PositiveInfinity;

    // the requests of the last frame were answered by this one; this frame's own start now
    private void BeginRestRequests()
    {
        woken = false;
        frameRequested = false;
        wakeAtUnscaled = float.PositiveInfinity;
    }

    /// <summary>Lays out the whole tree now (layout containers, scroll views).</summary>
    public void ForceLayout() => LayoutPhase?.Invoke(this);

    public void RaiseBack()
    {
        if (!ClaimBack()) BackPressed?.Invoke();
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>The window lost focus or was minimised (true), or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        frameRequested = true;
        var snapshot = all.ToArray();
        foreach (var c in snapshot)
            if (c.created && c.IsActiveAndEnabled) Call(c, paused ? Moment.Paused : Moment.Resumed);
    }

    /// <summary>Destroys everything: called when the window closes, so managers can save.</summary>
    public void Shutdown()
    {
        foreach (var r in roots.ToArray()) QueueDestroy(r);
        ProcessDestroyQueue();
        if (globalCurrent == this) globalCurrent = null;
        if (threadCurrent == this) threadCurrent = null;
        if (flowCurrent.Value == this) flowCurrent.Value = null;
    }

    private void RunStarts()
    {
        if (toStart.Count == 0) return;
        for (var i = 0; i < toStart.Count; i++)
        {
            var c = toStart[i];
            if (c.started || c.destroyed) continue;
            if (!c.IsActiveAndEnabled) continue;
            c.started = true;
            Call(c, Moment.Start);
        }
        toStart.RemoveAll(c => c.started || c.destroyed);
    }

    private void RunFrameCallbacks()
    {
        var n = updaters.Count;
        for (var i = 0; i < n; i++)
        {
            var c = updaters[i];
            if (!c.started || c.destroyed || !c.IsActiveAndEnabled) continue;
            try { c.OnFrame(); }
            catch (Exception e) { Log.Exception(c.GetType().Name, e); }
        }
        if (sweepNeeded) Sweep();
    }

    internal enum Moment { Create, Enable, Start, Disable, Destroy, Copied, Paused, Resumed }

    /// <summary>Runs one moment of a component; an exception is logged with its class and goes no further.
    /// A switch rather than a delegate, so activating and deactivating objects allocates nothing.</summary>
    internal static void Call(Component c, Moment moment)
    {
        // what a component wires up for itself is not copied with it
        var watched = moment <= Moment.Destroy;
        if (watched) ListenerLedger.Begin(c);
        try
        {
            switch (moment)
            {
                case Moment.Create: c.OnCreate(); break;
                case Moment.Enable: c.OnEnabled(); break;
                case Moment.Start: c.OnStart(); break;
                case Moment.Disable: c.OnDisabled(); break;
                case Moment.Destroy: c.OnDestroyed(); break;
                case Moment.Copied: c.OnCopied(); break;
                case Moment.Paused: c.OnAppPaused(true); break;
                case Moment.Resumed: c.OnAppPaused(false); break;
            }
        }
        catch (Exception e) { Log.Exception(c.GetType().Name, e); }
        finally { if (watched) ListenerLedger.End(); }
    }

    // ---- registry and lifecycle ----

    private static readonly Dictionary<Type, bool> overridesFrame = new();

    private static bool OverridesFrame(Type t)
    {
        lock (overridesFrame)
        {
            if (overridesFrame.TryGetValue(t, out var v)) return v;
            var m = t.GetMethod(nameof(Component.OnFrame), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            v = m != null && m.DeclaringType != typeof(Component);
            overridesFrame[t] = v;
            return v;
        }
    }

    internal void Register(Component c)
    {
        all.Add(c);
        if (c is Graphic) DrawOrderVersion++;
        if (OverridesFrame(c.GetType())) updaters.Add(c);
    }

    internal void Awaken(Component c)
    {
        if (c.created || c.destroyed) return;
        c.created = true;
        Call(c, Moment.Create);
        if (c.destroyed) return;
        if (c.Enabled && c.SceneObject.ActiveInHierarchy)
        {
            c.enabledCalled = true;
            Call(c, Moment.Enable);
        }
        if (!c.started) toStart.Add(c);
    }

    internal void SetEnabledState(Component c, bool enabled)
    {
        if (enabled)
        {
            c.enabledCalled = true;
            Call(c, Moment.Enable);
            if (!c.started) toStart.Add(c);
        }
        else if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Call(c, Moment.Disable);
        }
    }

    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        DrawOrderVersion++;
        obj.Rect.MarkDirty();
        Propagate(obj, active);
    }

    private void Propagate(SceneObject obj, bool active)
    {
        var comps = obj.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (active)
            {
                if (!c.created) Awaken(c);
                else if (c.Enabled && !c.enabledCalled)
                {
                    c.enabledCalled = true;
                    Call(c, Moment.Enable);
                }
            }
            else
            {
                c.StopAllRoutines();
                if (c.enabledCalled)
                {
                    c.enabledCalled = false;
                    Call(c, Moment.Disable);
                }
            }
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf) Propagate(child, active);
        }
    }

    /// <summary>Creates (and enables) every component of a freshly copied subtree that is active.</summary>
    internal void AwakenTree(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        Propagate(obj, true);
    }

    internal void QueueDestroy(object target)
    {
        switch (target)
        {
            case SceneObject o when !o.IsDestroying && !o.IsDestroyed:
                o.IsDestroying = true;
                destroyQueue.Add(o);
                break;
            case Component c when !c.destroyed:
                destroyQueue.Add(c);
                break;
        }
    }

    internal void ProcessDestroyQueue()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var t in batch)
            {
                if (t is SceneObject o) DestroyObject(o);
                else if (t is Component c) DestroyComponent(c);
            }
        }
        if (sweepNeeded) Sweep();
    }

    private void DestroyObject(SceneObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var child in o.ChildList.ToArray()) DestroyObject(child);
        foreach (var c in o.components.ToArray()) DestroyComponent(c);
        if (o.Parent != null) o.Parent.RemoveChild(o);
        else roots.Remove(o);
        o.Parent?.Rect.MarkLayoutDirty();
        o.SetParentSilently(null);
        o.IsDestroyed = true;
        DrawOrderVersion++;
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        c.StopAllRoutines();
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Call(c, Moment.Disable);
        }
        if (c.created) Call(c, Moment.Destroy);
        c.destroyed = true;
        if (c is not RectElement) c.SceneObject.RemoveFromComponents(c);
        if (c is Graphic) DrawOrderVersion++;
        sweepNeeded = true;
    }

    private void Sweep()
    {
        sweepNeeded = false;
        all.RemoveAll(c => c.destroyed);
        updaters.RemoveAll(c => c.destroyed);
        toStart.RemoveAll(c => c.destroyed);
    }

    internal void AddRoot(SceneObject o)
    {
        roots.Add(o);
        DrawOrderVersion++;
    }

    internal void RemoveRoot(SceneObject o)
    {
        roots.Remove(o);
        DrawOrderVersion++;
    }

    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    internal void MarkDrawOrderChanged() => DrawOrderVersion++;

    // ---- lookup ----

    internal SceneObject? FindObject(string name, bool includeInactive)
    {
        foreach (var r in roots)
        {
            var f = FindIn(r, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name, bool includeInactive)
    {
        if (o.IsDestroyed || o.IsDestroying) return null;
        if (!includeInactive && !o.ActiveSelf) return null;
        if (o.Name == name) return o;
        foreach (var c in o.ChildList)
        {
            var f = FindIn(c, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    internal T? FindComponent<T>(bool includeInactive) where T : class
    {
        foreach (var c in all)
            if (c is T t && !c.destroyed && !c.SceneObject.IsDestroying && (includeInactive || c.SceneObject.ActiveInHierarchy)) return t;
        return null;
    }

    internal List<T> FindComponents<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var c in all)
            if (c is T t && !c.destroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) list.Add(t);
        return list;
    }
}
