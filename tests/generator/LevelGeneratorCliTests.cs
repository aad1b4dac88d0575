using System.Text.RegularExpressions;
using Quadrelle.LevelGenerator;
using Xunit;

namespace Quadrelle.Tests.Generator;

public sealed class LevelGeneratorCliTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quadrelle-cli-" + Guid.NewGuid().ToString("N"));

    public LevelGeneratorCliTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    private static (int code, string output, string errors) Run(params string[] args)
    {
        var (oldOut, oldError) = (Console.Out, Console.Error);
        var output = new StringWriter();
        var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            return (LevelGeneratorCli.Run(args), output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    [Theory]
    [InlineData("--count 0 --min-pieces 4 --max-pieces 5 --prefix level", "--count")]
    [InlineData("--count 2 --min-pieces 0 --max-pieces 5 --prefix level", "--min-pieces")]
    [InlineData("--count 2 --min-pieces 6 --max-pieces 5 --prefix level", "below --min-pieces")]
    [InlineData("--count 2 --min-pieces 4 --max-pieces 5 --prefix ../escape", "plain file name")]
    [InlineData("--count 2 --min-pieces 4 --max-pieces 5 --prefix a/b", "plain file name")]
    [InlineData("--count x --min-pieces 4 --max-pieces 5 --prefix level", "--count")]
    [InlineData("--min-pieces 4 --max-pieces 5 --prefix level", "--count")]
    public void Bad_generate_arguments_stop_before_any_work(string arguments, string named)
    {
        var args = ("generate --out " + Path.Combine(folder, "out") + " " + arguments).Split(' ');
        var (code, _, errors) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(named, errors);
        Assert.Single(errors.Trim().Split('\n'));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories), p => p.EndsWith(".json"));
        Assert.False(File.Exists(Path.Combine(folder, "escape.json")));
    }

    [Fact]
    public void An_output_folder_that_cannot_be_made_is_a_bad_argument()
    {
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "not a folder");
        var (code, _, errors) = Run("generate", "--count", "1", "--min-pieces", "3", "--max-pieces", "3", "--out", Path.Combine(blocker, "levels"), "--prefix", "level");
        Assert.Equal(2, code);
        Assert.Contains("cannot make the output folder", errors);
    }

    [Fact]
    public void A_seeded_batch_repeats_and_passes_its_own_check()
    {
        string[] Generate(string name)
        {
            var (code, output, _) = Run("generate", "--count", "3", "--min-pieces", "4", "--max-pieces", "6", "--out", Path.Combine(folder, name), "--prefix", "level", "--seed", "11");
            Assert.Equal(0, code);
            Assert.Contains("Wrote 3 level files to " + Path.Combine(folder, name), output);
            return new[] { "level", "level_1", "level_2" }
                .Select(n => Regex.Replace(File.ReadAllText(Path.Combine(folder, name, n + ".json")), "\"timestamp\":\\d+", ""))
                .ToArray();
        }

        Assert.Equal(Generate("a"), Generate("b"));
        var (checkCode, checkOutput, _) = Run("check", Path.Combine(folder, "a"), Path.Combine(folder, "b", "level_1.json"));
        Assert.Equal(0, checkCode);
        Assert.Contains("4 files checked, 0 bad.", checkOutput);
    }

    [Fact]
    public void Check_prints_one_line_per_bad_file_and_fails()
    {
        Run("generate", "--count", "2", "--min-pieces", "3", "--max-pieces", "3", "--out", folder, "--prefix", "good", "--seed", "1");
        File.WriteAllText(Path.Combine(folder, "broken.json"), "{\"timestamp\":1,\"grid_size\":2,\"polygons\":[]}");
        File.WriteAllText(Path.Combine(folder, "junk.json"), "junk");

        var (code, output, _) = Run("check", folder);
        Assert.Equal(1, code);
        var lines = output.Trim().Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.StartsWith(Path.Combine(folder, "broken.json") + ": ", lines[0]);
        Assert.StartsWith(Path.Combine(folder, "junk.json") + ": not JSON", lines[1]);
        Assert.Equal("4 files checked, 2 bad.", lines[2]);
    }

    [Fact]
    public void Check_of_a_missing_path_is_a_bad_argument()
    {
        var (code, _, errors) = Run("check", Path.Combine(folder, "nowhere"));
        Assert.Equal(2, code);
        Assert.Contains("no such file or folder", errors);
    }
}
