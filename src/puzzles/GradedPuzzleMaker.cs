using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>A made puzzle with the grade its solve earned.</summary>
public sealed record GradedPuzzle(MadePuzzle Puzzle, PuzzleGrading Grading)
{
    public PuzzleGrade Grade => Grading.Grade;
}

/// <summary>
/// Makes the puzzle of an endless code at a grade: the code's cuts are taken in order (the same
/// cuts <see cref="PuzzleMaker"/> takes), each graded, and the first of the grade asked for that
/// has one tiling is the puzzle, so size, grade and seed give the same puzzle on every machine.
/// </summary>
public static class GradedPuzzleMaker
{
    /// <summary>Cuts tried for the grade before settling for the nearest grade met on the way.</summary>
    public const int MaxCuts = 400;

    /// <summary>
    /// Whether a size offers a grade: at least one made puzzle in 25 of the size has it (over 200
    /// codes a size), so a code of the grade is found within a few dozen cuts. Few puzzles of many
    /// pieces can be solved without a guess, and four or five pieces never need many.
    /// </summary>
    public static bool Offers(int pieces, PuzzleGrade grade) => pieces >= EndlessPuzzles.MinPieces && pieces <= EndlessPuzzles.MaxPieces && grade switch
    {
        PuzzleGrade.Relaxed => pieces <= 8,
        PuzzleGrade.Normal => true,
        PuzzleGrade.Hard => pieces >= 5,
        _ => pieces >= 12,
    };

    /// <summary>
    /// The code's puzzle at <paramref name="grade"/>; when no cut in <see cref="MaxCuts"/> has it, the
    /// first puzzle met of the nearest grade, with that grade; null for a
    /// code that names no puzzle or when no cut at all had one tiling.
    /// </summary>
    public static GradedPuzzle? Make(PuzzleCode code, PuzzleGrade grade)
    {
        if (code.Kind != PuzzleKinds.Endless) return null;
        // the puzzle's code names the grade asked for, whatever grade the code came with
        code = PuzzleKinds.Endless.Graded(code, grade);
        using var cuts = new Cuts(code, grade);
        GradedPuzzle? nearest = null;
        for (var cut = 0; cut < MaxCuts; cut++)
        {
            if (cuts.Take(cut) is not var (made, level, grading)) continue;
            if (nearest != null && Math.Abs((grading?.Grade ?? PuzzleGrade.Hard) - grade) >= Math.Abs(nearest.Grade - grade)) continue;
            grading ??= PuzzleGrader.Grade(level);
            if (nearest != null && Math.Abs(grading.Grade - grade) >= Math.Abs(nearest.Grade - grade)) continue;
            nearest = new GradedPuzzle(made, grading);
            if (grading.Grade == grade) return nearest;
        }
        if (nearest == null) Log.Warning($"[GradedPuzzleMaker] No puzzle with one tiling for {code} in {MaxCuts} cuts");
        return nearest;
    }

    /// <summary>A cut with one tiling, its level and its grading (null when asked for no guesses and it needs one).</summary>
    private readonly record struct Tried(MadePuzzle Made, LevelData Level, PuzzleGrading? Grading);

    /// <summary>
    /// Cut <paramref name="cut"/> of the code, proved and graded; null when it fails the check or has
    /// other tilings, or when <paramref name="stopped"/> says between steps that no one will take it.
    /// </summary>
    private static Tried? Try(PuzzleCode code, PuzzleGrade grade, ulong stamp, int cut, Func<bool> stopped)
    {
        var text = PuzzleMaker.Cut(code.Pieces, new StableRandom(PuzzleMaker.SeedOf(code, cut)), stamp);
        if (text == null || stopped() || LevelFileChecker.Check(text) != null) return null;
        var made = new MadePuzzle(code, text, cut + 1);
        var level = made.CreateLevelData();
        // The proof first: it is cheaper than a grade.
        if (stopped() || !TilingSolver.Count(level).IsUnique || stopped()) return null;
        // Asked for a grade without guesses, a cut that needs one is at least Hard, which is all it takes to pass it over.
        return new Tried(made, level, grade <= PuzzleGrade.Normal ? PuzzleGrader.GradeWithoutGuessing(level) : PuzzleGrader.Grade(level));
    }

    /// <summary>
    /// The code's cuts, tried a few at a time (most cuts are passed over, so one thread would leave
    /// the player waiting) and taken in order: each cut's result depends on its index alone, so the
    /// first of the grade is the same one a single thread finds. The thread that takes the cuts tries
    /// them too, so it never waits on helpers that have not started.
    /// </summary>
    private sealed class Cuts : IDisposable
    {
        /// <summary>Threads that try cuts, the taking one among them.</summary>
        private static readonly int Threads = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        private readonly PuzzleCode code;
        private readonly PuzzleGrade grade;
        private readonly ulong stamp;
        private readonly Tried?[] results = new Tried?[MaxCuts];
        private readonly Exception?[] errors = new Exception?[MaxCuts];
        private readonly bool[] done = new bool[MaxCuts];
        private readonly object gate = new();
        private int next = -1;
        private volatile bool stopped;

        public Cuts(PuzzleCode code, PuzzleGrade grade)
        {
            this.code = code;
            this.grade = grade;
            stamp = PuzzleMaker.Stamp(code);
            for (var helper = 1; helper < Threads; helper++)
                Task.Run(() =>
                {
                    while (TryNext()) { }
                });
        }

        /// <summary>Tries the next cut no thread has taken; false when none is left.</summary>
        private bool TryNext()
        {
            int cut;
            if (stopped || (cut = Interlocked.Increment(ref next)) >= MaxCuts) return false;
            Tried? result = null;
            Exception? error = null;
            try { result = Try(code, grade, stamp, cut, () => stopped); }
            catch (Exception e) { error = e; } // raised where the cut is taken, as on one thread
            lock (gate)
            {
                results[cut] = result;
                errors[cut] = error;
                done[cut] = true;
                System.Threading.Monitor.PulseAll(gate);
            }
            return true;
        }

        /// <summary>Cut <paramref name="cut"/>'s result, tried here when no helper has taken it yet.</summary>
        public Tried? Take(int cut)
        {
            // Every cut before this one is done, so the next one untaken is this one or none.
            if (Volatile.Read(ref next) < cut) TryNext();
            lock (gate)
            {
                while (!done[cut]) System.Threading.Monitor.Wait(gate);
            }
            if (errors[cut] is { } error) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
            return results[cut];
        }

        /// <summary>Leaves the cuts past the one taken untried; a helper finishes the cut it is on and stops.</summary>
        public void Dispose() => stopped = true;
    }
}
