using Quadrelle.Platform;
using Quadrelle.Platform.Desktop;

namespace ferrix.Tangrove;

public static class Program
{
    public static int Main(string[] args)
    {
        ParentConsole.Attach();
        if (args is ["--version"])
        {
            Console.WriteLine("Quadrelle " + Version);
            return 0;
        }
        if (args is ["--help"] or ["-h"] or ["-?"] or ["/?"])
        {
            Console.Write(HelpText.Text(Version));
            return 0;
        }
        DisplayOptions options;
        List<string> rest;
        try { options = DisplayOptions.Parse(args, out rest); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Quadrelle: {e.Message}");
            return 2;
        }

        // launch modes: each builds the scene on the stage the window made
        Func<Stage, GameScene> build;
        var scratch = false;
        switch (rest.Count > 0 ? rest[0] : "")
        {
            case "":
                build = stage => GameScene.Build(stage);
                break;
            case "--level":
                if (!GameScene.LaunchOptions.TryParse(rest, out var launch, out var problem))
                {
                    Console.Error.WriteLine($"Quadrelle: {problem}");
                    return 2;
                }
                // a staged board must not end up in the player's own save
                scratch = launch.Stages;
                build = stage => GameScene.Launch(stage, launch);
                break;
            case "--puzzle":
                PuzzleCode code = default;
                string? malformed = null;
                if (rest.Count != 2 || !PuzzleCode.TryParse(rest[1], out code, out malformed))
                {
                    var what = rest.Count < 2 ? "--puzzle needs a puzzle code" : rest.Count > 2 ? "--puzzle takes one code" : malformed;
                    Console.Error.WriteLine($"Quadrelle: {what}; a code is {PuzzleCode.Forms}");
                    return 2;
                }
                // a puzzle opened by its code plays in a folder of its own, as a level opened by name does
                scratch = true;
                build = stage => GameScene.LaunchPuzzle(stage, code);
                break;
            case "--show":
                if (rest.Count != 2 || !ScreenCatalog.Ids.Contains(rest[1]) && !PopupCatalog.Ids.Contains(rest[1]))
                {
                    var what = rest.Count < 2 ? "--show needs a screen or popup id" : rest.Count > 2 ? "--show takes one id" : $"unknown id '{rest[1]}'";
                    Console.Error.WriteLine($"Quadrelle: {what}; screen ids: {string.Join(", ", ScreenCatalog.Ids)}; popup ids: {string.Join(", ", PopupCatalog.Ids)}");
                    return 2;
                }
                // an author's look leaves the player's save alone
                scratch = true;
                var id = rest[1];
                build = stage => GameScene.Showing(stage, id);
                break;
            default:
                Console.Error.WriteLine($"Quadrelle: unknown argument '{rest[0]}' (known: --level PACK N [--place K] [--hint], --puzzle CODE, --show ID, --screenshot FILE, --frames N, --size WxH, --version, --help)");
                return 2;
        }

        string? folder = null;
        if (scratch)
        {
            folder = ScratchFolder(Path.GetTempPath(), Environment.ProcessId, out var problem);
            if (folder == null)
            {
                Console.Error.WriteLine($"Quadrelle: {problem}");
                return 1;
            }
        }
        var services = folder != null ? PlatformServices.CreateInFolder(folder) : PlatformServices.CreateDefault();
        // one game per data folder (a temporary one is this launch's own)
        using var held = folder != null ? null : DataFolderLock.Claim(services.Data, Console.Error, text => SecondLaunch(services.Data, text));
        if (folder == null && held == null) return 1;
        using var front = folder != null ? null : FrontRequest.Listen(services.Data, () => Stage.Current?.Wake());
        try { return Show(options, services, build, front); }
        finally
        {
            // the temporary data folder goes with the window
            if (folder != null)
            {
                try { Directory.Delete(folder, true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>The build's one version, the same the settings popup shows.</summary>
    private static string Version => typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "?";

    /// <summary>
    /// The launch's own data folder under the temporary folder, or null with the <paramref name="problem"/>
    /// when the temporary folder is not absolute (a relative TMPDIR would follow the working folder).
    /// </summary>
    public static string? ScratchFolder(string temporary, int processId, out string? problem)
    {
        problem = null;
        if (Path.IsPathFullyQualified(temporary)) return Path.Combine(temporary, "quadrelle-" + processId);
        problem = $"the temporary folder '{temporary}' is not an absolute path (is TMPDIR set to a relative one?)";
        return null;
    }

    // a second launch on the folder in use: the running game comes to the front, or a window says it runs
    private static void SecondLaunch(DataFolder data, string notice)
    {
        if (notice == DataFolderLock.AlreadyRunning && FrontRequest.Ask(data, TimeSpan.FromSeconds(3)))
        {
            Console.Error.WriteLine("Quadrelle: its window was brought to the front.");
            return;
        }
        NoticeWindow.Show(notice, 4);
    }

    private static int Show(DisplayOptions options, PlatformServices services, Func<Stage, GameScene> build, FrontRequest? front)
    {
        Display opened;
        // the game's own start-up runs beside the window's opening
        void Start(Stage stage)
        {
            // learnt while the scene is built
            _ = ComponentTypes.LearnInBackground(typeof(GameScene).Assembly, typeof(Component).Assembly);
            LConst.StartSandbox = SandboxProcess.Start;
            options.Background = Look.BackgroundBottom;
            build(stage);
        }
        try { opened = new Display(options, services, Start); }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"Quadrelle: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Log.Error($"[Program] {e.Message}");
            return 1;
        }
        using var display = opened;
        if (front != null) WindowFront.Serve(display.Stage, front);
        var code = display.Run();
        if (display.ScreenshotProblem is { } problem) Console.Error.WriteLine($"Quadrelle: {problem}");
        return code;
    }
}
