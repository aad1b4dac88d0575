using System.Diagnostics;
using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>
/// The raylib window as the run loop sees it: the wall clock, GLFW's wait for events, and the size and
/// focus handed to the stage. Focus lost or the window minimised pauses the stage.
/// </summary>
internal sealed class RaylibWindow(DisplayOptions options, bool hooked, MeshRenderer renderer) : IWindow
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private bool paused;
    private bool everFocused;

    public double Now => clock.Elapsed.TotalSeconds;

    public float MaxFrameSeconds => 0.1f;

    public float FrameSeconds => 1f / Math.Max(1, options.TargetFps);

    // a screenshot run counts frames, so it never rests; without the GLFW hooks a rest could miss input
    public bool MayRest => hooked && options.ScreenshotPath == null;

    public bool ShouldClose => RL.WindowShouldClose() || renderer.ScreenshotTaken;

    public bool HasChanged(Stage stage)
    {
        if (GlfwHooks.RefreshRequested) return true;
        if (RL.GetScreenWidth() != (int)stage.ScreenSize.X || RL.GetScreenHeight() != (int)stage.ScreenSize.Y) return true;
        return Away() != paused;
    }

    public void WaitEvents(double seconds) => GlfwHooks.WaitEvents(seconds);

    public void Poll(Stage stage)
    {
        var size = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        if (size != stage.ScreenSize && size.X > 0 && size.Y > 0) stage.ScreenSize = size;
        // only a window that had focus can lose it (a virtual display may never give it any)
        GlfwHooks.RefreshRequested = false;
        var away = Away();
        if (away != paused)
        {
            paused = away;
            stage.SetPaused(paused);
        }
    }

    private bool Away()
    {
        var focused = RL.IsWindowFocused();
        everFocused |= focused;
        return options.ScreenshotPath == null && (RL.IsWindowMinimized() || (everFocused && !focused));
    }
}
