/*
 * Finishes boards by dragging and by keys, then samples the running scene frame by frame between
 * the last drop and the card becoming visible. In that span the popup is already active but fully
 * transparent, while the glow plays along the seams and the pieces swell slightly. Each test
 * builds its own SceneFixture and reads time from the stage clock, so waits are counted in game
 * time. A board has to be started and given its frames before the glow, pieces and popup are
 * looked up, and solved only after that. One test replaces the board during the span, and the last
 * checks the glow curve as a plain function.
 */
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.UI;
using Quadrelle.Tests.UI.Popups;
using Xunit;

namespace Quadrelle.Tests.Board;

/// <summary>The moment between the last piece landing and the level-complete card, on the runner's clock.</summary>
public class FinishedBoardTests
{
    [Fact]
    public void The_last_piece_books_the_level_at_once_and_the_card_shows_after_the_board_has_been_seen()
    {
        using var f = new SceneFixture();
        f.Scene.StartLevel("first-steps", 1);
        f.Run.Frames(2);
        // Looked up before the board is solved, so the Assert.Same below proves that this very
        // popup became the active one.
        var popup = (LevelCompletePopup)f.Popups.GetPopupById(PopupIds.LevelComplete)!;
        var next = popup.Control("button_next_level").Rect;
        var glow = f.Scene.GameArea.quiltGlow!;
        var pieces = f.Scene.GameArea.PolygonObjects.Select(p => p.polygonImage).ToList();

        f.SolveByDragging();
        // the books are kept in the same call: star, completion, the board closed
        Assert.Equal("1", f.Scene.StarsText.Text);
        Assert.True(f.Game.IsLevelCompleted(f.Game.ActiveLevelData!));
        Assert.False(f.Scene.GameArea.AcceptsInput);
        Assert.Same(popup, Assert.Single(f.Popups.activePopups));
        Assert.True(glow.IsPlaying);

        float mostGlow = 0f, mostSwell = 1f;
        var start = f.Run.Stage.Time.Now;
        // The clock is tested before each frame, so the last frame runs past the limit. Stopping
        // 0.05 s early keeps that frame inside the moment, provided a frame is shorter than 0.05
        // s.
        while (f.Run.Stage.Time.Now - start < f.Game.finishedBoardSeconds - 0.05f)
        {
            f.Run.Frames(1);
            // unseen while the board is on show, and nothing under the card answers
            Assert.Equal(0f, popup.CG.Alpha);
            Assert.False(f.Reachable(next));
            // The glow rises and falls, so the peak over all frames is kept. DefaultIfEmpty covers
            // a frame without outlines, where Max would throw on an empty sequence.
            mostGlow = Math.Max(mostGlow, glow.SceneObject.GetComponentsInChildren<PolygonOutline>().Select(o => o.Color.a).DefaultIfEmpty(0f).Max());
            mostSwell = Math.Max(mostSwell, pieces.Max(p => p.Rect.LocalScale.X));
        }
        Assert.True(mostGlow > 0.5f, $"the seams glowed at most {mostGlow}");
        // mostSwell starts at 1, so pieces that never grow fail the lower bound; growth beyond
        // five percent fails the upper one.
        Assert.InRange(mostSwell, 1.01f, 1.05f);

        // the back key waits for the card's answer, as with the card in view
        f.Escape();
        f.Run.Frames(1);
        Assert.Equal("game", f.Screens.CurrentScreenId);

        // The button can answer before the card has fully faded in, which is why full alpha is
        // asserted only after another half second.
        Assert.True(f.Run.Until(() => f.Reachable(next), 120));
        Assert.False(glow.IsPlaying);
        // The swell has to end at exactly one; a leftover scale would leave the pieces drawn
        // slightly too large.
        Assert.All(pieces, p => Assert.Equal(Vector2.One, p.Rect.LocalScale));
        Assert.Empty(glow.SceneObject.GetComponentsInChildren<PolygonOutline>());
        f.Run.Seconds(0.5f);
        Assert.Equal(1f, popup.CG.Alpha);
        SceneFixture.AssertNoErrors();
    }

