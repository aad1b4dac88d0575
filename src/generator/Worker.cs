using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// A job that runs units of work on its own thread until stopped, with progress, an end flag and
/// the error text of a failure. The main thread watches it through <see cref="WorkerBehaviour"/>.
/// </summary>
public abstract class Worker
{
    public string? error;
    private readonly object stopLock = new();
    private readonly object progressLock = new();
    private bool stopping;
    private bool stopped;
    private float progress;

    public Action? OnStopped { get; set; }

    protected abstract void DoWork();

    protected abstract void Begin();

    public virtual void StartWorker()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = GetType().Name };
        thread.Start();
    }

    protected virtual void SetStopped()
    {
        lock (stopLock) stopped = true;
        OnStopped?.Invoke();
    }

    public void Run()
    {
        try
        {
            Begin();
            while (!Stopping) DoWork();
        }
        catch (Exception e)
        {
            error = e.Message + "\n" + e.StackTrace;
        }
        SetStopped();
    }

    public void Stop()
    {
        lock (stopLock) stopping = true;
    }

    public bool Stopping
    {
        get { lock (stopLock) return stopping; }
    }

    public bool Stopped
    {
        get { lock (stopLock) return stopped; }
    }

    public float Progress
    {
        get { lock (progressLock) return progress; }
        protected set { lock (progressLock) progress = value; }
    }
}
