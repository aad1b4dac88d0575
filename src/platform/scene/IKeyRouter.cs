namespace Quadrelle.Platform;

/// <summary>
/// Where a stage sends the frame's keys beside its own key event (keyboard focus sets one). Called on
/// the main thread, in the frame's input step, once per key in the order the keys came.
/// </summary>
public interface IKeyRouter
{
    /// <summary>Offered every key first, Escape included; true takes it, and nothing else hears it.</summary>
    bool Take(KeyPress key);

    /// <summary>A key nothing took, after the stage's key listeners heard it (never Escape, the back key).</summary>
    void Heard(KeyPress key);
}
