/*
 * Supplies the current UTC time through an interface, so implementations can vary.
 */
namespace Quadrelle.Platform;

public interface IClock
{
    DateTime UtcNow { get; }
}
