/*
 * Tells the event queue which fields of a GlfwEvent carry meaning.
 */
namespace Quadrelle.Platform.Desktop;

public enum GlfwEventKind : byte { Button, Move, Key }
