namespace Quadrelle.Platform;

/// <summary>Decoded pixels: RGBA, 4 bytes a pixel, top row first.</summary>
public readonly record struct PngImage(int Width, int Height, byte[] Rgba);
