using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>A cell of a recycling list: made once, then given data again each time it comes back into view.</summary>
public abstract class RecyclableListItem<T> : ClickableListItem
{
    /// <summary>Once, on a newly made cell, before its first <see cref="Setup"/>.</summary>
    public virtual void Initialize(T data) { }

    /// <summary>Every time the cell gets data to show.</summary>
    public virtual void Setup(T data) { }

    /// <summary>When the cell goes back to the pool.</summary>
    public virtual void Removed() { }
}
