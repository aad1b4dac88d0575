using System.Runtime.InteropServices;

namespace Quadrelle.Platform.Desktop;

/// <summary>No window could be opened (no display to open it on, or no OpenGL): the game cannot run here.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }
}

/// <summary>
/// Whether the window library can reach a display, asked before it tries: raylib crashes the process
/// when its window library finds no display, where the player should read why. The connection is held
/// until the window is open, so a display server that resets when its last client leaves (Xvfb) does
/// not reset between the question and the window.
/// </summary>
internal sealed partial class DisplayReach : IDisposable
{
    private IntPtr display;

    private DisplayReach(IntPtr display, string? problem)
    {
        this.display = display;
        Problem = problem;
    }

    /// <summary>What stands in the way of a window, or null when nothing does (or the system is not one we look at).</summary>
    public string? Problem { get; }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    public static DisplayReach Ask()
    {
        if (!OperatingSystem.IsLinux()) return new DisplayReach(IntPtr.Zero, null);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return new DisplayReach(IntPtr.Zero, "there is no display (DISPLAY is not set)");
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            return new DisplayReach(display, display == IntPtr.Zero ? $"the display {name} cannot be opened" : null);
        }
        catch (DllNotFoundException) { return new DisplayReach(IntPtr.Zero, "the X11 library (libX11.so.6) is not installed"); }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        _ = XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
