using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>The home screen "main": the game's mark and title, Play and the way to the bundle list.</summary>
public sealed partial class MainScreen : ferrix.Screen
{
    public override void Start() => base.Start();

    /// <summary>Builds the screen: the mark, the title, Play with the next level under it, and Levels.</summary>
    public static MainScreen Build(SceneObject parent)
    {
        var screen = ScreenLayouts.ScreenObject<MainScreen>(parent, ScreenIds.Main);
        var root = screen.SceneObject;
        var mark = GameMark.Build(root, 320);
        mark.Rect.AnchoredPosition = new Vector2(0, 470);
        Widgets.Label(root, "title", "Quadrelle", Look.Display, bold: true).Rect.AnchoredPosition = new Vector2(0, 200);
        Widgets.Label(root, "subtitle", "a quilt of polygons", Look.Body, Look.TextSecondary).Rect.AnchoredPosition = new Vector2(0, 90);

        var play = Widgets.Pill(root, "play_button", "Play", Look.PrimaryPill, PillStyle.Primary, IconKind.Play).At(0, -150, Look.PrimaryPill.X, Look.PrimaryPill.Y);
        var next = Widgets.Label(root, "next_level", "", Look.Body, Look.TextSecondary);
        next.Rect.AnchoredPosition = new Vector2(0, -150 - Look.PrimaryPill.Y * 0.5f - 50);
        play.SceneObject.AddComponent<ContinueButton>().caption = next;

        var levels = Widgets.Pill(root, "levels_button", "Levels", Look.SecondaryPill, PillStyle.Secondary, IconKind.Grid)
            .At(0, -480, Look.SecondaryPill.X, Look.SecondaryPill.Y);
        levels.Clicked += () => ScreenManager.Instance?.Show(ScreenIds.Bundles);

        // quieter, at the foot: the player's record and the page on how to play
        var small = new Vector2(308f, Look.TouchTarget);
        var x = (small.X + Look.Gap) * 0.5f;
        var stats = Widgets.Pill(root, "statistics_button", "Statistics", small, PillStyle.Quiet, IconKind.Chart, Look.Caption).At(-x, -870, small.X, small.Y);
        stats.Clicked += () => ScreenManager.Instance?.Show(ScreenIds.Statistics);
        var help = Widgets.Pill(root, "how_to_play_button", "How to play", small, PillStyle.Quiet, IconKind.Help, Look.Caption).At(x, -870, small.X, small.Y);
        help.Clicked += () => PopupManager.Instance?.Show(PopupIds.HowToPlay);

        // the mark comes together each time home is shown from another screen, and once at start
        screen.showTransition.onTransition.AddListener(() => mark.Assemble(0.15f));
        return screen;
    }
}
