namespace Quadrelle.Platform;

/// <summary>
/// The window a <see cref="RunLoop"/> drives, or the headless runner's stand-in for one. Every member is
/// called on the loop's thread, between frames. Only <see cref="WaitEvents"/> may block, and for no
/// longer than it is given; the rest return at once.
/// </summary>
public interface IWindow
{
    /// <summary>Seconds on the loop's clock: the wall clock for a window; for the runner, its own, which a rest jumps.</summary>
    double Now { get; }

    /// <summary>The longest step one frame may take; a longer gap between frames that were not a rest is cut to it.</summary>
    float MaxFrameSeconds { get; }

    /// <summary>One frame's step at the frame rate aimed for: what the first frame after a rest moves by.</summary>
    float FrameSeconds { get; }

    /// <summary>Whether the loop may rest at all: not while a rest could miss input, nor while frames are counted.</summary>
    bool MayRest { get; }

    /// <summary>Closed (its close button, the system, the screenshot taken): no frame runs after.</summary>
    bool ShouldClose { get; }

    /// <summary>Something changed that the stage was not told yet and a frame must see (a resize, focus won or lost, a redraw asked for).</summary>
    bool HasChanged(Stage stage);

    /// <summary>
    /// Blocks until an event comes (input, a resize, a <see cref="Stage.Wake"/> from another thread) or
    /// <paramref name="seconds"/> pass, whichever is first.
    /// </summary>
    void WaitEvents(double seconds);

    /// <summary>At the start of each frame: hands the stage its size and whether it is paused (focus lost, minimised).</summary>
    void Poll(Stage stage);
}
