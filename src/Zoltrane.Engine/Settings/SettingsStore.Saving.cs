using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zoltrane.Engine;

// When a change reaches disk, and how a write replaces the file whole.
public sealed partial class SettingsStore
{
    // ---- flushing -----------------------------------------------------------------------------

    /// <summary>
    /// The runtime's end of a frame: writes what changed, except that a burst (a key changed in this
    /// frame and the one before) waits until <see cref="BurstSaveInterval"/> has passed since the last
    /// write, unless a save at once is asked for (<paramref name="saveNow"/>: a pointer let go,
    /// a scene switch). <paramref name="seconds"/> is the runtime's unscaled clock. Costs nothing when
    /// nothing changed; after a failed write it waits for the next change.
    /// </summary>
    internal bool EndFrame(double seconds, bool saveNow)
    {
        framesEnded++;
        clock = seconds;
        if (!dirty || retryBlocked) return true;
        if (!urgent && !saveNow && seconds - lastSaveTime < BurstSaveInterval) return true;
        return Save();
    }

    /// <summary>
    /// Writes the store if it changed since the last write, burst or not. Returns false when a write was
    /// needed and failed. After a failed write it waits for the next change.
    /// </summary>
    public bool FlushIfDirty()
    {
        if (!dirty || retryBlocked) return true;
        return Save();
    }

    /// <summary>Writes the store now, changed or not (quitting uses it to retry a failed write).</summary>
    public bool Flush() => Save();

    /// <summary>The last chance before the process ends: writes what has not reached disk, a failed write included.</summary>
    public bool FlushOnExit() => dirty || saveFailing ? Save() : true;

    bool Save()
    {
        string? file = FilePath;
        if (file == null) { dirty = urgent = false; return true; }
        string stage = "preparing";
        try
        {
            byte[] bytes = Serialize();
            stage = "finding the file";
            string target = WriteTarget(file);
            stage = "creating the folder";
            string folder = Path.GetDirectoryName(target) ?? throw new IOException($"{target} has no folder");
            Directory.CreateDirectory(folder);
            KeepRejectedCopy();
            stage = "writing the temporary file";
            using var staged = DurableFile.Stage(target, bytes);
            SaveStepReached?.Invoke("temp written");
            KeepBackup(target, BackupFor(file));
            stage = "replacing the settings file";
            // The storage syncs the folder, so the rename itself survives a power cut where the host can make it.
            staged.Commit(storage);
            SaveStepReached?.Invoke("replaced");
        }
        catch (Exception e)
        {
            retryBlocked = true;
            if (!saveFailing)
                log.Error($"settings: could not save {FilePath} ({stage}: {e.Message}); the game goes on with the values in memory and tries again after the next change");
            else
                log.Debug($"settings: save still failing ({stage}: {e.Message})");
            saveFailing = true;
            return false;
        }
        dirty = urgent = false;
        retryBlocked = false;
        lastSaveTime = clock;
        SaveCount++;
        if (saveFailing)
        {
            saveFailing = false;
            log.Info($"settings: saved {FilePath} again");
        }
        return true;
    }

    /// <summary>The file a save replaces: the settings file, or the final target when it is a symbolic link.</summary>
    static string WriteTarget(string file)
    {
        try
        {
            var link = new FileInfo(file);
            if (link.LinkTarget == null) return file;
            var final = File.ResolveLinkTarget(file, returnFinalTarget: true);
            if (final != null) return Path.GetFullPath(final.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A link loop or an unreadable link: replacing the link itself is the only way to save.
        }
        return file;
    }

    /// <summary>
    /// Copies the current file to the backup through its own temporary file, so the backup too is
    /// always whole. A failure here costs only the backup, not the write.
    /// </summary>
    void KeepBackup(string current, string backup)
    {
        if (!File.Exists(current)) return;
        try
        {
            if (!ReadRegular(current, out byte[]? bytes, out string? problem)) throw new IOException(problem);
            DurableFile.Write(backup, bytes);
            backupFailing = false;
            SaveStepReached?.Invoke("backup kept");
        }
        catch (Exception e)
        {
            if (!backupFailing) log.Warning($"settings: could not keep the backup {backup}: {e.Message}");
            backupFailing = true;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception) { }
    }

    /// <summary>
    /// Temporary files of earlier runs that were killed mid-write (this process's own name included:
    /// a killed run may have had the same id). Another copy of the game that is still alive keeps its own.
    /// </summary>
    void RemoveStaleTemporaryFiles(string settingsFile)
    {
        string? folder = Path.GetDirectoryName(settingsFile);
        if (!Directory.Exists(folder)) return;
        string name = Path.GetFileName(settingsFile);
        foreach (var file in Directory.EnumerateFiles(folder, name + ".*tmp"))
        {
            string rest = Path.GetFileName(file)[name.Length..];
            // ".tmp" and ".bak.tmp" (older builds), ".<pid>.tmp" and ".bak.<pid>.tmp".
            if (rest.StartsWith(".bak", StringComparison.Ordinal)) rest = rest[4..];
            if (!rest.EndsWith(".tmp", StringComparison.Ordinal)) continue;
            string id = rest[..^4].TrimStart('.');
            if (id.Length > 0)
            {
                if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (pid != Environment.ProcessId && ProcessAlive(pid)) continue;
            }
            TryDelete(file);
            log.Info($"settings: removed {file}, left by a run that ended while saving");
        }
    }

    static bool ProcessAlive(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception) { return false; }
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
}
