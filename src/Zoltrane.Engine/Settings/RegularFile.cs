using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Zoltrane.Engine;

/// <summary>
/// Reads a regular file (or what a link points to) whole. Anything else is refused at once: a
/// pipe would wait for a writer that never comes, a device would never end, a folder is no file.
/// </summary>
public static class RegularFile
{
    static class NativeFile
    {
        [DllImport("libc", SetLastError = true)] internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        /// <summary>Read-only, without waiting for a writer (a pipe), closed on exec.</summary>
        internal static int ReadNonBlocking => OperatingSystem.IsMacOS() ? 0x4 | 0x1000000 : 0x800 | 0x80000;
    }

    /// <param name="maxBytes">Larger files are refused unread; <paramref name="what"/> names the kind of file in that message.</param>
    public static bool TryRead(string path, long maxBytes, string what, [NotNullWhen(true)] out byte[]? bytes, [NotNullWhen(false)] out string? problem)
    {
        bytes = null;
        problem = null;
        if (Directory.Exists(path)) { problem = "it is a folder, not a file"; return false; }
        try
        {
            using var stream = OpenForReading(path);
            if (!stream.CanSeek) { problem = "it is not a regular file (a pipe, socket or device)"; return false; }
            long length = stream.Length;
            if (length > maxBytes) { problem = $"{length} bytes is far too large for {what}"; return false; }
            bytes = new byte[length];
            stream.ReadExactly(bytes);
            return true;
        }
        catch (Exception e)
        {
            problem = e.Message;
            return false;
        }
    }

    static FileStream OpenForReading(string path)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            int fd = NativeFile.open(path, NativeFile.ReadNonBlocking);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                throw new IOException(errno == 6 || errno == 102 ? "it is not a regular file (a socket or device)" : Marshal.GetPInvokeErrorMessage(errno));
            }
            var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
            try { return new FileStream(handle, FileAccess.Read, bufferSize: 1); }
            catch { handle.Dispose(); throw; }
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }
}
