using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>A screen's object and the header, in canvas units of the portrait canvas.</summary>
public static partial class ScreenLayouts
{
    /// <summary>A screen's object: full size, swiping in and out.</summary>
    public static T ScreenObject<T>(SceneObject parent, string id) where T : Screen, new()
    {
        var o = new SceneObject(id, parent);
        o.Rect.Stretch();
        // inactive until the screen manager starts its screens
        o.SetActive(false);
        var screen = o.AddComponent<T>();
        screen.id = id;
        screen.showTransition = TransitionInfo.Swipe(Look.SwipeSeconds);
        screen.hideTransition = TransitionInfo.Swipe(Look.SwipeSeconds);
        return screen;
    }

    /// <summary>
    /// The header across the top: back (left) and settings (right) in touch-target size, the header text
    /// beside the back button, and the coin and star counters left of the gear.
    /// </summary>
    /// <summary>The size of the header's small line over its title.</summary>
    public const float HeaderCaptionSize = 28f;

    public static Header BuildHeader(SceneObject parent)
    {
        var o = new SceneObject("header", parent);
        o.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        o.Rect.Pivot = new Vector2(0.5f, 1);
        o.Rect.SizeDelta = new Vector2(0, Look.HeaderHeight);
        var bar = o.AddComponent<TopBar>();
        // drawn first, walked last: Tab goes through the screen's own controls before the way back and the counters
        o.AddComponent<FocusGroup>().Order = 1;

        var side = Look.TouchTarget;
        var backGroup = new SceneObject("back", o);
        backGroup.Rect.Anchor(0f, 0.5f, Look.Margin, 0, side, side);
        var back = Widgets.IconButton(backGroup, "back_button", IconKind.Back, side);
        back.Rect.Stretch();
        back.SceneObject.AddComponent<ScreenBackButton>();

        var settingsGroup = new SceneObject("settings", o);
        settingsGroup.Rect.Anchor(1f, 0.5f, -Look.Margin, 0, side, side);
        var settings = Widgets.IconButton(settingsGroup, "settings_button", IconKind.Gear, side);
        settings.Rect.Stretch();

        // as high as the buttons beside them: the coin counter opens the shop, so it takes a finger too
        const float coinsWidth = 230f, starsWidth = 190f, gap = 16f, pillHeight = Look.TouchTarget;
        var right = -(Look.Margin + side + gap);
        var coins = Widgets.CounterPill(o, "coins", IconKind.Coin, coinsWidth, pillHeight);
        coins.SceneObject.Parent!.Rect.Anchor(1f, 0.5f, right, 0, coinsWidth, pillHeight);
        right -= coinsWidth + gap;
        var stars = Widgets.CounterPill(o, "stars", IconKind.Star, starsWidth, pillHeight);
        stars.SceneObject.Parent!.Rect.Anchor(1f, 0.5f, right, 0, starsWidth, pillHeight);
        right -= starsWidth + Look.Gap;

        var left = Look.Margin + side + Look.Gap;
        var titleWidth = Canvas.ReferenceResolution.X + right - left;
        var title = Widgets.Label(o, "header_text", "", Look.Title, bold: true, alignment: TextAnchor.MiddleLeft, width: titleWidth);
        title.Rect.Anchor(0f, 0.5f, left, 0, titleWidth, Look.Title * 1.4f);
        title.SceneObject.AddComponent<FittedText>();
        // the pack of the level played, small over its number; it follows the title's place and width
        var caption = Widgets.Label(title.SceneObject, "header_caption", "", HeaderCaptionSize, Look.TextSecondary, bold: true, width: titleWidth);
        caption.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        caption.Rect.SizeDelta = new Vector2(0, HeaderCaptionSize * 1.3f);
        caption.Rect.AnchoredPosition = new Vector2(0, Look.HeaderHeight * 0.5f - HeaderCaptionSize);
        caption.SceneObject.AddComponent<FittedText>();

        var layout = o.AddComponent<HeaderLayout>();
        layout.back = backGroup.Rect;
        layout.coins = coins.SceneObject.Parent!.Rect;
        layout.stars = stars.SceneObject.Parent!.Rect;
        layout.title = title;
        layout.counterGap = gap;

        bar.backButton = backGroup.AddComponent<OpacityGroup>();
        bar.settingsButton = settingsGroup.AddComponent<OpacityGroup>();
        bar.headerText = title;
        bar.headerCaption = caption;
        layout.caption = caption;
        return new Header(bar, back, settings, title, coins, stars);
    }
}
