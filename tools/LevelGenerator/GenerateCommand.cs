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
        var count = new Option<int>("--count") { Description = "Number of level files to write.", Required = true };
        var minPieces = new Option<int>("--min-pieces") { Description = "Fewest pieces in a level.", Required = true };
        var maxPieces = new Option<int>("--max-pieces") { Description = "Most pieces in a level (the board is pieces + 1 cells wide).", Required = true };
        var outDir = new Option<string>("--out") { Description = "Folder for the files; made when missing.", Required = true };
        var prefix = new Option<string>("--prefix") { Description = "File name base: PREFIX.json, PREFIX_1.json, ...", Required = true };
        var overwrite = new Option<bool>("--overwrite") { Description = "Replace files of the same names instead of taking the next free ones." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random numbers; the same seed makes the same batch." };

        var command = new Command("generate", "Write a batch of generated level files.")
        {
            count, minPieces, maxPieces, outDir, prefix, overwrite, seed,
        };
        command.SetAction(result => Run(result.GetValue(count), result.GetValue(minPieces), result.GetValue(maxPieces),
            result.GetValue(outDir)!, result.GetValue(prefix)!, result.GetValue(overwrite), result.GetValue(seed)));
        return command;
    }

    private static int Run(int count, int minPieces, int maxPieces, string outDir, string prefix, bool overwrite, int? seed)
    {
        if (count < 1) return ExitCodes.BadArgument($"--count must be at least 1, not {count}.");
        if (minPieces < 1) return ExitCodes.BadArgument($"--min-pieces must be at least 1, not {minPieces}.");
        if (maxPieces < minPieces) return ExitCodes.BadArgument($"--max-pieces ({maxPieces}) is below --min-pieces ({minPieces}).");
        // The prefix becomes part of a path: keep it a plain file name inside the chosen folder.
        if (prefix.Length == 0 || prefix.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || prefix.Contains('\\') || prefix is "." or "..")
            return ExitCodes.BadArgument($"--prefix \"{prefix}\" is not a plain file name.");

        var folder = Path.GetFullPath(outDir).TrimEnd(Path.DirectorySeparatorChar);
        if (!Directory.Exists(folder))
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return ExitCodes.BadArgument($"cannot make the output folder {folder}: {e.Message}");
            }
        }

        var random = seed is { } s ? new Random(s) : new Random();
        var worker = new PuzzleCreatorWorker(count, minPieces, maxPieces, prefix, folder, overwrite, random);
        var interrupted = false;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // The level in progress is finished and written; nothing after it starts.
            e.Cancel = true;
            interrupted = true;
            worker.Stop();
        };
        Console.CancelKeyPress += onCancel;
        var echo = Log.ConsoleLevel;
        Log.ConsoleLevel = LogLevel.Error;
        try
        {
            Watch(worker, count);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            Log.ConsoleLevel = echo;
        }

        var written = worker.WrittenFiles;
        if (written.Count > 0)
        {
            var names = written.Count == 1 ? Path.GetFileName(written[0]) : $"{Path.GetFileName(written[0])} … {Path.GetFileName(written[^1])}";
            Console.WriteLine($"Wrote {written.Count} level file{(written.Count == 1 ? "" : "s")} to {folder} ({names}).");
        }
        else Console.WriteLine($"Wrote no level files to {folder}.");

        if (worker.error != null)
        {
            Console.Error.WriteLine("error: the generator failed: " + worker.error);
            return ExitCodes.Failed;
        }
        if (interrupted && written.Count < count)
        {
            Console.WriteLine($"Stopped by request after {written.Count} of {count} levels.");
            return ExitCodes.Interrupted;
        }
        return ExitCodes.Ok;
    }

    private static void Watch(PuzzleCreatorWorker worker, int count)
    {
        using var runner = new HeadlessRunner();
        Worker? finished = null;
        var clock = Stopwatch.StartNew();
        WorkerBehaviour.StartWorker(worker, w => finished = w);

        AnsiConsole.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn(), new SpinnerColumn())
            .Start(context =>
            {
                var task = context.AddTask("levels", maxValue: count);
                while (finished == null)
                {
                    runner.Frames();
                    var done = (int)Math.Round(worker.Progress * count);
                    var seconds = clock.Elapsed.TotalSeconds;
                    var rate = seconds > 0 ? done / seconds : 0;
                    task.Value = done;
                    task.Description = $"{done}/{count} levels, {rate:0.0}/s";
                    Thread.Sleep(10);
                }
                task.Value = Math.Round(worker.Progress * count);
                task.StopTask();
            });
    }
}
