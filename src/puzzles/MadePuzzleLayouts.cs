using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>The made puzzles' parts on screens the game already has: home's Daily and Endless, the code under the board, the spinner while one is made.</summary>
public static class MadePuzzleLayouts
{
    public static readonly Vector2 ModePill = new(308f, 128f);
    public const float ModesY = -650f;

    /// <summary>Each kind's button side by side under Levels (Daily, Endless), each with a caption under it.</summary>
    public static void AddHomeButtons(SceneObject home)
    {
        var kinds = PuzzleKinds.All;
        var captionY = ModesY - ModePill.Y * 0.5f - 40f;
        for (var i = 0; i < kinds.Count; i++)
        {
            var x = (i - (kinds.Count - 1) * 0.5f) * (ModePill.X + Look.Gap);
            var kind = kinds[i];
            var button = Widgets.Pill(home, kind.Name + "_button", kind.HomeLabel, ModePill, PillStyle.Secondary).At(x, ModesY, ModePill.X, ModePill.Y);
            var caption = Widgets.Label(home, kind.Name + "_caption", "", Look.Caption, Look.TextSecondary, width: ModePill.X + 40).At(x, captionY, ModePill.X + 40, Look.Caption * 1.4f);
            kind.DressHomeButton(button, caption);
            button.Clicked += () => ScreenManager.Instance?.Show(kind.ScreenId);
            // wide, they stand under Levels in home's right column
            if (home.GetComponent<MainScreen>() is { } main)
            {
                var y = MainScreen.WideRoomTop - ModePill.Y * 0.5f;
                main.PlaceWide(kind.Name + "_button", new Vector2(MainScreen.WideColumnX + x, y));
                main.PlaceWide(kind.Name + "_caption", new Vector2(MainScreen.WideColumnX + x, y - ModePill.Y * 0.5f - 40f));
            }
        }
    }

    /// <summary>
    /// The puzzle's code in the strip under the hint and reset buttons, in the middle of it: low enough
    /// that the focus ring round it stays inside the window and clear of the buttons.
    /// </summary>
    public static PuzzleCodeTag AddCodeTag(SceneObject gameScreen)
    {
        const float width = 360f, height = PuzzleCodeTag.Height;
        var o = new SceneObject("puzzle_code", gameScreen);
        var back = o.AddComponent<Image>();
        back.Color = new Color(1f, 1f, 1f, 0f); // clear: the text is the control
        Widgets.MakeButton(o, back).At(0, 0, width, height);
        o.AddComponent<OpacityGroup>();
        var label = Widgets.Label(o, "code", "", Look.Caption, Look.TextSecondary, bold: true, width: width).At(0, 0, width, height);
        // the grade reads on after the code, outside the tag's ring: a click copies the code alone
        var grade = Widgets.Label(o, "grade", "", Look.Caption, Look.TextSecondary, alignment: TextAnchor.MiddleLeft, width: width).At(0, 0, width, height);
        var tag = o.AddComponent<PuzzleCodeTag>();
        tag.label = label;
        tag.gradeLabel = grade;
        // at a tall screen's foot until the board screen lays itself out for the window
        tag.PlaceAt(new System.Numerics.Vector2(0, -Canvas.ReferenceResolution.Y * 0.5f + 41f));
        return tag;
    }

    /// <summary>A dimmed layer over everything with a spinner, taking every tap, shown while a puzzle is made.</summary>
    public static SceneObject BuildWaiting(SceneObject canvas)
    {
        var o = new SceneObject("making_puzzle", canvas);
        o.Rect.Stretch();
        o.AddComponent<FillWindow>();
        var dim = o.AddComponent<Image>();
        dim.Color = Look.Backdrop;
        var spinnerObject = new SceneObject("spinner", o);
        spinnerObject.Rect.SizeDelta = new Vector2(160, 160);
        spinnerObject.Rect.AnchoredPosition = new Vector2(0, 60);
        spinnerObject.AddComponent<Spinner>();
        Widgets.Label(o, "caption", "Making the puzzle…", Look.Body, Look.Text, width: 900).At(0, -80, 900, Look.Body * 1.4f);
        o.SetActive(false);
        return o;
    }
}
