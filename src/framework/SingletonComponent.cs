using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// Base of the game's managers: the first component of each concrete type T records itself and is
/// handed out through <see cref="Instance"/>, so nobody has to hold a reference to a manager.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : Component
{
    // one slot per concrete manager type
    private static T? instance;

    /// <summary>The recorded instance; when none is alive, any live T in the scene is recorded first.</summary>
    public static T? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = SceneObject.FindAny<T>();
            if (instance == null)
            {
                Log.Warning($"[SingletonComponent] Returning null instance for component of type {typeof(T).FullName}.");
                return null;
            }
            return instance;
        }
    }

    /// <summary>True when a live instance is recorded. Never searches the scene.</summary>
    public static bool Exists() => IsLive(instance);

    /// <summary>Records this component's T as the instance, unless another live one already is.</summary>
    public bool SetInstance()
    {
        var own = GetComponent<T>();
        if (IsLive(instance) && !ReferenceEquals(instance, own))
        {
            Log.Warning("[SingletonComponent] Instance already set for type " + typeof(T).FullName);
            return false;
        }
        instance = own;
        return true;
    }

    /// <summary>Managers that override this call the base first.</summary>
    public override void OnCreate() => SetInstance();

    // A component the platform has destroyed, or one left behind by a stage that is no longer running, counts
    // as empty. One whose destruction is only queued still serves until the end of the frame (managers saving
    // on shutdown may still reach each other).
    internal static bool IsLive(Component? c) =>
        c != null && c.IsAlive && (Stage.Current == null || ReferenceEquals(c.Stage, Stage.Current));
}
