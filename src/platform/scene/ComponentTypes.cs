using System.Reflection;

namespace Quadrelle.Platform;

/// <summary>What the stage learns about each component type the first time one is added.</summary>
public static class ComponentTypes
{
    /// <summary>
    /// Learns every component type of the assemblies on a worker, so building the scene finds each one
    /// known (the listener ledger's look at a type's fields costs several milliseconds over the whole
    /// scene); meant to run while the window opens.
    /// </summary>
    public static Task LearnInBackground(params Assembly[] assemblies) => Task.Run(() =>
    {
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
                if (t is { IsAbstract: false, ContainsGenericParameters: false } && t.IsSubclassOf(typeof(Component)))
                    ListenerLedger.DelegateFields(t);
        }
    });
}
