using System.CommandLine;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Spectre.Console;

namespace Quadrelle.LevelGenerator;

/// <summary>How the endless puzzles of each size grade, over codes drawn at random.</summary>
internal static class GradesCommand
{
    public static Command Create()
    {
        var from = new Option<int>("--from") { Description = $"Fewest pieces ({EndlessPuzzles.MinPieces} to {EndlessPuzzles.MaxPieces}).", DefaultValueFactory = _ => EndlessPuzzles.MinPieces };
        var to = new Option<int>("--to") { Description = $"Most pieces (--from to {EndlessPuzzles.MaxPieces}).", DefaultValueFactory = _ => EndlessPuzzles.MaxPieces };
        var codes = new Option<int>("--codes") { Description = $"Codes per piece count (1 to {Limits.MaxCount}).", DefaultValueFactory = _ => 200 };
        var command = new Command("grades", "Grade the endless puzzles of codes drawn at random, per piece count.") { from, to, codes };
        command.SetAction(result => Run(result.GetValue(from), result.GetValue(to), result.GetValue(codes)));
        return command;
    }

    private static int Run(int from, int to, int codes)
    {
        var problem = Limits.Range("--from", from, EndlessPuzzles.MinPieces, EndlessPuzzles.MaxPieces)
                      ?? (to < from ? $"piece counts {from}..{to} make no range." : null)
                      ?? Limits.Range("--to", to, from, EndlessPuzzles.MaxPieces)
                      ?? Limits.Range("--codes", codes, 1, Limits.MaxCount);
        if (problem != null) return ExitCodes.BadArgument(problem);
        var echo = Log.ConsoleLevel;
        Log.ConsoleLevel = LogLevel.Error;
        using var interrupt = new Interrupt();
        try
        {
            var table = new Table().AddColumns("pieces", "Relaxed", "Normal", "Hard", "Fiendish", "guesses on the path (mean)");
            for (var n = from; n <= to && !interrupt.Requested; n++)
            {
                var random = new Random(n);
                var drawn = Enumerable.Range(0, codes).Select(_ => PuzzleKinds.Endless.New(n, random)).ToArray();
                var gradings = new PuzzleGrading?[codes];
                Parallel.For(0, codes, (k, loop) =>
                {
                    if (interrupt.Requested) loop.Stop();
                    else if (PuzzleMaker.Make(drawn[k]) is { } made)
                    {
                        gradings[k] = PuzzleGrader.Grade(made.CreateLevelData());
                    }
                });
                var graded = gradings.OfType<PuzzleGrading>().ToList();
                string Count(PuzzleGrade g) => graded.Count(x => x.Grade == g).ToString();
                table.AddRow(n.ToString(), Count(PuzzleGrade.Relaxed), Count(PuzzleGrade.Normal), Count(PuzzleGrade.Hard), Count(PuzzleGrade.Fiendish),
                    $"{graded.Average(x => x.Guesses):0.00}");
            }
            AnsiConsole.Write(table);
            return interrupt.Requested ? ExitCodes.Interrupted : ExitCodes.Ok;
        }
        finally
        {
            Log.ConsoleLevel = echo;
        }
    }
}
