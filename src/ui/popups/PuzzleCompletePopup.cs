using System.Collections;
using System.Globalization;
using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// The end of a made puzzle: which puzzle it was, a line on the player's record (the streak, or how
/// many of this size are solved), the coins a first daily solve paid, and two ways on. The back key
/// does not close it: the game waits for one of its actions.
/// </summary>
public sealed class PuzzleCompletePopup : Popup
{
    public TextLabel? subtitleText;
    public TextLabel? recordText;
    /// <summary>The puzzle's time and the best for its kind and size: "1:42 · best 1:15".</summary>
    public TextLabel? timeText;
    public SceneObject? coinRow;
    public TextLabel? coinAmountText;
    public Button? leftButton;
    public Button? rightButton;
    /// <summary>Flies the coins a daily solve paid from the coin row to the header's counter.</summary>
    public CoinAnimationController? coinAnimationController;
    public SceneObject? coinIcon;
    [NotCopied] private string leftAction = "", rightAction = "";

    /// <summary>
    /// Opens the popup for a solved puzzle: its name, the record line, the coins paid (0 for none), and the
    /// two buttons' action and text; <paramref name="closed"/> receives the action of the button pressed.
    /// </summary>
    public static void Open(string subtitle, string record, int coins, (string Action, string Text) left, (string Action, string Text) right, PopupClosed? closed) =>
        PopupManager.Instance?.Show(PopupIds.PuzzleComplete, InData(subtitle, record, coins, left, right), closed);

    /// <summary>The popup's input in the order <see cref="OnShowing"/> reads it.</summary>
    public static object[] InData(string subtitle, string record, int coins, (string Action, string Text) left, (string Action, string Text) right) =>
        new object[] { subtitle, record, coins, left.Action, left.Text, right.Action, right.Text };

    public override void OnShowing(object[]? inData)
    {
        base.OnShowing(inData);
        if (inData is not { Length: 7 } d || d[0] is not string subtitle || d[1] is not string record || d[2] is not int coins
            || d[3] is not string la || d[4] is not string lt || d[5] is not string ra || d[6] is not string rt)
        {
            Log.Error("[PuzzleCompletePopup] OnShowing | Expected the puzzle's name, a record line, coins and two buttons");
            return;
        }
        if (subtitleText != null) subtitleText.Text = subtitle;
        if (recordText != null) recordText.Text = record;
        PlayTimeLine.Show(timeText);
        coinRow?.SetActive(coins > 0);
        Lay(coins > 0, timeText is { SceneObject.ActiveSelf: true });
        if (coinAmountText != null) coinAmountText.Text = "+" + coins.ToString(CultureInfo.InvariantCulture);
        (leftAction, rightAction) = (la, ra);
        SetLabel(leftButton, lt);
        SetLabel(rightButton, rt);
        SetInteractable(true);
        if (coins > 0 && coinAnimationController != null && coinIcon != null)
        {
            // the coins are in the purse already; the counter waits for them to land, and so do the buttons
            CoinAnimationController.HoldCounterBack(coins);
            SetInteractable(false);
            StartRoutine(FlyCoins(ShowDelay + animDuration + 0.3f, coins));
        }
    }

    public override void OnBackRefused() => PointToMainAction(rightButton);

    public override void OnHiding(bool cancelled)
    {
        base.OnHiding(cancelled);
        coinAnimationController?.StopAllRoutines();
        StopAllRoutines();
    }

    private IEnumerator FlyCoins(float delay, int coins)
    {
        yield return new WaitSeconds(delay);
        coinAnimationController!.Play(coinIcon!, coins, (finished, total) =>
        {
            if (finished == total) SetInteractable(true);
        });
    }

    private const float CardHeight = 1080f;
    /// <summary>The height the coin row takes; a card without coins is that much shorter, so no hole is left where it was.</summary>
    public const float CoinRowSpace = 110f;

    /// <summary>The height the time line takes; a card opened with no timed board closes up round where it was.</summary>
    public const float TimeRowSpace = 85f;

    // where each part sits on the full card, from the top down; the two optional rows are named with their space
    private const float RecordY = -50f, TimeY = -135f, CoinsY = -250f;

    /// <summary>The full card's height in a wide window: the wide canvas is only as high as the tall card, so it keeps a margin above and below.</summary>
    public const float WideCardHeight = 1000f;

    [NotCopied] private (bool Coins, bool Time) laid = (true, true);

    protected override void LayOut(CanvasShape shape, Vector2 size) => Lay(laid.Coins, laid.Time);

