namespace Quadrelle.Platform;

/// <summary>Something the layout phase runs: grid layouts first (outer before inner), then scroll views.</summary>
public interface ILayoutController
{
    /// <summary>0 containers that place children, 1 things that read the result (scroll views).</summary>
    int LayoutPhaseOrder { get; }
    void RunLayout();
}
