namespace Quadrelle.Platform.Desktop;

internal enum GlfwEventKind : byte { Button, Move, Key }
