using Quadrelle.Platform;

namespace ferrix.Tangrove;

public sealed partial class GameScene
{
    /// <summary>
    /// Builds the scene and, once it has started, opens the level over a back stack of main, bundles and
    /// pack_levels, so Escape leads back as in play. A pack or level that does not exist fails here with
    /// a message naming what there is.
    /// </summary>
    public static GameScene Launch(Stage stage, LaunchOptions options)
    {
        // a level opened directly is for a look: the page for new players stays away
        HowToPlayPopup.MarkSeen(stage);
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
        HowToPlayPopup.MarkSeen(stage);
        var scene = Build(stage);
        scene.WhenStarted(() => scene.ShowForAuthors(id));
        return scene;
    }

    /// <summary>Shows the screen or popup of the catalogs named <paramref name="id"/> as its row says.</summary>
    public void ShowForAuthors(string id)
    {
        if (ScreenCatalog.Find(id) is { } screen)
        {
            if (screen.ShowAlone != null) screen.ShowAlone(this);
            else if (Screens.CurrentScreenId != id) Screens.Show(id, false, true);
        }
        else if (PopupCatalog.Find(id) is { } popup) popup.ShowAlone(this);
        else Log.Error($"[GameScene] No screen or popup \"{id}\"");
    }
}
