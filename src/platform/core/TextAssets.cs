namespace Quadrelle.Platform;

/// <summary>Text files shipped in the assets folder, named by their path inside it ("levels/first-steps/level_1.json").</summary>
public sealed class TextAssets
{
    public TextAssets(string root) => Root = root;

    public string Root { get; }

    /// <summary>The assets folder beside the program, else the nearest one above the working folder or the program.</summary>
    public static string FindAssetsFolder()
    {
        var env = Environment.GetEnvironmentVariable("QUADRELLE_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "fonts")) || Directory.Exists(Path.Combine(candidate, "levels")))
                    return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>Full path of an asset; paths that climb out of the folder are refused.</summary>
    public string PathOf(string name)
    {
        var full = Path.GetFullPath(Path.Combine(Root, name));
        var root = Path.GetFullPath(Root);
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"Asset path leaves the assets folder: '{name}'");
        return full;
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>The text of an asset; a missing one fails with a message that names the file.</summary>
    public string Read(string name)
    {
        var p = PathOf(name);
        if (!File.Exists(p)) throw new FileNotFoundException($"Missing asset file: {p}", p);
        return File.ReadAllText(p);
    }

    public byte[] ReadBytes(string name)
    {
        var p = PathOf(name);
        if (!File.Exists(p)) throw new FileNotFoundException($"Missing asset file: {p}", p);
        return File.ReadAllBytes(p);
    }

    /// <summary>Asset names in a folder of the assets, sorted by name.</summary>
    public string[] List(string folder, string pattern = "*")
    {
        var p = PathOf(folder);
        if (!Directory.Exists(p)) return Array.Empty<string>();
        var root = Path.GetFullPath(Root);
        return Directory.GetFiles(p, pattern)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToArray();
    }
}
