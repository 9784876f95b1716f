namespace Zoltrane.Engine;

public enum LogLevel { Trace, Debug, Info, Warning, Error }

/// <summary>One kept line; <paramref name="Seconds"/> is its time since the process started.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, long Frame, double Seconds = 0)
{
    /// <summary>"12.345 [info] message": the seconds since the process started, the level and the message.</summary>
    public override string ToString() =>
        Seconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " [" + Log.LevelName(Level) + "] " + Message;
}

/// <summary>
/// The engine's debug log. Lines below <see cref="PrintLevel"/> are kept (for tests and the
/// crash reporter) but not printed, so per-frame diagnostics cost nothing on the console.
/// Safe to call from any thread: advert and crash-reporter callbacks may log off the main thread.
/// Every line carries its time since the process started; the first printed line also the date and
/// time of day (UTC), so the rest can be placed on the wall clock.
/// </summary>
public sealed class Log
{
    readonly object gate = new();
    readonly List<LogEntry> recent = new();
    public int RecentCapacity { get; set; } = 2000;

    /// <summary>Lines at or above this level are written to the console.</summary>
    public LogLevel PrintLevel { get; set; } = LogLevel.Info;

    /// <summary>Lines at or above this level are kept at all. Trace is dropped by default.</summary>
    public LogLevel KeepLevel { get; set; } = LogLevel.Debug;

    public TextWriter Output { get; set; } = Console.Error;

    /// <summary>Raised for every kept line, on the thread that logged it.</summary>
    public event Action<LogEntry>? Logged;

    internal Func<long> FrameSource { get; set; } = () => 0;

    // The process's start, read once; lines are timed from it with the monotonic clock.
    static readonly DateTime processStart = ProcessStartUtc();
    static readonly long clockAtLoad = System.Diagnostics.Stopwatch.GetTimestamp();
    static readonly double secondsAtLoad = Math.Max(0, (DateTime.UtcNow - processStart).TotalSeconds);

    static DateTime ProcessStartUtc()
    {
        try { return System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime(); }
        catch (Exception) { return DateTime.UtcNow; }
    }

    /// <summary>Seconds since the process started.</summary>
    public static double SinceStart => secondsAtLoad + System.Diagnostics.Stopwatch.GetElapsedTime(clockAtLoad).TotalSeconds;

    /// <summary>When the process started, on the wall clock (UTC).</summary>
    public static DateTime ProcessStart => processStart;

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Trace => "trace", LogLevel.Debug => "debug", LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error",
    };

    /// <summary>"2027-01-03 13:42:47 UTC": the wall-clock time <paramref name="secondsSinceStart"/> into the process.</summary>
    public static string WallClock(double secondsSinceStart) =>
        processStart.AddSeconds(secondsSinceStart).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + " UTC";

    bool printedAny;

    public void Trace(string message) => Write(LogLevel.Trace, message);
    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public bool IsEnabled(LogLevel level) => level >= KeepLevel;

    public void Write(LogLevel level, string message)
    {
        if (level < KeepLevel) return;
        var entry = new LogEntry(level, message, FrameSource(), SinceStart);
        lock (gate)
        {
            if (recent.Count >= RecentCapacity) recent.RemoveRange(0, RecentCapacity / 4);
            recent.Add(entry);
            if (level >= PrintLevel && Output != null)
            {
                if (!printedAny) Output.Write(WallClock(entry.Seconds) + " ");
                printedAny = true;
                Output.WriteLine(entry.ToString());
            }
        }
        Logged?.Invoke(entry);
    }

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public List<LogEntry> Recent()
    {
        lock (gate) return new List<LogEntry>(recent);
    }

    public bool Contains(string fragment, LogLevel atLeast = LogLevel.Trace)
    {
        lock (gate)
            foreach (var e in recent)
                if (e.Level >= atLeast && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        lock (gate)
            foreach (var e in recent) if (e.Level == level) n++;
        return n;
    }

    public void Clear()
    {
        lock (gate) recent.Clear();
    }
}
