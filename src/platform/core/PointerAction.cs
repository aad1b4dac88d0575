namespace Quadrelle.Platform;

/// <summary>What a backend feeds the stage: raw pointer and key activity of one frame.</summary>
public enum PointerAction { Down, Move, Up, Cancel }
