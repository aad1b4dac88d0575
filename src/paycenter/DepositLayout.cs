/*
 * Assembles the coin purchase screens as a tree of scene objects, placing elements and wiring
 * component fields. Build switches the layer off, has each private builder append one child to it,
 * then adds the components that live on the layer itself and restores its earlier active state.
 * Links between branches, such as the coins handed to the pending deposits, go through the
 * builders' return values, and Parts carries the handles out to the caller.
 */
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;

/// <summary>
/// Fills "LGo", the layer above the popups: the deposit panel, the waiting overlay, the web-view panel
/// and the coins of a paid order flying to the counter, in that order from back to front. Sizes are
/// canvas units.
/// </summary>
public static class DepositLayout
{
    /// <summary>
    /// Covers the 180 of the title strip and the 900 left for detail. A wide checkout card takes
    /// its height from DepositShape instead.
    /// </summary>
    public const float CardHeight = 1080f;

    public sealed record Parts(SceneObject LGo, LGoTarget Target, ShopDetailUICtr Panel, PendingDeposits Deposits, TextLabel Note, BrowserFallback Fallback);

    /// <summary>
    /// Builds into <paramref name="lgo"/>, which comes alive after the save manager (the open orders
    /// read their section when they are created).
    /// </summary>
    public static Parts Build(SceneObject lgo)
    {
        var wasActive = lgo.ActiveSelf;
        // Kept off while building, so components come alive with their fields set.
        // BrowserFallback, for one, hooks the Done pill in OnCreate only if btn_done is already
        // assigned; created earlier, it would leave the pill without a handler.
        lgo.SetActive(false);
        lgo.SurvivesSceneChanges = true;
        // Each builder appends its child to lgo, so the order of these calls decides what covers
        // what.
        var (panel, note) = BuildPanel(lgo);
        BuildWaiting(lgo);
        var fallback = BuildWebViewPanel(lgo);
        var coins = BuildFlyingCoins(lgo);
        var target = lgo.AddComponent<LGoTarget>();
        var deposits = lgo.AddComponent<PendingDeposits>();
        deposits.coins = coins;
        // A layer that arrived inactive stays inactive, leaving the moment of its activation to
        // the caller.
        if (wasActive) lgo.SetActive(true);
        return new Parts(lgo, target, panel, deposits, note, fallback);
    }

    private static (ShopDetailUICtr, TextLabel) BuildPanel(SceneObject lgo)
    {
        var root = new SceneObject("Deposit", lgo);
        root.Rect.Stretch();
        Widgets.Backdrop(root);

        var content = Widgets.Card(root, "content", new Vector2(Look.CardWidth, CardHeight)).SceneObject;

        var title = new SceneObject("title", content);
        title.Rect.Anchor(0.5f, 1f, 0, 0, Look.CardWidth, 180);
        Widgets.Label(title, "text", "Buy coins", Look.Title, bold: true, width: Look.CardWidth - 320).At(0, 0, Look.CardWidth - 320, 80);
        // The offset is to the button's centre, so half its width comes off as well, which puts
        // its right edge Look.Margin inside the card.
        Widgets.IconButton(title, "btn_close", IconKind.Close).At(Look.CardWidth / 2 - Look.Margin - Look.TouchTarget / 2, 0, Look.TouchTarget, Look.TouchTarget);

        var detail = new SceneObject("detail", content);
        detail.Rect.Anchor(0.5f, 1f, 0, -180, Look.CardWidth - 2 * Look.Margin, CardHeight - 180);
        // Counts down from the top of detail, and Row lowers it after each use. Three rows of 128
        // leave it at -(384 + 4 × Look.Gap), and the pay pill goes Look.GapLarge below that. A
        // further row would push the pill towards the note, which is anchored to the bottom and
        // does not move.
        var y = -Look.Gap;
        Row(detail, "amount", "Price", null, ref y);
        Row(detail, "earn", "Coins", IconKind.Coin, ref y);
        Row(detail, "new", "New balance", IconKind.Coin, ref y);

        var method = new SceneObject("method", detail);
        method.Rect.Anchor(0.5f, 1f, 0, y - Look.GapLarge, Look.PrimaryPill.X, Look.PrimaryPill.Y);
        var pay = Widgets.Pill(method, "btn_paypal", "Pay with PayPal", Look.PrimaryPill).At(0, 0, Look.PrimaryPill.X, Look.PrimaryPill.Y);
        // paying is the way on, so the keys start there
        pay.SceneObject.AddComponent<FirstFocus>();

        var note = Widgets.Label(detail, "note", "", Look.Caption, Look.TextSecondary, width: Look.CardWidth - 2 * Look.Margin);
        note.Anchor(0.5f, 0f, 0, Look.Margin, Look.CardWidth - 2 * Look.Margin, 60);
        var panel = root.AddComponent<ShopDetailUICtr>();
        panel.note = note;
        panel.animContainer = content.Rect;
        // Sits on root, so it spans the backdrop as well as the card, while animContainer is the
        // card alone.
        panel.fade = root.AddComponent<OpacityGroup>();
        var shape = root.AddComponent<DepositShape>();
        shape.card = content.Rect;
        shape.detail = detail.Rect;
        return (panel, note);
    }

