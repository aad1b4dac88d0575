/*
 * Runs the level tool's command line inside the test process: each test hands an argument list to
 * Run, which captures both console streams, and then compares the exit code and the text. The
 * tests hold the tool to three exit codes: 0 for success, 1 for a check that met bad files, and 2
 * for arguments it refuses. Each test case gets its own temporary folder, made by the constructor
 * and removed by Dispose. The console writers belong to the whole process, so Run swaps them only
 * for the length of one call.
 */
using System.Text.RegularExpressions;
using Quadrelle.LevelGenerator;
using Xunit;

namespace Quadrelle.Tests.Generator;

public sealed class LevelGeneratorCliTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the fresh GUID
    /// gives each case an empty folder that no parallel case shares.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quadrelle-cli-" + Guid.NewGuid().ToString("N"));

    public LevelGeneratorCliTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// The delete is recursive because the tests leave files and subfolders behind; a plain delete
    /// throws on a folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, true);

    private static (int code, string output, string errors) Run(params string[] args)
    {
        // The old writers are saved before the swap so that the finally block can put them back
        // even when the tool throws. Otherwise later console output would vanish into a dead
        // string writer.
        var (oldOut, oldError) = (Console.Out, Console.Error);
        var output = new StringWriter();
        var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            // Tuple items are evaluated from left to right, so the tool has finished before either
            // writer is read. With the code placed last, both texts would be empty.
            return (LevelGeneratorCli.Run(args), output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    /// <summary>
    /// Each row pairs an argument string with a fragment the error must contain. The upper bounds
    /// are probed just past the limit (10001 against 10000) and far past it (int.MaxValue). The
    /// lower bound for --max-pieces is the given --min-pieces, hence "from 4 to 100" in the row
    /// with a minimum of 4.
    /// </summary>
    [Theory]
    [InlineData("--count 0 --min-pieces 4 --max-pieces 5 --prefix level", "--count")]
    [InlineData("--count 2 --min-pieces 0 --max-pieces 5 --prefix level", "--min-pieces")]
    [InlineData("--count 2 --min-pieces 6 --max-pieces 5 --prefix level", "below --min-pieces")]
    [InlineData("--count 2 --min-pieces 4 --max-pieces 5 --prefix ../escape", "plain file name")]
    [InlineData("--count 2 --min-pieces 4 --max-pieces 5 --prefix a/b", "plain file name")]
    [InlineData("--count x --min-pieces 4 --max-pieces 5 --prefix level", "--count")]
    [InlineData("--min-pieces 4 --max-pieces 5 --prefix level", "--count")]
    // beyond the stated bounds: a run that would take hours or overflow the piece count
    [InlineData("--count 10001 --min-pieces 4 --max-pieces 5 --prefix level", "--count must be from 1 to 10000")]
    [InlineData("--count 1 --min-pieces 2147483647 --max-pieces 2147483647 --prefix level", "--min-pieces must be from 1 to 100")]
    [InlineData("--count 1 --min-pieces 4 --max-pieces 1000 --prefix level", "--max-pieces must be from 4 to 100")]
    [InlineData("--count 1 --min-pieces 4 --max-pieces 5 --prefix two\nlines", "plain file name")]
    public void Bad_generate_arguments_stop_before_any_work(string arguments, string named)
    {
        arguments = System.Text.RegularExpressions.Regex.Unescape(arguments);
        // The cut is made at spaces only, so the line break in "two\nlines" stays inside one
        // argument. It also means that no single value in these rows may contain a space.
        var args = ("generate --out " + Path.Combine(folder, "out") + " " + arguments).Split(' ');
        var (code, _, errors) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(named, errors);
        // One error must take one line, even for the row whose prefix itself holds a line break.
        Assert.Single(errors.Trim().Split('\n'));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories), p => p.EndsWith(".json"));
        // With the output folder at folder/out, the prefix "../escape" would resolve to
        // folder/escape.json, one level above where levels belong.
        Assert.False(File.Exists(Path.Combine(folder, "escape.json")));
    }

    [Fact]
    public void An_output_folder_that_cannot_be_made_is_a_bad_argument()
    {
        // A path below a regular file can never become a folder, so creating the output folder
        // must fail whatever rights the test runs with.
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "not a folder");
        var (code, _, errors) = Run("generate", "--count", "1", "--min-pieces", "3", "--max-pieces", "3", "--out", Path.Combine(blocker, "levels"), "--prefix", "level");
        Assert.Equal(2, code);
        Assert.Contains("cannot make the output folder", errors);
    }

    /// <summary>
    /// Attribute arguments must be constants, so "{file}" marks where the test puts the real path
    /// of a file it creates. /proc/self is an existing folder on Linux in which no file can be
    /// created, so it passes the existence test and fails only on writing.
    /// </summary>
    [Theory]
    [InlineData("", "is not a folder name")]
    [InlineData("   ", "is not a folder name")]
    [InlineData("{file}", "is a file, not a folder")]
    [InlineData("/proc/self", "cannot write in the output folder")]
    public void An_output_folder_that_cannot_take_files_is_a_bad_argument(string outDir, string named)
    {
        var file = Path.Combine(folder, "file");
        File.WriteAllText(file, "not a folder");
        // The arguments are passed one by one, not split from a string, so that the empty and the
        // blank folder name reach the tool as they are.
        var (code, output, errors) = Run("generate", "--count", "1", "--min-pieces", "3", "--max-pieces", "3", "--out", outDir.Replace("{file}", file), "--prefix", "level");
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.StartsWith("error: ", errors);
        Assert.Contains(named, errors);
        Assert.Single(errors.Trim().Split('\n'));
    }

    /// <summary>
    /// The lower bound shown for --to follows --from, so --from 2 gives "from 2 to 100". A reversed
    /// pair such as 5 and 4 has its own message. The int.MaxValue row matters because a counter
    /// running up to and including that value would overflow.
    /// </summary>
    [Theory]
    [InlineData("--from 0 --to 5", "--from must be from 1 to 100")]
    [InlineData("--from 2 --to 101", "--to must be from 2 to 100")]
    [InlineData("--from 2 --to 2147483647", "--to must be from 2 to 100")]
    [InlineData("--from 5 --to 4", "make no range")]
    [InlineData("--from 2 --to 3 --seeds 0", "--seeds must be from 1 to 1000000")]
    public void Bad_failure_rate_ranges_stop_before_any_work(string arguments, string named)
    {
        var (code, output, errors) = Run(("failure-rates " + arguments).Split(' '));
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(named, errors);
    }

    [Theory]
    [InlineData("generate", "--count", "1 to 10000")]
    [InlineData("generate", "--min-pieces", "1 to 100")]
    [InlineData("generate", "--max-pieces", "--min-pieces to 100")]
    [InlineData("failure-rates", "--from", "1 to 100")]
    [InlineData("failure-rates", "--to", "--from to 100")]
    public void Help_states_the_upper_bounds(string command, string option, string bound)
    {
        var (code, output, _) = Run(command, "--help");
        Assert.Equal(0, code);
        // The trailing space makes the option match as a whole word, and the start-of-line test
        // passes over lines that only mention it, as the --max-pieces text mentions --min-pieces.
        // Single fails if the option is listed twice or not at all.
        var line = output.Split('\n').Single(l => l.TrimStart().StartsWith(option + " "));
        Assert.Contains(bound, line);
    }

    [Fact]
    public void A_seeded_batch_repeats_and_passes_its_own_check()
    {
        string[] Generate(string name)
        {
            var (code, output, _) = Run("generate", "--count", "3", "--min-pieces", "4", "--max-pieces", "6", "--out", Path.Combine(folder, name), "--prefix", "level", "--seed", "11");
            Assert.Equal(0, code);
            Assert.Contains("Wrote 3 level files to " + Path.Combine(folder, name), output);
            // The timestamp is cut out before the comparison because it may differ between two
            // runs; everything else in the files must depend on the seed alone.
            return new[] { "level", "level_1", "level_2" }
                .Select(n => Regex.Replace(File.ReadAllText(Path.Combine(folder, name, n + ".json")), "\"timestamp\":\\d+", ""))
                .ToArray();
        }

        Assert.Equal(Generate("a"), Generate("b"));
        // The check accepts folders and single files side by side: three levels in folder a and
        // one named file from b make the four it counts.
        var (checkCode, checkOutput, _) = Run("check", Path.Combine(folder, "a"), Path.Combine(folder, "b", "level_1.json"));
        Assert.Equal(0, checkCode);
        Assert.Contains("4 files checked, 0 bad.", checkOutput);
    }

    [Fact]
    public void Check_prints_one_line_per_bad_file_and_fails()
    {
        // Two levels are written here, good.json and good_1.json, so with the two damaged files
        // below the check sees four.
        Run("generate", "--count", "2", "--min-pieces", "3", "--max-pieces", "3", "--out", folder, "--prefix", "good", "--seed", "1");
        File.WriteAllText(Path.Combine(folder, "broken.json"), "{\"timestamp\":1,\"grid_size\":2,\"polygons\":[]}");
        File.WriteAllText(Path.Combine(folder, "junk.json"), "junk");

        var (code, output, _) = Run("check", folder);
        Assert.Equal(1, code);
        var lines = output.Trim().Split('\n');
        // Two bad files and the summary make three lines, so good files print nothing. The bad
        // ones come in name order, broken before junk.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith(Path.Combine(folder, "broken.json") + ": ", lines[0]);
        Assert.StartsWith(Path.Combine(folder, "junk.json") + ": not JSON", lines[1]);
        Assert.Equal("4 files checked, 2 bad.", lines[2]);
    }

    [Fact]
    public void Check_gives_each_hostile_file_its_line_and_goes_on_with_the_rest()
    {
        Run("generate", "--count", "2", "--min-pieces", "3", "--max-pieces", "3", "--out", folder, "--prefix", "good", "--seed", "1");
        // The file holds the escape for a low surrogate with no high one before it. That is valid
        // JSON syntax, but it cannot be decoded into proper text, so it tests a failure later than
        // the parser's own.
        File.WriteAllText(Path.Combine(folder, "a-surrogate.json"), "{\"\\udc00\":1,\"grid_size\":2,\"polygons\":[]}");
        // a gigabyte that is never read: the file is sparse, and its size alone refuses it
        using (var huge = new FileStream(Path.Combine(folder, "b-huge.json"), FileMode.Create)) huge.SetLength(1L << 30);

        var (code, output, errors) = Run("check", folder);
        Assert.Equal(1, code);
        Assert.Equal("", errors);
        var lines = output.Trim().Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.StartsWith(Path.Combine(folder, "a-surrogate.json") + ": unreadable text", lines[0]);
        // 1L << 30 is 1073741824 bytes, against a limit of 1048576, which is 1 << 20. The whole
        // line is compared, so both numbers are part of the contract.
        Assert.Equal(Path.Combine(folder, "b-huge.json") + ": too large: 1073741824 bytes, at most 1048576", lines[1]);
        Assert.Equal("4 files checked, 2 bad.", lines[2]);
    }

    [Fact]
    public void Check_of_a_missing_path_is_a_bad_argument()
    {
        var (code, _, errors) = Run("check", Path.Combine(folder, "nowhere"));
        Assert.Equal(2, code);
        Assert.Contains("no such file or folder", errors);
    }

    [Fact]
    public void Check_unique_names_each_level_with_another_tiling()
    {
        var shipped = Path.Combine(Quadrelle.Platform.TextAssets.FindAssetsFolder(), "levels", "first-steps");
        // the third level has another tiling, the first has one
        File.Copy(Path.Combine(shipped, "level_2.json"), Path.Combine(folder, "other.json"));
        File.Copy(Path.Combine(shipped, "level.json"), Path.Combine(folder, "one.json"));

        // The plain check comes first to show that both files are valid levels; the failure below
        // can then come only from --unique.
        var (plainCode, plainOutput, _) = Run("check", folder);
        Assert.Equal(0, plainCode);
        Assert.Contains("2 files checked, 0 bad.", plainOutput);

        var (code, output, _) = Run("check", "--unique", folder);
        Assert.Equal(1, code);
        var lines = output.Trim().Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith(Path.Combine(folder, "other.json") + ": another tiling: piece ", lines[0]);
        Assert.Equal("2 files checked, 1 bad.", lines[1]);
    }
}
