namespace Quadrelle.Platform.Desktop;

/// <summary>How the window opens, and the optional screenshot run.</summary>
public sealed class DisplayOptions
{
    /// <summary>Also the window's class on X11 (GLFW names it after the title), which the desktop entry's StartupWMClass matches.</summary>
    public string Title { get; set; } = "Quadrelle";
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public int TargetFps { get; set; } = 60;
    /// <summary>Write a PNG of the window after <see cref="ScreenshotFrames"/> frames, then close.</summary>
    public string? ScreenshotPath { get; set; }
    public int ScreenshotFrames { get; set; } = 30;
    /// <summary>Window background outside the canvas.</summary>
    public Color Background { get; set; } = Color.FromHex("#0B1330");
    /// <summary>Given with --size: the window opens at that size, not where it was last.</summary>
    public bool SizeGiven { get; set; }
    /// <summary>Bring back the last size, place and fullscreen state, and keep them at close (not for screenshots or a given size).</summary>
    public bool KeepsPlacement => ScreenshotPath == null && !SizeGiven;

    /// <summary>
    /// The largest side --size takes: X and the GPU refuse far larger windows with a raw error, and no
    /// screen this game is shown on comes near it.
    /// </summary>
    public const int MaxSize = 8192;
    public const int MinSize = WindowPlacement.MinSize;

    /// <summary>Takes "--screenshot out.png", "--frames N" and "--size WxH" out of the arguments; returns the rest.</summary>
    public static DisplayOptions Parse(string[] args, out List<string> rest)
    {
        var o = new DisplayOptions();
        rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--screenshot": o.ScreenshotPath = ScreenshotFile(Next()); break;
                case "--frames":
                    if (!int.TryParse(Next(), out var n) || n < 1) throw new ArgumentException("--frames needs a whole number of at least 1");
                    o.ScreenshotFrames = n;
                    break;
                case "--size":
                    var parts = Next().Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < MinSize || h < MinSize || w > MaxSize || h > MaxSize)
                        throw new ArgumentException($"--size needs WIDTHxHEIGHT, each at least {MinSize} and at most {MaxSize}");
                    o.Width = w; o.Height = h;
                    o.SizeGiven = true;
                    break;
                default: rest.Add(a); break;
            }
        }
        return o;
    }

    // Refused before the window opens: a picture that cannot be written would end the run with a crash.
    private static string ScreenshotFile(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("--screenshot needs a file name");
        if (Directory.Exists(path) || path.EndsWith(Path.DirectorySeparatorChar))
            throw new ArgumentException($"--screenshot {path} is a folder; name a .png file to write");
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null && !Directory.Exists(folder)) throw new ArgumentException($"--screenshot {path}: there is no folder {folder}");
        return path;
    }
}
