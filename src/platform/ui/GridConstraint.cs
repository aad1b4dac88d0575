namespace Quadrelle.Platform;

/// <summary>How the number of columns (or rows) is chosen.</summary>
public enum GridConstraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }
