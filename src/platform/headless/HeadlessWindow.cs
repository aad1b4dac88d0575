namespace Quadrelle.Platform.Headless;

/// <summary>
/// The runner's stand-in for a window: a clock of its own that each frame moves on by one step and a
/// rest jumps at once (no further than the end of the time being idled); it never closes or changes.
/// </summary>
internal sealed class HeadlessWindow(float step) : IWindow
{
    public double Now { get; private set; }
    public float MaxFrameSeconds => float.PositiveInfinity;
    public float FrameSeconds => step;
    public bool MayRest => true;
    public bool ShouldClose => false;
    public bool HasChanged(Stage stage) => false;

    /// <summary>Where a rest stops, input or not: the end of the time being idled.</summary>
    public double RestEnd { get; set; } = double.PositiveInfinity;

    public void WaitEvents(double seconds) => Now = Math.Max(Now, Math.Min(Now + seconds, RestEnd));

    // each frame takes one step of the clock
    public void Poll(Stage stage) => Now += step;
}
