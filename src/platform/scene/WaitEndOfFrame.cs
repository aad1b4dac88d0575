namespace Quadrelle.Platform;

/// <summary>Yield this to resume at the end of the current frame, after layout and drawing.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}
