/*
 * Checks the progress bar, the progress ring and the shared shake, pulse and twist effects by
 * stepping a headless runner and reading sizes, rotations and scales. Time moves only when a test
 * runs frames, so each duration is a known number of frames: 0.25 seconds a frame in the first
 * class and 0.05 in the second. Each test gets a new runner and canvas from the constructor, and
 * Dispose ends that runner.
 */
using System.Numerics;
using ferrix;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.UI.Animation;

public sealed class ProgressDisplayTests : IDisposable
{
    private readonly HeadlessRunner run;
    private readonly SceneObject root;

    public ProgressDisplayTests()
    {
        Log.EchoToConsole = false;
        run = new HeadlessRunner(step: 0.25f);
        root = Canvas.Create().SceneObject;
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Builds a track 40 high with a bar fixed to its left edge. The bar's anchors span the track's
    /// height, so a height delta of 0 means 40, and the left pivot makes it grow to the right. It
    /// starts 10 wide, narrower than the bar's minimum of 60, so a test can tell that no progress
    /// has been applied yet.
    /// </summary>
    private ProgressBar MakeBar(float trackWidth = 600f)
    {
        var holder = new SceneObject("Progress", root);
        var track = new SceneObject("Track", holder).Rect;
        track.SizeDelta = new Vector2(trackWidth, 40);
        var bar = new SceneObject("Bar", track.SceneObject).Rect;
        bar.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        bar.Pivot = new Vector2(0, 0.5f);
        bar.SizeDelta = new Vector2(10, 0);
        var pb = holder.AddComponent<ProgressBar>();
        pb.barFillArea = track;
        pb.bar = bar;
        return pb;
    }

    /// <summary>
    /// Progress is spread between the minimum of 60 and the track's 600, so the width is 60 + 540 *
    /// progress: 0.25 gives 60 + 135 = 195.
    /// </summary>
    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(1f, 600f)]
    [InlineData(0.5f, 330f)]
    [InlineData(0.25f, 195f)]
    public void Bar_width_runs_from_the_minimum_to_the_track_width(float progress, float width)
    {
        Assert.Equal(width, MakeBar().GetBarWidth(progress), 3);
    }

    [Fact]
    public void Progress_is_shown_at_the_end_of_the_frame_keeping_the_bar_height()
    {
        var pb = MakeBar();
        pb.SetProgress(0.5f);
        Assert.Equal(10f, pb.bar!.Size.X); // not yet: the track may still be laid out this frame
        // SetProgress only notes the value; the width is set while this frame runs.
        run.Frames(1);
        Assert.Equal(330f, pb.bar.Size.X);
        Assert.Equal(40f, pb.bar.Size.Y);
    }

    [Fact]
    public void Nothing_done_shows_an_empty_track_not_a_dot_of_fill_and_a_start_shows_the_fill_again()
    {
        var pb = MakeBar();
        var fill = pb.bar!.SceneObject.AddComponent<Image>();
        // The values go from empty to filled and back again, so both hiding the fill and bringing
        // it back are covered.
        foreach (var (progress, shown) in new[] { (0f, false), (0.05f, true), (0f, false), (1f, true) })
        {
            pb.SetProgress(progress);
            run.Frames(1);
            Assert.Equal(shown, fill.Enabled);
        }
        // The arguments are start, end, duration and delay. What counts is the end value: from 0
        // to 0 the fill is hidden, from 0 to 0.5 it shows at once, before any frame has run.
        pb.SetProgressAnimated(0f, 0f, 0.5f, 0f);
        Assert.False(fill.Enabled);
        pb.SetProgressAnimated(0f, 0.5f, 0.5f, 0f);
        Assert.True(fill.Enabled);
    }

    [Fact]
    public void Progress_set_while_hidden_shows_when_the_bar_is_next_active()
    {
        var pb = MakeBar();
        pb.SceneObject.SetActive(false);
        pb.SetProgress(1f);
        pb.SetProgress(0.25f); // the last value counts
        run.Frames(2);
        // Frames pass without touching a hidden bar, and setOnUpdate stays true to keep the value
        // pending until the bar is active.
        Assert.Equal(10f, pb.bar!.Size.X);
        Assert.True(pb.setOnUpdate);

        pb.SceneObject.SetActive(true);
        run.Frames(1);
        Assert.Equal(195f, pb.bar.Size.X);
        Assert.False(pb.setOnUpdate);
    }

    [Fact]
    public void Animated_progress_jumps_to_the_start_then_grows_linearly_after_the_delay()
    {
        var pb = MakeBar();
        // A width animation already running on the bar must be destroyed by the new one, or both
        // would go on setting the same width.
        var old = UIAnimation.Width(pb.bar!, 500f, 10f);
        old.Play();
        pb.SetProgressAnimated(0f, 1f, 1f, 0.25f);
        // The jump to the start width needs no frame, so the bar does not stand at its old width
        // during the delay.
        Assert.Equal(60f, pb.bar!.Size.X);
        Assert.True(old.isDestroyed);

        run.Frames(1); // the delay
        Assert.Equal(60f, pb.bar.Size.X);
        // Two frames are half of the one-second run, so the width is 60 + 540 / 2 = 330. The two
        // after them reach the end.
        run.Frames(2);
        Assert.Equal(330f, pb.bar.Size.X, 3);
        run.Frames(2);
        Assert.Equal(600f, pb.bar.Size.X, 3);
    }

