using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>One raw pointer sample queued by a backend.</summary>
public readonly record struct PointerSample(PointerAction Action, int PointerId, Vector2 Position);
