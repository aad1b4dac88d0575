using Quadrelle.Platform;

namespace ferrix;

/// <summary>Polls a worker once per frame and hands it to the callback on the main thread when it has stopped.</summary>
public class WorkerBehaviour : Component
{
    private Worker? worker;
    private Action<Worker>? finishedCallback;

    public static WorkerBehaviour StartWorker(Worker worker, Action<Worker> finishedCallback)
    {
        var behaviour = new SceneObject("worker").AddComponent<WorkerBehaviour>();
        behaviour.Run(worker, finishedCallback);
        return behaviour;
    }

    public void Run(Worker worker, Action<Worker> finishedCallback)
    {
        this.worker = worker;
        this.finishedCallback = finishedCallback;
        worker.StartWorker();
    }

    public override void OnFrame()
    {
        if (worker == null || !worker.Stopped) return;
        var done = worker;
        worker = null;
        finishedCallback!(done);
        SceneObject.Destroy();
    }
}
