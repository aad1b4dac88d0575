/*
 * Offers one pack at its coin price and reports the player's choice through the popup's close
 * callback; no coins are taken here. Open puts the bundle and pack in an array, and PopupManager
 * looks up the popup registered under PopupIds.PurchasePack and shows it with that array.
 * OnShowing reads the array back by position, and Unlock returns the stored pack as the result.
 */
using System.Globalization;
using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>Offers a pack locked by coins; the unlock button hands the pack back, and the caller pays for it.</summary>
public sealed class PurchasePackPopup : Popup
{
    public TextLabel? messageText;
    public TextLabel? amountText;
    /// <summary>
    /// Replaced on each showing, and null when the input holds no pack at index 1.
    /// </summary>
    [NotCopied] public PackInfo? packInfo;

    public override void OnShowing(object[]? inData)
    {
        base.OnShowing(inData);
        var bundle = inData is { Length: > 0 } && inData[0] is BundleInfo b ? b : null;
        packInfo = inData is { Length: > 1 } && inData[1] is PackInfo p ? p : null;
        // Missing or mistyped input ends here without an exception, so both labels keep their
        // previous text.
        if (bundle == null || packInfo == null) return;
        if (messageText != null) PopupFrame.SetWrapped(messageText, string.Format(CultureInfo.InvariantCulture, "Unlock pack {0} - {1} for:", bundle.bundleName, packInfo.packName));
        if (amountText != null) amountText.Text = "x " + packInfo.unlockAmount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Offers <paramref name="pack"/> of <paramref name="bundle"/>; <paramref name="closed"/> receives the pack when the player unlocks it.</summary>
    public static void Open(BundleInfo bundle, PackInfo pack, PopupClosed? closed) =>
        PopupManager.Instance?.Show(PopupIds.PurchasePack, InData(bundle, pack), closed);

    /// <summary>The popup's input in the order <see cref="OnShowing"/> reads it.</summary>
    public static object[] InData(BundleInfo bundle, PackInfo pack) => new object[] { bundle, pack };

    /// <summary>
    /// False marks the close as not cancelled, unlike "Not now". OnShowing must have stored a pack
    /// first, since the ! checks nothing at run time.
    /// </summary>
    public void Unlock() => Hide(false, new object[] { packInfo! });

    public static PurchasePackPopup Build(SceneObject layer)
    {
        const float h = 760f;
        var (popup, card) = PopupFrame.Build<PurchasePackPopup>(layer, "popup_purchase_pack", h, "Unlock pack");
        PopupFrame.CloseButton(card, popup, h);
        popup.messageText = PopupFrame.Body(card, "", 120, 140);
        var price = new SceneObject("price", card);
        price.Rect.AnchoredPosition = new Vector2(0, -40);
        price.Rect.SizeDelta = new Vector2(420, 120);
        Widgets.Icon(price, "coin", IconKind.Coin, 96f).At(-120, 0, 96, 96);
        popup.amountText = Widgets.Label(price, "amount", "x 0", Look.Title, bold: true, alignment: TextAnchor.MiddleLeft, width: 260);
        // Positions are centres: the coin ends at -120 + 48 = -72 and the amount starts at 70 -
        // 130 = -60, leaving 12 between them.
        popup.amountText.At(70, 0, 260, Look.Title * 1.4f);

        var y = PopupFrame.ButtonsY(h);
        var pill = new Vector2(380, 128);
        var cancel = Widgets.Pill(card, "button_cancel", "Not now", pill, PillStyle.Quiet);
        // Centres at -210 and 210 with 380-wide pills leave a gap of 40.
        cancel.At(-210, y, pill.X, pill.Y);
        cancel.Clicked += () => popup.Hide(true);
        var unlock = Widgets.Pill(card, "button_unlock", "Unlock", pill, PillStyle.Primary, IconKind.Padlock);
        unlock.At(210, y, pill.X, pill.Y);
        unlock.Clicked += popup.Unlock;
        return popup;
    }
}
