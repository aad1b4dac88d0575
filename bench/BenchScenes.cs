using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Bench;

/// <summary>The game's scene as every benchmark that shows a board builds it.</summary>
internal static class BenchScenes
{
    /// <summary>
    /// The game's scene on <paramref name="runner"/> (the shipped bundles unless others are given), with how
    /// to play marked as seen: a new player's first board opens that page over itself, where it would take
    /// the pointer and be laid out and drawn with whatever is timed.
    /// </summary>
    public static GameScene Build(HeadlessRunner runner, List<BundleInfo>? bundles = null)
    {
        HowToPlayPopup.MarkSeen(runner.Stage);
        return GameScene.Build(runner.Stage, bundles);
    }
}
