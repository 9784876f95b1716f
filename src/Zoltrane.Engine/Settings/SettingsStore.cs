using System.Globalization;
using System.Text;

namespace Zoltrane.Engine;

/// <summary>Where the values of a store came from when it was opened.</summary>
public enum SettingsSource
{
    /// <summary>A store with no file behind it.</summary>
    Memory,
    /// <summary>No usable file (none yet, or the file and its backup were both unreadable).</summary>
    Empty,
    /// <summary>The settings file.</summary>
    File,
    /// <summary>The backup, because the settings file was missing or unreadable.</summary>
    Backup,
}

/// <summary>
/// The persistent key-value store behind every setting and all progress.
///
/// Values: each key holds one typed value, a 32-bit int, a 32-bit float or a string. Writing a key
/// with another type replaces its value and type. Reading a missing key, or a key that holds another
/// type, gives the default of the type asked for: 0, 0f or "". No read fails.
/// Keys and strings with a broken UTF-16 pair get U+FFFD in its place, so memory and disk agree.
/// A key given a range (<see cref="Limit"/>) reads clamped to it, with one warning naming the key;
/// the stored value stays as it is until the game writes the key.
///
/// Disk: a readable JSON file, <c>{"version":1,"ints":{..},"floats":{..},"strings":{..}}</c>, keys
/// sorted, floats in their shortest exact form (non-finite floats as the strings "NaN", "Infinity",
/// "-Infinity"). A change reaches disk when the runtime ends the frame it was made in, except a key
/// that keeps changing frame after frame (a slider being dragged): such bursts are written at most
/// every <see cref="BurstSaveInterval"/> seconds, and at once when the runtime asks (a pointer let go,
/// a scene switch, focus lost, quitting). Keys marked with <see cref="SaveAtOnce"/> (progress) never
/// wait. Each write goes to a temporary file of this process beside the file, is synced to disk, the
/// current file is copied to the backup (".bak", through its own temporary file), and then the temporary
/// file replaces the settings file in one rename (the host's storage then syncs the folder). A kill at any moment therefore leaves either the
/// previous or the new file, both complete. A settings file that is a symbolic link is written through:
/// the link's target is replaced, the link stays.
///
/// Opening: the settings file, else its backup, else an empty store. Only regular files (or links to
/// them) are read; a pipe, socket, device or folder, a file that is not valid UTF-8 or not our JSON is
/// renamed to "settings.json.corrupt-N" (the backup to "settings.json.bak.corrupt-N") with a warning.
/// An entry that cannot be read is skipped with a warning, and the file as it was read is first kept as
/// "settings.json.rejected-N", since the next save writes the file without the entry. Temporary files
/// left by a killed run are removed. Opening never throws.
///
/// A failed write (read-only folder, full disk) logs one error line and the game goes on with the
/// values in memory; the write is tried again after the next change, by <see cref="Flush"/>, and when
/// the runtime shuts down.
///
/// Main thread only: no locks.
/// </summary>
public sealed partial class SettingsStore
{
    public const int FormatVersion = 1;
    public const string FileName = "settings.json";

    /// <summary>While a key keeps changing in consecutive frames, writes are at least this far apart (seconds).</summary>
    public const double BurstSaveInterval = 0.25;

    // A settings file is a few hundred bytes; anything this large is not ours and would stall the start.
    const long MaxFileBytes = 8L * 1024 * 1024;
    const int MaxSkipWarnings = 10;

    enum Kind : byte { Int, Float, String }

    struct Entry
    {
        public Kind Kind;
        public int Int;
        public float Float;
        public string String;
        /// <summary>The frame (counted by <see cref="EndFrame"/>) in which the value last changed; values read from disk never did.</summary>
        public long ChangedIn;
        /// <summary>Its last change continued changes of the frame before.</summary>
        public bool Burst;
    }

    readonly struct Range
    {
        public readonly float Min, Max, IfNaN;
        public Range(float min, float max, float ifNaN) { Min = min; Max = max; IfNaN = ifNaN; }
    }

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly Dictionary<string, Range> ranges = new(StringComparer.Ordinal);
    readonly HashSet<string> rangeWarned = new(StringComparer.Ordinal);
    readonly List<string> atOncePrefixes = new();
    readonly Log log;
    readonly IDurableStorage? storage;
    bool dirty;
    bool urgent;             // a change that is not part of a burst waits for no interval
    bool retryBlocked;
    bool saveFailing;
    bool backupFailing;
    long framesEnded;
    double lastSaveTime = double.NegativeInfinity;
    double clock;

    /// <summary>Called after each step of a write ("temp written", "backup kept", "replaced"); tests copy the folder there.</summary>
    internal Action<string>? SaveStepReached;

    /// <summary>The settings file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }
    public string? BackupPath => FilePath == null ? null : BackupFor(FilePath);

    static string BackupFor(string file) => file + ".bak";

    public SettingsSource LoadedFrom { get; private set; }

    /// <summary>True while a change has not reached disk.</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>True after a write failed, until one succeeds.</summary>
    public bool SaveFailing => saveFailing;