    /// <summary>
    /// Each half turns from 180 to 0 over its own half of the range. At 0.25 the first is halfway
    /// at 90 and the second has not moved; at 0.75 the first is done and the second is at 90.
    /// Values outside 0 to 1 count as the nearest end.
    /// </summary>
    [Theory]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0.25f, 90f, 180f)]
    [InlineData(0.5f, 0f, 180f)]
    [InlineData(0.75f, 0f, 90f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1.5f, 0f, 0f)]
    [InlineData(-1f, 180f, 180f)]
    public void Ring_turns_its_halves_in_one_after_the_other(float percent, float first, float second)
    {
        var holder = new SceneObject("Ring", root);
        // The ring stays inactive until both halves are assigned, so it does not wake without
        // them.
        holder.SetActive(false);
        var ring = holder.AddComponent<ProgressRing>();
        ring.firstHalf = new SceneObject("A", holder).Rect;
        ring.secondHalf = new SceneObject("B", holder).Rect;
        // An odd angle, so that the 180 read after activation can only come from the ring itself.
        ring.firstHalf.Rotation = 33f;
        holder.SetActive(true);
        Assert.Equal(180f, ring.firstHalf.Rotation); // a new ring starts empty

        ring.SetProgress(percent);
        Assert.Equal(first, ring.firstHalf.Rotation, 3);
        Assert.Equal(second, ring.secondHalf.Rotation, 3);
    }
}

public sealed class UIElementBehaviourTests : IDisposable
{
    /// <summary>
    /// Adds nothing, so what the tests see is the behaviour of the base class.
    /// </summary>
    private sealed class Card : UIElementBehaviour { }

    private readonly HeadlessRunner run;
    private readonly Card card;

    public UIElementBehaviourTests()
    {
        Log.EchoToConsole = false;
        run = new HeadlessRunner(step: 0.05f);
        card = new SceneObject("Card", Canvas.Create().SceneObject).AddComponent<Card>();
    }

    public void Dispose() => run.Dispose();

    [Fact]
    public void Opacity_group_is_added_once_and_then_reused()
    {
        // The group is created by this first read; the second must find it and not add another.
        var g = card.CG;
        Assert.Same(g, card.CG);
        Assert.Single(card.SceneObject.GetComponents<OpacityGroup>());
    }

    [Fact]
    public void Shake_swings_to_both_sides_and_settles_on_its_origin()
    {
        // The origin is away from zero, so a shake that settled on zero would fail.
        card.RectT.AnchoredPosition = new Vector2(100, 0);
        var seen = new List<float>();
        card.Shake(100f, 4, 10f, 0.1f);
        // Twenty frames are one second. The position is sampled after each frame, so the extremes
        // of 90 and 110 are seen only because frames land on the ends of the swings.
        for (var i = 0; i < 20; i++)
        {
            run.Frames(1);
            seen.Add(card.RectT.AnchoredPosition.X);
        }
        Assert.Equal(90f, seen.Min(), 3);
        Assert.Equal(110f, seen.Max(), 3);
        Assert.Equal(100f, seen[^1], 3);
    }

    [Fact]
    public void A_new_pulse_replaces_the_running_one()
    {
        card.Pulse(1f, 10, 1.5f, 0.2f);
        run.Frames(3);
        // Starts while the longer, larger pulse is still running. Had that one gone on, the scale
        // would not be resting at exactly one after the next 20 frames.
        card.Pulse(1f, 1, 1.2f, 0.2f);
        run.Frames(20);
        Assert.Equal(Vector2.One, card.RectT.LocalScale);
        card.Pulse(1f, 1, 1.2f, 0.2f);
        // Two frames, 0.1 seconds, stop partway through the pulse, where the scale must be visibly
        // above one but not beyond the 1.2 asked for.
        run.Frames(2);
        Assert.InRange(card.RectT.LocalScale.X, 1.01f, 1.2f);
        Assert.Equal(card.RectT.LocalScale.X, card.RectT.LocalScale.Y);
    }

    [Fact]
    public void Twist_ends_level()
    {
        card.Twist(3, 15f, 0.1f);
        // Both start at the level position, so each moves only if the card really turns to that
        // side.
        var min = 0f; var max = 0f;
        for (var i = 0; i < 20; i++)
        {
            run.Frames(1);
            min = Math.Min(min, card.RectT.Rotation);
            max = Math.Max(max, card.RectT.Rotation);
        }
        Assert.Equal(-15f, min, 3);
        Assert.Equal(15f, max, 3);
        Assert.Equal(0f, card.RectT.Rotation, 3);
    }
}
