/*
 * Measures how often level making fails for each piece count, using the seeds from 0 up to the
 * given number. Each seed passes through three stages, cutting the puzzle, triangulating it into
 * file text and checking that text, and is counted at the first one that fails. Run checks the
 * arguments and changes two static settings around the work; Count runs the seeds in parallel and
 * fills one table row per piece count.
 */
using System.CommandLine;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Spectre.Console;

namespace Quadrelle.LevelGenerator;

/// <summary>How often a run fails, per piece count, over a range of seeds.</summary>
internal static class FailureRatesCommand
{
    public static Command Create()
    {
        var from = new Option<int>("--from") { Description = $"Fewest pieces (1 to {Limits.MaxPieces}).", DefaultValueFactory = _ => 2 };
        var to = new Option<int>("--to") { Description = $"Most pieces (--from to {Limits.MaxPieces}).", DefaultValueFactory = _ => 20 };
        var seeds = new Option<int>("--seeds") { Description = $"Seeds per piece count (0 .. N-1; N from 1 to {Limits.MaxSeeds}).", DefaultValueFactory = _ => 1000 };
        var angleOnly = new Option<bool>("--angle-test-only") { Description = "Snap with the angle test alone, without the guards that keep pieces apart." };
        var command = new Command("failure-rates", "Count failed runs and refused levels per piece count.") { from, to, seeds, angleOnly };
        command.SetAction(result => Run(result.GetValue(from), result.GetValue(to), result.GetValue(seeds), result.GetValue(angleOnly)));
        return command;
    }

    private static int Run(int from, int to, int seeds, bool angleOnly)
    {
        // The first problem found wins. The order matters for --to: its range starts at --from, so
        // --from 5 --to 3 is caught beforehand with a message that names both.
        var problem = Limits.Range("--from", from, 1, Limits.MaxPieces)
                      ?? (to < from ? $"piece counts {from}..{to} make no range." : null)
                      ?? Limits.Range("--to", to, from, Limits.MaxPieces)
                      ?? Limits.Range("--seeds", seeds, 1, Limits.MaxSeeds);
        if (problem != null) return ExitCodes.BadArgument(problem);
        // Both settings are static and outlive this command, so their values are kept here and put
        // back in the finally block. They are set before the parallel loop starts, so all seeds
        // run under the same snapping rule.
        var apart = PuzzleCreator.KeepPiecesApartWhenSnapping;
        var echo = Log.ConsoleLevel;
        PuzzleCreator.KeepPiecesApartWhenSnapping = !angleOnly;
        Log.ConsoleLevel = LogLevel.Error;
        using var interrupt = new Interrupt();
        try
        {
            return Count(from, to, seeds, interrupt);
        }
        finally
        {
            PuzzleCreator.KeepPiecesApartWhenSnapping = apart;
            Log.ConsoleLevel = echo;
        }
    }

    private static int Count(int from, int to, int seeds, Interrupt interrupt)
    {

        var table = new Table().AddColumns("pieces", "run fails", "triangulation fails", "check refuses", "of which off-grid", "good");
        for (var n = from; n <= to; n++)
        {
            int runFails = 0, triangulationFails = 0, refused = 0, offGrid = 0;
            // Seeds run on several threads, hence the Interlocked counters. Each has its own
            // Random made from the seed, so the figures do not depend on which thread runs first.
            Parallel.For(0, seeds, (seed, loop) =>
            {
                if (interrupt.Requested)
                {
                    // Stop keeps further seeds from starting; those already running go on to their
                    // end.
                    loop.Stop();
                    return;
                }
                Puzzle puzzle;
                try
                {
                    puzzle = PuzzleCreator.CreatePuzzle(n, new Random(seed));
                }
                catch (Exception)
                {
                    Interlocked.Increment(ref runFails);
                    return;
                }
                string text;
                try
                {
                    text = PuzzleCreatorWorker.CreateLevelFileContents(puzzle, PuzzleCreatorWorker.GetTriangles(puzzle.polygons));
                }
                catch (Exception)
                {
                    Interlocked.Increment(ref triangulationFails);
                    return;
                }
                // A good seed leaves without being counted; the good column is worked out from the
                // others.
                if (LevelFileChecker.Check(text) == null) return;
                Interlocked.Increment(ref refused);
                // Looks for a coordinate that is not a whole number, such as 2.5, which rounds to
                // 2. This is a part of the refused levels, so it is not subtracted again below.
                if (puzzle.polygons.SelectMany(p => p.points).Any(p => p.x != MathF.Round(p.x) || p.y != MathF.Round(p.y)))
                    Interlocked.Increment(ref offGrid);
            });
            // The counts for this piece count may cover only some of the seeds, so its row is left
            // out and the finished rows are printed.
            if (interrupt.Requested)
            {
                AnsiConsole.Write(table);
                Console.WriteLine($"Stopped by request at {n} pieces.");
                return ExitCodes.Interrupted;
            }
            // With 1000 seeds, 12 failed runs, 3 failed triangulations and 35 refusals, 950 are
            // good, shown as "950 (95.0%)".
            var good = seeds - runFails - triangulationFails - refused;
            table.AddRow(n.ToString(), Percent(runFails, seeds), Percent(triangulationFails, seeds), Percent(refused, seeds),
                offGrid.ToString(), Percent(good, seeds));
        }
        AnsiConsole.Write(table);
        return ExitCodes.Ok;
    }

    /// <summary>
    /// The divisor is never zero, because Run has refused fewer than one seed.
    /// </summary>
    private static string Percent(int part, int whole) => $"{part} ({100.0 * part / whole:0.0}%)";
}
