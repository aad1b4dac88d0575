using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Platform;

/// <summary>
/// The loop a window runs, on a window of our own making: how long it rests, what cuts a rest short,
/// and how the frame after a rest catches the clock up.
/// </summary>
public class RunLoopTests
{
    private const double FrameStep = 1.0 / 60;

    internal sealed class FakeWindow : IWindow
    {
        public double Now { get; set; } = 100;
        public float MaxFrameSeconds => 0.1f;
        public float FrameSeconds => (float)FrameStep;
        public bool MayRest { get; set; } = true;
        public bool ShouldClose => false;
        public bool Changed { get; set; }
        public List<double> Waits { get; } = new();

        public bool HasChanged(Stage stage) => Changed;

        /// <summary>Something that comes during a wait and ends it at once (input, a wake); null lets waits run out.</summary>
        public Action? ArrivesDuringWait { get; set; }

        public void WaitEvents(double seconds)
        {
            Waits.Add(seconds);
            if (ArrivesDuringWait is { } arrives)
            {
                Now += seconds * 0.25;
                arrives();
                return;
            }
            Now += seconds;
        }

        public void Poll(Stage stage) => Now += FrameStep;
    }

    internal sealed class FakeInput : IInputSource
    {
        public bool HasInput { get; set; }
        public double PollSeconds { get; set; } = double.PositiveInfinity;
        public void Take(InputQueue queue) { }
    }

    private sealed class LoopingAudio : IAudioDevice
    {
        public List<float> Updates { get; } = new();
        public bool HasOutput => false;
        public AudioClip LoadClip(string path) => throw new NotSupportedException();
        public IAudioSource CreateSource() => throw new NotSupportedException();
        public void Update(float deltaSeconds) => Updates.Add(deltaSeconds);
        public bool NeedsPolling => true;
    }

    public static TheoryData<string, bool, double?> Rests => new()
    {
        // what is set up, whether a frame runs at once or after the rest, and the one wait (null: none)
        { "nothing moves", false, RunLoop.MaxRestSeconds },
        { "a timed event", true, 0.3 },
        { "a looping sound", false, RunLoop.AudioPollSeconds },
        { "a gamepad plugged in", true, 1.0 / 30 },
        { "a wake from another thread", true, null },
        { "input waiting", true, null },
        { "input queued on the stage", true, null },
        { "the window resized", true, null },
        { "a window that may not rest", true, null },
    };

    [Theory]
    [MemberData(nameof(Rests))]
    public void A_rest_lasts_until_what_ends_it(string setup, bool frameRuns, double? wait)
    {
        using var run = new HeadlessRunner();
        var window = new FakeWindow();
        var input = new FakeInput();
        var loop = new RunLoop(run.Stage, window, input);
        loop.Frame(); // the first frame draws what was made; then nothing moves
        var framesBefore = run.Stage.FramesRun;
        switch (setup)
        {
            case "a timed event": run.Stage.RequestFrameIn(0.3f); break;
            case "a looping sound": run.Services.Audio = new LoopingAudio(); break;
            case "a gamepad plugged in": input.PollSeconds = 1.0 / 30; break;
            case "a wake from another thread":
                var waker = new Thread(run.Stage.Wake);
                waker.Start();
                waker.Join();
                break;
            case "input waiting": input.HasInput = true; break;
            case "input queued on the stage": run.Stage.Input.AddKey(Key.Tab); break;
            case "the window resized": window.Changed = true; break;
            case "a window that may not rest": window.MayRest = false; break;
        }

        Assert.Equal(frameRuns, loop.Turn());
        Assert.Equal(frameRuns ? framesBefore + 1 : framesBefore, run.Stage.FramesRun);
        Assert.Equal(wait is { } w ? [w] : Array.Empty<double>(), window.Waits, (a, b) => Math.Abs(a - b) < 1e-4);
    }

    [Fact]
    public void The_frame_after_a_rest_moves_by_one_step_and_its_clock_by_the_whole_rest()
    {
        using var run = new HeadlessRunner();
        var window = new FakeWindow();
        var loop = new RunLoop(run.Stage, window);
        loop.Frame();
        var before = run.Stage.Time.UnscaledNow;
        run.Stage.RequestFrameIn(2.5f);
        // resting 2.5 s takes three turns: two full rests of a second with no frame, then the rest of it and a frame
        Assert.False(loop.Turn());
        Assert.False(loop.Turn());
        Assert.True(loop.Turn());
        Assert.Equal((float)FrameStep, run.Stage.Time.UnscaledDeltaTime, 5);
        Assert.Equal(2.5f + (float)FrameStep, run.Stage.Time.UnscaledNow - before, 3);
    }

    [Fact]
    public void The_sound_is_caught_up_at_the_end_of_every_rest_and_frame()
    {
        using var run = new HeadlessRunner();
        var audio = new LoopingAudio();
        run.Services.Audio = audio;
        var window = new FakeWindow();
        var loop = new RunLoop(run.Stage, window);
        loop.Frame();
        for (var i = 0; i < 40; i++) loop.Turn();
        // every second of the window's clock reached the device, none twice
        Assert.Equal(window.Now - 100, audio.Updates.Sum(u => (double)u), 3);
        Assert.All(audio.Updates, u => Assert.InRange(u, 0f, (float)(RunLoop.AudioPollSeconds + 1e-4)));
    }

    [Fact]
    public void A_frame_that_was_not_a_rest_moves_by_no_more_than_the_longest_step()
    {
        using var run = new HeadlessRunner();
        var window = new FakeWindow { MayRest = false };
        var loop = new RunLoop(run.Stage, window);
        loop.Frame();
        window.Now += 3; // the machine stalled
        loop.Frame();
        Assert.Equal(window.MaxFrameSeconds, run.Stage.Time.UnscaledDeltaTime, 5);
    }
}
