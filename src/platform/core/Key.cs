namespace Quadrelle.Platform;

/// <summary>The keys the game listens to; a backend maps its own codes onto these.</summary>
public enum Key { None, Escape, Z, Y, F11, Other }