    /// <summary>Writes that reached disk since the store was opened.</summary>
    public int SaveCount { get; private set; }

    /// <summary>Where the file was kept as it was read because entries of it were skipped; null when none were.</summary>
    public string? RejectedCopyPath { get; private set; }

    public int Count => values.Count;
    public IEnumerable<string> Keys => values.Keys;

    SettingsStore(string? path, Log? log, IDurableStorage? storage = null)
    {
        FilePath = path;
        this.log = log ?? new Log();
        this.storage = storage;
    }

    /// <summary>A store with no file: for tests, and for a host that has nowhere to write.</summary>
    public static SettingsStore InMemory(Log? log = null) => new(null, log) { LoadedFrom = SettingsSource.Memory };

    /// <summary>Opens the store at <paramref name="path"/> (see the class notes for the fallbacks). Never throws.</summary>
    /// <param name="storage">Makes each replacement of the file durable; the host's, or none.</param>
    public static SettingsStore Open(string? path, Log? log, IDurableStorage? storage = null)
    {
        log ??= new Log();
        string? full = null;
        try
        {
            if (!string.IsNullOrWhiteSpace(path)) full = Path.GetFullPath(path);
        }
        catch (Exception e) { log.Error($"settings: path \"{path}\" is not usable ({e.Message}); keeping settings in memory only"); }
        if (full == null)
        {
            if (string.IsNullOrWhiteSpace(path)) log.Error("settings: no settings path given; keeping settings in memory only");
            return InMemory(log);
        }
        var store = new SettingsStore(full, log, storage);
        try
        {
            store.RemoveStaleTemporaryFiles(full);
            store.Load(full);
        }
        catch (Exception e)
        {
            // Nothing above should throw; if something does, the game still starts.
            store.values.Clear();
            store.LoadedFrom = SettingsSource.Empty;
            log.Warning($"settings: could not open {full} ({e.GetType().Name}: {e.Message}); starting with empty settings");
        }
        return store;
    }

    /// <summary>$XDG_CONFIG_HOME/<paramref name="appFolder"/>/settings.json, else ~/.config/<paramref name="appFolder"/>/settings.json.</summary>
    public static string DefaultPath(string appFolder, Func<string, string?>? environment = null) =>
        Path.Combine(XdgDirectories.Config(appFolder, environment), FileName);

    // ---- what the game declares -----------------------------------------------------------------

    /// <summary>
    /// Gives <paramref name="key"/> a meaningful range: int and float reads come back clamped to
    /// [<paramref name="min"/>, <paramref name="max"/>] (a NaN float reads as <paramref name="ifNaN"/>,
    /// by default <paramref name="min"/>), with one warning per key. The stored value is not changed.
    /// </summary>
    public void Limit(string key, float min, float max, float? ifNaN = null)
    {
        if (key == null || float.IsNaN(min) || float.IsNaN(max) || min > max)
        {
            log.Warning($"settings: range {min}..{max} for \"{key}\" ignored");
            return;
        }
        ranges[Clean(key)] = new Range(min, max, ifNaN ?? min);
    }

    /// <summary>Keys starting with <paramref name="prefix"/> are progress: a change is written at the end of its frame, never held back.</summary>
    public void SaveAtOnce(string prefix)
    {
        if (!string.IsNullOrEmpty(prefix) && !atOncePrefixes.Contains(prefix)) atOncePrefixes.Add(prefix);
    }

    // ---- reading and writing values -----------------------------------------------------------

    public int GetInt(string key)
    {
        if (!Find(key, Kind.Int, out var e)) return 0;
        return ranges.Count == 0 ? e.Int : Limited(key, e.Int);
    }

    public float GetFloat(string key)
    {
        if (!Find(key, Kind.Float, out var e)) return 0f;
        return ranges.Count == 0 ? e.Float : Limited(key, e.Float);
    }

    public string GetString(string key) => Find(key, Kind.String, out var e) ? e.String : "";

    /// <summary>
    /// What <paramref name="key"/> holds when it holds something other than a whole number, as a reader would
    /// write it ("the number 1.5", "the text \"on\""); null when it holds a whole number or nothing. A caller
    /// that reads a whole number says so in its warning, where the read itself gives 0 without a word.
    /// </summary>
    public string? NotWhole(string key)
    {
        if (key == null || !values.TryGetValue(Clean(key), out var held) || held.Kind == Kind.Int) return null;
        return held.Kind == Kind.Float
            ? "the number " + held.Float.ToString("R", CultureInfo.InvariantCulture)
            : "the text \"" + (held.String.Length > 40 ? held.String[..40] + "…" : held.String) + "\"";
    }

    public bool HasKey(string key) => key != null && values.ContainsKey(Clean(key));

    /// <summary>A key's value as stored, of whichever kind, without range limits: for copying a store whole (a replay's settings).</summary>
    public bool TryGetStored(string key, out StoredValue value)
    {
        if (key != null && values.TryGetValue(Clean(key), out var e))
        {
            value = new StoredValue((StoredKind)e.Kind, e.Int, e.Float, e.String);
            return true;
        }
        value = default;
        return false;
    }