    private static void Row(SceneObject detail, string name, string caption, IconKind? icon, ref float y)
    {
        const float height = 128f;
        var width = Look.CardWidth - 2 * Look.Margin;
        var row = Widgets.Panel(detail, name, new Vector2(width, height)).Anchor(0.5f, 1f, 0, y, width, height).SceneObject;
        Widgets.Label(row, "caption", caption, Look.Body, Look.TextSecondary, alignment: TextAnchor.MiddleLeft, width: 420)
            .Anchor(0f, 0.5f, Look.GapLarge, 0, 420, 70);
        // The number's distance from the right edge. An icon adds its own 56 and a space of 16, so
        // the number ends to the left of it.
        var right = Look.GapLarge;
        if (icon is { } kind)
        {
            Widgets.Icon(row, "icon", kind, 56).Anchor(1f, 0.5f, -Look.GapLarge, 0, 56, 56);
            right += 56 + 16;
        }
        Widgets.Label(row, "text_num", "", Look.Title, bold: true, alignment: TextAnchor.MiddleRight, width: 380)
            .Anchor(1f, 0.5f, -right, 0, 380, 80);
        y -= height + Look.Gap;
    }

    /// <summary>
    /// The controller's animateToMarker stays unset here; DepositCoins.Fly looks up the header's
    /// counter when coins first fly.
    /// </summary>
    private static DepositCoins BuildFlyingCoins(SceneObject lgo)
    {
        var layer = new SceneObject("flying_coins", lgo);
        layer.Rect.Stretch();
        var controller = layer.AddComponent<CoinAnimationController>();
        controller.coinAnimationContainer = layer.Rect;
        var coin = Widgets.Icon(layer, "coin", IconKind.Coin, 120f);
        coin.SceneObject.SetActive(false);
        var coins = layer.AddComponent<DepositCoins>();
        coins.controller = controller;
        coins.coin = coin.SceneObject;
        return coins;
    }

    private static void BuildWaiting(SceneObject lgo)
    {
        var waiting = new SceneObject("Waiting", lgo);
        waiting.Rect.Stretch();
        Widgets.Backdrop(waiting);
        var box = Widgets.Card(waiting, "box", new Vector2(520, 300)).SceneObject;
        var spinner = new SceneObject("spinner", box);
        spinner.Rect.AnchoredPosition = new Vector2(0, 50);
        spinner.Rect.SizeDelta = new Vector2(96, 96);
        spinner.AddComponent<Spinner>();
        Widgets.Label(box, "text", "Please wait…", Look.Body, width: 480).At(0, -70, 480, 70);
        waiting.SetActive(false);
    }

    /// <summary>
    /// The outer object keeps filling the window and carries the backdrop; CheckoutShape resizes
    /// only the inner canvas, and the bar, page and fallback follow because they belong to it.
    /// </summary>
    private static BrowserFallback BuildWebViewPanel(SceneObject lgo)
    {
        var web = new SceneObject("WebView", lgo);
        web.Rect.Stretch();
        var back = web.AddComponent<Image>();
        back.Color = Look.BackgroundBottom;
        var canvas = new SceneObject("Canvas", web);
        canvas.Rect.Stretch();
        var bar = new SceneObject("top_bar", canvas);
        // Anchored to both upper corners with no extra width, the bar is as wide as the canvas in
        // either shape, and the pivot on its top edge makes it hang downwards.
        bar.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.Rect.Pivot = new Vector2(0.5f, 1);
        bar.Rect.SizeDelta = new Vector2(0, Look.HeaderHeight);
        var barImage = bar.AddComponent<Image>();
        barImage.Color = Look.Card;
        Widgets.Label(bar, "title", "Checkout", Look.Title, bold: true, width: 600).At(0, 0, 600, 80);
        Widgets.IconButton(bar, "btn_close", IconKind.Close).Anchor(1f, 0.5f, -Look.Margin, 0, Look.TouchTarget, Look.TouchTarget);
        var page = canvas.AddComponent<WebViewPanel>();
        page.TopInset = Look.HeaderHeight;
        var fallback = BuildBrowserFallback(canvas, page);
        // a card behind the bar and the page, shown in a wide window
        var card = canvas.AddComponent<Image>();
        card.Color = Look.Card;
        card.CornerRadius = Look.CardRadius;
        card.PointerTarget = true;
        var shape = web.AddComponent<CheckoutShape>();
        shape.backdrop = back;
        shape.panel = canvas.Rect;
        shape.card = card;
        shape.topBar = barImage;
        shape.page = page;
        web.SetActive(false);
        return fallback;
    }

    // Under the top bar, in place of the page: the note, and Done to come back from the browser.
    private static BrowserFallback BuildBrowserFallback(SceneObject canvas, WebViewPanel page)
    {
        var content = new SceneObject("Fallback", canvas);
        content.Rect.Stretch();
        content.Rect.OffsetMax = new Vector2(0, -Look.HeaderHeight);
        var width = Canvas.ReferenceResolution.X - 2 * Look.Margin;
        Widgets.Label(content, "text", BrowserFallback.NoteText, Look.Body, width: width).At(0, 120, width, 200);
        var done = Widgets.Pill(content, "btn_done", "Done", new Vector2(480, 144), fontSize: 48);
        done.At(0, -100, 480, 144);
        // Placed on the canvas rather than on content, which it shows and hides: hiding content
        // must not switch off the component that has to show it again. Its OnCreate also does the
        // first hiding, so content is left active here.
        var fallback = canvas.AddComponent<BrowserFallback>();
        fallback.panel = page;
        fallback.content = content;
        fallback.btn_done = done;
        return fallback;
    }
}
