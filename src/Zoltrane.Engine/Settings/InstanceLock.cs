using System.Globalization;
using System.IO.Hashing;
using System.Text;

namespace Zoltrane.Engine;

/// <summary>
/// One copy of the game per settings folder. Two copies at once would each write their own values over
/// the other's (the last writer wins), so the first takes an advisory lock and holds it until it ends; a
/// second finds it held and must leave the settings alone. The lock goes with the process, so a killed
/// copy never leaves a stale one behind.
///
/// Where: in the runtime folder when the host has one ($XDG_RUNTIME_DIR, made for such files and
/// emptied at logout), as "instance-" + the CRC-32 of the settings folder's full path + ".lock", so
/// copies of the same settings meet and copies with other settings (a test's own folders) do not;
/// otherwise, or when that one cannot be used, "instance.lock" in the settings folder. A path that is
/// not a regular file (a folder, a named pipe someone left there) is reported and the next place is
/// tried, ending with "instance.2.lock" beside it: every copy walks the same places in the same order,
/// so they still meet on one lock. Only when no place can be used at all does the game go on without.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "instance.lock";
    public const string SpareFileName = "instance.2.lock";

    // A taken lock: .NET reports the lock call's errno (EWOULDBLOCK: 11 on Linux, 35 on macOS), or
    // on Windows a sharing violation.
    static bool IsLockTaken(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) == 32 : e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11);

    FileStream? stream;
    readonly Log log;

    InstanceLock(string path, Log log)
    {
        Path = path;
        this.log = log;
    }

    /// <summary>The lock file taken or found held (the last place tried when none could be used).</summary>
    public string Path { get; private set; }

    /// <summary>True when another copy of the game holds the lock.</summary>
    public bool HeldElsewhere { get; private set; }

    /// <summary>True while this process holds the lock.</summary>
    public bool Held => stream != null;

    /// <summary>The runtime folder's lock name for a settings folder: "instance-1a2b3c4d.lock".</summary>
    public static string RuntimeFileName(string settingsFolder)
    {
        uint crc = Crc32.HashToUInt32(Encoding.UTF8.GetBytes(System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(settingsFolder))));
        return "instance-" + crc.ToString("x8", CultureInfo.InvariantCulture) + ".lock";
    }

    /// <summary>The places tried, in order.</summary>
    public static IReadOnlyList<string> Places(string settingsFolder, string? runtimeFolder)
    {
        var places = new List<string>(3);
        if (!string.IsNullOrWhiteSpace(runtimeFolder) && System.IO.Path.IsPathRooted(runtimeFolder))
            places.Add(System.IO.Path.Combine(runtimeFolder, RuntimeFileName(settingsFolder)));
        places.Add(System.IO.Path.Combine(settingsFolder, FileName));
        places.Add(System.IO.Path.Combine(settingsFolder, SpareFileName));
        return places;
    }

    /// <summary>
    /// Takes the lock for <paramref name="folder"/> (the settings folder; folders are made if missing),
    /// in <paramref name="runtimeFolder"/> when one is given. When no place can be used the game may
    /// still run (its settings likely cannot be saved either): a warning, and no lock.
    /// </summary>
    public static InstanceLock Acquire(string folder, Log? log, string? runtimeFolder = null) =>
        Acquire(folder, log, runtimeFolder, static (stream, text) => stream.Write(text));

    /// <summary>As <see cref="Acquire(string, Log, string)"/>, writing the process id with <paramref name="writeProcessId"/> (tests put a full disk there).</summary>
    internal static InstanceLock Acquire(string folder, Log? log, string? runtimeFolder, Action<FileStream, byte[]> writeProcessId)
    {
        log ??= new Log();
        var places = Places(folder, runtimeFolder);
        var result = new InstanceLock(places[0], log);
        for (int i = 0; i < places.Count; i++)
        {
            string path = places[i];
            result.Path = path;
            bool last = i == places.Count - 1;
            string? odd = RegularFile.NotRegular(path);
            if (odd != null)
            {
                log.Warning($"settings: the single-copy lock {path} is {odd}, not a file; {(last ? "going on without it" : $"trying {places[i + 1]}")}");
                continue;
            }
            // The spare beside "instance.lock" stands in only for one that is not a file: a folder that
            // cannot hold the one cannot hold the other either.
            if (i + 2 == places.Count) last = true;
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                // On Linux and macOS FileShare.None is an exclusive, non-blocking advisory lock (flock) on the
                // file. Unbuffered, so nothing is left to be written when it is let go.
                result.stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
            catch (IOException e) when (IsLockTaken(e))
            {
                result.HeldElsewhere = true;
                return result;
            }
            catch (Exception e)
            {
                log.Warning($"settings: cannot take the single-copy lock {path} ({e.Message}); {(last ? "going on without it" : $"trying {places[i + 1]}")}");
                if (last) break;
                continue;
            }
            result.WriteHolder(writeProcessId);
            return result;
        }
        return result;
    }

    /// <summary>For a person looking: which process holds it. A full disk costs only this.</summary>
    void WriteHolder(Action<FileStream, byte[]> writeProcessId)
    {
        try
        {
            stream!.SetLength(0);
            writeProcessId(stream, Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"settings: the single-copy lock {Path} is held, but the process id could not be written into it ({e.Message})");
        }
    }

    /// <summary>Lets go. Never throws: it runs as the game exits, and nothing here may fail the exit.</summary>
    public void Dispose()
    {
        var s = stream;
        stream = null;
        if (s == null) return;
        try { s.Dispose(); }
        catch (Exception e) { log.Warning($"settings: letting go of the single-copy lock {Path} failed ({e.Message}); it goes with the process"); }
    }
}
