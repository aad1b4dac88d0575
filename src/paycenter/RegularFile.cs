using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

/// <summary>
/// Opens a small settings file for reading only when it is a plain file. A FIFO would block the open
/// until someone writes to it, and a terminal or socket never ends: those are refused, without waiting.
/// </summary>
public static class RegularFile
{
    /// <summary>The file opened for reading, or null when it is not a regular file (a FIFO, a device, a socket, a folder).</summary>
    /// <exception cref="IOException">It cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static FileStream? OpenRead(string path)
    {
        if (Directory.Exists(path)) return null;
        if (OperatingSystem.IsWindows())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        // a non-blocking open returns at once on a FIFO with no writer; for a regular file the flag changes nothing
        var fd = open(path, OpenFlags());
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is 13 or 1) throw new UnauthorizedAccessException($"{path} may not be read");
            throw new IOException($"{path} cannot be opened (error {errno})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileStream stream;
        try
        {
            stream = new FileStream(handle, FileAccess.Read, bufferSize: 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        // pipes, terminals and sockets cannot seek; a regular file can
        if (stream.CanSeek) return stream;
        stream.Dispose();
        return null;
    }

    private static int OpenFlags()
    {
        // O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC, whose values differ between Linux and the BSDs
        if (OperatingSystem.IsLinux()) return 0x800 | 0x100 | 0x80000;
        return 0x4 | 0x20000 | 0x1000000;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
