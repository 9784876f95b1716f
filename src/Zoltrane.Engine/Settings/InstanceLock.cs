using System.Globalization;

namespace Zoltrane.Engine;

/// <summary>
/// One copy of the game per settings folder. Two copies at once would each write their own values over
/// the other's (the last writer wins), so the first takes an advisory lock on "instance.lock" in the
/// config folder and holds it until it ends; a second finds it held and must leave the settings alone.
/// The lock goes with the process, so a killed copy never leaves a stale one behind.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "instance.lock";

    // A taken lock: .NET reports the lock call's errno (EWOULDBLOCK: 11 on Linux, 35 on macOS), or
    // on Windows a sharing violation.
    static bool IsLockTaken(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) == 32 : e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11);

    FileStream? stream;

    InstanceLock(string path) => Path = path;

    public string Path { get; }

    /// <summary>True when another copy of the game holds the lock.</summary>
    public bool HeldElsewhere { get; private set; }

    /// <summary>True while this process holds the lock.</summary>
    public bool Held => stream != null;

    /// <summary>
    /// Takes the lock in <paramref name="folder"/> (made if missing). When the folder cannot be used at all
    /// the game may still run (its settings cannot be saved there either): a warning, and no lock.
    /// </summary>
    public static InstanceLock Acquire(string folder, Log? log)
    {
        log ??= new Log();
        var result = new InstanceLock(System.IO.Path.Combine(folder, FileName));
        try
        {
            Directory.CreateDirectory(folder);
            // On Linux and macOS FileShare.None is an exclusive, non-blocking advisory lock (flock) on the file.
            result.stream = new FileStream(result.Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsLockTaken(e))
        {
            result.HeldElsewhere = true;
            return result;
        }
        catch (Exception e)
        {
            log.Warning($"settings: cannot take the single-copy lock {result.Path} ({e.Message}); going on without it");
            return result;
        }
        try
        {
            // For a person looking: which process holds it.
            result.stream.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            result.stream.Write(text);
            result.stream.Flush();
        }
        catch (IOException) { }
        return result;
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
