using System.Globalization;
using System.Runtime.CompilerServices;
using Zoltrane.Engine;

namespace Zoltrane.Game.Replays;

/// <summary>A kept replay: its file and what its start says of it, or why it cannot be read.</summary>
public sealed record ReplayEntry(string Path, DateTime WrittenUtc, ReplayFile? Summary, string? Problem);

/// <summary>
/// The folder of kept replays ($XDG_STATE_HOME/zoltrane/replays on the desktop): every run that reaches
/// its results is written there, and the last <see cref="KeptRuns"/> runs stay, with every run that
/// holds a personal best of its mode and track (distance, score, close overtakes or coins); older ones
/// go. A file is written beside its place, synced and moved in, so a crash leaves the old or the new
/// whole. Only a host installs one: a runtime without it records in memory and writes nothing.
/// </summary>
public sealed class ReplayLibrary
{
    public const int KeptRuns = 20;
    public const string FolderName = "replays";
    const string Prefix = "ride-";

    static readonly ConditionalWeakTable<Runtime, ReplayLibrary> perRuntime = new();

    readonly Log log;
    readonly Func<DateTime> clock;
    long namedRide = -1;
    string? namedPath;

    ReplayLibrary(string folder, Log log, Func<DateTime>? clock)
    {
        Folder = folder;
        this.log = log;
        this.clock = clock ?? (() => DateTime.UtcNow);
    }

    public string Folder { get; }

    /// <summary>Keeps <paramref name="rt"/>'s runs in <paramref name="folder"/>; <paramref name="clock"/> (UTC) names the files.</summary>
    public static ReplayLibrary Install(Runtime rt, string folder, Func<DateTime>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var library = new ReplayLibrary(folder, rt.Log, clock);
        perRuntime.AddOrUpdate(rt, library);
        RideRecorder.Of(rt).RunRecorded += (file, ride) => library.Save(file, ride);
        return library;
    }

    /// <summary>The runtime's library, or null when its host keeps none.</summary>
    public static ReplayLibrary? Of(Runtime? rt) => rt != null && perRuntime.TryGetValue(rt, out var l) ? l : null;

    /// <summary>The file of the ride now recorded, or of the last one kept.</summary>
    public string? PathOf(long ride) => ride == namedRide ? namedPath : null;

    /// <summary>
    /// Writes <paramref name="file"/> as ride <paramref name="ride"/>'s replay (again under the same name
    /// when that ride was written before: a crash report's copy is replaced by the whole run), then
    /// lets the oldest go. The path, or null when it could not be written (said in the log).
    /// </summary>
    public string? Save(ReplayFile file, long ride)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            string path = ride == namedRide && namedPath != null ? namedPath : NewPath();
            namedRide = ride;
            namedPath = path;
            DurableFile.Write(path, file.ToBytes());
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Warning($"replays: could not keep the run in {Folder}: {e.Message}");
            return null;
        }
    }

    string NewPath()
    {
        string stamp = clock().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path = Path.Combine(Folder, Prefix + stamp + ReplayFile.Extension);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(Folder, $"{Prefix}{stamp}-{n}{ReplayFile.Extension}");
        return path;
    }

    /// <summary>The kept replays, newest first; damaged ones with their problem.</summary>
    public List<ReplayEntry> List()
    {
        var list = new List<ReplayEntry>();
        foreach (var path in Files())
        {
            DateTime written;
            try { written = File.GetLastWriteTimeUtc(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { written = default; }
            list.Add(ReplayFile.TryLoadSummary(path, out var summary, out var problem)
                ? new ReplayEntry(path, written, summary, null)
                : new ReplayEntry(path, written, null, problem));
        }
        return list;
    }

    /// <summary>Our files, newest first (the names begin with the time they were first written).</summary>
    List<string> Files()
    {
        if (!Directory.Exists(Folder)) return new List<string>();
        var files = Directory.GetFiles(Folder, Prefix + "*" + ReplayFile.Extension).ToList();
        files.Sort(StringComparer.Ordinal);
        files.Reverse();
        return files;
    }

    void Prune()
    {
        var entries = List();
        if (entries.Count <= KeptRuns) return;
        var keep = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < KeptRuns; i++) keep.Add(entries[i].Path);
        // The holder of each best is the first run that reached it: walk from the oldest.
        var best = new Dictionary<(int Mode, int Theme, int What), (double Value, string Path)>();
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var s = entries[i].Summary;
            if (s == null || !s.Outcome.Ended) continue;
            var o = s.Outcome;
            Consider(best, (s.Mode, s.Theme, 0), o.Distance, entries[i].Path);
            Consider(best, (s.Mode, s.Theme, 1), o.Score, entries[i].Path);
            Consider(best, (s.Mode, s.Theme, 2), o.Overtakes, entries[i].Path);
            Consider(best, (s.Mode, s.Theme, 3), o.Coins, entries[i].Path);
        }
        foreach (var (_, holder) in best) keep.Add(holder.Path);
        foreach (var e in entries)
        {
            if (keep.Contains(e.Path)) continue;
            try { File.Delete(e.Path); }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException) { log.Warning($"replays: could not remove {e.Path}: {x.Message}"); }
        }
    }

    static void Consider(Dictionary<(int, int, int), (double Value, string Path)> best, (int, int, int) key, double value, string path)
    {
        if (value <= 0) return;
        if (!best.TryGetValue(key, out var held) || value > held.Value) best[key] = (value, path);
    }
}
