using System.Globalization;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>"Not enough stars": a pack locked by stars was tapped; it says how many more stars open it.</summary>
public sealed class NotEnoughStarsPopup : Popup
{
    public SceneObject? neededRow;
    public RectElement? neededStar;
    public TextLabel? neededText;
    private const float StarSize = 72f, StarGap = 20f;

    /// <summary>Opens the popup for a pack that needs <paramref name="starsNeeded"/> more stars than the player has.</summary>
    public static void Open(int starsNeeded) => PopupManager.Instance?.Show(PopupIds.NotEnoughStars, InData(starsNeeded));

    /// <summary>The popup's input in the order <see cref="OnShowing"/> reads it: the stars still needed.</summary>
    public static object[] InData(int starsNeeded) => new object[] { starsNeeded };

    /// <summary>"1 more star needed", "7 more stars needed".</summary>
    public static string NeededText(int stars) =>
        string.Format(CultureInfo.InvariantCulture, stars == 1 ? "{0} more star needed" : "{0} more stars needed", stars);

    public override void OnShowing(object[]? inData)
    {
        base.OnShowing(inData);
        var needed = inData is { Length: > 0 } && inData[0] is int n ? n : 0;
        // opened without a count (nothing to say), the row stays empty rather than saying "0"
        neededRow?.SetActive(needed > 0);
        if (neededText == null || neededStar == null) return;
        neededText.Text = needed > 0 ? NeededText(needed) : "";
        // the star and the words centred together on the card
        var width = 400f;
        try { width = neededText.PreferredSize.X; }
        catch (IOException e) { Log.Error($"[NotEnoughStarsPopup] {e.Message}"); }
        var left = -(StarSize + StarGap + width) * 0.5f;
        neededStar.AnchoredPosition = new System.Numerics.Vector2(left + StarSize * 0.5f, 0);
        neededText.Rect.AnchoredPosition = new System.Numerics.Vector2(left + StarSize + StarGap + width * 0.5f, 0);
        neededText.Rect.SizeDelta = new System.Numerics.Vector2(width + 4f, Look.Title * 1.4f);
    }

    public static NotEnoughStarsPopup Build(SceneObject layer)
    {
        var popup = PlainPopups.Message<NotEnoughStarsPopup>(layer, "popup_not_enough_stars", "Not enough stars",
            "Finish more levels to earn the stars that open this pack.", true, out var row);
        row.Rect.SizeDelta = new System.Numerics.Vector2(700, 100);
        popup.neededStar = Widgets.Icon(row, "star", IconKind.Star, StarSize, Look.Gold).At(-260, 0, StarSize, StarSize).Rect;
        popup.neededText = Widgets.Label(row, "needed", "", Look.Title, bold: true, width: 700);
        popup.neededText.At(30, 0, 700, Look.Title * 1.4f);
        popup.neededRow = row;
        return popup;
    }
}
