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
        /// <summary>The piece has its place in the tray (it keeps it while carried from there).</summary>
        internal bool inTray;
        /// <summary>The tray page its place is on, when the tray is packed.</summary>
        internal int trayPage;
    }
}
