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

        [DllImport("libc", SetLastError = true)] internal static extern int fstat(int fd, byte[] buffer);

        /// <summary>Where st_mode sits in struct stat on the Linux machines we know; -1 elsewhere.</summary>
        static int ModeOffset => !OperatingSystem.IsLinux() ? -1 : RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => -1,
        };

        /// <summary>False for a file known not to be a regular one (a device that seeks, like /dev/zero); true when it is or cannot be told.</summary>
        internal static bool IsRegular(int fd)
        {
            int at = ModeOffset;
            if (at < 0) return true;
            var buffer = new byte[256];
            try
            {
                if (fstat(fd, buffer) != 0) return true;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return true; }
            uint mode = BitConverter.ToUInt32(buffer, at);
            return (mode & 0xF000) == 0x8000;   // S_IFMT, S_IFREG
        }
    }

    /// <summary>What <paramref name="path"/> is when it is there but not a regular file (or a link to one): "a folder", "a pipe, socket or device"; null otherwise.</summary>
    public static string? NotRegular(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            // A link is judged by what it points to, as opening it would be.
            var target = info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true) : info;
            if (target is DirectoryInfo) return "a folder";
            if (target == null || !target.Exists) return null;
            using var stream = OpenForReading(path);
            return stream.CanSeek ? null : "a pipe, socket or device";
        }
        catch (IOException e) when (e.Message.StartsWith("it is not a regular file", StringComparison.Ordinal)) { return "a pipe, socket or device"; }
        catch (Exception) { return null; }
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
            // A device that seeks (/dev/zero) would pass for an empty file.
            if (!NativeFile.IsRegular(fd))
            {
                handle.Dispose();
                throw new IOException("it is not a regular file (a pipe, socket or device)");
            }
            try { return new FileStream(handle, FileAccess.Read, bufferSize: 1); }
            catch { handle.Dispose(); throw; }
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }
}