    /// <summary>Places the card's parts from the top down; without the time line or the coin row the card closes up round where they were.</summary>
    internal void Lay(bool withCoins, bool withTime = true)
    {
        laid = (withCoins, withTime);
        if (animContainer == null) return;
        // wide, the rows stand a little closer together on the lower card
        var k = LaidOutFor == CanvasShape.Landscape ? WideCardHeight / CardHeight : 1f;
        var removed = new List<(float At, float Space)>();
        if (!withTime) removed.Add((TimeY * k, TimeRowSpace * k));
        if (!withCoins) removed.Add((CoinsY * k, CoinRowSpace * k));
        var total = removed.Sum(r => r.Space);
        var full = CardHeight * k;
        var h = full - total;
        // a part below a row taken out moves up by its space; then the shorter card is centred again
        float Y(float y) => y + removed.Where(r => r.At > y).Sum(r => r.Space) - total * 0.5f;
        animContainer.SizeDelta = new Vector2(animContainer.SizeDelta.X, h);
        var card = animContainer.SceneObject;
        foreach (var (name, y) in new[] { ("title", full * 0.5f - 110f), ("subtitle", 290f * k), ("check_disc", 110f * k), ("record", RecordY * k), (PlayTimeLine.Name, TimeY * k), ("coins", CoinsY * k) })
            if (card.FindChild(name) is { } part) part.Rect.AnchoredPosition = new Vector2(part.Rect.AnchoredPosition.X, Y(y));
        foreach (var button in new[] { leftButton, rightButton })
            if (button != null) button.Rect.AnchoredPosition = new Vector2(button.Rect.AnchoredPosition.X, Y(PopupFrame.ButtonsY(full)));
    }

    private static void SetLabel(Button? button, string text)
    {
        if (button?.SceneObject.FindChild("label")?.GetComponent<TextLabel>() is { } label) label.Text = text;
    }

    /// <summary>Builds the popup on the popup layer; the coins a daily solve paid fly with <paramref name="coins"/>.</summary>
    public static PuzzleCompletePopup Build(SceneObject layer, CoinAnimationController? coins = null)
    {
        const float h = CardHeight;
        var (popup, card) = PopupFrame.Build<PuzzleCompletePopup>(layer, "popup_puzzle_complete", h, "Puzzle solved!");
        popup.canAndroidBackClosePopup = false;
        popup.subtitleText = Widgets.Label(card, "subtitle", "", Look.Body, Look.TextSecondary, width: Look.CardWidth - 2 * Look.Margin)
            .At(0, 250, Look.CardWidth - 2 * Look.Margin, Look.Body * 1.4f);
        // a long date with a long grade shrinks to stay on its line
        popup.subtitleText.SceneObject.AddComponent<FittedText>();
        var disc = Widgets.Panel(card, "check_disc", new Vector2(200, 200), Look.Success, 100);
        disc.At(0, 70, 200, 200);
        Widgets.Icon(disc.SceneObject, "check", IconKind.Check, 120, Look.DarkText);
        popup.recordText = Widgets.Label(card, "record", "", Look.Body, Look.Text, bold: true, width: Look.CardWidth - 2 * Look.Margin)
            .At(0, -60, Look.CardWidth - 2 * Look.Margin, Look.Body * 1.4f);
        popup.timeText = PlayTimeLine.Build(card, -130);

        var row = new SceneObject("coins", card);
        row.Rect.AnchoredPosition = new Vector2(0, -240);
        row.Rect.SizeDelta = new Vector2(300, 100);
        var icon = Widgets.Icon(row, "coin", IconKind.Coin, 84f);
        icon.At(-70, 0, 84, 84);
        popup.coinAmountText = Widgets.Label(row, "coin_amount", "+10", Look.Title, bold: true, alignment: TextAnchor.MiddleLeft, width: 200)
            .At(90, 0, 200, Look.Title * 1.4f);
        popup.coinRow = row;
        popup.coinIcon = icon.SceneObject;
        // one coin flies for each one paid
        if (coins != null) coins.amountPerCoin = 1;
        popup.coinAnimationController = coins;

        var y = PopupFrame.ButtonsY(h);
        var pill = new Vector2(380, 128);
        var left = Widgets.Pill(card, "button_left", "Home", pill, PillStyle.Secondary);
        left.At(-210, y, pill.X, pill.Y);
        left.Clicked += () => popup.HideWithAction(popup.leftAction);
        var right = Widgets.Pill(card, "button_right", "Next", pill, PillStyle.Primary);
        right.At(210, y, pill.X, pill.Y);
        right.Clicked += () => popup.HideWithAction(popup.rightAction);
        popup.leftButton = left;
        popup.rightButton = right;
        return popup;
    }
}
