using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// Lets any thread hand work to the main thread: queued actions run once per frame, in the order they
/// were queued, all of them in the frame that finds them.
/// </summary>
public sealed class InvokeOnMainThread : Component
{
    private static InvokeOnMainThread? instance;
    private static readonly object lockObj = new();

    [NotCopied] private List<Action<object?>> actions = new();
    [NotCopied] private List<object?> args = new();

    /// <summary>Makes the queue's object once; call it on the main thread before any <see cref="Action"/>.</summary>
    public static void CreateInstance()
    {
        lock (lockObj)
        {
            if (SingletonComponent<InvokeOnMainThread>.IsLive(instance)) return;
        }
        var obj = new SceneObject("InvokeOnMainThread") { SurvivesSceneChanges = true };
        var created = obj.AddComponent<InvokeOnMainThread>();
        lock (lockObj)
        {
            created.actions = new List<Action<object?>>();
            created.args = new List<object?>();
            instance = created;
        }
    }

    /// <summary>Queues <paramref name="action"/> to be called with <paramref name="arg"/> on the main thread. Safe from any thread.</summary>
    public static void Action(Action<object?> action, object? arg)
    {
        lock (lockObj)
        {
            if (instance == null)
            {
                Log.Error("[InvokeOnMainThread] No instance: call CreateInstance on the main thread first. The action is dropped.");
                return;
            }
            instance.actions.Add(action);
            instance.args.Add(arg);
        }
        // a resting window would otherwise leave the action waiting for the next input
        Stage.Current?.Wake();
    }

    public override void OnFrame()
    {
        lock (lockObj)
        {
            while (actions.Count > 0)
            {
                // take it off first, so an action that throws does not run again next frame
                var action = actions[0];
                var arg = args[0];
                actions.RemoveAt(0);
                args.RemoveAt(0);
                try { action(arg); }
                catch (Exception e) { Log.Exception(nameof(InvokeOnMainThread), e); }
            }
        }
    }

    public override void OnDestroyed()
    {
        lock (lockObj)
        {
            if (ReferenceEquals(instance, this)) instance = null;
        }
    }
}
