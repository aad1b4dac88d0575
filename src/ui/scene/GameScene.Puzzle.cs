using Quadrelle.Platform;

namespace ferrix.Tangrove;

public sealed partial class GameScene
{
    /// <summary>
    /// Builds the scene and, once started, opens the made puzzle of <paramref name="code"/> over home and
    /// its mode's screen (daily or endless), so Escape leads back as in play. The puzzle is made on a
    /// worker; its spinner shows until it is.
    /// </summary>
    public static GameScene LaunchPuzzle(Stage stage, PuzzleCode code)
    {
        HowToPlayPopup.MarkSeen(stage);
        var scene = Build(stage);
        scene.WhenStarted(() =>
        {
            MadePuzzlePlayer.Open(code.Kind!.ScreenId, immediate: true);
            MadePuzzlePlayer.Instance?.Play(code);
        });
        return scene;
    }
}
