using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The playable scene: canvas, background, the managers, navigation and the game screen. The window,
/// the screenshot tool and tests build the same scene through <see cref="Build"/>.
/// </summary>
public sealed partial class GameScene
{
    public required Canvas Canvas { get; init; }
    public required ProgressSetup.Managers Managers { get; init; }
    public required ScreenManager Screens { get; init; }
    public required PopupManager Popups { get; init; }
    public required GameScreen GameScreen { get; init; }

    public GameArea GameArea => GameScreen.gameArea!;

    /// <summary>Builds the scene on the current stage. <paramref name="bundles"/> defaults to the shipped packs.</summary>
    public static GameScene Build(Stage stage, List<BundleInfo>? bundles = null)
    {
        stage.MakeCurrent();
        var root = new SceneObject("scene");
        var managers = ProgressSetup.AddManagers(root, bundles);
        var (screens, popups) = ProgressSetup.AddNavigation(root);

        var canvas = Canvas.Create();
        Widgets.Background(canvas.SceneObject);

        var screen = GameScreenLayout.Build(canvas.SceneObject, BoardLook.Default(stage.Services.Textures));
        screen.Initialize();
        PopupLayer.Build(canvas.SceneObject, popups, null);
        return new GameScene { Canvas = canvas, Managers = managers, Screens = screens, Popups = popups, GameScreen = screen };
    }

    /// <summary>
    /// Starts level <paramref name="levelNumber"/> (counted from 1) of a pack; an unknown pack or level
    /// is logged with the choices there are and nothing starts.
    /// </summary>
    public bool StartLevel(string packId, int levelNumber)
    {
        var packs = Managers.Game.BundleInfos.SelectMany(b => b.packInfos).ToList();
        var pack = packs.FirstOrDefault(p => p.packId == packId);
        if (pack == null)
        {
            Log.Error($"[GameScene] No pack \"{packId}\"; the packs are: {string.Join(", ", packs.Select(p => p.packId))}");
            return false;
        }
        var levels = pack.LevelDatas;
        if (levelNumber < 1 || levelNumber > levels.Count)
        {
            Log.Error($"[GameScene] Pack \"{packId}\" has levels 1 to {levels.Count}, not {levelNumber}");
            return false;
        }
        Managers.Game.StartLevel(pack, levels[levelNumber - 1]);
        return true;
    }
}

public sealed partial class GameScene
{
    /// <summary>
    /// "--level PACK N [--place K] [--hint]": open level N (from 1) of a pack, optionally with its first K
    /// pieces at their solved places and one hint bought, for looking at a level or taking a picture of it.
    /// </summary>
    public sealed record LaunchOptions(string PackId, int LevelNumber, int Place, bool Hint)
    {
        /// <summary>Places pieces or buys a hint, so the run should not touch the player's save.</summary>
        public bool Stages => Place > 0 || Hint;

        public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string problem)
        {
            options = new LaunchOptions("", 0, 0, false);
            problem = "";
            if (args.Count < 3 || !int.TryParse(args[2], out var number) || number < 1)
            {
                problem = "--level needs a pack id and a level number from 1, e.g. --level first-steps 3";
                return false;
            }
            int place = 0;
            var hint = false;
            for (var i = 3; i < args.Count; i++)
            {
                switch (args[i])
                {
                    case "--hint": hint = true; break;
                    case "--place":
                        if (i + 1 >= args.Count || !int.TryParse(args[i + 1], out place) || place < 0)
                        {
                            problem = "--place needs a number of pieces from 0, e.g. --place 3";
                            return false;
                        }
                        i++;
                        break;
                    default:
                        problem = $"unknown argument '{args[i]}' after --level (known: --place K, --hint)";
                        return false;
                }
            }
            options = new LaunchOptions(args[1], number, place, hint);
            return true;
        }
    }

    /// <summary>
    /// Builds the scene and opens the level; Escape closes the window. A pack or level that does not
    /// exist fails with a message naming what there is.
    /// </summary>
    public static GameScene Launch(Stage stage, LaunchOptions options)
    {
        stage.BackPressed += stage.RequestQuit;
        var scene = Build(stage);
        if (!scene.StartLevel(options.PackId, options.LevelNumber))
            throw new InvalidDataException($"cannot open level {options.LevelNumber} of pack \"{options.PackId}\" (see the log above)");
        var game = scene.Managers.Game;
        var save = game.ActiveLevelSaveData!;
        var polygons = game.ActiveLevelData!.PolygonDatas;
        // all but the last piece at most, so the level stays open
        for (var i = 0; i < Math.Min(options.Place, polygons.Count - 1); i++) save.placedPositions[i] = polygons[i].gridBounds.Min;
        if (options.Hint) game.TryUseHint(out _);
        scene.GameScreen.SetupGameArea();
        return scene;
    }
}
