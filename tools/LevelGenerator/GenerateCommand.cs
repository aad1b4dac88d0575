/*
 * Defines the generate command, which writes a batch of levels with a PuzzleCreatorWorker while
 * the calling thread runs headless frames and draws the progress. Run checks the numbers, the
 * prefix and the output folder before it creates the worker, so a bad argument costs no generating
 * time. Watch then blocks until the worker reports its end or an interrupt is overdue. After that
 * Run reads the written files and the error from the worker, prints them and chooses the exit
 * code.
 */
using System.CommandLine;
using System.Diagnostics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Spectre.Console;

namespace Quadrelle.LevelGenerator;

/// <summary>Runs the level worker on its thread, watched frame by frame on a headless stage.</summary>
internal static class GenerateCommand
{
    public static Command Create()
    {
        var count = new Option<int>("--count") { Description = $"Number of level files to write (1 to {Limits.MaxCount}).", Required = true };
        var minPieces = new Option<int>("--min-pieces") { Description = $"Fewest pieces in a level (1 to {Limits.MaxPieces}).", Required = true };
        var maxPieces = new Option<int>("--max-pieces") { Description = $"Most pieces in a level (--min-pieces to {Limits.MaxPieces}; the board is pieces + 1 cells wide).", Required = true };
        var outDir = new Option<string>("--out") { Description = "Folder for the files; made when missing.", Required = true };
        var prefix = new Option<string>("--prefix") { Description = $"File name base: PREFIX.json, PREFIX_1.json, ... (a plain name of at most {Limits.MaxPrefixBytes} bytes).", Required = true };
        var overwrite = new Option<bool>("--overwrite") { Description = "Replace files of the same names instead of taking the next free ones." };
        // Nullable, so that a given seed of 0 is different from no seed.
        var seed = new Option<int?>("--seed") { Description = "Seed of the random numbers; the same seed makes the same batch." };
        var oneTiling = new Option<bool>("--one-tiling")
        {
            Description = "Write only levels on whole grid positions with no tiling but their own; others are cut again from the next numbers.",
        };

        var command = new Command("generate", "Write a batch of generated level files.")
        {
            count, minPieces, maxPieces, outDir, prefix, overwrite, seed, oneTiling,
        };
        command.SetAction(result => Run(result.GetValue(count), result.GetValue(minPieces), result.GetValue(maxPieces),
            result.GetValue(outDir)!, result.GetValue(prefix)!, result.GetValue(overwrite), result.GetValue(seed), result.GetValue(oneTiling)));
        return command;
    }

    private static int Run(int count, int minPieces, int maxPieces, string outDir, string prefix, bool overwrite, int? seed, bool oneTiling)
    {
        // The first problem found is the one reported. --max-pieces is compared with --min-pieces
        // before its own range check, which uses --min-pieces as the lower end.
        var problem = Limits.Range("--count", count, 1, Limits.MaxCount)
                      ?? Limits.Range("--min-pieces", minPieces, 1, Limits.MaxPieces)
                      ?? (maxPieces < minPieces ? $"--max-pieces ({maxPieces}) is below --min-pieces ({minPieces})." : null)
                      ?? Limits.Range("--max-pieces", maxPieces, minPieces, Limits.MaxPieces)
                      ?? PrefixProblem(prefix);
        if (problem != null) return ExitCodes.BadArgument(problem);
        // Comes after the other checks because it can create the folder; a wrong count or prefix
        // leaves the disk untouched.
        if (!TryPrepareFolder(outDir, out var folder, out problem)) return ExitCodes.BadArgument(problem!);

        var random = seed is { } s ? new Random(s) : new Random();
        var worker = new PuzzleCreatorWorker(count, minPieces, maxPieces, prefix, folder, overwrite, random) { OneTilingOnly = oneTiling };
        // The level in progress is finished and written; nothing after it starts.
        using var interrupt = new Interrupt(worker.Stop);
        // The console level is static, so it is restored even when Watch throws. Until then only
        // errors may reach the console, where the progress is being drawn.
        var echo = Log.ConsoleLevel;
        Log.ConsoleLevel = LogLevel.Error;
        try
        {
            Watch(worker, count, interrupt);
        }
        finally
        {
            Log.ConsoleLevel = echo;
        }

        // Read whatever way Watch ended, so files written before a failure or a stop are still
        // reported.
        var written = worker.WrittenFiles;
        if (written.Count > 0)
        {
            // Several files are shown by the first and last name only, for example "pack.json …
            // pack_4.json" for five.
            var names = written.Count == 1 ? Path.GetFileName(written[0]) : $"{Path.GetFileName(written[0])} … {Path.GetFileName(written[^1])}";
            Console.WriteLine($"Wrote {written.Count} level file{(written.Count == 1 ? "" : "s")} to {folder} ({names}).");
        }
        else Console.WriteLine($"Wrote no level files to {folder}.");
        if (oneTiling) Console.WriteLine($"Skipped {worker.SkippedPuzzles} puzzle{(worker.SkippedPuzzles == 1 ? "" : "s")} off the grid or with another tiling.");

        // Tested before the interrupt, so a run that both failed and was stopped counts as failed.
        if (worker.error != null)
        {
            // The worker keeps the stack trace for the record; the line says what went wrong.
            Console.Error.WriteLine("error: the generator failed: " + worker.error.Split('\n')[0]);
            return ExitCodes.Failed;
        }
        // A stop request that arrives while the last level is being written changes nothing: with
        // 10 of 10 written the run ends as Ok.
        if (interrupt.Requested && written.Count < count)
        {
            Console.WriteLine($"Stopped by request after {written.Count} of {count} levels.");
            return ExitCodes.Interrupted;
        }
        return ExitCodes.Ok;
    }

