using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// Until the level-complete popup exists: a finished level is celebrated with a toast, and after a short
/// pause the popup is closed with "next_level", as the player's tap would; at the end of a pack the next
/// open level elsewhere is started. Goes when the popups land.
/// </summary>
public sealed class LevelCompleteStandIn : Component
{
    public float pause = 1.6f;
    private float closeAt = float.NaN;

    public override void OnFrame()
    {
        var popups = PopupManager.Exists() ? PopupManager.Instance : null;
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
        var game = GameManager.Instance!;
        var before = game.ActiveLevelData;
        popups.CloseActivePopup(false, new object[] { "next_level" });
        // the last level of a pack has no next one in it
        if (ReferenceEquals(before, game.ActiveLevelData) && !LevelLauncher.OpenNext())
            Stage.Services.Toasts.Show(ContinueButton.AllDoneText);
    }
}
