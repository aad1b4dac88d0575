using System.Collections;
using System.Numerics;
using ferrix;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

/// <summary>The window draws only while something moves: each frame the stage says when it needs the next one.</summary>
public class RestingTests
{
    private sealed class Waiter : Component
    {
        public readonly List<float> resumedAt = new();

        public IEnumerator WaitThenNote(float seconds)
        {
            yield return new WaitSeconds(seconds);
            resumedAt.Add(Stage.Time.Now);
        }

        public IEnumerator EveryFrame(int frames)
        {
            for (var i = 0; i < frames; i++) yield return null;
        }
    }

    [Fact]
    public void Frames_run_while_a_tween_runs_none_once_it_ends_and_one_at_once_after_input()
    {
        using var f = new UiFixture();
        var box = f.Box("box", Vector2.Zero, new Vector2(100, 100));
        var button = box.AddComponent<Button>();
        f.Run.Frames(2);
        Assert.Equal(0, f.Run.Idle(5f));

        UIAnimation.PositionX(box.Rect, 0, 300, 0.5f).Play();
        var ran = f.Run.Idle(2f);
        // one frame per step of the tween (its last one applies the end value), then rest
        Assert.InRange(ran, 29, 32);
        Assert.Equal(300f, box.Rect.AnchoredPosition.X);
        Assert.Equal(0, f.Run.Idle(10f));

        var before = f.Run.Stage.FramesRun;
        f.Run.PointerDown(f.Screen(new Vector2(300, 0)), -1);
        Assert.Equal(before + 1, f.Run.Stage.FramesRun);
        f.Run.PointerUp(f.Screen(new Vector2(300, 0)), -1);
        // the button's pressed look is drawn with the input; then nothing moves
        Assert.Equal(0, f.Run.Idle(5f));
    }

    [Fact]
    public void A_delayed_tween_wakes_the_window_when_its_delay_is_over()
    {
        using var f = new UiFixture();
        var box = f.Box("box", Vector2.Zero, new Vector2(100, 100));
        f.Run.Frames(2);
        var a = UIAnimation.PositionY(box.Rect, 0, 50, 0.25f);
        a.startDelay = 3f;
        a.Play();
        // nothing during the delay but the frame that reaches it, then the run
        Assert.InRange(f.Run.Idle(2.9f), 0, 1);
        Assert.Equal(0f, box.Rect.AnchoredPosition.Y);
        Assert.InRange(f.Run.Idle(2f), 14, 18);
        Assert.Equal(50f, box.Rect.AnchoredPosition.Y);
    }

    [Fact]
    public void A_timed_routine_sleeps_until_its_time_and_a_routine_yielding_each_frame_keeps_frames_coming()
    {
        using var f = new UiFixture();
        var w = new SceneObject("w", f.Canvas.SceneObject).AddComponent<Waiter>();
        f.Run.Frames(1);
        var start = f.Run.Stage.Time.Now;
        w.StartRoutine(w.WaitThenNote(4f));
        Assert.Equal(1, f.Run.Idle(10f));
        Assert.Single(w.resumedAt);
        Assert.InRange(w.resumedAt[0] - start, 4f, 4f + 2f / 60f);

        w.StartRoutine(w.EveryFrame(20));
        Assert.InRange(f.Run.Idle(5f), 20, 21);
    }

    [Fact]
    public void A_toast_keeps_frames_coming_while_it_shows_and_the_window_rests_once_it_is_gone()
    {
        using var f = new UiFixture();
        f.Run.Services.Toasts = new OverlayToaster(f.Run.Stage);
        f.Run.Frames(1);
        f.Run.Services.Toasts.Show("Saved");
        var ran = f.Run.Idle(OverlayToaster.ShowSeconds + 2 * OverlayToaster.FadeSeconds + 1f);
        // fading in and out frame by frame, resting while it stands, one frame to clear it away
        Assert.InRange(ran, 28, 40);
        Assert.Null(SceneObject.Find("toast"));
        Assert.Equal(0, f.Run.Idle(5f));
    }

    [Fact]
    public void A_wake_from_another_thread_is_seen_before_the_next_frame()
    {
        using var f = new UiFixture();
        f.Run.Frames(1);
        var raised = 0;
        f.Run.Stage.WakeRequested += () => Interlocked.Increment(ref raised);
        var t = new Thread(() => f.Run.Stage.Wake());
        t.Start();
        t.Join();
        Assert.True(f.Run.Stage.IsWoken);
        Assert.Equal(1, raised);
        f.Run.Frames(1);
        Assert.False(f.Run.Stage.IsWoken);
    }
}
