using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// A yes-or-no question: its action button closes it with cancelled = false, Cancel and the back key
/// with cancelled = true.
/// </summary>
public static class ConfirmPopup
{
    public static Popup Build(SceneObject layer, string name, string question, string action)
    {
        const float h = 440f;
        var (popup, card) = PopupFrame.Build<Popup>(layer, name, h, question);
        var size = new System.Numerics.Vector2(380f, Look.SecondaryPill.Y);
        var y = PopupFrame.ButtonsY(h);
        var cancel = Widgets.Pill(card, "button_cancel", "Cancel", size, PillStyle.Secondary);
        cancel.At(-(size.X + Look.Gap) / 2, y, size.X, size.Y);
        cancel.Clicked += () => popup.Hide(true);
        var yes = Widgets.Pill(card, "button_confirm", action, size, PillStyle.Primary);
        yes.At((size.X + Look.Gap) / 2, y, size.X, size.Y);
        yes.Clicked += () => popup.Hide(false);
        return popup;
    }
}
