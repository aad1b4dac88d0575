using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// A single instance that makes itself on first use: a scene object named after T, kept under the
/// shared "LGo" object that survives scene changes.
/// </summary>
public abstract class AutoSingleton<T> : Component where T : AutoSingleton<T>, new()
{
    private static T? mInstance;

    public static T Instance
    {
        get
        {
            if (!SingletonComponent<T>.IsLive(mInstance)) mInstance = SceneObject.FindAny<T>();
            if (mInstance == null)
            {
                var obj = new SceneObject(typeof(T).Name);
                mInstance = obj.AddComponent<T>();
                var lgo = SceneObject.Find("LGo");
                if (lgo == null)
                {
                    lgo = new SceneObject("LGo");
                    lgo.SurvivesSceneChanges = true;
                }
                obj.SetParent(lgo);
                lgo.SurvivesSceneChanges = true;
            }
            return mInstance;
        }
    }

    /// <summary>Does nothing; reaching it through <see cref="Instance"/> brings the instance into being.</summary>
    public void Startup() { }

    /// <summary>Called at the end of the creation hook.</summary>
    protected virtual void Init() { }

    /// <summary>Called by <see cref="DestroySelf"/> before the object goes.</summary>
    protected virtual void Dispose() { }

    public override void OnCreate()
    {
        if (!SingletonComponent<T>.IsLive(mInstance)) mInstance = (T)this;
        Log.Info(SceneObject.Name);
        SceneObject.SurvivesSceneChanges = true;
        Init();
    }

    public void DestroySelf()
    {
        Dispose();
        if (ReferenceEquals(mInstance, this)) mInstance = null;
        SceneObject.Destroy();
    }
}
