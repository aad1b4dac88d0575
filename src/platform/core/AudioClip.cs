namespace Quadrelle.Platform;

/// <summary>A loaded sound: its name and length.</summary>
public abstract class AudioClip
{
    public abstract string Name { get; }
    public abstract float LengthSeconds { get; }
}
