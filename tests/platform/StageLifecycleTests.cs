/*
 * Records the callbacks a component receives from creation to destruction and checks their order
 * while a HeadlessRunner steps the frames.
 */
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Platform;

public class StageLifecycleTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> calls = new();
        public override void OnCreate() => calls.Add("create");
        public override void OnEnabled() => calls.Add("enable");
        public override void OnStart() => calls.Add("start");
        public override void OnFrame() => calls.Add("frame");
        public override void OnDisabled() => calls.Add("disable");
        public override void OnDestroyed() => calls.Add("destroy");
    }

    [Fact]
    public void Moments_run_in_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        using var run = new HeadlessRunner();
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        run.Frames(2);
        o.Destroy();
        Assert.True(r.IsAlive);
        run.Frames();
        Assert.False(r.IsAlive);
        // Two frames run before Destroy and one after it, which makes three: the object still gets
        // OnFrame in the frame after the call, and disable and destroy follow it.
        Assert.Equal(new[] { "create", "enable", "start", "frame", "frame", "frame", "disable", "destroy" }, r.calls);
    }
}
