namespace Quadrelle.Platform;

/// <summary>The UTC time, the machine's or one a test sets. Reading it never blocks.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}
