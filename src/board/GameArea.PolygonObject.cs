/*
 * Ties a polygon's index in the level to its pooled image, tray marker and last placement in grid
 * units.
 */
using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

public partial class GameArea
{
    /// <summary>One piece shown on screen.</summary>
    public class PolygonObject
    {
        public int index;
        public PolygonImage polygonImage = null!;
        public SceneObject? polygonContainerMarker;
        public bool isOnBoard;
        public Vector2 gridPosition;
    }
}
