using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>
/// The few GLFW calls raylib keeps to itself: every mouse button and key event as it happens (raylib
/// only shows the state at the end of a frame, so a press and release between two frames vanish),
/// waiting for events with a time-out, and waking that wait from another thread. GLFW is linked into
/// raylib's library without being exported; its functions are found through the library's symbol
/// table. When any is missing the window falls back to raylib's own polling.
/// </summary>
internal static unsafe class GlfwHooks
{
    private const int Press = 1, Repeat = 2;

    private static delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, IntPtr> setMouseButtonCallback;
    private static delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>, IntPtr> setCursorPosCallback;
    private static delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, IntPtr> setKeyCallback;
    private static delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, void>, IntPtr> setRefreshCallback;
    private static delegate* unmanaged[Cdecl]<IntPtr, double*, double*, void> getCursorPos;
    private static delegate* unmanaged[Cdecl]<double, void> waitEventsTimeout;
    private static delegate* unmanaged[Cdecl]<void> postEmptyEvent;

    // raylib's own callbacks, still called after ours so its state stays right
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> nextMouseButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> nextCursorPos;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> nextKey;
    private static delegate* unmanaged[Cdecl]<IntPtr, void> nextRefresh;

    private static IntPtr window;

    /// <summary>The events gathered since the last frame took them.</summary>
    public static WindowEventQueue Events { get; } = new();

    public static bool Installed { get; private set; }
    /// <summary>The system asked for the window to be drawn again (it was uncovered).</summary>
    public static bool RefreshRequested { get; set; }

    private static Task<bool>? resolving;

    /// <summary>Looks GLFW up in raylib's library on another thread, so the window can open meanwhile.</summary>
    public static void ResolveInBackground() => resolving ??= Task.Run(TryResolve);

    private static bool TryResolve()
    {
        if (Environment.GetEnvironmentVariable("QUADRELLE_NO_GLFW_HOOKS") == "1") return false;
        try { return Resolve(); }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"[Display] Reading window events through raylib's polling only: {e.Message}");
            return false;
        }
    }

    /// <summary>Hooks the window's input callbacks; false (and nothing changed) when GLFW cannot be reached.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        ResolveInBackground();
        if (!resolving!.GetAwaiter().GetResult()) return false;
        window = (IntPtr)RL.GetWindowHandle();
        if (window == IntPtr.Zero) return false;
        nextMouseButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setMouseButtonCallback(window, &OnMouseButton);
        nextCursorPos = (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)setCursorPosCallback(window, &OnCursorPos);
        nextKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKeyCallback(window, &OnKey);
        nextRefresh = (delegate* unmanaged[Cdecl]<IntPtr, void>)setRefreshCallback(window, &OnRefresh);
        Installed = true;
        return true;
    }

    /// <summary>Processes window events, waiting up to <paramref name="seconds"/> for the first one.</summary>
    public static void WaitEvents(double seconds)
    {
        if (!Installed) return;
        waitEventsTimeout(Math.Max(0.0, seconds));
    }

    /// <summary>Ends a <see cref="WaitEvents"/> early. Safe from any thread.</summary>
    public static void PostEmptyEvent()
    {
        if (Installed) postEmptyEvent();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr w, int button, int action, int mods)
    {
        double x = 0, y = 0;
        getCursorPos(w, &x, &y);
        Events.Add(new GlfwEvent(GlfwEventKind.Button, button, action == Press, mods, x, y));
        if (nextMouseButton != null) nextMouseButton(w, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnCursorPos(IntPtr w, double x, double y)
    {
        Events.Add(new GlfwEvent(GlfwEventKind.Move, 0, false, 0, x, y));
        if (nextCursorPos != null) nextCursorPos(w, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(IntPtr w, int key, int scancode, int action, int mods)
    {
        if (action == Press || action == Repeat) Events.Add(new GlfwEvent(GlfwEventKind.Key, key, true, mods, 0, 0));
        if (nextKey != null) nextKey(w, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRefresh(IntPtr w)
    {
        RefreshRequested = true;
        if (nextRefresh != null) nextRefresh(w);
    }

    // ---- finding GLFW inside raylib's library ----

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr fname, fbase, sname, saddr;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int DlAddr(IntPtr address, out DlInfo info);

    private static bool Resolve()
    {
        if (!OperatingSystem.IsLinux()) return false;
        var handle = NativeLibrary.Load("raylib", typeof(RL).Assembly, null);
        var anchor = NativeLibrary.GetExport(handle, "InitWindow");
        if (DlAddr(anchor, out var info) == 0 || info.fname == IntPtr.Zero) return false;
        var path = Marshal.PtrToStringUTF8(info.fname);
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return false;

        var wanted = new[]
        {
            "InitWindow", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetKeyCallback",
            "glfwSetWindowRefreshCallback", "glfwGetCursorPos", "glfwWaitEventsTimeout", "glfwPostEmptyEvent",
        };
        var found = ElfSymbols.Find(path, wanted);
        if (found.Count != wanted.Length) return false;
        var bias = anchor - (nint)found["InitWindow"];
        IntPtr At(string name) => bias + (nint)found[name];
        setMouseButtonCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, IntPtr>)At("glfwSetMouseButtonCallback");
        setCursorPosCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>, IntPtr>)At("glfwSetCursorPosCallback");
        setKeyCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, IntPtr>)At("glfwSetKeyCallback");
        setRefreshCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, void>, IntPtr>)At("glfwSetWindowRefreshCallback");
        getCursorPos = (delegate* unmanaged[Cdecl]<IntPtr, double*, double*, void>)At("glfwGetCursorPos");
        waitEventsTimeout = (delegate* unmanaged[Cdecl]<double, void>)At("glfwWaitEventsTimeout");
        postEmptyEvent = (delegate* unmanaged[Cdecl]<void>)At("glfwPostEmptyEvent");
        return true;
    }
}
