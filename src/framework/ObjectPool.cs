using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// Copies of one template kept for reuse. A resting copy waits hidden under the pool's parent; a taken
/// copy is shown and placed by its user, who gives it back through one of the return operations.
/// </summary>
public sealed class ObjectPool
{
    /// <summary>How copies are hidden on return and shown on take.</summary>
    public enum PoolBehaviour
    {
        /// <summary>Deactivate / activate the copy's object.</summary>
        SceneObject = 0,
        /// <summary>Group opacity 0, not interactable, not blocking / opacity 1, interactable, blocking.</summary>
        OpacityGroup = 1,
    }

    private readonly SceneObject objectTemplate;
    private readonly List<PoolObject> poolObjects = new();
    private readonly RectElement parent;
    private readonly PoolBehaviour poolBehaviour;

    public ObjectPool(SceneObject objectTemplate, int initialSize, RectElement parent, PoolBehaviour poolBehaviour = PoolBehaviour.SceneObject)
    {
        this.objectTemplate = objectTemplate;
        this.parent = parent;
        this.poolBehaviour = poolBehaviour;
        for (var i = 0; i < initialSize; i++) CreateObject();
    }

    public ObjectPool(SceneObject objectTemplate, int initialSize, SceneObject parent, PoolBehaviour poolBehaviour = PoolBehaviour.SceneObject)
        : this(objectTemplate, initialSize, parent.Rect, poolBehaviour) { }

    public SceneObject ObjectTemplate => objectTemplate;
    public RectElement Parent => parent;
    public PoolBehaviour Behaviour => poolBehaviour;

    /// <summary>Every copy this pool made, oldest first.</summary>
    public IReadOnlyList<PoolObject> PoolObjects => poolObjects;

    private PoolObject CreateObject()
    {
        var copy = objectTemplate.Copy(parent.SceneObject);
        // a template that was itself a pooled copy brings its marker along; one marker per copy
        var po = copy.GetComponent<PoolObject>() ?? copy.AddComponent<PoolObject>();
        po.pool = this;
        if (poolBehaviour == PoolBehaviour.OpacityGroup)
            po.opacityGroup = copy.GetComponent<OpacityGroup>() ?? copy.AddComponent<OpacityGroup>();
        poolObjects.Add(po);
        ReturnObjectToPool(po);
        return po;
    }

    // ---- taking ----

    public SceneObject GetObject() => GetObject(out _);

    public SceneObject GetObject(out bool instantiated)
    {
        instantiated = false;
        PoolObject? po = null;
        foreach (var candidate in poolObjects)
        {
            if (candidate.isInPool) { po = candidate; break; }
        }
        if (po == null)
        {
            po = CreateObject();
            instantiated = true;
        }
        Show(po);
        po.isInPool = false;
        return po.SceneObject;
    }

    public SceneObject GetObject(RectElement parent) => GetObject(parent, out _);

    public SceneObject GetObject(RectElement parent, out bool instantiated)
    {
        var obj = GetObject(out instantiated);
        obj.SetParent(parent.SceneObject, false);
        return obj;
    }

    public SceneObject GetObject(SceneObject parent) => GetObject(parent.Rect, out _);
    public SceneObject GetObject(SceneObject parent, out bool instantiated) => GetObject(parent.Rect, out instantiated);

    public T GetObject<T>() where T : class => Typed<T>(GetObject(out _));
    public T GetObject<T>(out bool instantiated) where T : class => Typed<T>(GetObject(out instantiated));
    public T GetObject<T>(RectElement parent) where T : class => Typed<T>(GetObject(parent, out _));
    public T GetObject<T>(RectElement parent, out bool instantiated) where T : class => Typed<T>(GetObject(parent, out instantiated));
    public T GetObject<T>(SceneObject parent) where T : class => Typed<T>(GetObject(parent.Rect, out _));
    public T GetObject<T>(SceneObject parent, out bool instantiated) where T : class => Typed<T>(GetObject(parent.Rect, out instantiated));

    private static T Typed<T>(SceneObject obj) where T : class =>
        obj.GetComponent<T>() ?? throw new InvalidOperationException($"The pooled copy '{obj.Name}' has no {typeof(T).Name}.");

    // ---- returning ----

    /// <summary>Puts a copy back to rest, hidden under the pool's parent. Returning a resting copy changes nothing.</summary>
    public void ReturnObjectToPool(PoolObject poolObject)
    {
        poolObject.SceneObject.SetParent(parent.SceneObject, false);
        Hide(poolObject);
        poolObject.isInPool = true;
    }

    /// <summary>Returns an object to whichever pool made it; an object no pool made is logged and left alone.</summary>
    public static void ReturnObjectToPool(SceneObject element)
    {
        var po = element.GetComponent<PoolObject>();
        if (po == null || po.pool == null)
        {
            Log.Warning("[ObjectPool] ReturnToPool: The sceneObject " + element.Name + " does not belong to any pool.");
            return;
        }
        po.pool.ReturnObjectToPool(po);
    }

    public static void ReturnObjectToPool(Component element) => ReturnObjectToPool(element.SceneObject);

    /// <summary>Returns every copy of this pool, resting or not.</summary>
    public void ReturnAllObjectsToPool()
    {
        foreach (var po in poolObjects) ReturnObjectToPool(po);
    }

    /// <summary>Returns every child of <paramref name="parent"/>, last child first, so the indices stay valid.</summary>
    public static void ReturnChildObjectsToPool(SceneObject parent)
    {
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            if (i >= parent.ChildCount) continue;
            ReturnObjectToPool(parent.GetChild(i));
        }
    }

    public static void ReturnChildObjectsToPool(RectElement parent) => ReturnChildObjectsToPool(parent.SceneObject);

    /// <summary>An inactive element to keep resting copies in: nothing under it is drawn.</summary>
    public static RectElement CreatePoolContainer(RectElement containerParent, string name)
    {
        var container = new SceneObject(name);
        container.SetActive(false);
        container.SetParent(containerParent.SceneObject, true);
        return container.Rect;
    }

    public static RectElement CreatePoolContainer(SceneObject containerParent, string name) => CreatePoolContainer(containerParent.Rect, name);

    // ---- hide and show ----

    private void Show(PoolObject po)
    {
        if (poolBehaviour == PoolBehaviour.SceneObject) po.SceneObject.SetActive(true);
        else SetGroup(po, 1f, true);
    }

    private void Hide(PoolObject po)
    {
        if (poolBehaviour == PoolBehaviour.SceneObject) po.SceneObject.SetActive(false);
        else SetGroup(po, 0f, false);
    }

    private static void SetGroup(PoolObject po, float alpha, bool on)
    {
        var g = po.opacityGroup ??= po.GetComponent<OpacityGroup>() ?? po.AddComponent<OpacityGroup>();
        g.Alpha = alpha;
        g.Interactable = on;
        g.BlocksPointer = on;
    }
}
