using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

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
/// type, gives the default of the type asked for: 0, 0f or "". No read fails and no read logs.
/// Keys and strings with a broken UTF-16 pair get U+FFFD in its place, so memory and disk agree.
///
/// Disk: a readable JSON file, <c>{"version":1,"ints":{..},"floats":{..},"strings":{..}}</c>, keys
/// sorted, floats in their shortest exact form (non-finite floats as the strings "NaN", "Infinity",
/// "-Infinity"). A change reaches disk when the runtime ends the frame it was made in
/// (<see cref="FlushIfDirty"/>); quitting writes too. Each write goes to a temporary file in the same
/// folder, is synced to disk, the current file is copied to the backup (".bak", through its own
/// temporary file), and then the temporary file replaces the settings file in one rename. A kill at any
/// moment therefore leaves either the previous or the new file, both complete.
///
/// Opening: the settings file, else its backup, else an empty store. An unreadable or corrupt file is
/// renamed to "settings.json.corrupt-N" (the backup to "settings.json.bak.corrupt-N") with a warning;
/// an entry of the wrong JSON kind is skipped with a warning. Opening never throws.
///
/// A failed write (read-only folder, full disk) logs one error line and the game goes on with the
/// values in memory; the write is tried again after the next change (or by <see cref="Flush"/>).
///
/// Main thread only: no locks.
/// </summary>
public sealed class SettingsStore
{
    public const int FormatVersion = 1;
    public const string FileName = "settings.json";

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
    }

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly Log log;
    bool dirty;
    bool retryBlocked;
    bool saveFailing;
    bool backupFailing;

    /// <summary>Called after each step of a write ("temp written", "backup kept", "replaced"); tests copy the folder there.</summary>
    internal Action<string> SaveStepReached;

    /// <summary>The settings file, or null for a store that lives in memory only.</summary>
    public string FilePath { get; }
    public string BackupPath => FilePath == null ? null : FilePath + ".bak";
    string TempPath => FilePath + ".tmp";
    string BackupTempPath => FilePath + ".bak.tmp";

    public SettingsSource LoadedFrom { get; private set; }

    /// <summary>True while a change has not reached disk.</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>True after a write failed, until one succeeds.</summary>
    public bool SaveFailing => saveFailing;

    /// <summary>Writes that reached disk since the store was opened.</summary>
    public int SaveCount { get; private set; }

    public int Count => values.Count;
    public IEnumerable<string> Keys => values.Keys;

    SettingsStore(string path, Log log)
    {
        FilePath = path;
        this.log = log ?? new Log();
    }

    /// <summary>A store with no file: for tests, and for a host that has nowhere to write.</summary>
    public static SettingsStore InMemory(Log log = null) => new(null, log) { LoadedFrom = SettingsSource.Memory };

    /// <summary>Opens the store at <paramref name="path"/> (see the class notes for the fallbacks). Never throws.</summary>
    public static SettingsStore Open(string path, Log log)
    {
        log ??= new Log();
        string full = null;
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
        var store = new SettingsStore(full, log);
        store.Load();
        return store;
    }

    /// <summary>$XDG_CONFIG_HOME/zoltrane/settings.json, else ~/.config/zoltrane/settings.json.</summary>
    public static string DefaultPath(Func<string, string> environment = null) =>
        Path.Combine(XdgDirectories.Config(environment), FileName);

    // ---- reading and writing values -----------------------------------------------------------

    public int GetInt(string key) => Find(key, Kind.Int, out var e) ? e.Int : 0;
    public float GetFloat(string key) => Find(key, Kind.Float, out var e) ? e.Float : 0f;
    public string GetString(string key) => Find(key, Kind.String, out var e) ? e.String : "";

    public bool HasKey(string key) => key != null && values.ContainsKey(Clean(key));

    public void SetInt(string key, int value) => Put(key, new Entry { Kind = Kind.Int, Int = value });
    public void SetFloat(string key, float value) => Put(key, new Entry { Kind = Kind.Float, Float = value });
    public void SetString(string key, string value) => Put(key, new Entry { Kind = Kind.String, String = Clean(value ?? "") });

    bool Find(string key, Kind kind, out Entry entry)
    {
        if (key == null) { entry = default; return false; }
        return values.TryGetValue(Clean(key), out entry) && entry.Kind == kind;
    }

    void Put(string key, Entry entry)
    {
        if (key == null) { log.Warning("settings: write with a null key ignored"); return; }
        key = Clean(key);
        if (values.TryGetValue(key, out var old))
        {
            if (Same(old, entry)) return;
            if (old.Kind != entry.Kind && log.IsEnabled(LogLevel.Debug))
                log.Debug($"settings: \"{key}\" changes from {old.Kind} to {entry.Kind}");
        }
        values[key] = entry;
        dirty = true;
        retryBlocked = false;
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

    // ---- flushing -----------------------------------------------------------------------------

    /// <summary>
    /// Writes the store if it changed since the last write. The runtime calls it at the end of every
    /// frame; it costs nothing when nothing changed. After a failed write it waits for the next change.
    /// Returns false when a write was needed and failed.
    /// </summary>
    public bool FlushIfDirty()
    {
        if (!dirty || retryBlocked) return true;
        return Save();
    }

    /// <summary>Writes the store now, changed or not (quitting uses it to retry a failed write).</summary>
    public bool Flush() => Save();

    bool Save()
    {
        if (FilePath == null) { dirty = false; return true; }
        string stage = "preparing";
        try
        {
            byte[] bytes = Serialize();
            stage = "creating the folder";
            string folder = Path.GetDirectoryName(FilePath);
            Directory.CreateDirectory(folder);
            stage = "writing the temporary file";
            WriteDurably(TempPath, bytes);
            SaveStepReached?.Invoke("temp written");
            KeepBackup();
            stage = "replacing the settings file";
            File.Move(TempPath, FilePath, overwrite: true);
            SyncFolder(folder);
            SaveStepReached?.Invoke("replaced");
        }
        catch (Exception e)
        {
            TryDelete(TempPath);
            retryBlocked = true;
            if (!saveFailing)
                log.Error($"settings: could not save {FilePath} ({stage}: {e.Message}); the game goes on with the values in memory and tries again after the next change");
            else
                log.Debug($"settings: save still failing ({stage}: {e.Message})");
            saveFailing = true;
            return false;
        }
        dirty = false;
        retryBlocked = false;
        SaveCount++;
        if (saveFailing)
        {
            saveFailing = false;
            log.Info($"settings: saved {FilePath} again");
        }
        return true;
    }

    /// <summary>
    /// Copies the current file to the backup through its own temporary file, so the backup too is
    /// always whole. A failure here costs only the backup, not the write.
    /// </summary>
    void KeepBackup()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            WriteDurably(BackupTempPath, File.ReadAllBytes(FilePath));
            File.Move(BackupTempPath, BackupPath, overwrite: true);
            backupFailing = false;
            SaveStepReached?.Invoke("backup kept");
        }
        catch (Exception e)
        {
            TryDelete(BackupTempPath);
            if (!backupFailing) log.Warning($"settings: could not keep the backup {BackupPath}: {e.Message}");
            backupFailing = true;
        }
    }

    static void WriteDurably(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes, 0, bytes.Length);
        // Without this a power cut after the rename can leave a zero-filled file in place of both.
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Syncs the folder so the rename itself survives a power cut (a kill needs no help: the kernel
    /// already holds the rename). .NET opens no directory handles, hence the direct call; where it is
    /// missing, a power cut at worst brings back the previous file, which is whole.
    /// </summary>
    static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            int fd = NativeFile.open(folder, 0);
            if (fd < 0) return;
            NativeFile.fsync(fd);
            NativeFile.close(fd);
        }
        catch (Exception) { }
    }

    static class NativeFile
    {
        [DllImport("libc", SetLastError = true)] internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] internal static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] internal static extern int close(int fd);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception) { }
    }

    byte[] Serialize()
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var buffer = new MemoryStream();
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var w = new Utf8JsonWriter(buffer, options))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("ints");
            foreach (var k in keys)
                if (values[k] is { Kind: Kind.Int } e) w.WriteNumber(k, e.Int);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var k in keys)
            {
                if (values[k] is not { Kind: Kind.Float } e) continue;
                if (float.IsFinite(e.Float))
                {
                    w.WritePropertyName(k);
                    w.WriteRawValue(e.Float.ToString("R", CultureInfo.InvariantCulture));
                }
                else w.WriteString(k, float.IsNaN(e.Float) ? "NaN" : e.Float > 0 ? "Infinity" : "-Infinity");
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var k in keys)
                if (values[k] is { Kind: Kind.String } e) w.WriteString(k, e.String);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // ---- loading ------------------------------------------------------------------------------

    void Load()
    {
        if (TryLoad(FilePath, out bool mainExisted))
        {
            LoadedFrom = SettingsSource.File;
            log.Debug($"settings: {values.Count} keys from {FilePath}");
            return;
        }
        if (mainExisted) SetAside(FilePath);

        if (TryLoad(BackupPath, out bool backupExisted))
        {
            LoadedFrom = SettingsSource.Backup;
            // Put a good settings file back in place at the end of the first frame.
            dirty = true;
            log.Warning($"settings: using the backup {BackupPath} ({values.Count} keys)");
            return;
        }
        if (backupExisted) SetAside(BackupPath);

        LoadedFrom = SettingsSource.Empty;
        if (mainExisted || backupExisted) log.Warning("settings: no readable settings file or backup; starting with empty settings");
        else log.Info($"settings: no settings file yet at {FilePath}; starting with empty settings");
    }

    /// <summary>Reads one file into the store; false (with a warning) when it is missing or unusable.</summary>
    bool TryLoad(string path, out bool existed)
    {
        values.Clear();
        existed = File.Exists(path) || Directory.Exists(path);
        if (!existed) return false;
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes) throw new IOException($"{stream.Length} bytes is far too large for a settings file");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e)
        {
            log.Warning($"settings: cannot read {path}: {e.Message}");
            return false;
        }
        string problem = Parse(bytes, path);
        if (problem == null) return true;
        values.Clear();
        log.Warning($"settings: {path} is corrupt: {problem}");
        return false;
    }

    /// <summary>Fills the store from the file's bytes; returns what is wrong with the file as a whole, or null.</summary>
    string Parse(byte[] bytes, string path)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];
        if (json.Length == 0) return "the file is empty";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
        }
        catch (Exception e) { return e.Message; }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"expected a JSON object, found {root.ValueKind}";
            int skipped = 0;
            foreach (var section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "version":
                        if (section.Value.ValueKind != JsonValueKind.Number || !section.Value.TryGetInt32(out int version))
                            Skip(ref skipped, path, $"\"version\" is not a whole number");
                        else if (version > FormatVersion)
                            log.Warning($"settings: {path} has format version {version}, newer than {FormatVersion}; reading the parts this version knows");
                        break;
                    case "ints":
                    case "floats":
                    case "strings":
                        if (section.Value.ValueKind != JsonValueKind.Object)
                        {
                            Skip(ref skipped, path, $"\"{section.Name}\" is not an object");
                            break;
                        }
                        foreach (var p in section.Value.EnumerateObject()) ReadEntry(section.Name, p, path, ref skipped);
                        break;
                    default:
                        log.Debug($"settings: unknown part \"{section.Name}\" in {path} ignored");
                        break;
                }
            }
            if (skipped > MaxSkipWarnings) log.Warning($"settings: {skipped - MaxSkipWarnings} more entries skipped in {path}");
        }
        return null;
    }

    void ReadEntry(string section, JsonProperty p, string path, ref int skipped)
    {
        var v = p.Value;
        Entry entry;
        switch (section)
        {
            case "ints":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
                {
                    Skip(ref skipped, path, $"\"{p.Name}\" under ints is not a 32-bit integer ({Describe(v)})");
                    return;
                }
                entry = new Entry { Kind = Kind.Int, Int = i };
                break;
            case "floats":
                float f;
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out f)) { }
                else if (v.ValueKind == JsonValueKind.String && NonFinite(v.GetString(), out f)) { }
                else
                {
                    Skip(ref skipped, path, $"\"{p.Name}\" under floats is not a number ({Describe(v)})");
                    return;
                }
                entry = new Entry { Kind = Kind.Float, Float = f };
                break;
            default:
                string s = null;
                if (v.ValueKind == JsonValueKind.String)
                {
                    try { s = v.GetString(); }
                    catch (InvalidOperationException) { }
                }
                if (s == null)
                {
                    Skip(ref skipped, path, $"\"{p.Name}\" under strings is not a string ({Describe(v)})");
                    return;
                }
                entry = new Entry { Kind = Kind.String, String = Clean(s) };
                break;
        }
        string key = Clean(p.Name);
        if (values.ContainsKey(key)) Skip(ref skipped, path, $"\"{key}\" appears more than once; keeping the last");
        values[key] = entry;
    }

    static bool NonFinite(string s, out float f)
    {
        switch (s)
        {
            case "NaN": f = float.NaN; return true;
            case "Infinity": f = float.PositiveInfinity; return true;
            case "-Infinity": f = float.NegativeInfinity; return true;
            default: f = 0; return false;
        }
    }

    static string Describe(JsonElement v)
    {
        string raw = v.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }

    void Skip(ref int skipped, string path, string what)
    {
        if (++skipped <= MaxSkipWarnings) log.Warning($"settings: {path}: {what}; skipped");
    }

    /// <summary>Renames an unusable file out of the way so the next write does not destroy the evidence.</summary>
    void SetAside(string path)
    {
        try
        {
            for (int n = 1; n <= 1000; n++)
            {
                string target = $"{path}.corrupt-{n}";
                if (File.Exists(target) || Directory.Exists(target)) continue;
                if (Directory.Exists(path)) Directory.Move(path, target);
                else File.Move(path, target);
                log.Warning($"settings: set {path} aside as {target}");
                return;
            }
            log.Warning($"settings: too many set-aside files beside {path}; leaving it in place");
        }
        catch (Exception e) { log.Warning($"settings: could not set {path} aside: {e.Message}"); }
    }
}
