using System.Collections;

namespace Quadrelle.Platform;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. Override the moments you need:
/// <see cref="OnCreate"/> (when the object is first active), <see cref="OnEnabled"/>/<see cref="OnDisabled"/>,
/// <see cref="OnStart"/> (before its first frame, only while active), <see cref="OnFrame"/> (once per frame),
/// <see cref="OnAppPaused"/> (window loses focus or is minimised, and back), <see cref="OnDestroyed"/>.
/// An exception thrown from any of them is logged with the class name and the frame goes on.
/// </summary>
public abstract class Component
{
    [NotCopied] private SceneObject? sceneObject;
    [NotCopied] internal bool created, started, enabledCalled, destroyed;
    [NotCopied] internal List<Routine>? routines;
    // this type's fields of delegate type, which the listener ledger watches; set when attached
    [NotCopied] internal System.Reflection.FieldInfo[] ledgerFields = Array.Empty<System.Reflection.FieldInfo>();
    private bool enabled = true;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");
    public RectElement Rect => SceneObject.Rect;
    public Stage Stage => SceneObject.Stage;
    public string Name => SceneObject.Name;

    /// <summary>False once the component or its object was destroyed.</summary>
    public bool IsAlive => !destroyed && sceneObject is { IsDestroyed: false };
    public bool IsDestroyed => destroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (this is Graphic) sceneObject?.Stage.MarkDrawOrderChanged();
            if (sceneObject != null && sceneObject.ActiveInHierarchy && created) Stage.SetEnabledState(this, value);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && sceneObject is { ActiveInHierarchy: true };

    internal void Attach(SceneObject owner) => sceneObject = owner;

    public virtual void OnCreate() { }
    public virtual void OnEnabled() { }
    public virtual void OnStart() { }
    public virtual void OnFrame() { }
    public virtual void OnDisabled() { }
    public virtual void OnAppPaused(bool paused) { }
    public virtual void OnDestroyed() { }

    /// <summary>Called on a fresh copy after all of its fields were copied, before it is created.</summary>
    public virtual void OnCopied() { }

    // ---- component helpers ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (this is RectElement) throw new InvalidOperationException("A RectElement goes only with its object.");
        Stage.QueueDestroy(this);
    }

    // ---- timed routines ----

    /// <summary>
    /// Starts a routine: runs it now up to its first yield, then resumes it each frame as its yields say.
    /// A routine stops when it ends, is stopped, or when its component is destroyed or its object made inactive.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var r = new Routine(this, body);
        if (!IsActiveAndEnabled && !(sceneObject?.ActiveInHierarchy ?? false))
        {
            Log.Warning($"[{GetType().Name}] Routine could not be started because '{sceneObject?.Name}' is inactive.");
            r.Finish();
            return r;
        }
        (routines ??= new List<Routine>()).Add(r);
        Stage.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => routines?.Remove(r);

    public override string ToString() => sceneObject != null ? $"{sceneObject.Name} ({GetType().Name})" : GetType().Name;
}
