using System.Globalization;
using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The screen "endless": a cell for each size from 4 to 16 pieces with the count solved at that size;
/// a cell plays that size's puzzle in play, or a new one made on the spot.
/// </summary>
public sealed partial class EndlessScreen : ferrix.Screen
{
    public List<TextLabel> solvedTexts = new();

    public const int Columns = 4;
    public const float Cell = 200f;
    public const float CellGap = 40f;

    public override void OnShowing() => Refresh();

    public override string? HeaderText => "ENDLESS";

    public void Refresh()
    {
        var endless = EndlessProgress.Instance;
        for (var i = 0; i < solvedTexts.Count; i++)
        {
            var n = endless?.Solved(EndlessPuzzles.MinPieces + i) ?? 0;
            solvedTexts[i].Text = n == 0 ? "new" : n.ToString(CultureInfo.InvariantCulture) + " solved";
        }
    }

    /// <summary>The cell's object name for a size.</summary>
    public static string CellName(int pieces) => "size_" + pieces.ToString(CultureInfo.InvariantCulture);

    public static EndlessScreen Build(SceneObject parent)
    {
        var screen = ScreenLayouts.ScreenObject<EndlessScreen>(parent, ScreenIds.Endless);
        var root = screen.SceneObject;
        Widgets.Label(root, "intro_title", "Choose a size", Look.Headline, bold: true, width: 960).At(0, 620, 960, Look.Headline * 1.4f);
        var intro = Widgets.Label(root, "intro", "", Look.Body, Look.TextSecondary, width: 920).At(0, 500, 920, 130);
        PopupFrame.SetWrapped(intro, "How many pieces? Every puzzle is new, made for you, and fits together one way only.");

        var count = EndlessPuzzles.MaxPieces - EndlessPuzzles.MinPieces + 1;
        for (var i = 0; i < count; i++)
        {
            var pieces = EndlessPuzzles.MinPieces + i;
            var col = i % Columns;
            var row = i / Columns;
            // a short last row is centred
            var inRow = Math.Min(Columns, count - row * Columns);
            var rowWidth = inRow * Cell + (inRow - 1) * CellGap;
            var x = -rowWidth * 0.5f + Cell * 0.5f + col * (Cell + CellGap);
            var y = 340f - Cell * 0.5f - row * (Cell + CellGap);
            var o = new SceneObject(CellName(pieces), root);
            var image = o.AddComponent<Image>();
            image.Color = Look.MarkTiles[i % Look.MarkTiles.Length];
            image.CornerRadius = Look.PanelRadius;
            var button = Widgets.MakeButton(o, image).At(x, y, Cell, Cell);
            Widgets.Label(o, "pieces", pieces.ToString(CultureInfo.InvariantCulture), Look.Headline, Look.DarkText, bold: true, width: Cell)
                .At(0, 22, Cell, Look.Headline * 1.3f);
            var solved = Widgets.Label(o, "solved", "", 30, Look.DarkText.WithAlpha(0.75f), width: Cell - 16).At(0, -56, Cell - 16, 40);
            screen.solvedTexts.Add(solved);
            button.Clicked += () => MadePuzzlePlayer.Instance?.PlayEndless(pieces);
        }
        return screen;
    }
}
