using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>
/// A node of the scene tree: a name, an active flag, a parent, ordered children and components.
/// Every object carries a <see cref="RectElement"/> as its first component.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    internal readonly List<Component> components = new();
    private SceneObject? parent;
    private bool activeSelf = true;
    // components with delegate fields on this object and below it: the listener ledger walks only where there are some
    internal int ledgerHolders;

    public string Name { get; set; }
    public Stage Stage { get; }
    public RectElement Rect { get; }

    /// <summary>Set once the object has been destroyed (at the end of the frame it was asked for).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destruction was asked for this frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Kept when the scene changes. We have one scene, so this is only a mark.</summary>
    public bool SurvivesSceneChanges { get; set; }

    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
        : this(name, parent, Stage.Current ?? throw new InvalidOperationException("No stage is running; create a Stage first."))
    {
    }

    internal SceneObject(string name, SceneObject? parent, Stage stage)
    {
        Name = name;
        Stage = stage;
        Rect = new RectElement();
        Rect.Attach(this);
        AddToComponents(Rect);
        Stage.Register(Rect);
        if (parent != null)
        {
            this.parent = parent;
            parent.children.Add(this);
            parent.AddLedgerHolders(ledgerHolders);
            parent.Rect.MarkLayoutDirty();
            Stage.MarkDrawOrderChanged();
        }
        else stage.AddRoot(this);
    }

    public SceneObject? Parent => parent;
    public IReadOnlyList<SceneObject> Children => children;
    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.parent)
                if (!o.activeSelf || o.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Stage.OnActiveChanged(this, isActive);
    }

    // ---- hierarchy ----

    public int SiblingIndex
    {
        get => parent != null ? parent.children.IndexOf(this) : Stage.RootIndex(this);
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        var list = parent != null ? parent.children : Stage.RootList;
        var cur = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (cur == index) return;
        list.RemoveAt(cur);
        list.Insert(index, this);
        Stage.MarkDrawOrderChanged();
        parent?.Rect.MarkLayoutDirty();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this object under <paramref name="newParent"/> (null: a root).</summary>
    /// <param name="worldPositionStays">keep the world placement (true) or the local values (false)</param>
    public void SetParent(SceneObject? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent!.Name}'.");

        var wasActive = ActiveInHierarchy;
        Matrix3x2 world = default;
        if (worldPositionStays) world = Rect.LocalToWorldMatrix;

        var oldParent = parent;
        if (parent != null)
        {
            parent.children.Remove(this);
            parent.AddLedgerHolders(-ledgerHolders);
        }
        else Stage.RemoveRoot(this);
        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            parent.AddLedgerHolders(ledgerHolders);
        }
        else Stage.AddRoot(this);

        oldParent?.Rect.MarkLayoutDirty();
        parent?.Rect.MarkLayoutDirty();
        Rect.OnParentChanged();
        if (worldPositionStays) Rect.SetWorldMatrix(world);
        Stage.MarkDrawOrderChanged();

        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Stage.OnActiveChanged(this, isActive);
    }

    public bool IsChildOf(SceneObject other)
    {
        for (var p = this; p != null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>A direct or deeper child with this name; "a/b" walks a path.</summary>
    public SceneObject? FindChild(string path)
    {
        var cur = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in cur.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(RectElement))
            throw new ArgumentException($"Cannot add {type.FullName} as a component.");
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        c.Attach(this);
        AddToComponents(c);
        Stage.Register(c);
        if (ActiveInHierarchy) Stage.Awaken(c);
    }

    internal void AttachCopiedComponent(Component c)
    {
        c.Attach(this);
        AddToComponents(c);
        Stage.Register(c);
    }

    private void AddToComponents(Component c)
    {
        c.ledgerFields = ListenerLedger.DelegateFields(c.GetType());
        components.Add(c);
        if (c.ledgerFields.Length > 0) AddLedgerHolders(1);
    }

    internal void RemoveFromComponents(Component c)
    {
        if (components.Remove(c) && c.ledgerFields.Length > 0) AddLedgerHolders(-1);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First T on this object or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in children) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>First T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- lookup, copy, destroy ----

    /// <summary>The first live active object with this name in the scene, or null.</summary>
    public static SceneObject? Find(string name, bool includeInactive = false) =>
        Stage.Current?.FindObject(name, includeInactive);

    /// <summary>Any live component of type T on an active object, or null.</summary>
    public static T? FindAny<T>(bool includeInactive = false) where T : class =>
        Stage.Current?.FindComponent<T>(includeInactive);

    /// <summary>All live components of type T in the scene.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class =>
        Stage.Current?.FindComponents<T>(includeInactive) ?? new List<T>();

    /// <summary>
    /// A deep copy of this subtree. Component fields are copied; references that point inside the
    /// subtree are pointed at the copies, all others keep their target.
    /// </summary>
    public SceneObject Copy(SceneObject? parent = null, bool worldPositionStays = false) =>
        TemplateCopier.Copy(this, parent, worldPositionStays);

    /// <summary>Copies a template and returns the copy's component matching the template's.</summary>
    public static T Copy<T>(T template, SceneObject? parent = null, bool worldPositionStays = false) where T : Component
    {
        var copy = template.SceneObject.Copy(parent, worldPositionStays);
        var index = template.SceneObject.components.IndexOf(template);
        return (T)copy.components[index];
    }

    /// <summary>Destroys this object and its subtree at the end of the frame.</summary>
    public void Destroy() => Stage.QueueDestroy(this);

    public override string ToString() => Name;

    // internal helpers for the stage and the copier
    internal List<SceneObject> ChildList => children;

    /// <summary>Adds a child without telling anyone (the copier attaches a copy before it is created).</summary>
    internal void AddChildSilently(SceneObject child)
    {
        child.parent = this;
        children.Add(child);
        AddLedgerHolders(child.ledgerHolders);
    }

    /// <summary>Takes a destroyed child out of the list.</summary>
    internal void RemoveChild(SceneObject child)
    {
        if (children.Remove(child)) AddLedgerHolders(-child.ledgerHolders);
    }

    private void AddLedgerHolders(int n)
    {
        if (n == 0) return;
        for (var o = this; o != null; o = o.parent) o.ledgerHolders += n;
    }
    internal void SetActiveSilently(bool value) => activeSelf = value;
    internal void SetParentSilently(SceneObject? p) => parent = p;
}
