using Quadrelle.Platform;

namespace ferrix;

/// <summary>Marks a pooled copy: the pool that made it and whether it rests there.</summary>
public sealed class PoolObject : Component
{
    public bool isInPool;
    public ObjectPool? pool;
    /// <summary>The copy's group opacity; set only for pools that hide by opacity.</summary>
    public OpacityGroup? opacityGroup;
}
