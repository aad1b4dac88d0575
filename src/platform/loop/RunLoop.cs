namespace Quadrelle.Platform;

/// <summary>
/// The one loop both backends run a stage with: a frame while anything moves; while nothing does, a
/// rest with no frame until the stage's next timed event, input, a change of the window or a wake from
/// another thread; then one frame that catches the stage's clock up on the rest while moving nothing
/// by more than a frame. The window runs it on the wall clock, the headless runner on a clock of its
/// own that a rest jumps. Main thread only, like the stage.
/// </summary>
public sealed class RunLoop
{
    /// <summary>Longest single rest; a safety net for a wake-up that went astray.</summary>
    public const double MaxRestSeconds = 1.0;

    /// <summary>How often a looping sound is seen to while resting, so it starts again on time.</summary>
    public const double AudioPollSeconds = 0.05;

    // a wait that ends this close to what it waited for has reached it
    private const double Slack = 1e-6;

    private readonly Stage stage;
    private readonly IWindow window;
    private readonly IInputSource? input;
    private double lastFrame;
    private double lastAudio;
    private bool rested;

    public RunLoop(Stage stage, IWindow window, IInputSource? input = null)
    {
        this.stage = stage;
        this.window = window;
        this.input = input;
        lastFrame = lastAudio = window.Now;
    }

    private IAudioDevice Audio => stage.Services.Audio;

    /// <summary>Whether the loop is to stop: the window closed or the stage asked to quit.</summary>
    public bool ShouldStop => window.ShouldClose || stage.QuitRequested;

    /// <summary>Runs until the window closes or the stage asks to quit.</summary>
    public void Run()
    {
        while (!ShouldStop) Turn();
    }

    /// <summary>One turn of the loop: a rest while nothing moves, then a frame when one is due. True when a frame ran.</summary>
    public bool Turn()
    {
        if (window.MayRest && stage.RestSeconds > 0f && !WorkWaiting())
        {
            var wakeAt = lastFrame + stage.RestSeconds;
            var now = window.Now;
            var until = Math.Min(wakeAt, now + MaxRestSeconds);
            if (Audio.NeedsPolling) until = Math.Min(until, lastAudio + AudioPollSeconds);
            var poll = input?.PollSeconds ?? double.PositiveInfinity;
            until = Math.Min(until, lastFrame + poll);
            if (until > now) window.WaitEvents(until - now);
            now = window.Now;
            // the sound is caught up at the end of every rest: a looping one starts again on time without a frame
            CatchUpAudio(now);
            rested = true;
            if (now < wakeAt - Slack && !WorkWaiting() && now - lastFrame < poll - Slack) return false;
        }
        Frame();
        return true;
    }

    /// <summary>One frame now, whether or not anything moves.</summary>
    public void Frame()
    {
        window.Poll(stage);
        input?.Take(stage.Input);
        var t = window.Now;
        var elapsed = t - lastFrame;
        lastFrame = t;
        CatchUpAudio(t);
        if (rested)
        {
            // the rest passes in one step (timed waits come due) but moves no tween by more than a frame
            var step = Math.Min(elapsed, window.FrameSeconds);
            stage.Frame((float)step, (float)Math.Max(0.0, elapsed - step));
            rested = false;
        }
        else stage.Frame(Math.Clamp((float)elapsed, 0f, window.MaxFrameSeconds));
    }

    private void CatchUpAudio(double now)
    {
        Audio.Update((float)(now - lastAudio));
        lastAudio = now;
    }

    // anything that must be seen by a frame now: input, a wake from another thread, a change of the window
    private bool WorkWaiting() =>
        stage.IsWoken || stage.Input.HasActivity || window.HasChanged(stage) || input?.HasInput == true;
}
