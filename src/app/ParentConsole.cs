using System.Runtime.InteropServices;

namespace ferrix.Tangrove;

/// <summary>
/// On Windows the game is a windowed program, which starts with no console: started from one (for
/// --version or --help, or to read what it says), it writes to that console, the one it was started from.
/// </summary>
internal static class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11, StdError = -12;

    [DllImport("kernel32.dll")]
    private static extern int AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    private static extern IntPtr GetStdHandle(int which);

    /// <summary>Before anything is written: output that goes nowhere (no pipe, no file) goes to the parent's console.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            if (GetStdHandle(StdOutput) == IntPtr.Zero && GetStdHandle(StdError) == IntPtr.Zero) _ = AttachConsole(AttachParentProcess);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
