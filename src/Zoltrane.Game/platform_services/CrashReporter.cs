using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Zoltrane.Engine;

namespace Zoltrane.Game.PlatformServices;

/// <summary>What the crash reporter needs before it can start: a report folder it can write to.</summary>
public enum DependencyStatus
{
    Available,
    /// <summary>The report folder does not exist and could not be made.</summary>
    ReportFolderMissing,
    /// <summary>The report folder is there but a file cannot be written in it.</summary>
    ReportFolderReadOnly,
}

/// <summary>
/// The game's local crash reporter: every error that escapes the game's code becomes one text file
/// in <c>StateDirectory/crash-reports</c> (time, where, type, message, stack; no settings values, no
/// log lines). It listens to the runtime's behaviour faults (every exception a behaviour's hook or
/// task throws), to unobserved task exceptions and to unhandled exceptions of the process.
///
/// <see cref="CheckAndFixDependenciesAsync"/> first; then <see cref="DefaultInstance"/> brings the
/// reporter up for a runtime (once; later calls return the same reporter). Both may run on any
/// thread: they touch no game state, only the runtime's fault event (whose subscription is atomic).
/// </summary>
public sealed class CrashReporter
{
    public const string FolderName = "crash-reports";

    /// <summary>Reports kept; the oldest go first, so a fault repeating every frame cannot fill the disk.</summary>
    public const int MaxReports = 100;

    const string ReportPrefix = "crash-", ReportSuffix = ".txt";

    static readonly ConditionalWeakTable<Runtime, CrashReporter> reporters = new();
    static readonly Encoding PlainUtf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
    static CrashReporter? latest;
    static int processHandlers;
    static int sequence;

    readonly Runtime runtime;
    int started;

    CrashReporter(Runtime runtime, string folder)
    {
        this.runtime = runtime;
        Folder = folder;
    }

    public string Folder { get; }

    public static string FolderIn(string? stateDirectory) => Path.Combine(stateDirectory ?? "", FolderName);

    /// <summary>Checks the report folder under <paramref name="stateDirectory"/>, making it if it is missing (the one fix there is).</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync(string? stateDirectory) =>
        Task.Run(() => Check(FolderIn(stateDirectory)));

