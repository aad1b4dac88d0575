using ferrix;

namespace ferrix.Tangrove;

/// <summary>
/// Makes one puzzle on its own thread, so the game's frames never wait for it. Start it with
/// <see cref="WorkerBehaviour.StartWorker"/>; the finished callback runs on the main thread, where
/// <see cref="Result"/> holds the puzzle (null, with <see cref="Worker.error"/> set or not, when none was made).
/// </summary>
public sealed class PuzzleMakerWorker : Worker
{
    private MadePuzzle? result;

    public PuzzleMakerWorker(PuzzleCode code) => Code = code;

    public PuzzleCode Code { get; }

    /// <summary>The made puzzle once the worker has stopped; read it after <see cref="Worker.Stopped"/>.</summary>
    public MadePuzzle? Result => Volatile.Read(ref result);

    protected override void Begin() { }

    protected override void DoWork()
    {
        Volatile.Write(ref result, PuzzleMaker.Make(Code));
        Progress = 1;
        Stop();
    }
}
