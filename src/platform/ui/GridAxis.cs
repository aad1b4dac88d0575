namespace Quadrelle.Platform;

/// <summary>Direction cells are filled in first.</summary>
public enum GridAxis { Horizontal = 0, Vertical = 1 }
