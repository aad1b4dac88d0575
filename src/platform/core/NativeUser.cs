using System.Diagnostics;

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

    /// <summary>The home folder the user database gives this process's user: getpwuid, else getent; null when neither answers.</summary>
    internal static string? Home()
    {
        if (OperatingSystem.IsWindows()) return null;
        var uid = uint.MaxValue;
        // the struct's layout is glibc's and musl's; other systems ask getent alone
        if (OperatingSystem.IsLinux())
        {
            try
            {
                uid = getuid();
                var entry = getpwuid(uid);
                if (entry != IntPtr.Zero)
                {
                    var dir = HomeDirOf(entry);
                    var text = dir == IntPtr.Zero ? null : System.Runtime.InteropServices.Marshal.PtrToStringUTF8(dir);
                    if (!string.IsNullOrEmpty(text)) return text;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                uid = uint.MaxValue;
            }
        }
        try
        {
            var psi = ChildProcess.StartInfo("getent");
            psi.RedirectStandardOutput = psi.RedirectStandardError = true;
            psi.ArgumentList.Add("passwd");
            psi.ArgumentList.Add(uid == uint.MaxValue ? Environment.UserName : uid.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var process = Process.Start(psi);
            if (process == null) return null;
            var line = process.StandardOutput.ReadLine();
            process.WaitForExit(2000);
            var fields = line?.Split(':');
            return fields is { Length: >= 7 } && fields[5].Length > 0 ? fields[5] : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
