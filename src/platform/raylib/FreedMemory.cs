using System.Runtime.InteropServices;

namespace Quadrelle.Platform.Desktop;

/// <summary>
/// Hands memory the C allocator holds free back to the system. The glyph atlases are baked on a
/// worker thread, whose allocator arena the window's own allocations never reuse: without this the
/// freed bakes stay counted against the game for as long as it runs.
/// </summary>
internal static partial class FreedMemory
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    public static void GiveBack()
    {
        if (unavailable) return;
        try { _ = malloc_trim(0); }
        // a C library without it (not glibc): nothing to give back this way
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
