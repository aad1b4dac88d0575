/*
 * Tests UIAnimation, the component that moves one property of an element from a start to an end
 * value over time. Tests obtain animations from the static factories, or add the component by hand
 * as a scene would, then call Play or rely on playOnStart and step the runner. Each test case gets
 * a fresh runner and a 200 by 100 panel from the constructor. The cases cover easing, start
 * values, delays, looping, reuse, removal and copying. Expected numbers follow from the frame
 * step: a 1 s run takes four frames.
 */
using System.Numerics;
using ferrix;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.UI.Animation;

public sealed class UIAnimationTests : IDisposable
{
    // quarter-second frames keep every sampled time exact
    private const float Step = 0.25f;

    /// <summary>
    /// A bare Graphic that gives colour animations something to write to.
    /// </summary>
    private sealed class Box : Graphic { }

    private readonly HeadlessRunner run;
    private readonly RectElement rect;

    public UIAnimationTests()
    {
        Log.EchoToConsole = false;
        run = new HeadlessRunner(step: Step);
        var canvas = Canvas.Create();
        // The name Panel appears in the expected error messages further down, so renaming it
        // breaks those cases.
        rect = new SceneObject("Panel", canvas.SceneObject).Rect;
        rect.SizeDelta = new Vector2(200, 100);
        run.Frames();
        // Log is static and outlives a single test, so entries are dropped here; later checks then
        // see what their own test logged.
        Log.ClearRecent();
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Rises past the end value to 1.5 at half time and comes back to 1. A quarter of the way in it
    /// stands at 0.75.
    /// </summary>
    private static EasingCurve Overshoot() =>
        new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 1f));

    /// <summary>
    /// Easing is cubic: ease-in is u³, so u = 0.5 gives 0.125, and ease-out is 1 - (1 - u)³, so u =
    /// 0.75 gives 1 - 0.015625 = 0.984375.
    /// </summary>
    public static TheoryData<UIAnimation.Style, int, float> Easing => new()
    {
        // duration 1 s: after n frames u = n / 4
        { UIAnimation.Style.Linear, 1, 0.25f },
        { UIAnimation.Style.Linear, 2, 0.5f },
        { UIAnimation.Style.EaseIn, 2, 0.125f },
        { UIAnimation.Style.EaseOut, 2, 0.875f },
        { UIAnimation.Style.EaseIn, 1, 0.015625f },
        { UIAnimation.Style.EaseOut, 3, 0.984375f },
        { UIAnimation.Style.Custom, 2, 1.5f }, // not clamped for numbers
        { UIAnimation.Style.EaseOut, 4, 1f },
        { UIAnimation.Style.EaseIn, 9, 1f }, // the run ended at 1 s and holds the end value
    };

    [Theory]
    [MemberData(nameof(Easing))]
    public void Numeric_value_follows_the_easing(UIAnimation.Style style, int frames, float expected)
    {
        var a = UIAnimation.PositionX(rect, 100f, 200f, 1f);
        a.style = style;
        // The curve is set for all the styles, which also shows that the built-in ones ignore it.
        // With Custom at two frames the position overshoots to 100 + 100 × 1.5 = 250.
        a.animationCurve = Overshoot();
        a.Play();
        run.Frames(frames);
        Assert.Equal(100f + 100f * expected, rect.AnchoredPosition.X, 4);
    }

    [Fact]
    public void Color_clamps_an_overshooting_curve()
    {
        var box = rect.SceneObject.AddComponent<Box>();
        var a = UIAnimation.Color(box, new Color(0, 0, 0, 1), new Color(1, 0.5f, 0, 0), 1f);
        a.style = UIAnimation.Style.Custom;
        a.animationCurve = Overshoot();
        a.Play();
        run.Frames(1);
        // The curve stands at 0.75, so red is 0.75, green 0.5 × 0.75 = 0.375, and alpha falls from
        // 1 to 0.25.
        Assert.Equal(new Color(0.75f, 0.375f, 0, 0.25f), box.Color);
        run.Frames(1);
        // The curve is at 1.5 here, yet green is 0.5 and not 0.75. So the progress is limited to 1
        // before blending, instead of each channel being limited afterwards.
        Assert.Equal(new Color(1, 0.5f, 0, 0), box.Color);
    }

    public static TheoryData<string> Properties => new() { "PositionX", "PositionY", "ScaleX", "ScaleY", "RotationZ", "Width", "Height", "Alpha" };

    [Theory]
    [MemberData(nameof(Properties))]
    public void Each_property_moves_one_coordinate_and_leaves_the_others(string property)
    {
        // The starting values are set apart from the defaults, so a factory that resets a
        // neighbouring coordinate is caught.
        rect.AnchoredPosition = new Vector2(5, 6);
        rect.LocalScale = new Vector2(1.5f, 2f);
        rect.Rotation = 10f;
        var group = rect.SceneObject.AddComponent<OpacityGroup>();
        group.Alpha = 0.9f;
        // These overloads take no start value and begin from the current one. The last arm handles
        // Alpha, so a name added to Properties without its own arm would silently run the alpha
        // animation.
        var a = property switch
        {
            "PositionX" => UIAnimation.PositionX(rect, 50f, 0.5f),
            "PositionY" => UIAnimation.PositionY(rect, 50f, 0.5f),
            "ScaleX" => UIAnimation.ScaleX(rect, 50f, 0.5f),
            "ScaleY" => UIAnimation.ScaleY(rect, 50f, 0.5f),
            "RotationZ" => UIAnimation.RotationZ(rect, 50f, 0.5f),
            "Width" => UIAnimation.Width(rect, 50f, 0.5f),
            "Height" => UIAnimation.Height(rect, 50f, 0.5f),
            _ => UIAnimation.Alpha(group, 50f, 0.5f),
        };
        a.Play();
        // The run lasts two frames; the third shows that the end value holds after the animation
        // is gone.
        run.Frames(3);

        var expected = new Dictionary<string, float>
        {
            ["PositionX"] = 5, ["PositionY"] = 6, ["ScaleX"] = 1.5f, ["ScaleY"] = 2, ["RotationZ"] = 10,
            ["Width"] = 200, ["Height"] = 100, ["Alpha"] = 0.9f,
        };
        // One entry changes to the target and the rest keep their starting values, so a single
        // table checks both the movement and the absence of side effects.
        expected[property] = 50f;
        Assert.Equal(expected["PositionX"], rect.AnchoredPosition.X);
        Assert.Equal(expected["PositionY"], rect.AnchoredPosition.Y);
        Assert.Equal(expected["ScaleX"], rect.LocalScale.X);
        Assert.Equal(expected["ScaleY"], rect.LocalScale.Y);
        Assert.Equal(expected["RotationZ"], rect.Rotation);
        Assert.Equal(expected["Width"], rect.Size.X);
        Assert.Equal(expected["Height"], rect.Size.Y);
        Assert.Equal(expected["Alpha"], group.Alpha);
        Assert.Null(UIAnimation.GetAnimation(rect, a.type)); // done: removed at the end of the frame
    }

    [Fact]
    public void Width_of_a_stretched_element_is_its_real_width()
    {
        var child = new SceneObject("Fill", rect.SceneObject).Rect;
        child.SetAnchors(new Vector2(0, 0), new Vector2(1, 1));
        child.SizeDelta = new Vector2(-20, 0); // 180 wide inside 200
        UIAnimation.Width(child, 90f, 0.25f).Play();
        // Play must read the laid-out size, 200 - 20 = 180. Reading SizeDelta would give -20,
        // because the anchors stretch the child across its parent.
        Assert.Equal(180f, UIAnimation.GetAnimation(child, UIAnimation.Type.Width)!.fromValue);
        run.Frames(1);
        Assert.Equal(90f, child.Size.X);
        Assert.Equal(100f, child.Size.Y);
    }

    [Fact]
    public void Zero_duration_writes_the_end_value_when_played_and_finishes_on_the_next_frame()
    {
        var finished = new List<SceneObject>();
        var a = UIAnimation.PositionY(rect, 0f, 40f, 0f);
        // Asks for the start value to be shown at once, yet with no duration the end value 40 wins
        // over the start value 0.
        a.startOnFirstFrame = true;
        a.OnAnimationFinished = finished.Add;
        a.Play();
        Assert.Equal(40f, rect.AnchoredPosition.Y);
        // Play does not complete the run itself: the callback and the removal wait for the next
        // frame, so a caller can still rely on the object right after Play.
        Assert.True(a.IsPlaying);
        Assert.Empty(finished);

        run.Frames(1);

        Assert.False(a.IsPlaying);
        Assert.Equal(new[] { rect.SceneObject }, finished);
        Assert.False(a.IsAlive);
    }

    [Fact]
    public void Factory_reuses_the_running_animation_of_that_kind_and_keeps_its_settings()
    {
        var finished = 0;
        var first = UIAnimation.PositionX(rect, 0f, 100f, 1f);
        first.style = UIAnimation.Style.EaseOut;
        first.OnAnimationFinished = _ => finished++;
        first.Play();
        run.Frames(2);
        // Position is at 87.5 here: ease-out at half time is 0.875 of the way from 0 to 100.
        var scale = UIAnimation.ScaleX(rect, 2f, 1f); // another kind: its own component
        Assert.NotSame(first, scale);

        // Called while the first run is still in progress, so the factory hands back the same
        // component with a new target and duration. Style and finish action are left as they were.
        var again = UIAnimation.PositionX(rect, 300f, 0.5f);

        Assert.Same(first, again);
        Assert.Equal(UIAnimation.Style.EaseOut, again.style);
        Assert.True(again.useCurrentFrom);
        Assert.Equal(0.5f, again.duration);
        Assert.True(again.destroyOnFinish);
        Assert.Single(rect.SceneObject.GetComponents<UIAnimation>(), x => x.type == UIAnimation.Type.PositionX);
        again.Play();
        Assert.Equal(87.5f, again.fromValue); // picked up where the first run had got to
        run.Frames(2);
        Assert.Equal(300f, rect.AnchoredPosition.X);
        Assert.Equal(1, finished); // the finish action stayed with the reused animation

        run.Frames(1);
        // With the old component gone, the factory has to create one, and nothing carries over: no
        // finish action and linear easing.
        var fresh = UIAnimation.PositionX(rect, 0f, 1f);
        Assert.NotSame(first, fresh); // the finished one removed itself
        Assert.Null(fresh.OnAnimationFinished);
        Assert.Equal(UIAnimation.Style.Linear, fresh.style);
    }

    [Fact]
    public void Animation_removed_this_frame_is_not_reused()
    {
        var a = UIAnimation.PositionX(rect, 0f, 10f, 1f);
        // No frame runs between removal and the next factory call, so the factory must pass over a
        // component already marked as destroyed. Reusing it would return an animation that is
        // about to vanish.
        UIAnimation.DestroyAllAnimations(rect);
        var b = UIAnimation.PositionX(rect, 0f, 10f, 1f);
        Assert.NotSame(a, b);
        Assert.True(a.isDestroyed);
    }

    [Fact]
    public void Repeat_starts_over_and_Reverse_swings_back_and_forth_without_finishing()
    {
        // A second element is needed because the factory would return the same PositionX component
        // if both loops were on one element.
        var other = new SceneObject("Other", rect.SceneObject.Parent).Rect;
        var finished = 0;
        var repeat = UIAnimation.PositionX(rect, 0f, 100f, 0.5f);
        repeat.loopType = UIAnimation.LoopType.Repeat;
        repeat.OnAnimationFinished = _ => finished++;
        repeat.Play();
        var reverse = UIAnimation.PositionX(other, 0f, 100f, 0.5f);
        reverse.loopType = UIAnimation.LoopType.Reverse;
        reverse.OnAnimationFinished = _ => finished++;
        reverse.Play();

        var xs = new List<float>();
        var ys = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            run.Frames(1);
            xs.Add(rect.AnchoredPosition.X);
            ys.Add(other.AnchoredPosition.X);
        }

        // A run is two frames long. Repeat shows the end value, and the next frame is already
        // halfway through a new run from 0, so 0 itself does not appear. Reverse takes the same
        // time to travel back.
        Assert.Equal(new[] { 50f, 100f, 50f, 100f, 50f, 100f }, xs);
        Assert.Equal(new[] { 50f, 100f, 50f, 0f, 50f, 100f }, ys);
        Assert.Equal(0, finished);
        Assert.True(repeat.IsAlive && reverse.IsAlive);
    }

    [Fact]
    public void Repeat_from_the_current_value_reads_it_anew_each_run()
    {
        rect.AnchoredPosition = new Vector2(20, 0);
        var a = UIAnimation.PositionX(rect, 60f, 0.5f);
        a.loopType = UIAnimation.LoopType.Repeat;
        a.Play();
        run.Frames(2);
        Assert.Equal(60f, rect.AnchoredPosition.X);
        run.Frames(1);
        // The first run went from 20 to 60. The second takes 60 as its start, so it goes from 60
        // to 60 and the element stands still.
        Assert.Equal(60f, a.fromValue);
        Assert.Equal(60f, rect.AnchoredPosition.X);
    }

    [Fact]
    public void Reverse_from_the_current_value_swings_back_to_it()
    {
        rect.AnchoredPosition = new Vector2(20, 0);
        var a = UIAnimation.PositionX(rect, 60f, 0.5f);
        a.loopType = UIAnimation.LoopType.Reverse;
        a.Play();
        run.Frames(4);
        Assert.Equal(20f, rect.AnchoredPosition.X);
        // The start value of 20 is fixed once it has been read. If it were read again at the turn,
        // the swing back would have nowhere to go.
        Assert.False(a.useCurrentFrom);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 77f)]
    public void Start_delay_holds_the_run_and_start_on_first_frame_shows_the_start_value(bool startOnFirstFrame, float shownDuringDelay)
    {
        // 77 is neither end of the run, so it shows whether anything was written during the delay.
        rect.AnchoredPosition = new Vector2(77, 0);
        var a = UIAnimation.PositionX(rect, 0f, 100f, 0.5f);
        a.startDelay = 0.5f;
        a.startOnFirstFrame = startOnFirstFrame;
        a.Play();
        Assert.Equal(shownDuringDelay, rect.AnchoredPosition.X);
        Assert.False(a.IsPlaying);

        run.Frames(2); // the delay runs out in the second frame
        // IsPlaying turns true in the frame that uses up the delay, but the first movement comes
        // one frame later, at 50.
        Assert.Equal(shownDuringDelay, rect.AnchoredPosition.X);
        Assert.True(a.IsPlaying);

        run.Frames(1);
        Assert.Equal(50f, rect.AnchoredPosition.X);
        run.Frames(1);
        Assert.Equal(100f, rect.AnchoredPosition.X);
    }

    [Fact]
    public void Delayed_start_is_dropped_when_the_element_is_hidden()
    {
        var a = UIAnimation.PositionX(rect, 0f, 100f, 0.5f);
        a.startDelay = 0.25f;
        a.Play();
        rect.SceneObject.SetActive(false);
        run.Frames(2);
        rect.SceneObject.SetActive(true);
        // Four frames would be enough for the 0.25 s delay and the 0.5 s run together, so an
        // animation that resumed on showing would have moved the element by now.
        run.Frames(4);
        Assert.False(a.IsPlaying);
        Assert.Equal(0f, rect.AnchoredPosition.X);
    }

    [Fact]
    public void Stop_halts_where_it_is()
    {
        var a = UIAnimation.PositionX(rect, 0f, 100f, 1f);
        a.Play();
        run.Frames(1);
        a.Stop();
        run.Frames(3);
        // One of four frames was played, hence 25. Stop neither jumps to the end nor removes the
        // component, even though a factory made it.
        Assert.Equal(25f, rect.AnchoredPosition.X);
        Assert.True(a.IsAlive);
    }

    [Fact]
    public void Animations_are_played_and_stopped_by_id()
    {
        var x = UIAnimation.PositionX(rect, 0f, 100f, 1f);
        var y = UIAnimation.PositionY(rect, 0f, 100f, 1f);
        var s = UIAnimation.ScaleX(rect, 1f, 3f, 1f);
        // Ids are plain labels that several animations may share. The scale animation gets a
        // different one and must stay untouched by both calls below.
        x.id = y.id = "intro";
        s.id = "other";

        UIAnimation.PlayAllById(rect, "intro");
        // The lookup returns the matches in the order they were added.
        Assert.Equal(new[] { x, y }, UIAnimation.GetAnimationsById(rect.SceneObject, "intro"));
        run.Frames(1);
        UIAnimation.StopAllById(rect, "intro");
        run.Frames(1);

        Assert.Equal(new Vector2(25, 25), rect.AnchoredPosition);
        Assert.False(s.IsPlaying);
        Assert.Equal(1f, rect.LocalScale.X);
    }

    [Fact]
    public void Removal_stops_writing_in_the_same_frame()
    {
        var a = UIAnimation.PositionX(rect, 0f, 100f, 1f);
        a.Play();
        run.Frames(1);
        UIAnimation.DestroyAllAnimations(rect);
        // Moves the element by hand after the removal. A late write from the destroyed animation
        // would put it at 50.
        rect.AnchoredPosition = new Vector2(-5, 0);
        run.Frames(1);
        Assert.Equal(-5f, rect.AnchoredPosition.X);
        Assert.Empty(rect.SceneObject.GetComponents<UIAnimation>());
    }

    public static TheoryData<UIAnimation.Type, string> MissingTargets => new()
    {
        { UIAnimation.Type.Color, "[UIAnimation] Cannot play Color animation on SceneObject Panel: There is no Graphic component." },
        { UIAnimation.Type.Alpha, "[UIAnimation] Cannot play Alpha animation on SceneObject Panel: There is no OpacityGroup component." },
    };

    [Theory]
    [MemberData(nameof(MissingTargets))]
    public void Animation_set_up_on_an_element_without_its_target_logs_and_does_not_play(UIAnimation.Type type, string error)
    {
        // as the scene would set it up: configured, then started
        var obj = rect.SceneObject;
        // Kept inactive while the fields are filled in, so that the start triggered by playOnStart
        // sees the finished configuration.
        obj.SetActive(false);
        var a = obj.AddComponent<UIAnimation>();
        a.type = type;
        a.duration = 1f;
        a.playOnStart = true;
        obj.SetActive(true);
        run.Frames(2);

        Assert.True(Log.Contains(LogLevel.Error, error));
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void Scene_animation_with_play_on_start_runs_by_itself()
    {
        var obj = rect.SceneObject;
        obj.SetActive(false);
        var a = obj.AddComponent<UIAnimation>();
        a.type = UIAnimation.Type.ScaleY;
        a.fromValue = 0f;
        a.toValue = 1f;
        a.duration = 0.5f;
        a.playOnStart = true;
        obj.SetActive(true);
        // Activation alone does not start the run; that waits for the next frame.
        Assert.False(a.IsPlaying);
        run.Frames(1); // starts and takes its first step in the same frame
        Assert.True(a.IsPlaying);
        Assert.Equal(0.5f, rect.LocalScale.Y);
        run.Frames(3);
        Assert.Equal(1f, rect.LocalScale.Y);
        Assert.True(a.IsAlive); // made in the scene, not by a factory: it stays
    }

    [Fact]
    public void Copy_of_an_element_mid_tween_carries_on_with_its_own_parts()
    {
        var box = rect.SceneObject.AddComponent<Box>();
        UIAnimation.PositionX(rect, 0f, 100f, 1f).Play();
        UIAnimation.Color(box, Color.Black, Color.White, 1f).Play();
        run.Frames(1);

        var copy = rect.SceneObject.Copy(rect.SceneObject.Parent);
        // The copy takes over the elapsed time, so both reach the halfway point together. Its
        // animations must also write to its own rect and Box: if they still pointed at the source,
        // the copy would stay at 25 with red at 0.25.
        run.Frames(1);

        Assert.Equal(50f, rect.AnchoredPosition.X);
        Assert.Equal(50f, copy.Rect.AnchoredPosition.X);
        Assert.Equal(0.5f, copy.GetComponent<Box>()!.Color.r);
        Assert.DoesNotContain(Log.Recent, r => r.Level >= LogLevel.Error);
    }
}
