/*
 * Defines the check command, which turns its paths into a list of files, runs CheckFile on each
 * and prints a line for each bad one, then a total. The whole list is built first, so a path that
 * does not exist ends the command before any file is checked. CheckFile returns problems,
 * exceptions included, as text, which lets the loop go on to the next file. The exit code
 * separates all good, some bad, stopped and wrong arguments.
 */
using System.CommandLine;
using ferrix.Tangrove;

namespace Quadrelle.LevelGenerator;

/// <summary>Validates level files; one line per bad file.</summary>
internal static class CheckCommand
{
    public static Command Create()
    {
        var paths = new Argument<string[]>("paths")
        {
            Description = "Level files, or folders searched for *.json files (with their subfolders).",
            Arity = ArgumentArity.OneOrMore,
        };
        var unique = new Option<bool>("--unique")
        {
            Description = "Also count each good level's tilings at whole grid positions: a level with another tiling is bad.",
        };
        var command = new Command("check", "Check level files: members, bounds, and an exact tiling of the board.") { paths, unique };
        command.SetAction(result => Run(result.GetValue(paths)!, result.GetValue(unique)));
        return command;
    }

    private static int Run(string[] paths, bool unique)
    {
        var files = new List<string>();
        foreach (var path in paths)
        {
            // Files found in a folder are sorted by ordinal comparison, so the report has the same
            // order under any culture. A file named directly needs no .json ending, and one
            // reached through two arguments is checked and counted twice.
            if (Directory.Exists(path))
                files.AddRange(Directory.EnumerateFiles(path, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
            else if (File.Exists(path)) files.Add(path);
            else return ExitCodes.BadArgument($"no such file or folder: {path}");
        }

        var bad = 0;
        var checkedCount = 0;
        using var interrupt = new Interrupt();
        foreach (var file in files)
        {
            // Asked between files only, so a file in progress is finished and checkedCount holds
            // just the files that were completed.
            if (interrupt.Requested) break;
            checkedCount++;
            var problem = CheckFile(file, unique);
            if (problem == null) continue;
            bad++;
            Console.WriteLine($"{file}: {problem}");
        }
        if (interrupt.Requested)
        {
            Console.WriteLine($"Stopped by request after {checkedCount} of {files.Count} files, {bad} bad.");
            return ExitCodes.Interrupted;
        }
        Console.WriteLine($"{files.Count} file{(files.Count == 1 ? "" : "s")} checked, {bad} bad.");
        return bad == 0 ? ExitCodes.Ok : ExitCodes.Failed;
    }

    /// <summary>Null for a good level file, else its problem; a file too large for any level is not read.</summary>
    internal static string? CheckFile(string file, bool unique = false)
    {
        try
        {
            var length = new FileInfo(file).Length;
            // The length is in bytes and the limit in characters. Decoding gives no more
            // characters than bytes, so a file that passes here cannot exceed the limit as text.
            if (length > LevelLimits.MaxFileChars) return $"too large: {length} bytes, at most {LevelLimits.MaxFileChars}";
            var text = File.ReadAllText(file);
            // Tilings are counted only for a text the checker accepts, so TilingProblem can build
            // its LevelData without checking the text again.
            return LevelFileChecker.Check(text) ?? (unique ? TilingProblem(text) : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot read: " + e.Message;
        }
        catch (Exception e)
        {
            // whatever else a hostile file finds in the checker, it is that file's line, and the rest are still checked
            return "cannot be checked: " + e.Message.Split('\n')[0];
        }
    }

    /// <summary>Null when the level has one tiling only, else what the count found.</summary>
    private static string? TilingProblem(string text)
    {
        var level = new LevelData(TextAsset.FromText("level", text), "check", 0);
        var result = TilingSolver.Count(level);
        switch (result.Outcome)
        {
            case TilingOutcome.One:
                return null;
            case TilingOutcome.Several:
                var pieces = level.PolygonDatas;
                // Index i is the same piece in both tilings, and only pieces that lie elsewhere
                // are named, as in "piece 1 at [3, 0]".
                var moved = Enumerable.Range(0, pieces.Count)
                    .Where(i => result.OtherTiling![i] != pieces[i].gridBounds.Position)
                    .Select(i => FormattableString.Invariant($"piece {i} at [{result.OtherTiling![i].X}, {result.OtherTiling[i].Y}]"));
                return "another tiling: " + string.Join(", ", moved);
            case TilingOutcome.GaveUp:
                // A count that was given up is returned as a problem, so with --unique such a
                // level is reported as bad.
                return "tilings not counted: " + result.Reason;
            default:
                return "no tiling at whole grid positions";
        }
    }
}