    /// <summary>A board played by keys to its end: a pack's level, or today's daily from home.</summary>
    public static TheoryData<string, string> Boards => new()
    {
        { "level", PopupIds.LevelComplete },
        { "daily", PopupIds.PuzzleComplete },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Every_board_finished_by_keys_holds_its_quilt_in_view_before_its_card(string board, string cardId)
    {
        using var f = new SceneFixture();
        f.Run.Frames();
        if (board == "level")
        {
            f.Run.PressKey(Key.Enter); // Play, focused on home
            f.Settle();
        }
        else
        {
            // Pins the daily's clock so the puzzle does not depend on the day the test runs. It is
            // set before the daily button is tapped, ahead of anything that button reads from it.
            DailyProgress.Instance!.localNow = () => new DateTime(2026, 12, 25, 10, 0, 0, DateTimeKind.Local);
            f.Tap("daily_button");
            f.Settle();
            f.Tap("daily_play_button");
            Quadrelle.Tests.Puzzles.MadePuzzleTests.WaitForPuzzle(f.Run);
        }
        Assert.Equal(ScreenIds.Game, f.Screens.CurrentScreenId);
        var card = f.Popups.GetPopupById(cardId)!;
        var glow = f.Scene.GameArea.quiltGlow!;

        Quadrelle.Tests.UI.Keys.KeyboardPlayTests.SolveWith(f, Quadrelle.Tests.UI.Keys.KeyboardPlayTests.Keyboard(f));
        // Read once solving has returned, so any clock time spent after the last drop shortens
        // seenAt. The 0.05 s below the lower bound leaves room for that.
        var finished = f.Run.Stage.Time.Now;
        Assert.Contains(card, f.Popups.activePopups);
        Assert.True(glow.IsPlaying);
        var glowed = 0f;
        // NaN stands for a card not seen yet. If three seconds pass without one, it stays NaN,
        // which sorts below every number and so fails the InRange check.
        var seenAt = float.NaN;
        while (float.IsNaN(seenAt) && f.Run.Stage.Time.Now - finished < 3f)
        {
            f.Run.Frames();
            glowed = Math.Max(glowed, glow.SceneObject.GetComponentsInChildren<PolygonOutline>().Select(o => o.Color.a).DefaultIfEmpty(0f).Max());
            if (card.CG.Alpha > 0f) seenAt = f.Run.Stage.Time.Now - finished;
        }
        Assert.True(glowed > 0.5f, $"the seams glowed at most {glowed}");
        // the card comes once the board has been seen for the moment, not at the last drop
        Assert.InRange(seenAt, f.Game.finishedBoardSeconds - 0.05f, f.Game.finishedBoardSeconds + 0.2f);
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void A_new_board_during_the_moment_starts_with_every_piece_at_its_size()
    {
        using var f = new SceneFixture();
        f.Scene.StartLevel("first-steps", 1);
        f.Run.Frames(2);
        f.SolveByDragging();
        f.Run.Seconds(0.4f);
        Assert.True(f.Scene.GameArea.quiltGlow!.IsPlaying);
        // No frame runs between this call and the checks, so the setup itself has to stop the
        // glow, remove its outlines and restore the scales.
        f.Scene.GameScreen.SetupGameArea();
        Assert.False(f.Scene.GameArea.quiltGlow.IsPlaying);
        Assert.Empty(f.Scene.GameArea.quiltGlow.SceneObject.GetComponentsInChildren<PolygonOutline>());
        Assert.All(f.Scene.GameArea.PolygonObjects.Where(p => p.isOnBoard), p => Assert.Equal(Vector2.One, p.polygonImage.Rect.LocalScale));
        SceneFixture.AssertNoErrors();
    }

    /// <summary>
    /// The curve is 0 at both ends and 1 halfway. Inputs outside 0 to 1 must give 0 instead of
    /// continuing the curve: a bare sine of pi times u would give -1 at both -0.5 and 1.5.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0f)]
    public void A_seam_glows_once_rising_and_falling(float u, float expected) =>
        Assert.Equal(expected, QuiltGlow.Bump(u), 4);
}
