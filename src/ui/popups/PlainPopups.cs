using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>The card of a plain dialog: a title, a line of text and an OK button, with room for one more row if asked.</summary>
public static class PlainPopups
{
    /// <summary>With <paramref name="roomForExtra"/> the card is taller, with a row above its buttons for one more control.</summary>
    public static Popup Message(SceneObject layer, string name, string title, string text, bool roomForExtra, out SceneObject extraRow) =>
        Message<Popup>(layer, name, title, text, roomForExtra, out extraRow);

    /// <summary>The same card for a popup of its own class, which reads what it is opened with.</summary>
    public static T Message<T>(SceneObject layer, string name, string title, string text, bool roomForExtra, out SceneObject extraRow)
        where T : Popup, new()
    {
        // without the extra row the buttons sit right under the text: no empty band between them
        var h = roomForExtra ? 700f : 560f;
        var (popup, card) = PopupFrame.Build<T>(layer, name, h, title);
        PopupFrame.Body(card, text, roomForExtra ? 90 : 20);
        extraRow = new SceneObject("extra", card);
        extraRow.Rect.AnchoredPosition = new System.Numerics.Vector2(0, -50);
        var ok = Widgets.Pill(card, "button_ok", "OK", Look.SecondaryPill);
        ok.At(0, PopupFrame.ButtonsY(h), Look.SecondaryPill.X, Look.SecondaryPill.Y);
        ok.Clicked += () => popup.Hide(true);
        return popup;
    }
}
