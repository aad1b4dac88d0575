using Quadrelle.Platform;

namespace ferrix.Tangrove;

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
    /// Builds the scene and, once it has started, opens the level over a back stack of main, bundles and
    /// pack_levels, so Escape leads back as in play. A pack or level that does not exist fails here with
    /// a message naming what there is.
    /// </summary>
    public static GameScene Launch(Stage stage, LaunchOptions options)
    {
        var scene = Build(stage);
        if (scene.FindLevel(options.PackId, options.LevelNumber) == null)
            throw new InvalidDataException($"cannot open level {options.LevelNumber} of pack \"{options.PackId}\" (see the log above)");
        scene.WhenStarted(() =>
        {
            scene.StartLevel(options.PackId, options.LevelNumber);
            var game = scene.Managers.Game;
            var save = game.ActiveLevelSaveData!;
            var polygons = game.ActiveLevelData!.PolygonDatas;
            // all but the last piece at most, so the level stays open
            for (var i = 0; i < Math.Min(options.Place, polygons.Count - 1); i++) save.placedPositions[i] = polygons[i].gridBounds.Min;
            if (options.Hint) game.TryUseHint(out _);
            scene.GameScreen.SetupGameArea();
        });
        return scene;
    }

    /// <summary>Runs <paramref name="action"/> once the scene has started: its screens set up, home shown, the event hub running.</summary>
    public void WhenStarted(Action action)
    {
        var o = new SceneObject("when_started", Root);
        o.AddComponent<StartAction>().action = action;
    }

    /// <summary>
    /// Builds the scene and, once started, opens one screen or popup for an author's look: "pack_levels"
    /// shows the first pack, "game" the first level, a popup opens with example input.
    /// </summary>
    public static GameScene Showing(Stage stage, string id)
    {
        var scene = Build(stage);
        scene.WhenStarted(() => scene.ShowForAuthors(id));
        return scene;
    }

    public void ShowForAuthors(string id)
    {
        var game = Managers.Game;
        var bundle = game.BundleInfos.FirstOrDefault();
        var pack = bundle?.packInfos.FirstOrDefault();
        switch (id)
        {
            case var _ when PopupIds.All.Contains(id):
                // a finished level is looked at over its board
                if (id == PopupIds.LevelComplete && pack != null && pack.LevelDatas.Count > 0) LevelLauncher.Open(bundle, pack, pack.LevelDatas[0], immediate: true);
                Popups.Show(id, ferrix.PopupLayer.SampleData(id, game));
                break;
            case ScreenIds.Game:
                if (pack != null && pack.LevelDatas.Count > 0) LevelLauncher.Open(bundle, pack, pack.LevelDatas[0], immediate: true);
                break;
            case ScreenIds.PackLevels:
                if (bundle != null) Managers.Events.SendEvent(GameEventManager.BundleSelectedEventId, new object[] { bundle });
                if (pack != null) Managers.Events.SendEvent(GameEventManager.PackSelectedEventId, new object[] { pack });
                Screens.Show(ScreenIds.Bundles, false, true);
                Screens.Show(ScreenIds.PackLevels, false, true);
                break;
            default:
                if (bundle != null && id == ScreenIds.Bundles) Managers.Events.SendEvent(GameEventManager.BundleSelectedEventId, new object[] { bundle });
                if (Screens.CurrentScreenId != id) Screens.Show(id, false, true);
                break;
        }
    }
}

/// <summary>
/// Runs an action once, in the first frame after everything else has started and the event hub has
/// delivered what was sent before it: made last, so its frame callback comes last.
/// </summary>
public sealed class StartAction : Component
{
    public Action? action;

    public override void OnFrame()
    {
        var run = action;
        action = null;
        run?.Invoke();
        if (run != null) SceneObject.Destroy();
    }
}
