using System.Numerics;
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
        AddHeader(scene);

        // Escape leaves the board for the home screen; the managers save as they go
        void Back()
        {
            stage.BackPressed -= Back;
            scene.Canvas.SceneObject.SetActive(false);
            scene.Canvas.SceneObject.Destroy();
            scene.Managers.Holder.Parent?.Destroy();
            StandInHome.Build(stage);
        }
        stage.BackPressed += Back;
        if (!scene.StartNextOpenLevel()) stage.Services.Toasts.Show("Every open level is complete");
        return scene;
    }
}

/// <summary>
/// Until the level-complete popup exists: a finished level is celebrated with a toast, and after a short
/// pause the popup is closed with "next_level", as the player's tap would; at the end of a pack the next
/// open level elsewhere is started.
/// </summary>
public sealed partial class GameScene
{
    /// <summary>The header above the board until the real top bar arrives: the level's name and the coins.</summary>
    internal static void AddHeader(GameScene scene)
    {
        var header = new SceneObject("header", scene.Canvas.SceneObject);
        header.Rect.AnchoredPosition = new Vector2(0, 875);
        header.Rect.SizeDelta = new Vector2(1000, 110);

        var title = StandInHome.Label(header, "title", "", 54, new Vector2(-120, 0), new Vector2(700, 110));
        title.Alignment = TextAnchor.MiddleLeft;
        title.Color = Color.White;

        var pill = new SceneObject("coins", header);
        pill.Rect.AnchoredPosition = new Vector2(380, 0);
        pill.Rect.SizeDelta = new Vector2(240, 84);
        var back = pill.AddComponent<Image>();
        back.Color = Look.Panel;
        back.CornerRadius = 42;
        back.PointerTarget = false;
        var coin = new SceneObject("coin", pill);
        coin.Rect.AnchoredPosition = new Vector2(-78, 0);
        coin.Rect.SizeDelta = new Vector2(50, 50);
        var disc = coin.AddComponent<Image>();
        disc.Color = Look.Gold;
        disc.CornerRadius = 25;
        disc.PointerTarget = false;
        var amount = StandInHome.Label(pill, "amount", "", 48, new Vector2(42, 0), new Vector2(150, 84));
        amount.Alignment = TextAnchor.MiddleLeft;
        amount.Color = Color.White;
        amount.SceneObject.AddComponent<CurrencyText>().currencyId = CurrencyManager.Coins;

        void ShowTitle()
        {
            var game = scene.Managers.Game;
            if (game.ActivePackInfo is { } pack && game.ActiveLevelData is { } level)
                title.Text = $"{pack.packName}  ·  {level.LevelIndex + 1}";
        }
        scene.Managers.Events.RegisterEventHandler(GameEventManager.LevelStartedEventId, (_, _) => ShowTitle());
        ShowTitle();
    }
}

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
        if (top == null || !ReferenceEquals(top, popups.GetPopupById("level_complete")))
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
        top.HideWithAction("next_level");
        // the last level of a pack has no next one in it
        if (ReferenceEquals(before, scene.Managers.Game.ActiveLevelData) && !scene.StartNextOpenLevel())
            Stage.Services.Toasts.Show("Every open level is complete");
    }
}
