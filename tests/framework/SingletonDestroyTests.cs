/*
 * Checks that a recorded singleton stops being handed out once it, its scene object or that
 * object's parent is destroyed. Destruction is queued, so each case runs a frame before it reads
 * Exists and Instance.
 */
using ferrix;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Framework;

/// <summary>A manager that is gone is not handed out again.</summary>
public class SingletonDestroyTests
{
    public sealed class OnlyDesk : SingletonComponent<OnlyDesk> { }

    public enum Gone { Component, Object, Parent }

    private const string MissingWarning = "[SingletonComponent] Returning null instance for component of type Quadrelle.Tests.Framework.SingletonDestroyTests+OnlyDesk.";

    [Theory]
    [InlineData(Gone.Component)]
    [InlineData(Gone.Object)]
    [InlineData(Gone.Parent)]
    public void Destroying_the_only_instance_leaves_none_after_that_frame(Gone how)
    {
        Log.EchoToConsole = false;
        using var run = new HeadlessRunner();
        var parent = new SceneObject("managers");
        var desk = new SceneObject("desk", parent).AddComponent<OnlyDesk>();
        run.Frames();
        Assert.Same(desk, OnlyDesk.Instance);

        switch (how)
        {
            case Gone.Component: desk.Destroy(); break;
            case Gone.Object: desk.SceneObject.Destroy(); break;
            case Gone.Parent: parent.Destroy(); break;
        }
        run.Frames();
        // Emptying the log after the destroying frame means the warning found below was written by
        // the two reads that follow, not by the teardown.
        Log.ClearRecent();

        Assert.False(OnlyDesk.Exists());
        Assert.Null(OnlyDesk.Instance);
        Assert.True(Log.Contains(LogLevel.Warning, MissingWarning));
    }
}
