using System.Globalization;
using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Quadrelle.Tests.Board;

/// <summary>
/// How big the tray shows pieces against the board: every shipped level and made puzzles of every size,
/// in a tall window and a wide one. The share is measured on the screen: a tray piece's pixels per grid
/// unit over a placed piece's.
/// </summary>
public class TrayScaleTests
{
    /// <summary>The smallest share of the board's scale a tray piece may show at.</summary>
    public const float MinShare = 0.4f;

    private readonly ITestOutputHelper output;

    public TrayScaleTests(ITestOutputHelper output) => this.output = output;

    public static IEnumerable<object[]> Shapes => new[]
    {
        new object[] { "portrait 540x960", false },
        new object[] { "landscape 1600x900", true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shipped_level_shows_its_tray_at_a_fair_share_of_the_board(string shape, bool wide)
    {
        using var f = Fixture(null, wide);
        var shares = new List<(string pack, float share, int pages)>();
        foreach (var bundle in f.Game.bundleInfos)
            foreach (var pack in bundle.packInfos)
                for (var i = 0; i < pack.levelFiles.Count; i++)
                {
                    f.StartLevel(pack.packId, i);
                    shares.Add((pack.packId, MeasuredShare(f), f.Area.TrayPages));
                }
        Assert.Equal(180, shares.Count);
        Report(shape, shares);
        var worst = shares.MinBy(s => s.share);
        Assert.True(worst.share >= MinShare - 1e-4f, $"{worst.pack}: {worst.share:0.000} of the board's scale");
        BoardFixture.AssertNoErrors();
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Made_puzzles_of_every_size_show_their_tray_at_a_fair_share_of_the_board(string shape, bool wide)
    {
        var texts = new List<string>();
        var names = new List<string>();
        for (var pieces = EndlessPuzzles.MinPieces; pieces <= EndlessPuzzles.MaxPieces; pieces++)
            for (var seed = 1; seed <= 3; seed++)
            {
                Assert.True(PuzzleKinds.Endless.TryCode(pieces, seed * 7919, out var code));
                texts.Add(PuzzleMaker.Make(code)!.LevelText);
                names.Add("made " + pieces.ToString("00", CultureInfo.InvariantCulture));
            }
        using var f = Fixture(BoardFixture.TestBundle(texts.ToArray()), wide);
        var shares = new List<(string pack, float share, int pages)>();
        for (var i = 0; i < texts.Count; i++)
        {
            f.StartLevel("test", i);
            Assert.Equal(int.Parse(names[i][5..], CultureInfo.InvariantCulture), f.Area.PolygonObjects.Count);
            shares.Add((names[i], MeasuredShare(f), f.Area.TrayPages));
        }
        Report(shape, shares);
        var worst = shares.MinBy(s => s.share);
        Assert.True(worst.share >= MinShare - 1e-4f, $"{worst.pack}: {worst.share:0.000} of the board's scale");
        BoardFixture.AssertNoErrors();
    }

    /// <summary>A game scene in a 540 × 960 window, or in a 1600 × 900 one with the canvas made wide.</summary>
    internal static BoardFixture Fixture(List<BundleInfo>? bundles, bool wide)
    {
        var f = new BoardFixture(bundles, wide ? new Vector2(1600, 900) : new Vector2(540, 960));
        if (wide) MakeWide(f);
        return f;
    }

    /// <summary>The canvas turned to a wide one of 1920 × 1080 units over the window, as a wide window will have it.</summary>
    internal static void MakeWide(BoardFixture f, Vector2? canvasSize = null)
    {
        var size = canvasSize ?? new Vector2(1920, 1080);
        var screen = f.Runner.Stage.ScreenSize;
        var r = f.Scene.Canvas.Rect;
        r.SizeDelta = size;
        r.LocalScale = new Vector2(MathF.Min(screen.X / size.X, screen.Y / size.Y));
        r.AnchoredPosition = screen * 0.5f;
        f.Runner.Frames(1);
    }

    /// <summary>A tray piece's screen pixels per grid unit over the board's.</summary>
    internal static float MeasuredShare(BoardFixture f)
    {
        var piece = f.Area.PolygonObjects.First(p => f.InTray(p.index)).polygonImage.Rect;
        return piece.LossyScale.X / f.Board.LossyScale.X;
    }

    private void Report(string shape, List<(string pack, float share, int pages)> shares)
    {
        foreach (var g in shares.GroupBy(s => s.pack).OrderBy(g => g.Key))
        {
            var sorted = g.Select(s => s.share).OrderBy(s => s).ToList();
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} {1,-14} min {2:0.000} median {3:0.000} max pages {4}",
                shape, g.Key, sorted[0], sorted[sorted.Count / 2], g.Max(s => s.pages)));
        }
    }
}
