using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Platform;

/// <summary>What ends a rest early is seen by a frame at once, not after the rest's whole length.</summary>
public class RunLoopWakeTests
{
    [Theory]
    [InlineData("input from the window")]
    [InlineData("a key on the stage")]
    [InlineData("a wake from another thread")]
    [InlineData("the window resized")]
    public void Something_arriving_during_a_rest_runs_a_frame_straight_after_it(string arrives)
    {
        using var run = new HeadlessRunner();
        var window = new RunLoopTests.FakeWindow();
        var input = new RunLoopTests.FakeInput();
        var loop = new RunLoop(run.Stage, window, input);
        loop.Frame();
        var framesBefore = run.Stage.FramesRun;
        window.ArrivesDuringWait = arrives switch
        {
            "input from the window" => () => input.HasInput = true,
            "a key on the stage" => () => run.Stage.Input.AddKey(Key.Tab),
            "a wake from another thread" => run.Stage.Wake,
            _ => () => window.Changed = true,
        };
        var start = window.Now;

        Assert.True(loop.Turn());
        Assert.Equal(framesBefore + 1, run.Stage.FramesRun);
        // one wait, cut short: the frame came a quarter of the way into it
        var wait = Assert.Single(window.Waits);
        Assert.True(window.Now - start < wait, $"the frame waited {window.Now - start} s of a {wait} s rest");
    }
}
