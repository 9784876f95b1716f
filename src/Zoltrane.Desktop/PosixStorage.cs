using System.Runtime.InteropServices;
using Zoltrane.Engine;

namespace Zoltrane.Desktop;

/// <summary>
/// Syncs a folder so a rename in it survives a power cut (a kill needs no help: the kernel already
/// holds the rename). .NET opens no directory handles, hence the direct calls; elsewhere it does nothing.
/// </summary>
public sealed class PosixStorage : IDurableStorage
{
    public void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            int fd = open(folder, 0);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception) { }
    }

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
}
