using System.Runtime.InteropServices;

namespace Quadrelle.Platform.Desktop;

/// <summary>
/// Makes a one-channel texture read as white with its channel for alpha, the way glyph atlases are
/// drawn, by the texture's swizzle (OpenGL 3.3). raylib shows such a texture as gray on black, and its
/// own calls cannot change a swizzle, so the two OpenGL calls needed come from the system's GL library.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int One = 1, Red = 0x1903;

    private static delegate* unmanaged<int, uint, void> bindTexture;
    private static delegate* unmanaged<int, int, int, void> texParameteri;
    private static bool? reachable;

    /// <summary>Sets the swizzle of texture <paramref name="id"/>; false when the GL library cannot be reached.</summary>
    public static bool Apply(uint id)
    {
        reachable ??= Resolve();
        if (reachable != true) return false;
        bindTexture(Texture2D, id);
        texParameteri(Texture2D, SwizzleR, One);
        texParameteri(Texture2D, SwizzleG, One);
        texParameteri(Texture2D, SwizzleB, One);
        texParameteri(Texture2D, SwizzleA, Red);
        bindTexture(Texture2D, 0);
        return true;
    }

    private static bool Resolve()
    {
        // both calls are OpenGL 1.1, which every platform's GL library exports by name
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "glBindTexture", out var bind) && NativeLibrary.TryGetExport(library, "glTexParameteri", out var parameter))
            {
                bindTexture = (delegate* unmanaged<int, uint, void>)bind;
                texParameteri = (delegate* unmanaged<int, int, int, void>)parameter;
                return true;
            }
        }
        Log.Warning("[Display] The OpenGL library cannot be reached; glyphs are sent with a channel of white beside them.");
        return false;
    }
}
