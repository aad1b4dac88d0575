namespace Quadrelle.Platform;

/// <summary>
/// Where a <see cref="RunLoop"/> takes each frame's input from: the window's mouse, touches, keys and
/// pads. Called on the loop's thread, between frames; nothing here blocks.
/// </summary>
public interface IInputSource
{
    /// <summary>Input waits to be taken that the stage's own queue does not show yet: the loop's rest ends.</summary>
    bool HasInput { get; }

    /// <summary>
    /// How often a device that makes no events (a plugged-in gamepad) must be looked at while resting;
    /// infinity when none needs it.
    /// </summary>
    double PollSeconds { get; }

    /// <summary>At the start of each frame, after the window's poll: queues what came since the last frame, in the order it came.</summary>
    void Take(InputQueue queue);
}
