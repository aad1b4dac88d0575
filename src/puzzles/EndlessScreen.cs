using System.Globalization;
using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The screen "endless": a row of grades, Relaxed to Fiendish, the chosen one lit and told in a line
/// under the row, and a cell for each size from 4 to 16 pieces with the count solved at that size; a
/// size that does not come in the chosen grade is greyed out. A cell plays that size's puzzle in play
/// at the chosen grade, or a new one made on the spot.
/// </summary>
public sealed partial class EndlessScreen : ferrix.Screen
{
    public List<TextLabel> solvedTexts = new();
    public List<Button> sizeButtons = new();
    public List<Button> gradeButtons = new();
    public TextLabel? gradeText;

    public const int Columns = 4;
    public const float Cell = 200f;
    public const float CellGap = 40f;
    public static readonly Vector2 GradePill = new(225f, Look.TouchTarget);

    public override void OnShowing() => Refresh();

    public override string? HeaderText => "ENDLESS";

    /// <summary>The grade the screen offers: the one chosen last.</summary>
    public static PuzzleGrade Chosen => EndlessProgress.Instance?.grade ?? EndlessPuzzles.FirstGrade;

    public void Refresh()
    {
        var endless = EndlessProgress.Instance;
        var grade = Chosen;
        for (var i = 0; i < solvedTexts.Count; i++)
        {
            var pieces = EndlessPuzzles.MinPieces + i;
            var n = endless?.Solved(pieces) ?? 0;
            var begun = endless?.InProgress(pieces, grade) ?? false;
            solvedTexts[i].Text = n > 0 ? n.ToString(CultureInfo.InvariantCulture) + " solved" : begun ? "in progress" : "new";
            solvedTexts[i].SceneObject.Parent?.FindChild(InProgressMark.Name)?.SetActive(begun);
            if (i < sizeButtons.Count) sizeButtons[i].Interactable = GradedPuzzleMaker.Offers(pieces, grade);
        }
        foreach (var (button, g) in gradeButtons.Zip(Enum.GetValues<PuzzleGrade>()))
            if (button.TargetGraphic is { } back) back.Color = g == grade ? Look.Gold : Look.Secondary;
        if (gradeText != null) PopupFrame.SetWrapped(gradeText, Describe(grade));
    }

    /// <summary>What a grade asks of the player, and the sizes it comes in ("Hard: a guess or two on the way · 5 to 16 pieces").</summary>
    public static string Describe(PuzzleGrade grade)
    {
        var sizes = Enumerable.Range(EndlessPuzzles.MinPieces, EndlessPuzzles.MaxPieces - EndlessPuzzles.MinPieces + 1)
            .Where(n => GradedPuzzleMaker.Offers(n, grade)).ToList();
        var how = grade switch
        {
            PuzzleGrade.Relaxed => "each piece has a place only it fits",
            PuzzleGrade.Normal => "no guessing, but look a piece ahead",
            PuzzleGrade.Hard => "a guess or two on the way",
            _ => "guess upon guess",
        };
        return string.Format(CultureInfo.InvariantCulture, "{0}: {1} · {2} to {3} pieces", grade, how, sizes[0], sizes[^1]);
    }

    /// <summary>The cell's object name for a size.</summary>
    public static string CellName(int pieces) => "size_" + pieces.ToString(CultureInfo.InvariantCulture);

    /// <summary>The grade pill's object name ("grade_Hard").</summary>
    public static string GradeName(PuzzleGrade grade) => "grade_" + grade;

    private void Choose(PuzzleGrade grade)
    {
        EndlessProgress.Instance?.Choose(grade);
        Refresh();
    }

    public static EndlessScreen Build(SceneObject parent)
    {
        var screen = ScreenLayouts.ScreenObject<EndlessScreen>(parent, ScreenIds.Endless);
        var root = screen.SceneObject;
        Widgets.Label(root, "intro_title", "Choose your puzzle", Look.Headline, bold: true, width: 960).At(0, 640, 960, Look.Headline * 1.4f);

        var grades = Enum.GetValues<PuzzleGrade>();
        var rowWidth = grades.Length * GradePill.X + (grades.Length - 1) * Look.Gap;
        for (var i = 0; i < grades.Length; i++)
        {
            var grade = grades[i];
            var x = -rowWidth * 0.5f + GradePill.X * 0.5f + i * (GradePill.X + Look.Gap);
            var pill = Widgets.Pill(root, GradeName(grade), grade.ToString(), GradePill, PillStyle.Secondary, fontSize: Look.Caption * 1.1f)
                .At(x, 500, GradePill.X, GradePill.Y);
            pill.Clicked += () => screen.Choose(grade);
            screen.gradeButtons.Add(pill);
        }
        var about = Widgets.Label(root, "grade_about", "", Look.Body, Look.TextSecondary, width: 960).At(0, 380, 960, 100);
        PopupFrame.SetWrapped(about, Describe(EndlessPuzzles.FirstGrade));
        screen.gradeText = about;

        var count = EndlessPuzzles.MaxPieces - EndlessPuzzles.MinPieces + 1;
        for (var i = 0; i < count; i++)
        {
            var pieces = EndlessPuzzles.MinPieces + i;
            var col = i % Columns;
            var row = i / Columns;
            // a short last row is centred
            var inRow = Math.Min(Columns, count - row * Columns);
            var cellsWidth = inRow * Cell + (inRow - 1) * CellGap;
            var x = -cellsWidth * 0.5f + Cell * 0.5f + col * (Cell + CellGap);
            var y = 240f - Cell * 0.5f - row * (Cell + CellGap);
            var o = new SceneObject(CellName(pieces), root);
            var image = o.AddComponent<Image>();
            image.Color = Look.MarkTiles[i % Look.MarkTiles.Length];
            image.CornerRadius = Look.PanelRadius;
            var button = Widgets.MakeButton(o, image).At(x, y, Cell, Cell);
            Widgets.Label(o, "pieces", pieces.ToString(CultureInfo.InvariantCulture), Look.Headline, Look.DarkText, bold: true, width: Cell)
                .At(0, 22, Cell, Look.Headline * 1.3f);
            var solved = Widgets.Label(o, "solved", "", 30, Look.DarkText.WithAlpha(0.75f), width: Cell - 16).At(0, -56, Cell - 16, 40);
            screen.solvedTexts.Add(solved);
            InProgressMark.Add(o, Cell, Look.DarkText);
            screen.sizeButtons.Add(button);
            button.Clicked += () => MadePuzzlePlayer.Instance?.PlayEndless(pieces, Chosen);
        }
        return screen;
    }
}
