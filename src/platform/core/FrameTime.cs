namespace Quadrelle.Platform;

/// <summary>Static view of the current stage's time, for code that has no component at hand.</summary>
public static class FrameTime
{
    public static float DeltaTime => Stage.Current?.Time.DeltaTime ?? 0f;
    public static float UnscaledDeltaTime => Stage.Current?.Time.UnscaledDeltaTime ?? 0f;
    public static float Now => Stage.Current?.Time.Now ?? 0f;
    public static int FrameCount => Stage.Current?.Time.FrameCount ?? 0;
}
