namespace Quadrelle.Platform;

/// <summary>The app's private data folder.</summary>
public sealed class DataFolder
{
    public DataFolder(string root)
    {
        if (!Path.IsPathFullyQualified(root)) throw new ArgumentException($"The data folder must be an absolute path, not '{root}'.");
        Root = root;
    }

    private DataFolder()
    {
        Root = "";
    }

    /// <summary>No folder at all (no home folder was found): nothing exists in it and nothing can be written.</summary>
    public static DataFolder None { get; } = new();

    public bool IsAvailable => Root.Length > 0;

    /// <summary>
    /// A free name beside a file that is being kept aside: its own name, what is wrong with it, and the
    /// UTC time ("save.txt.unreadable-20260101120000").
    /// </summary>
    public static string AsidePath(string path, string why, DateTime utc)
    {
        var stamp = utc.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.{why}-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.{why}-{stamp}-{n}";
        return aside;
    }

    public string Root { get; }

    /// <summary>Full path of a file name inside the folder. Names with folder parts are refused.</summary>
    public string PathOf(string fileName)
    {
        if (!IsAvailable) throw new IOException("There is no data folder to keep files in.");
        if (string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"Not a plain file name: '{fileName}'");
        return Path.Combine(Root, fileName);
    }

    public bool Exists(string fileName) => IsAvailable && File.Exists(PathOf(fileName));
    public string ReadAllText(string fileName) => File.ReadAllText(PathOf(fileName));

    public void WriteAllText(string fileName, string text)
    {
        Directory.CreateDirectory(Root);
        File.WriteAllText(PathOf(fileName), text, new System.Text.UTF8Encoding(false));
    }
}
