namespace Quadrelle.Platform.Desktop;

/// <summary>One window event in arrival order. Positions are window pixels, origin top-left.</summary>
public readonly record struct GlfwEvent(GlfwEventKind Kind, int Code, bool Pressed, int Mods, double X, double Y);
