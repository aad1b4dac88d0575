using System.Globalization;
using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// How to play: the rule, the mouse, the keys and the pad, hints and coins, one short row each. It
/// opens from home and from settings, and once by itself over a new player's first board; Got it,
/// the cross or Escape closes it.
/// </summary>
public sealed partial class HowToPlayPopup : Popup
{
    /// <summary>The preference set once the page has been shown by itself, so it never comes again unasked.</summary>
    public const string SeenKey = "how_to_play_seen";

    public const float CardHeight = 1700f;

    /// <summary>Each row: its name, icon, heading and text.</summary>
    public static readonly (string Name, IconKind Icon, string Heading, string Text)[] Rows =
    {
        ("rule", IconKind.Grid, "Fill the square",
            "Put every piece on the board until the square is covered. Pieces may not cross or cover each other, and they never turn."),
        ("mouse", IconKind.Play, "Mouse",
            "Drag a piece from the tray onto the board; drag it off the board to put it back. The arrows beside Hint undo and redo."),
        ("keys", IconKind.Forward, "Keys",
            "Tab or 1–9 takes a piece, the arrows move it, Enter or Space drops it, Escape sends it back. H twice buys a hint, R resets, Ctrl+Z undoes."),
        ("pad", IconKind.Plus, "Gamepad",
            "The d-pad or the stick moves, A presses or drops, B goes back, X twice buys a hint, Y takes the next piece."),
        ("coins", IconKind.Coin, "Hints and coins",
            string.Format(CultureInfo.InvariantCulture,
                "A hint lights up where one piece goes, for {0} coins. Every {1}th new level pays {2} coins, and each day's first daily pays too; tap the coins for the shop.",
                GameContent.HintCoinCost, GameContent.NumLevelsForReward, GameContent.NumCoinsRewarded)),
    };

    /// <summary>Opens the page by itself the first time it is due (a new player's first board); false when it was shown before.</summary>
    public static bool ShowOnce(Stage stage)
    {
        var prefs = stage.Services.Preferences;
        if (prefs.GetInt(SeenKey) == 1) return false;
        prefs.SetInt(SeenKey, 1);
        PopupManager.Instance?.Show(PopupIds.HowToPlay);
        return true;
    }

    /// <summary>Marks the page as seen, so it does not open by itself (a level or screen opened directly for a look).</summary>
    public static void MarkSeen(Stage stage) => stage.Services.Preferences.SetInt(SeenKey, 1);

    public static HowToPlayPopup Build(SceneObject layer)
    {
        const float h = CardHeight;
        var (popup, card) = PopupFrame.Build<HowToPlayPopup>(layer, "popup_how_to_play", h, "How to play");
        PopupFrame.CloseButton(card, popup, h);
        const float rowHeight = 238f, textWidth = 660f;
        var top = h * 0.5f - 230f;
        for (var i = 0; i < Rows.Length; i++)
        {
            var (name, icon, heading, text) = Rows[i];
            var y = top - i * (rowHeight + 12f) - rowHeight * 0.5f;
            var row = Widgets.Panel(card, "row_" + name, new Vector2(Look.CardWidth - 2 * Look.Margin, rowHeight));
            row.At(0, y, Look.CardWidth - 2 * Look.Margin, rowHeight);
            var o = row.SceneObject;
            var tile = Widgets.Panel(o, "tile", new Vector2(96, 96), Look.MarkTiles[i % Look.MarkTiles.Length], 24f);
            tile.At(-340, 0, 96, 96);
            Widgets.Icon(tile.SceneObject, "icon", icon, 52f, icon == IconKind.Coin ? Color.White : Look.DarkText).At(0, 0, 52, 52);
            Widgets.Label(o, "heading", heading, Look.Body, bold: true, alignment: TextAnchor.MiddleLeft, width: textWidth)
                .At(60, rowHeight * 0.5f - 46f, textWidth, Look.Body * 1.4f);
            var body = Widgets.Label(o, "text", "", 30f, Look.TextSecondary, alignment: TextAnchor.UpperLeft, width: textWidth)
                .At(60, -28f, textWidth, rowHeight - 96f);
            PopupFrame.SetWrapped(body, text);
        }
        var ok = Widgets.Pill(card, "button_ok", "Got it", Look.SecondaryPill, PillStyle.Primary);
        ok.At(0, PopupFrame.ButtonsY(h), Look.SecondaryPill.X, Look.SecondaryPill.Y);
        ok.Clicked += () => popup.Hide(false);
        return popup;
    }
}
