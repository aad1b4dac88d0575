using System.Text.RegularExpressions;

namespace Quadrelle.Tests.Architecture;

/// <summary>
/// The game's layers, lowest first, as the README draws them, and a reader of the sources that finds
/// where a file uses a type of a higher layer. The game is one assembly, so a file's layer is its folder
/// under src/; a type belongs to the lowest folder that declares it (a partial class may reach up).
/// </summary>
internal static partial class Layers
{
    /// <summary>Each folder's height; folders of the same height may use each other.</summary>
    public static readonly IReadOnlyDictionary<string, int> Height = new Dictionary<string, int>
    {
        ["framework"] = 0,
        ["level"] = 1,
        ["generator"] = 2,
        ["progress"] = 3,
        ["ui/animation"] = 4,
        ["ui/sound"] = 5,
        ["ui"] = 6,
        ["ui/popups"] = 7,
        ["ui/lists"] = 8,
        ["ui/screens"] = 8,
        ["puzzles"] = 9,
        ["board"] = 10,
        ["ui/stats"] = 10,
        ["paycenter"] = 11,
        ["ui/scene"] = 12,
        ["app"] = 13,
    };

    /// <summary>The calls up the README names, by file and the folder called.</summary>
    public static readonly IReadOnlySet<(string File, string Folder)> Allowed = new HashSet<(string, string)>
    {
        // the game manager opens the game screen and its popups, goes back after a level, and plays the level-complete sound
        ("progress/GameManager.cs", "ui/screens"),
        ("progress/GameManager.cs", "ui/popups"),
        ("progress/GameManager.cs", "ui/sound"),
        // Contact us writes to the pay center's support address
        ("ui/popups/SettingsPopup.cs", "paycenter"),
    };

    /// <summary>
    /// Where a file uses a type of a higher layer, as "file uses Type (folder)"; a file in no layer is named
    /// too. <paramref name="sources"/> maps paths under src/ ("level/LevelData.cs") to their text.
    /// <paramref name="outside"/> are type names declared below the game (the platform's), which are never counted.
    /// </summary>
    public static List<string> Violations(IReadOnlyDictionary<string, string> sources, IReadOnlySet<string> outside)
    {
        var code = sources.ToDictionary(s => s.Key, s => Code(s.Value));
        var home = new Dictionary<string, string>();
        var problems = new List<string>();
        foreach (var (path, text) in code)
        {
            var folder = FolderOf(path);
            if (!Height.ContainsKey(folder))
            {
                problems.Add($"{path} is in no layer: add src/{folder} to the layers");
                continue;
            }
            foreach (Match m in Declaration().Matches(text))
            {
                var name = m.Groups[1].Value;
                if (!home.TryGetValue(name, out var known) || Height[folder] < Height[known]) home[name] = folder;
            }
        }
        foreach (var (path, text) in code)
        {
            var folder = FolderOf(path);
            if (!Height.TryGetValue(folder, out var height)) continue;
            var used = new SortedSet<string>(StringComparer.Ordinal);
            foreach (Match m in Reference().Matches(text))
            {
                var name = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
                if (outside.Contains(name) || !home.TryGetValue(name, out var target) || Height[target] <= height) continue;
                if (Allowed.Contains((path, target))) continue;
                used.Add($"{path} uses {name} ({target}), a higher layer than {folder}");
            }
            problems.AddRange(used);
        }
        return problems;
    }

    public static string FolderOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }

    /// <summary>The text without comments and the insides of strings, where a type's name means nothing.</summary>
    public static string Code(string text) => LineComment().Replace(StringLiteral().Replace(BlockComment().Replace(text, ""), "\"\""), "");

    // a type declared at the top of a file (nested types, indented, are the file's own business)
    [GeneratedRegex(@"^(?:[a-z]+\s+)*(?:class|struct|interface|enum|record)\s+(?:(?:struct|class)\s+)?([A-Z]\w*)", RegexOptions.Multiline)]
    private static partial Regex Declaration();

    // a name not reached through a dot and not a method's (a name before "(" counts only after "new")
    [GeneratedRegex(@"(?<![\w.])([A-Z]\w*)\b(?!\s*\()|(?<=\bnew\s+)([A-Z]\w*)\b")]
    private static partial Regex Reference();

    [GeneratedRegex(@"/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex BlockComment();

    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex LineComment();

    [GeneratedRegex(@"""(?:\\.|[^""\\\n])*""")]
    private static partial Regex StringLiteral();
}
