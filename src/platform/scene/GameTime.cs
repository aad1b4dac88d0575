namespace Quadrelle.Platform;

/// <summary>Time of the running stage. The Raylib window feeds real frame times, the headless runner a fixed step.</summary>
public sealed class GameTime
{
    /// <summary>Seconds the last frame took (scaled).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Seconds of game time since the stage started.</summary>
    public float Now { get; internal set; }
    public float UnscaledNow { get; internal set; }
    /// <summary>Frames run so far; the first frame is 1.</summary>
    public int FrameCount { get; internal set; }
    public float TimeScale { get; set; } = 1f;
}
