using Quadrelle.Platform;

namespace ferrix;

/// <summary>"Not enough stars": a pack locked by stars was tapped.</summary>
public static class NotEnoughStarsPopup
{
    public static Popup Build(SceneObject layer) =>
        PlainPopups.Message(layer, "popup_not_enough_stars", "Not enough stars",
            "Finish more levels to earn the stars that open this pack.", false, out _);
}
