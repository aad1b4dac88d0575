/*
 * Fills one pack row from its PackInfo: Setup writes the texts, asks GameManager whether the pack
 * is locked, then shows either the progress bar or the locked container with its price.
 */
using System.Globalization;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>A pack's row in the bundle list: its name and description, and either its progress or what opens it.</summary>
public sealed class PackListItem : ClickableListItem
{
    /// <summary>
    /// ListScreenLayouts.BuildPackRow assigns these parts; Setup checks each for null, so a row
    /// lacking one still fills the rest.
    /// </summary>
    public TextLabel? nameText;
    public TextLabel? descriptionText;
    public ProgressBar? progressBarContainer;
    public TextLabel? progressText;
    public SceneObject? lockedContainer;
    public SceneObject? coinsLockedContainer;
    public SceneObject? starsLockedContainer;
    public TextLabel? coinsUnlockAmountText;
    public TextLabel? starsUnlockAmountText;

    public void Setup(PackInfo pack)
    {
        if (nameText != null) nameText.Text = pack.packName;
        if (descriptionText != null) descriptionText.Text = pack.packDescription;

        var game = GameManager.Instance;
        // With no GameManager the row counts as unlocked, and its completed count falls back to 0.
        var locked = game != null && game.IsPackLocked(pack);
        lockedContainer?.SetActive(locked);
        progressBarContainer?.SceneObject.SetActive(!locked);
        // Both amounts are switched on every call, so refilling a row for another pack leaves no
        // stale icon.
        coinsLockedContainer?.SetActive(locked && pack.unlockType == PackUnlockType.Coins);
        starsLockedContainer?.SetActive(locked && pack.unlockType == PackUnlockType.Stars);

        if (!locked)
        {
            var completed = game?.GetNumCompletedLevels(pack) ?? 0;
            var total = pack.levelFiles.Count;
            // a pack whose files went missing has nothing to show, not a bar of NaN
            progressBarContainer?.SetProgress(total > 0 ? Math.Clamp(completed / (float)total, 0f, 1f) : 0f);
            // With 7 of 20 done the bar stands at 0.35 and this reads "7 / 20"; the clamp limits
            // only the bar.
            if (progressText != null) progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", completed, total);
            return;
        }
        var amount = pack.unlockAmount.ToString(CultureInfo.InvariantCulture);
        if (pack.unlockType == PackUnlockType.Coins && coinsUnlockAmountText != null) coinsUnlockAmountText.Text = amount;
        if (pack.unlockType == PackUnlockType.Stars && starsUnlockAmountText != null) starsUnlockAmountText.Text = amount;
    }
}
