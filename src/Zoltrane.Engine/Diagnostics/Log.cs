namespace Zoltrane.Engine;

public enum LogLevel { Trace, Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>
/// The engine's debug log. Lines below <see cref="PrintLevel"/> are kept (for tests and the
/// crash reporter) but not printed, so per-frame diagnostics cost nothing on the console.
/// Safe to call from any thread: advert and crash-reporter callbacks may log off the main thread.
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

    public void Trace(string message) => Write(LogLevel.Trace, message);
    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public bool IsEnabled(LogLevel level) => level >= KeepLevel;

    public void Write(LogLevel level, string message)
    {
        if (level < KeepLevel) return;
        var entry = new LogEntry(level, message, FrameSource());
        lock (gate)
        {
            if (recent.Count >= RecentCapacity) recent.RemoveRange(0, RecentCapacity / 4);
            recent.Add(entry);
            if (level >= PrintLevel) Output?.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}");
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