    public void SetStored(string key, StoredValue value)
    {
        switch (value.Kind)
        {
            case StoredKind.Int: SetInt(key, value.Int); break;
            case StoredKind.Float: SetFloat(key, value.Float); break;
            default: SetString(key, value.String ?? ""); break;
        }
    }

    public void SetInt(string key, int value) => Put(key, new Entry { Kind = Kind.Int, Int = value });
    public void SetFloat(string key, float value) => Put(key, new Entry { Kind = Kind.Float, Float = value });
    public void SetString(string key, string value) => Put(key, new Entry { Kind = Kind.String, String = Clean(value ?? "") });

    bool Find(string key, Kind kind, out Entry entry)
    {
        if (key == null) { entry = default; return false; }
        return values.TryGetValue(Clean(key), out entry) && entry.Kind == kind;
    }

    int Limited(string key, int value)
    {
        if (!ranges.TryGetValue(key, out var r)) return value;
        double lo = Math.Ceiling(r.Min), hi = Math.Floor(r.Max);
        if (value >= lo && value <= hi) return value;
        int clamped = (int)Math.Clamp(value, Math.Max(lo, int.MinValue), Math.Min(hi, int.MaxValue));
        WarnRange(key, value.ToString(CultureInfo.InvariantCulture), r, clamped.ToString(CultureInfo.InvariantCulture));
        return clamped;
    }

    float Limited(string key, float value)
    {
        if (!ranges.TryGetValue(key, out var r)) return value;
        if (value >= r.Min && value <= r.Max) return value;
        float clamped = float.IsNaN(value) ? r.IfNaN : Math.Clamp(value, r.Min, r.Max);
        WarnRange(key, value.ToString("R", CultureInfo.InvariantCulture), r, clamped.ToString("R", CultureInfo.InvariantCulture));
        return clamped;
    }

    void WarnRange(string key, string stored, Range r, string read)
    {
        if (!rangeWarned.Add(key)) return;
        log.Warning($"settings: \"{key}\" holds {stored}, outside {r.Min.ToString(CultureInfo.InvariantCulture)}..{r.Max.ToString(CultureInfo.InvariantCulture)}; " +
                    $"it reads as {read} (the stored value stays until the game changes it)");
    }

    void Put(string key, Entry entry)
    {
        if (key == null) { log.Warning("settings: write with a null key ignored"); return; }
        key = Clean(key);
        long frame = framesEnded + 1;
        bool burst = false;
        if (values.TryGetValue(key, out var old))
        {
            if (Same(old, entry)) return;
            if (old.Kind != entry.Kind && log.IsEnabled(LogLevel.Debug))
                log.Debug($"settings: \"{key}\" changes from {old.Kind} to {entry.Kind}");
            // Changed in the frame before as well: part of a drag, not a single decision.
            burst = (old.ChangedIn == frame ? old.Burst : old.ChangedIn == frame - 1) && !IsAtOnce(key);
        }
        entry.ChangedIn = frame;
        entry.Burst = burst;
        values[key] = entry;
        // The game has now set the key itself: a later value outside its range gets its own warning.
        if (rangeWarned.Count > 0) rangeWarned.Remove(key);
        dirty = true;
        if (!burst) urgent = true;
        retryBlocked = false;
    }

    bool IsAtOnce(string key)
    {
        for (int i = 0; i < atOncePrefixes.Count; i++)
            if (key.StartsWith(atOncePrefixes[i], StringComparison.Ordinal)) return true;
        return false;
    }

    static bool Same(Entry a, Entry b)
    {
        if (a.Kind != b.Kind) return false;
        return a.Kind switch
        {
            Kind.Int => a.Int == b.Int,
            // Bitwise, so NaN equals itself and -0 differs from 0: the file gets exactly what was written.
            Kind.Float => BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float),
            _ => string.Equals(a.String, b.String, StringComparison.Ordinal),
        };
    }

    /// <summary>Replaces unpaired surrogates, which the JSON writer would turn into U+FFFD on disk anyway.</summary>
    static string Clean(string s)
    {
        int i = 0;
        for (; i < s.Length; i++)
        {
            char c = s[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            break;
        }
        if (i >= s.Length) return s;
        var sb = new StringBuilder(s.Length);
        for (int j = 0; j < s.Length; j++)
        {
            char c = s[j];
            if (char.IsHighSurrogate(c) && j + 1 < s.Length && char.IsLowSurrogate(s[j + 1])) { sb.Append(c).Append(s[++j]); continue; }
            sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        return sb.ToString();
    }
}

public enum StoredKind : byte { Int, Float, String }

/// <summary>One stored value with its kind (see <see cref="SettingsStore.TryGetStored"/>); <see cref="String"/> is null for the other kinds.</summary>
public readonly record struct StoredValue(StoredKind Kind, int Int, float Float, string? String);
