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
        var from = new Option<int>("--from") { Description = "Fewest pieces.", DefaultValueFactory = _ => 2 };
        var to = new Option<int>("--to") { Description = "Most pieces.", DefaultValueFactory = _ => 20 };
        var seeds = new Option<int>("--seeds") { Description = "Seeds per piece count (0 .. N-1).", DefaultValueFactory = _ => 1000 };
        var angleOnly = new Option<bool>("--angle-test-only") { Description = "Snap with the angle test alone, without the guards that keep pieces apart." };
        var command = new Command("failure-rates", "Count failed runs and refused levels per piece count.") { from, to, seeds, angleOnly };
        command.SetAction(result => Run(result.GetValue(from), result.GetValue(to), result.GetValue(seeds), result.GetValue(angleOnly)));
        return command;
    }

    private static int Run(int from, int to, int seeds, bool angleOnly)
    {
        PuzzleCreator.KeepPiecesApartWhenSnapping = !angleOnly;
        if (from < 1 || to < from) return ExitCodes.BadArgument($"piece counts {from}..{to} make no range.");
        if (seeds < 1) return ExitCodes.BadArgument("--seeds must be at least 1.");
        Log.ConsoleLevel = LogLevel.Error;

        var table = new Table().AddColumns("pieces", "run fails", "triangulation fails", "check refuses", "of which off-grid", "good");
        for (var n = from; n <= to; n++)
        {
            int runFails = 0, triangulationFails = 0, refused = 0, offGrid = 0;
            Parallel.For(0, seeds, seed =>
            {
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
                if (LevelFileChecker.Check(text) == null) return;
                Interlocked.Increment(ref refused);
                if (puzzle.polygons.SelectMany(p => p.points).Any(p => p.x != MathF.Round(p.x) || p.y != MathF.Round(p.y)))
                    Interlocked.Increment(ref offGrid);
            });
            var good = seeds - runFails - triangulationFails - refused;
            table.AddRow(n.ToString(), Percent(runFails, seeds), Percent(triangulationFails, seeds), Percent(refused, seeds),
                offGrid.ToString(), Percent(good, seeds));
        }
        AnsiConsole.Write(table);
        return ExitCodes.Ok;
    }

    private static string Percent(int part, int whole) => $"{part} ({100.0 * part / whole:0.0}%)";
}
