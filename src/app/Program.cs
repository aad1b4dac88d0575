using Quadrelle.Platform;
using Quadrelle.Platform.Desktop;

namespace ferrix.Tangrove;

public static class Program
{
    public static int Main(string[] args)
    {
        DisplayOptions options;
        List<string> rest;
        try { options = DisplayOptions.Parse(args, out rest); options.Background = Look.BackgroundBottom; }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Quadrelle: {e.Message}");
            return 2;
        }

        // launch modes: each builds its scene on the stage the window made
        Action<Stage> build;
        PlatformServices? services = null;
        string? scratch = null;
        switch (rest.Count > 0 ? rest[0] : "")
        {
            case "":
                build = StandInHome.Build;
                break;
            case "--level":
                if (!GameScene.LaunchOptions.TryParse(rest, out var launch, out var problem))
                {
                    Console.Error.WriteLine($"Quadrelle: {problem}");
                    return 2;
                }
                // a staged board must not end up in the player's own save
                if (launch.Stages)
                {
                    scratch = Path.Combine(Path.GetTempPath(), "quadrelle-level-" + Environment.ProcessId);
                    services = PlatformServices.CreateInFolder(scratch);
                }
                build = stage => GameScene.Launch(stage, launch);
                break;
            default:
                Console.Error.WriteLine($"Quadrelle: unknown argument '{rest[0]}'");
                return 2;
        }

        try { return Show(options, services, build); }
        finally
        {
            // the staged board's data folder goes with the window
            if (scratch != null)
            {
                try { Directory.Delete(scratch, true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    private static int Show(DisplayOptions options, PlatformServices? services, Action<Stage> build)
    {
        using var display = new Display(options, services);
        try { build(display.Stage); }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Log.Error($"[Program] {e.Message}");
            return 1;
        }
        return display.Run();
    }
}
