using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>The plain dialogs: bare popups with a title, a line of text and an OK button.</summary>
public static class PlainPopups
{
    public static Popup NotEnoughCoinsPopup(SceneObject layer, out SceneObject extraRow) =>
        Message(layer, "popup_not_enough_coins", "Not enough coins",
            "Every tenth level you finish brings more coins.", out extraRow);

    public static Popup NotEnoughStarsPopup(SceneObject layer) =>
        Message(layer, "popup_not_enough_stars", "Not enough stars",
            "Finish more levels to earn the stars that open this pack.", out _);

    private static Popup Message(SceneObject layer, string name, string title, string text, out SceneObject extraRow)
    {
        const float h = 700f;
        var (popup, card) = PopupFrame.Build<Popup>(layer, name, h, title);
        PopupFrame.Body(card, text, 90);
        // room above the OK button for one more control (the reward button in development builds)
        extraRow = new SceneObject("extra", card);
        extraRow.Rect.AnchoredPosition = new System.Numerics.Vector2(0, -50);
        var ok = Widgets.Pill(card, "button_ok", "OK", Look.SecondaryPill);
        ok.At(0, PopupFrame.ButtonsY(h), Look.SecondaryPill.X, Look.SecondaryPill.Y);
        ok.Clicked += () => popup.Hide(true);
        return popup;
    }
}
