using System.Globalization;
using System.Runtime.CompilerServices;
using Zoltrane.Engine;

namespace Zoltrane.Game.Race;

/// <summary>
/// Where a runtime keeps its ghosts: one file per course ("ghost-3-0-1a2b3c4d.zgh": mode, track theme,
/// seed in hex) in <see cref="Folder"/>, which the desktop host sets to $XDG_STATE_HOME/zoltrane/ghosts
/// (else ~/.local/state/zoltrane/ghosts). Without a folder (the headless host, tests) ghosts live in
/// memory for the runtime's life. A file is written to a temporary name, flushed to disk and moved into
/// place, so a kill leaves the old ghost or the new one whole; the oldest files beyond
/// <see cref="MaxFiles"/> are dropped (daily rides add one a day). A file that cannot be read as a ghost
/// gets one warning and no ghost; the next better run replaces it.
/// </summary>
public sealed class GhostStore
{
    public const string FolderName = "ghosts";
    public const string Extension = ".zgh";
    public const int MaxFiles = 64;

    static readonly ConditionalWeakTable<Runtime, GhostStore> perRuntime = new();

    public static GhostStore Of(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        if (!perRuntime.TryGetValue(rt, out var store))
        {
            store = new GhostStore(rt.Log);
            perRuntime.AddOrUpdate(rt, store);
        }
        return store;
    }

    /// <summary>Whether <paramref name="rt"/> holds a ghost of that course (the file is not read).</summary>
    public static bool Has(Runtime rt, int seed, int mode, int theme) => Of(rt).Has(seed, mode, theme);

    readonly Log log;
    readonly Dictionary<string, byte[]> memory = new();

    GhostStore(Log log) => this.log = log;

    /// <summary>The folder of the ghost files; null keeps them in memory.</summary>
    public string? Folder { get; set; }

    public static string FileName(int seed, int mode, int theme) =>
        "ghost-" + mode.ToString(CultureInfo.InvariantCulture) + "-" + theme.ToString(CultureInfo.InvariantCulture) + "-"
        + seed.ToString("x8", CultureInfo.InvariantCulture) + Extension;

    public string? PathOf(int seed, int mode, int theme) => Folder == null ? null : Path.Combine(Folder, FileName(seed, mode, theme));

    public bool Has(int seed, int mode, int theme)
    {
        string name = FileName(seed, mode, theme);
        if (Folder == null) return memory.ContainsKey(name);
        try { return File.Exists(Path.Combine(Folder, name)); }
        catch (Exception) { return false; }
    }

    /// <summary>The best run kept for the course, or null: none yet, or one that cannot be used (with one warning).</summary>
    public GhostTrack? Load(int seed, int mode, int theme)
    {
        string name = FileName(seed, mode, theme);
        byte[]? bytes;
        if (Folder == null)
        {
            if (!memory.TryGetValue(name, out bytes)) return null;
        }
        else
        {
            string path = Path.Combine(Folder, name);
            try
            {
                if (Directory.Exists(path))
                {
                    log.Warning($"ghost: {path} is a folder, not a ghost file; riding without a ghost");
                    return null;
                }
                var info = new FileInfo(path);
                if (!info.Exists) return null;
                // A pipe or a device would block or never end: only a file of a ghost's size is opened (both say 0 bytes).
                if ((info.Attributes & FileAttributes.Device) != 0 || info.Length < GhostTrack.MinFileBytes || info.Length > GhostTrack.MaxFileBytes)
                {
                    log.Warning($"ghost: {path} is not a ghost file ({info.Length} bytes); riding without a ghost");
                    return null;
                }
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e)
            {
                log.Warning($"ghost: cannot read {path} ({e.Message}); riding without a ghost");
                return null;
            }
        }
        var track = GhostTrack.FromBytes(bytes, out string? problem);
        if (track == null)
        {
            log.Warning($"ghost: {(Folder == null ? name : Path.Combine(Folder, name))} is damaged ({problem}); riding without a ghost");
            return null;
        }
        if (track.Seed != seed || track.Mode != mode || track.Theme != theme)
        {
            log.Warning($"ghost: {name} holds the run of another course; riding without a ghost");
            return null;
        }
        return track;
    }

    /// <summary>Keeps <paramref name="track"/> as its course's ghost, in place of the one before. Returns whether it was written.</summary>
    public bool Save(GhostTrack track)
    {
        string name = FileName(track.Seed, track.Mode, track.Theme);
        byte[] bytes = track.ToBytes();
        if (Folder == null)
        {
            memory[name] = bytes;
            return true;
        }
        string path = Path.Combine(Folder, name);
        try
        {
            Directory.CreateDirectory(Folder);
            DurableFile.Write(path, bytes);
        }
        catch (Exception e)
        {
            log.Warning($"ghost: cannot keep the run's ghost in {path} ({e.Message})");
            return false;
        }
        log.Info($"ghost: kept {path} ({bytes.Length} bytes, {track.Count} samples)");
        Prune(Folder);
        return true;
    }

    void Prune(string folder)
    {
        try
        {
            var files = new DirectoryInfo(folder).GetFiles("ghost-*" + Extension);
            if (files.Length <= MaxFiles) return;
            foreach (var f in files.OrderByDescending(f => f.LastWriteTimeUtc).Skip(MaxFiles)) f.Delete();
        }
        catch (Exception e)
        {
            log.Debug($"ghost: could not drop old ghosts ({e.Message})");
        }
    }
}
