namespace Quadrelle.Platform;

/// <summary>Yield this to resume after the given number of seconds of game time.</summary>
public sealed class WaitSeconds
{
    public float Seconds { get; }
    public WaitSeconds(float seconds) => Seconds = seconds;
}