    static DependencyStatus Check(string folder)
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return DependencyStatus.ReportFolderMissing;
        }
        string probe = Path.Combine(folder, $".probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DependencyStatus.ReportFolderReadOnly;
        }
    }

    /// <summary>The reporter of <paramref name="runtime"/>, started on first call, writing under <paramref name="stateDirectory"/>.</summary>
    public static CrashReporter DefaultInstance(Runtime runtime, string? stateDirectory)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var reporter = reporters.GetValue(runtime, r => new CrashReporter(r, FolderIn(stateDirectory)));
        reporter.Start();
        return reporter;
    }

    /// <summary>The started reporter of <paramref name="runtime"/>, or null.</summary>
    public static CrashReporter? Of(Runtime? runtime) =>
        runtime != null && reporters.TryGetValue(runtime, out var r) && Volatile.Read(ref r.started) == 1 ? r : null;

    void Start()
    {
        if (Interlocked.CompareExchange(ref started, 1, 0) != 0) return;
        runtime.BehaviourFault += OnBehaviourFault;
        Volatile.Write(ref latest, this);
        if (Interlocked.Exchange(ref processHandlers, 1) == 0)
        {
            AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
            System.Threading.Tasks.TaskScheduler.UnobservedTaskException += OnUnobserved;
        }
        runtime.Log.Info($"crash reporting: reports go to {Folder}");
    }

    void OnBehaviourFault(Behaviour? behaviour, string where, Exception e)
    {
        string who = behaviour == null ? "engine" : $"{behaviour.GetType().Name} on '{behaviour.GameObject?.Name}'";
        Write("behaviour fault", $"{who}: {where}", e);
    }

    static void OnUnhandled(object sender, UnhandledExceptionEventArgs args)
    {
        var e = args.ExceptionObject as Exception ?? new Exception(args.ExceptionObject?.ToString() ?? "unknown error");
        Volatile.Read(ref latest)?.Write("unhandled exception", args.IsTerminating ? "process (ending)" : "process", e);
    }

    static void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs args)
    {
        Volatile.Read(ref latest)?.Write("unobserved task exception", "task", args.Exception);
        args.SetObserved();
    }

    /// <summary>Writes one report; never throws (a reporter that fails says so in the log and the game goes on).</summary>
    internal string? Write(string kind, string where, Exception e)
    {
        try
        {
            var now = DateTime.UtcNow;
            int n = Interlocked.Increment(ref sequence);
            string name = ReportPrefix + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" +
                          n.ToString("D5", CultureInfo.InvariantCulture) + ReportSuffix;
            string path = Path.Combine(Folder, name);
            Directory.CreateDirectory(Folder);
            // Written beside and moved into place, so a report is never seen half written.
            string report = Format(kind, where, e, now, runtime.Time.FrameCount, runtime.App?.RendererName, RideReplay());
            DurableFile.Write(path, stream =>
            {
                using var text = new StreamWriter(stream, PlainUtf8, leaveOpen: true);
                text.Write(report);
            });
            Prune();
            return path;
        }
        catch (Exception failure)
        {
            runtime.Log.Warning($"crash reporting: could not write a report: {failure.Message}");
            return null;
        }
    }

    /// <summary>
    /// The replay file of the ride under way, so the fault can be played again: the ride so far is
    /// written at its first report (the whole run replaces it at the results). Null outside a ride.
    /// </summary>
    string? RideReplay()
    {
        var recorder = Replays.RideRecorder.Of(runtime);
        if (!recorder.IsRecording) return null;
        var library = Replays.ReplayLibrary.Of(runtime);
        if (library == null) return "none (this game keeps no replays)";
        return library.PathOf(recorder.RideNumber)
            ?? (recorder.SoFar() is { } soFar ? library.Save(soFar, recorder.RideNumber) : null)
            ?? "none (it could not be written)";
    }

    internal static string Format(string kind, string where, Exception e, DateTime utc, long frame, string? renderer = null, string? replay = null)
    {
        var sb = new StringBuilder();
        sb.Append("Zoltrane crash report\n");
        sb.Append("version: ").Append(Services.GameVersion.Text).Append('\n');
        // The GL renderer names the driver (a software one explains a slow or odd picture); none without a window.
        sb.Append("renderer: ").Append(string.IsNullOrEmpty(renderer) ? "none (no window)" : renderer).Append('\n');
        sb.Append("time (UTC): ").Append(utc.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("kind: ").Append(kind).Append('\n');
        sb.Append("where: ").Append(where).Append('\n');
        sb.Append("frame: ").Append(frame.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (replay != null) sb.Append("replay: ").Append(replay).Append('\n');
        sb.Append("runtime: .NET ").Append(Environment.Version).Append(", ").Append(Environment.OSVersion.Platform).Append('\n');
        int depth = 0;
        for (var x = e; x != null && depth < 8; x = x.InnerException, depth++)
        {
            sb.Append(depth == 0 ? "\nerror: " : "\ncaused by: ").Append(x.GetType().FullName).Append('\n');
            sb.Append("message: ").Append(x.Message).Append('\n');
            sb.Append("stack:\n").Append(string.IsNullOrEmpty(x.StackTrace) ? "  (none)" : x.StackTrace).Append('\n');
        }
        return sb.ToString();
    }

    void Prune()
    {
        var files = Directory.GetFiles(Folder, ReportPrefix + "*" + ReportSuffix);
        if (files.Length <= MaxReports) return;
        // Names begin with the time, so their order is the order they were written in.
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - MaxReports; i++)
        {
            try { File.Delete(files[i]); }
            catch (IOException) { }
        }
    }
}
