using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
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
    public enum Kind : byte { Button, Move, Key }

    /// <summary>One event in arrival order. Positions are window pixels, origin top-left.</summary>
    public readonly record struct Event(Kind Kind, int Code, bool Pressed, int Mods, double X, double Y);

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

    private static readonly List<Event> events = new();
    private static IntPtr window;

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

    /// <summary>Takes the events gathered since the last call, oldest first.</summary>
    public static void Drain(List<Event> into)
    {
        into.Clear();
        lock (events)
        {
            into.AddRange(events);
            events.Clear();
        }
    }

    public static bool HasEvents
    {
        get { lock (events) return events.Count > 0; }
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

    private static void Add(Event e)
    {
        lock (events)
        {
            // one move between two other events says all the later ones would
            if (e.Kind == Kind.Move && events.Count > 0 && events[^1].Kind == Kind.Move) events[^1] = e;
            else events.Add(e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr w, int button, int action, int mods)
    {
        double x = 0, y = 0;
        getCursorPos(w, &x, &y);
        Add(new Event(Kind.Button, button, action == Press, mods, x, y));
        if (nextMouseButton != null) nextMouseButton(w, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnCursorPos(IntPtr w, double x, double y)
    {
        Add(new Event(Kind.Move, 0, false, 0, x, y));
        if (nextCursorPos != null) nextCursorPos(w, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(IntPtr w, int key, int scancode, int action, int mods)
    {
        if (action == Press || action == Repeat) Add(new Event(Kind.Key, key, true, mods, 0, 0));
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

/// <summary>Reads the addresses of named functions from an ELF64 library's symbol table.</summary>
internal static class ElfSymbols
{
    private const int SymTab = 2;

    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var result = new Dictionary<string, ulong>();
        using var file = File.OpenRead(path);
        using var r = new BinaryReader(file);
        var ident = r.ReadBytes(16);
        if (ident.Length < 16 || ident[0] != 0x7F || ident[1] != 'E' || ident[2] != 'L' || ident[3] != 'F' || ident[4] != 2 || ident[5] != 1)
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
        file.Position = 0x28;
        var shoff = r.ReadInt64();
        file.Position = 0x3A;
        var shentsize = r.ReadUInt16();
        var shnum = r.ReadUInt16();
        if (shoff <= 0 || shentsize < 64 || shnum == 0) return result;

        long Section(int i, int field) => shoff + (long)i * shentsize + field;
        for (var i = 0; i < shnum; i++)
        {
            file.Position = Section(i, 4);
            if (r.ReadUInt32() != SymTab) continue;
            file.Position = Section(i, 24);
            var offset = r.ReadInt64();
            var size = r.ReadInt64();
            var link = r.ReadInt32();
            file.Position = Section(i, 56);
            var entsize = r.ReadInt64();
            file.Position = Section(link, 24);
            var strOffset = r.ReadInt64();
            var strSize = r.ReadInt64();
            if (entsize < 24 || strSize <= 0 || strSize > 64 << 20) continue;
            file.Position = strOffset;
            var strings = r.ReadBytes((int)strSize);
            if (size <= 0 || size > 256 << 20) continue;
            file.Position = offset;
            var table = r.ReadBytes((int)size);
            var wanted = new HashSet<string>(names);
            for (var at = 0; at + 24 <= table.Length && wanted.Count > 0; at += (int)entsize)
            {
                var nameAt = BitConverter.ToUInt32(table, at);
                var info = table[at + 4];
                var value = BitConverter.ToUInt64(table, at + 8);
                if ((info & 0xF) != 2 || value == 0 || nameAt >= strings.Length) continue; // functions only
                var end = Array.IndexOf(strings, (byte)0, (int)nameAt);
                if (end < 0) continue;
                var name = Encoding.ASCII.GetString(strings, (int)nameAt, end - (int)nameAt);
                if (wanted.Remove(name)) result[name] = value;
            }
        }
        return result;
    }
}
