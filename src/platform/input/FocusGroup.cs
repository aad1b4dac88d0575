namespace Quadrelle.Platform;

/// <summary>
/// Places the controls under it in the Tab order as a block: groups of a lower <see cref="Order"/> come
/// first, each in reading order, and controls under no group count as order 0. A header marked with a
/// later order is walked after the screen's content though it is drawn above it.
/// </summary>
public sealed class FocusGroup : Component
{
    public int Order;
}
