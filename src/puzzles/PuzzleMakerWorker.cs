using ferrix;

namespace ferrix.Tangrove;

/// <summary>
/// Makes one puzzle on its own thread, so the game's frames never wait for it. Start it with
/// <see cref="WorkerBehaviour.StartWorker"/>; the finished callback runs on the main thread, where
/// <see cref="Result"/> holds the puzzle with its grading (null, with <see cref="Worker.error"/> set or
/// not, when none was made).
/// </summary>
public sealed class PuzzleMakerWorker : Worker
{
    private MadePuzzle? result;
    private readonly Func<MadePuzzle?> make;

    /// <param name="code">The code asked for.</param>
    /// <param name="make">How to make it, when not simply by its code (a kind may serve another code's puzzle in its place); runs on the worker's thread.</param>
    public PuzzleMakerWorker(PuzzleCode code, Func<MadePuzzle?>? make = null)
    {
        Code = code;
        this.make = make ?? (() => PuzzleMaker.Make(code));
    }

    /// <summary>The code asked for; the puzzle made may carry another (see the constructor's make).</summary>
    public PuzzleCode Code { get; }

    /// <summary>The made puzzle once the worker has stopped; read it after <see cref="Worker.Stopped"/>.</summary>
    public MadePuzzle? Result => Volatile.Read(ref result);

    protected override void Begin() { }

    protected override void DoWork()
    {
        Volatile.Write(ref result, make()?.WithGrading());
        Progress = 1;
        Stop();
    }
}
