/*
 * Fills the in-memory values when a store is opened: Load tries the settings file, then its
 * backup, then settles for an empty store, renaming aside a file that was there but unusable.
 * TryLoad resets the state, reads the bytes and hands them to Parse, which walks the JSON and
 * passes entries to ReadEntry. A fault in the file as a whole fails that file, while a fault in
 * one entry goes to Skip, which remembers the raw bytes. KeepRejectedCopy writes those bytes
 * beside the file, and Save calls it again before replacing the file, in case the first try
 * failed.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;

namespace Zoltrane.Engine;

// Reading the file, its backup or neither, and setting aside what cannot be read.
public sealed partial class SettingsStore
{
    // ---- loading ------------------------------------------------------------------------------

    // The file as read, while entries of it were skipped and it has not been kept yet.
    byte[]? rejectedBytes;
    string? rejectedSource;

    void Load(string file)
    {
        if (TryLoad(file, out bool mainExisted))
        {
            LoadedFrom = SettingsSource.File;
            log.Debug($"settings: {values.Count} keys from {file}");
            KeepRejectedCopy();
            return;
        }
        // Must come before any save: KeepBackup copies whatever sits at the settings path over the
        // backup, so an unusable file left here would replace a good backup.
        if (mainExisted) SetAside(file);

        string backup = BackupFor(file);
        if (TryLoad(backup, out bool backupExisted))
        {
            LoadedFrom = SettingsSource.Backup;
            // Put a good settings file back in place at the end of the first frame.
            dirty = urgent = true;
            log.Warning($"settings: using the backup {backup} ({values.Count} keys)");
            KeepRejectedCopy();
            return;
        }
        if (backupExisted) SetAside(backup);

        LoadedFrom = SettingsSource.Empty;
        if (mainExisted || backupExisted) log.Warning("settings: no readable settings file or backup; starting with empty settings");
        else log.Info($"settings: no settings file yet at {file}; starting with empty settings");
    }

    /// <summary>Reads one file into the store; false (with a warning) when it is missing or unusable.</summary>
    bool TryLoad(string path, out bool existed)
    {
        // Load runs this for the settings file and then for the backup, so nothing from the first
        // attempt may leak into the second.
        values.Clear();
        rejectedBytes = null;
        rejectedSource = null;
        RejectedCopyPath = null;
        // A dangling link counts as missing: the first save creates its target.
        existed = Path.Exists(path);
        // No warning for a missing file; existed = false tells Load to set nothing aside and helps
        // it choose its closing message.
        if (!existed) return false;
        if (!ReadRegular(path, out byte[]? bytes, out string? unreadable))
        {
            log.Warning($"settings: cannot read {path}: {unreadable}");
            return false;
        }
        string? problem;
        // Parse returns the problems it expects; an exception can still come while entries are
        // being read, when values is already partly filled, hence the second clearing below.
        try { problem = Parse(bytes, path); }
        catch (Exception e) { problem = $"{e.GetType().Name}: {e.Message}"; }
        if (problem == null) return true;
        values.Clear();
        rejectedBytes = null;
        RejectedCopyPath = null;
        log.Warning($"settings: {path} is corrupt: {problem}");
        return false;
    }

    static bool ReadRegular(string path, [NotNullWhen(true)] out byte[]? bytes, [NotNullWhen(false)] out string? problem) =>
        RegularFile.TryRead(path, MaxFileBytes, "a settings file", out bytes, out problem);

    /// <summary>Fills the store from the file's bytes; returns what is wrong with the file as a whole, or null.</summary>
    string? Parse(byte[] bytes, string path)
    {
        ReadOnlyMemory<byte> json = bytes;
        // Drops a UTF-8 byte order mark, which the JSON parser rejects. Only the slice moves on:
        // bytes stays whole, so a rejected copy still has the mark. A file of just these three
        // bytes counts as empty.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];
        if (json.Length == 0) return "the file is empty";
        // Checked up front so that bad bytes condemn the whole file; inside a string value they
        // would otherwise surface only at GetString and cost just that entry.
        if (!System.Text.Unicode.Utf8.IsValid(json.Span)) return "it is not valid UTF-8 text";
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
            // Repeated sections are visited in file order, so two "ints" objects merge and the
            // later value of a shared key wins.
            foreach (var section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "version":
                        if (section.Value.ValueKind != JsonValueKind.Number || !section.Value.TryGetInt32(out int version))
                            Skip(ref skipped, path, bytes, $"\"version\" is not a whole number");
                        else if (version > FormatVersion)
                            log.Warning($"settings: {path} has format version {version}, newer than {FormatVersion}; reading the parts this version knows");
                        break;
                    case "ints":
                    case "floats":
                    case "strings":
                        if (section.Value.ValueKind != JsonValueKind.Object)
                        {
                            Skip(ref skipped, path, bytes, $"\"{section.Name}\" is not an object");
                            break;
                        }
                        foreach (var p in section.Value.EnumerateObject()) ReadEntry(section.Name, p, path, bytes, ref skipped);
                        break;
                    default:
                        log.Debug($"settings: unknown part \"{section.Name}\" in {path} ignored");
                        break;
                }
            }
            // With 14 entries skipped, Skip logs the first 10 and this line reports 4 more.
            if (skipped > MaxSkipWarnings) log.Warning($"settings: {skipped - MaxSkipWarnings} more entries skipped in {path}");
        }
        return null;
    }

    void ReadEntry(string section, JsonProperty p, string path, byte[] file, ref int skipped)
    {
        var v = p.Value;
        Entry entry;
        switch (section)
        {
            case "ints":
                if (!TryWholeNumber(v, out int i))
                {
                    Skip(ref skipped, path, file, $"\"{p.Name}\" under ints is not a 32-bit integer ({Describe(v)})");
                    return;
                }
                entry = new Entry { Kind = Kind.Int, Int = i };
                break;
            case "floats":
                // Both conditions below assign f as they succeed, so their bodies are empty. The
                // string form accepts only the three spellings Serialize writes for non-finite
                // floats; a quoted "1.5" fits neither and is skipped.
                float f;
                // A number beyond the float range would read as Infinity: not what was meant, so refused.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out f) && float.IsFinite(f)) { }
                else if (v.ValueKind == JsonValueKind.String && NonFinite(v.GetString(), out f)) { }
                else
                {
                    Skip(ref skipped, path, file, $"\"{p.Name}\" under floats is not a 32-bit float ({Describe(v)})");
                    return;
                }
                entry = new Entry { Kind = Kind.Float, Float = f };
                break;
            default:
                string? s = null;
                if (v.ValueKind == JsonValueKind.String)
                {
                    try { s = v.GetString(); }
                    catch (InvalidOperationException) { }
                }
                if (s == null)
                {
                    Skip(ref skipped, path, file, $"\"{p.Name}\" under strings is not a string ({Describe(v)})");
                    return;
                }
                entry = new Entry { Kind = Kind.String, String = Clean(s) };
                break;
        }
        // Put treats a change in the frame before as part of a burst. The first frame is number 1,
        // so a default of 0 would make the first change to a loaded key look like a burst.
        entry.ChangedIn = long.MinValue;
        string key = Clean(p.Name);
        // All sections share one dictionary, so a key under both ints and floats is a duplicate
        // too. Skip is called for the value being overwritten, which survives in the rejected
        // copy.
        if (values.ContainsKey(key)) Skip(ref skipped, path, file, $"\"{key}\" appears more than once; keeping the last");
        values[key] = entry;
    }

    /// <summary>A whole number in the 32-bit range, however it is written (1500, 1500.0, 1.5e3); 1500.5 and 3e9 are not.</summary>
    static bool TryWholeNumber(JsonElement v, out int value)
    {
        value = 0;
        if (v.ValueKind != JsonValueKind.Number) return false;
        if (v.TryGetInt32(out value)) return true;
        // TryGetInt32 refuses 1500.0 and 1.5e3, so they are judged by value: 1500.0 equals its
        // truncation and passes, 1500.5 does not. The range test must precede the cast, which
        // throws on overflow.
        if (v.TryGetDecimal(out decimal m))
        {
            if (m != decimal.Truncate(m) || m < int.MinValue || m > int.MaxValue) return false;
            value = (int)m;
            return true;
        }
        // Beyond decimal's range (1e40): certainly beyond 32 bits.
        return false;
    }

    static bool NonFinite(string? s, out float f)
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
        // Raw text works for any kind of value, including strings that GetString would throw on.
        string raw = v.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }

    void Skip(ref int skipped, string path, byte[] file, string what)
    {
        // Null bytes mark the first skip in this file, the only time a copy name is chosen. The
        // array is held by reference, not copied.
        if (rejectedBytes == null)
        {
            rejectedBytes = file;
            rejectedSource = path;
            RejectedCopyPath = FreeName(path + ".rejected-");
        }
        if (++skipped <= MaxSkipWarnings)
            log.Warning($"settings: {path}: {what}; skipped (the file as read is kept as {RejectedCopyPath ?? "a copy"} before the next save)");
    }

    /// <summary>
    /// The next save writes the file without the skipped entries, so the file as read is kept first
    /// (done at once on opening; tried again before a save if that failed).
    /// </summary>
    void KeepRejectedCopy()
    {
        // Bytes still held mean a copy is still owed. They are cleared on success or on giving up,
        // and stay after a failed write so that the next save tries again.
        if (rejectedBytes == null || FilePath == null) return;
        string? target = RejectedCopyPath ?? FreeName(rejectedSource + ".rejected-");
        if (target == null) { log.Warning($"settings: too many rejected copies beside {rejectedSource}; not keeping another"); rejectedBytes = null; return; }
        try
        {
            DurableFile.WriteNew(target, rejectedBytes);
            RejectedCopyPath = target;
            rejectedBytes = null;
            log.Warning($"settings: kept {rejectedSource} as it was read in {target}, as entries of it were skipped");
        }
        catch (Exception e)
        {
            log.Warning($"settings: could not keep a copy of {rejectedSource} as {target}: {e.Message}");
            // If something now occupies the chosen name, the next attempt needs another one.
            if (File.Exists(target)) RejectedCopyPath = FreeName(rejectedSource + ".rejected-");
        }
    }

    static string? FreeName(string stem)
    {
        // Returns the lowest free number: with -1 and -2 taken, the result ends in -3. The name is
        // checked, not reserved, and null means that all 1000 are taken.
        for (int n = 1; n <= 1000; n++)
        {
            string candidate = stem + n.ToString(CultureInfo.InvariantCulture);
            if (!Path.Exists(candidate) && !IsDanglingLink(candidate)) return candidate;
        }
        return null;
    }

    static bool IsDanglingLink(string path)
    {
        // True for any link; it means dangling only because FreeName asks after Path.Exists has
        // said no. Without it, a broken link's name would pass as free.
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception) { return false; }
    }

    /// <summary>Renames an unusable file out of the way so the next write does not destroy the evidence.</summary>
    void SetAside(string path)
    {
        try
        {
            string? target = FreeName(path + ".corrupt-");
            if (target == null)
            {
                log.Warning($"settings: too many set-aside files beside {path}; leaving it in place");
                return;
            }
            // Directory.Exists follows links, so a link to a folder is told apart by its
            // LinkTarget and goes to File.Move, which renames the link and leaves the folder
            // alone.
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Move(path, target);
            else File.Move(path, target);
            log.Warning($"settings: set {path} aside as {target}");
        }
        catch (Exception e) { log.Warning($"settings: could not set {path} aside: {e.Message}"); }
    }
}
