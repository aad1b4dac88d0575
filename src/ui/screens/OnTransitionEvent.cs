using Quadrelle.Platform;

namespace ferrix;

/// <summary>A parameterless event whose listeners the scene binds; raised on every show or hide of a screen.</summary>
public sealed class OnTransitionEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Calls every listener; one that fails is logged and the rest still run.</summary>
    public void Invoke()
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Exception(listeners[i].Target?.GetType().Name ?? nameof(OnTransitionEvent), e); }
        }
    }
}
