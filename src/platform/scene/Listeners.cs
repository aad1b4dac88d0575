namespace Quadrelle.Platform;

/// <summary>Calls every listener of an event on its own, so one that fails is logged and the rest still run.</summary>
internal static class Listeners
{
    public static void Invoke(Action? handlers, string owner)
    {
        if (handlers == null) return;
        // enumerated, not copied out: a scroll view raises its event every frame it moves
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try { d(); }
            catch (Exception ex) { Log.Exception(NameOf(d, owner), ex); }
        }
    }

    public static void Invoke<T>(Action<T>? handlers, T value, string owner)
    {
        if (handlers == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try { d(value); }
            catch (Exception ex) { Log.Exception(NameOf(d, owner), ex); }
        }
    }

    // the listening component's class when there is one, else the class that raised the event
    private static string NameOf(Delegate d, string owner) => d.Target is Component c ? c.GetType().Name : owner;
}