    // The prefix becomes part of a path and is printed: keep it a plain, printable file name.
    private static string? PrefixProblem(string prefix)
    {
        // Both slashes are named because the platform's own list differs: on Linux a backslash is
        // a legal file name character, yet it is refused here so that the same prefixes work
        // everywhere.
        if (prefix.Length == 0 || prefix is "." or ".." || prefix.IndexOfAny(['/', '\\', '\0']) >= 0
            || prefix.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || prefix.Any(char.IsControl))
            return $"--prefix \"{Printable(prefix)}\" is not a plain file name.";
        // Measured in UTF-8 bytes and not in characters, so a letter such as é takes two of the
        // allowed bytes.
        if (System.Text.Encoding.UTF8.GetByteCount(prefix) > Limits.MaxPrefixBytes)
            return $"--prefix is longer than {Limits.MaxPrefixBytes} bytes.";
        return null;
    }

    private static string Printable(string text) =>
        string.Concat(text.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));

    /// <summary>Makes the output folder when missing and proves a file can be written in it, before any work.</summary>
    private static bool TryPrepareFolder(string outDir, out string folder, out string? problem)
    {
        // Both out values are set first because the early returns need them. On success problem
        // stays null and folder is a full path; on failure problem holds the message and folder is
        // not to be used.
        folder = "";
        problem = null;
        if (string.IsNullOrWhiteSpace(outDir) || outDir.Any(char.IsControl))
        {
            problem = $"--out \"{Printable(outDir)}\" is not a folder name.";
            return false;
        }
        try
        {
            folder = Path.GetFullPath(outDir).TrimEnd(Path.DirectorySeparatorChar);
            // Trimming the separator turns the root "/" into an empty string, so it is put back
            // here.
            if (folder.Length == 0) folder = Path.DirectorySeparatorChar.ToString();
            // Tested before the folder is made, since CreateDirectory would fail on an existing
            // file with a less direct message.
            if (File.Exists(folder))
            {
                problem = $"--out {folder} is a file, not a folder.";
                return false;
            }
            if (!Directory.Exists(folder))
            {
                // Has its own catch so that the message says the folder could not be made; missing
                // parent folders are created along with it.
                try { Directory.CreateDirectory(folder); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    problem = $"cannot make the output folder {folder}: {e.Message}";
                    return false;
                }
            }
            // The process id and a new GUID keep the probe from overwriting a file already there
            // or meeting the probe of another run.
            var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
            try
            {
                // That a folder exists does not show that it can be written to, so a file is
                // really created and removed again.
                File.WriteAllText(probe, "");
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"cannot write in the output folder {folder}: {e.Message}";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException or UnauthorizedAccessException)
        {
            // Mostly reached when the path itself cannot be resolved. The argument is quoted
            // instead of folder, which may still be empty at that point.
            problem = $"--out \"{Printable(outDir)}\" is not a usable folder: {e.Message}";
            return false;
        }
    }

    private static void Watch(PuzzleCreatorWorker worker, int count, Interrupt interrupt)
    {
        using var runner = new HeadlessRunner();
        // Set by the callback given to StartWorker; the loop below runs until it is no longer
        // null.
        Worker? finished = null;
        var clock = Stopwatch.StartNew();
        WorkerBehaviour.StartWorker(worker, w => finished = w);

        AnsiConsole.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn(), new SpinnerColumn())
            .Start(context =>
            {
                var task = context.AddTask("levels", maxValue: count);
                // A level that outlasts the grace period after Ctrl+C is left unwritten on its background thread.
                while (finished == null && !interrupt.Overdue)
                {
                    runner.Frames();
                    // Progress is a fraction of the batch: 0.25 of 40 levels gives 10.
                    var done = (int)Math.Round(worker.Progress * count);
                    var seconds = clock.Elapsed.TotalSeconds;
                    // Avoids a division by zero on a first pass with no measurable time; 10 levels
                    // in 4 s show as 2.5/s.
                    var rate = seconds > 0 ? done / seconds : 0;
                    task.Value = done;
                    task.Description = $"{done}/{count} levels, {rate:0.0}/s";
                    // Holds the loop to at most about a hundred passes a second, so that waiting
                    // does not take a processor core from the worker.
                    Thread.Sleep(10);
                }
                // Progress may have moved since the last pass, so it is read once more before the
                // task is closed. After an early stop the bar stays short of its end.
                task.Value = Math.Round(worker.Progress * count);
                task.StopTask();
            });
    }
}
