namespace Quadrelle.Platform;

/// <summary>The user database of the C library, for the home folder when HOME gives none.</summary>
internal static class NativeUser
{
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct Passwd
    {
        public IntPtr pw_name;
        public IntPtr pw_passwd;
        public uint pw_uid;
        public uint pw_gid;
        public IntPtr pw_gecos;
        public IntPtr pw_dir;
        public IntPtr pw_shell;
    }

    /// <summary>The home folder field of a user database entry.</summary>
    internal static IntPtr HomeDirOf(IntPtr entry) => System.Runtime.InteropServices.Marshal.PtrToStructure<Passwd>(entry).pw_dir;

    [System.Runtime.InteropServices.DllImport("libc")]
    internal static extern uint getuid();

    [System.Runtime.InteropServices.DllImport("libc")]
    internal static extern IntPtr getpwuid(uint uid);
}
