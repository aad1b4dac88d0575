using Quadrelle.Platform;

namespace ferrix.Tangrove;

public sealed partial class GameScene
{
    /// <summary>
    /// Starts the first level the player can play and has not finished yet, pack by pack in the bundles'
    /// order; false when every open level is done.
    /// </summary>
    public bool StartNextOpenLevel()
    {
        var game = Managers.Game;
        foreach (var bundle in game.BundleInfos)
        foreach (var pack in bundle.packInfos)
        {
            if (game.IsPackLocked(pack)) continue;
            foreach (var level in pack.LevelDatas)
            {
                if (game.IsLevelCompleted(level) || game.IsLevelLocked(level)) continue;
                game.StartLevel(pack, level);
                return true;
            }
        }
        return false;
    }

    /// <summary>Builds the scene for playing straight through from the home screen.</summary>
    public static GameScene Play(Stage stage)
    {
        var scene = Build(stage);
        scene.Canvas.SceneObject.AddComponent<LevelCompleteStandIn>().scene = scene;
        if (!scene.StartNextOpenLevel()) stage.Services.Toasts.Show("Every open level is complete");
        return scene;
    }
}

/// <summary>
/// Until the level-complete popup exists: a finished level is celebrated with a toast, and after a short
/// pause the popup is closed with "next_level", as the player's tap would; at the end of a pack the next
/// open level elsewhere is started.
/// </summary>
public sealed class LevelCompleteStandIn : Component
{
    public float pause = 1.6f;
    internal GameScene? scene;
    private float closeAt = float.NaN;

    public override void OnFrame()
    {
        var popups = scene?.Popups;
        if (popups == null) return;
        var top = popups.activePopups.Count > 0 ? popups.activePopups[^1] : null;
        if (top == null || top.Id != "level_complete")
        {
            closeAt = float.NaN;
            return;
        }
        if (float.IsNaN(closeAt))
        {
            Stage.Services.Toasts.Show("Level complete!");
            closeAt = Stage.Time.Now + pause;
            return;
        }
        if (Stage.Time.Now < closeAt) return;
        closeAt = float.NaN;
        var before = scene!.Managers.Game.ActiveLevelData;
        popups.CloseActivePopup(false, new object[] { "next_level" });
        // the last level of a pack has no next one in it
        if (ReferenceEquals(before, scene.Managers.Game.ActiveLevelData) && !scene.StartNextOpenLevel())
            Stage.Services.Toasts.Show("Every open level is complete");
    }
}
