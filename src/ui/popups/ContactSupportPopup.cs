using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// Shown when Contact us finds no mail program: the support address to write to by hand, already copied
/// to the clipboard. Opened with the address as its one input value.
/// </summary>
public sealed class ContactSupportPopup : Popup
{
    public const string Explanation = "No mail program opened.\nWrite to us at:";
    public const string Copied = "Copied to the clipboard";

    public TextLabel? addressText;

    public override void OnShowing(object[]? inData)
    {
        base.OnShowing(inData);
        var address = inData is { Length: > 0 } && inData[0] is string a ? a : "";
        if (addressText != null) addressText.Text = address;
    }

    /// <summary>Opens the popup showing <paramref name="address"/>.</summary>
    public static void Open(string address) => PopupManager.Instance?.Show(PopupIds.ContactSupport, new object[] { address });

    /// <summary>Copies the address and opens the popup; from the link opener's failure, on the main thread.</summary>
    public static void Offer(string address)
    {
        if (Stage.Current is { } stage) stage.Services.Clipboard.SetText(address);
        Open(address);
    }

    public static ContactSupportPopup Build(SceneObject layer)
    {
        const float h = 720f;
        var (popup, card) = PopupFrame.Build<ContactSupportPopup>(layer, "popup_contact_support", h, "Contact us");
        // two short lines of its own, not an even wrap
        PopupFrame.Body(card, "", 100, 130).Text = Explanation;
        var inner = Look.CardWidth - 2 * Look.Margin;
        popup.addressText = Widgets.Label(card, "address", "", Look.Title, Look.Secondary, bold: true, width: inner);
        popup.addressText.At(0, -20, inner, Look.Title * 1.4f);
        popup.addressText.SceneObject.AddComponent<FittedText>();
        Widgets.Label(card, "copied", Copied, Look.Caption, Look.Success, width: inner).At(0, -90, inner, Look.Caption * 1.4f);
        var ok = Widgets.Pill(card, "button_ok", "OK", Look.SecondaryPill);
        ok.At(0, PopupFrame.ButtonsY(h), Look.SecondaryPill.X, Look.SecondaryPill.Y);
        ok.Clicked += () => popup.Hide(true);
        return popup;
    }
}
