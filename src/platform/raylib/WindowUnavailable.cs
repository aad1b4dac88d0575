using System.Runtime.InteropServices;

namespace Quadrelle.Platform.Desktop;

/// <summary>No window could be opened (no display to open it on, or no OpenGL): the game cannot run here.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }
}

/// <summary>
/// Whether the window library can reach a display, asked before it tries: raylib crashes the process
/// when its window library finds no display, where the player should read why.
/// </summary>
internal static partial class DisplayReach
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>What stands in the way of a window, or null when nothing does (or the system is not one we look at).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "there is no display (DISPLAY is not set)";
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"the display {name} cannot be opened";
            _ = XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException) { return "the X11 library (libX11.so.6) is not installed"; }
    }
}
