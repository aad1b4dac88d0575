/*
 * Holds the source tree to the layer order in Layers, and tests that checker on small made-up
 * sources. Sources reads the real files under src into a map from relative path to text, which
 * Layers.Violations takes along with the platform's type names. The platform itself is checked
 * through its compiled assembly references instead of its text. The table of cases feeds
 * Violations short snippets in the same path-to-text form, so nothing is read from disk for them.
 */
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Architecture;

/// <summary>Each layer uses only the layers under it, as the README draws them.</summary>
[Collection(TestCollections.Geometry)]
public class LayerTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds Quadrelle.slnx, so the build's
    /// output must lie somewhere below the repository root.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quadrelle.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Quadrelle.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Keys are relative to src with forward slashes on every system, because Layers takes a file's
    /// folder from the last '/' and looks it up by name. Build output under bin and obj is left
    /// out, and the filter sees the normalised path.
    /// </summary>
    private static Dictionary<string, string> Sources(string under, Func<string, bool> take)
    {
        var src = Path.Combine(RepoRoot(), "src");
        return Directory.EnumerateFiles(Path.Combine(src, under), "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(src, f).Replace('\\', '/'))
            .Where(p => !p.Split('/').Any(part => part is "bin" or "obj") && take(p))
            .ToDictionary(p => p, p => File.ReadAllText(Path.Combine(src, p)));
    }

    [Fact]
    public void No_file_of_the_game_uses_a_higher_layer()
    {
        // Reflection names a generic type with its arity, such as List`1, while source text has
        // only List; cutting at the backquote makes the two match. Names in this set are never
        // reported.
        var platformTypes = typeof(Stage).Assembly.GetTypes().Select(t => t.Name.Split('`')[0]).ToHashSet();
        var game = Sources(".", p => !p.StartsWith("platform/", StringComparison.Ordinal));
        var problems = Layers.Violations(game, platformTypes);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_platform_knows_nothing_of_the_game()
    {
        // The platform's own name is let through; any other name starting with "Quadrelle." fails.
        var references = typeof(Stage).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");
        Assert.DoesNotContain(references, n => n.StartsWith("Quadrelle.", StringComparison.Ordinal) && n != "Quadrelle.Platform");
    }

    /// <summary>
    /// Each declaration starts its own line because the checker finds declared types only at the
    /// start of a line. Joined to the namespace line, they would be unknown and no use of them
    /// reported.
    /// </summary>
    private const string Manager = "namespace ferrix;\npublic sealed class GameManager { }\npublic sealed class SaveManager { }\n";
    private const string Screens = "namespace ferrix;\npublic sealed class ScreenManager { public void Back() { } }\n";

    /// <summary>
    /// Path, text, and the start of the expected problem, or null for none. In the first row
    /// GameManager is declared in progress (3) and used from level (1), so it is reported.
    /// </summary>
    public static TheoryData<string, string, string?> Uses() => new()
    {
        // a level file that reaches into progress is named, with the type and the folder
        { "level/PackInfo.cs", "class PackInfo { GameManager? game; }", "level/PackInfo.cs uses GameManager (progress), a higher layer than level" },
        { "level/PackInfo.cs", "class PackInfo { void F() => new GameManager(); }", "level/PackInfo.cs uses GameManager (progress)" },
        { "framework/Pool.cs", "class Pool { void F() => ScreenManager.Instance.Back(); }", "framework/Pool.cs uses ScreenManager (ui/screens)" },
        // the game manager's calls up are the ones the README allows; another progress file's are not
        { "progress/GameManager.cs", "partial class GameManager { void F() => ScreenManager.Back(); }", null },
        { "progress/CurrencyManager.cs", "class CurrencyManager { ScreenManager? s; }", "progress/CurrencyManager.cs uses ScreenManager (ui/screens)" },
        // down, sideways within one layer, and names in comments, strings and method names are fine
        { "ui/screens/TopBar.cs", "class TopBar { GameManager? g; }", null },
        { "level/PackInfo.cs", "class PackInfo { /* GameManager */ string s = \"ScreenManager\"; // SaveManager\n void GameManager() { } }", null },
        // a folder the layers do not place is named too
        { "stats/Stats.cs", "class Stats { }", "stats/Stats.cs is in no layer" },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_use_of_a_higher_layer_is_named_by_its_file(string path, string text, string? problem)
    {
        var sources = new Dictionary<string, string>
        {
            ["progress/GameManager.cs"] = Manager,
            ["ui/screens/ScreenManager.cs"] = Screens,
        };
        // The game manager's case is appended to its declarations, since replacing them would lose
        // SaveManager. Other paths add a third file.
        sources[path] = path == "progress/GameManager.cs" ? Manager + text : text;
        var found = Layers.Violations(sources, new HashSet<string>());
        if (problem == null) Assert.Empty(found);
        else Assert.Contains(found, f => f.StartsWith(problem, StringComparison.Ordinal));
    }
}
