using System.Runtime.InteropServices;
using Zoltrane.Engine;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;

namespace Zoltrane.Desktop.Tests;

/// <summary>
/// What the start makes of the files and stored values a user, a crash or a prank may leave in the
/// game's folders: the pad mapping file, the single-copy lock, and the personal bests, window, display,
/// graphics and sensitivity values in the settings. Each one gets one clear line, a sane state, and
/// loses nothing else: the start goes on, a second copy still finds the lock held, letting go of it
/// cannot fail the exit.
/// </summary>
public class HostileFilesTests
{
    [DllImport("libc", SetLastError = true)] static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    sealed class Folders : IDisposable
    {
        readonly DirectoryInfo root = Directory.CreateTempSubdirectory("zoltrane-hostile-");
        public string Config => Path.Combine(root.FullName, "config");
        /// <summary>The runtime folder ($XDG_RUNTIME_DIR/zoltrane); null for a session without one.</summary>
        public string? Runtime = "";
        public Folders()
        {
            Directory.CreateDirectory(Config);
            Runtime = Path.Combine(root.FullName, "runtime", "zoltrane");
            Directory.CreateDirectory(Runtime);
        }
        public string InConfig(string name) => Path.Combine(Config, name);
        public string RuntimeLock => Path.Combine(Runtime ?? throw new InvalidOperationException("this case has no runtime folder"), InstanceLock.RuntimeFileName(Config));
        public void Settings(string json) => File.WriteAllText(InConfig(SettingsStore.FileName), json);
        public void Fifo(string path) => Assert.Equal(0, mkfifo(path, Convert.ToInt32("644", 8)));
        public void Dispose() => root.Delete(true);
    }

    /// <summary>What the start made of the folders.</summary>
    sealed record Started(Log Log, InstanceLock Lock, InstanceLock Second, string? Pads, SettingsStore Store,
        (int W, int H) Window, bool FullScreen, GraphicsQuality Quality, RunBests Bests, int SteerSpeed);

    static readonly IOException FullDisk = new("No space left on device");

    /// <summary>
    /// One hostile file or value: how it is made, the fragment of its one warning (null: none), what
    /// the start must read, and whether the lock's process id write meets a full disk.
    /// </summary>
    sealed record Hostile(string Name, Action<Folders> Make, string? Warning, Action<Folders, Started> Expect, bool DiskFull = false);

    /// <summary>A settings file with 500 coins and one more value in its section ("ints", "floats" or "strings").</summary>
    static string Bests(string section, string key, string value) =>
        section == "ints"
            ? "{\"ints\":{\"Coins\":500,\"" + key + "\":" + value + "}}"
            : "{\"ints\":{\"Coins\":500},\"" + section + "\":{\"" + key + "\":" + value + "}}";

    static readonly Hostile[] Cases =
    {
        new("nothing odd", f => f.Settings("""{"ints":{"Coins":500,"SteerSpeed":12}}"""), null,
            ((f, s) => { Assert.Equal(f.RuntimeLock, s.Lock.Path); Assert.Equal(12, s.SteerSpeed); })),

        // The pad mapping file: opened without waiting, read only when it is a regular file.
        new("pad file a named pipe", f => f.Fifo(f.InConfig("gamecontrollerdb.txt")), "not a regular file", ((_, s) => Assert.Null(s.Pads))),
        new("pad file a folder", f => Directory.CreateDirectory(f.InConfig("gamecontrollerdb.txt")), "is a folder", ((_, s) => Assert.Null(s.Pads))),
        new("pad file a link to a device", f => File.CreateSymbolicLink(f.InConfig("gamecontrollerdb.txt"), "/dev/zero"), "not a regular file", ((_, s) => Assert.Null(s.Pads))),

        // The single-copy lock: not a regular file is reported and the next place taken, which a second copy finds held.
        new("runtime lock a named pipe", f => f.Fifo(f.RuntimeLock), "is a pipe, socket or device, not a file; trying",
            ((f, s) => Assert.Equal(f.InConfig(InstanceLock.FileName), s.Lock.Path))),
        new("runtime lock a folder", f => Directory.CreateDirectory(f.RuntimeLock), "is a folder, not a file; trying",
            ((f, s) => Assert.Equal(f.InConfig(InstanceLock.FileName), s.Lock.Path))),
        new("no runtime folder, lock a folder", f => { f.Runtime = null; Directory.CreateDirectory(f.InConfig(InstanceLock.FileName)); },
            "is a folder, not a file; trying", ((f, s) => Assert.Equal(f.InConfig(InstanceLock.SpareFileName), s.Lock.Path))),
        new("no runtime folder, lock a named pipe", f => { f.Runtime = null; f.Fifo(f.InConfig(InstanceLock.FileName)); },
            "is a pipe, socket or device", ((f, s) => Assert.Equal(f.InConfig(InstanceLock.SpareFileName), s.Lock.Path))),
        new("no runtime folder, settings folder full", f => f.Runtime = null, "the process id could not be written",
            ((f, s) => Assert.Equal(f.InConfig(InstanceLock.FileName), s.Lock.Path)), DiskFull: true),

        // Personal bests: each damaged one is named and counts as none; the coins beside it stay.
        new("best distance negative", f => f.Settings(Bests("floats", "BestDistance_0_0", "-120")), "below zero", ((_, s) => Assert.Equal(0f, s.Bests.Distance))),
        new("best distance NaN", f => f.Settings(Bests("floats", "BestDistance_0_0", "\"NaN\"")), "not a distance", ((_, s) => Assert.Equal(0f, s.Bests.Distance))),
        new("best distance huge", f => f.Settings(Bests("floats", "BestDistance_0_0", "3e30")), "more than a day", ((_, s) => Assert.Equal(0f, s.Bests.Distance))),
        new("best distance as text", f => f.Settings(Bests("strings", "BestDistance_0_0", "\"far\"")), "not a distance", ((_, s) => Assert.Equal(0f, s.Bests.Distance))),
        new("best score negative", f => f.Settings(Bests("ints", "BestScore_0_0", "-5")), "below zero", ((_, s) => Assert.Equal(0, s.Bests.Score))),
        new("best score huge", f => f.Settings(Bests("ints", "BestScore_0_0", "2000000000")), "more than a run can reach", ((_, s) => Assert.Equal(0, s.Bests.Score))),
        new("best score as text", f => f.Settings(Bests("strings", "BestScore_0_0", "\"lots\"")), "not a whole number", ((_, s) => Assert.Equal(0, s.Bests.Score))),
        new("best of an unknown mode", f => f.Settings(Bests("ints", "BestScore_9_0", "40")), "mode 9 on track 0, which the game does not offer", ((_, s) => Assert.Equal(0, s.Bests.Score))),

        // Window, display and graphics values.
        new("window width a fraction", f => f.Settings("""{"ints":{"Coins":500,"Window_Height":720},"floats":{"Window_Width":1280.5}}"""), "stored window size holds the number 1280.5",
            ((_, s) => Assert.Equal((1280, 720), s.Window))),
        new("window size huge", f => f.Settings("""{"ints":{"Coins":500,"Window_Width":99999,"Window_Height":720}}"""), "stored window size 99999x720 is outside",
            ((_, s) => Assert.Equal((1280, 720), s.Window))),
        new("full screen a fraction", f => f.Settings("""{"ints":{"Coins":500},"floats":{"Display_FullScreen":1.0}}"""), "stored full screen is the number 1",
            ((_, s) => Assert.False(s.FullScreen))),
        new("full screen 7", f => f.Settings("""{"ints":{"Coins":500,"Display_FullScreen":7}}"""), "stored full screen 7 is not", ((_, s) => Assert.False(s.FullScreen))),
        new("graphics level as text", f => f.Settings("""{"ints":{"Coins":500},"strings":{"GraphicsQuality":"high"}}"""), "stored graphics quality is the text \"high\"",
            ((_, s) => Assert.Equal(GraphicsQuality.Auto, s.Quality))),
        new("graphics level 12", f => f.Settings("""{"ints":{"Coins":500,"GraphicsQuality":12}}"""), "stored graphics quality 12", ((_, s) => Assert.Equal(GraphicsQuality.Auto, s.Quality))),

        // Steering sensitivity: the slider's 1..20.
        new("sensitivity 1000", f => f.Settings("""{"ints":{"Coins":500,"SteerSpeed":1000}}"""), "\"SteerSpeed\" holds 1000, outside 1..20", ((_, s) => Assert.Equal(20, s.SteerSpeed))),
        new("sensitivity -5", f => f.Settings("""{"ints":{"Coins":500,"SteerSpeed":-5}}"""), "\"SteerSpeed\" holds -5, outside 1..20", ((_, s) => Assert.Equal(1, s.SteerSpeed))),
        new("sensitivity as text", f => f.Settings("""{"ints":{"Coins":500},"strings":{"SteerSpeed":"fast"}}"""), "\"SteerSpeed\" holds the text \"fast\"", ((_, s) => Assert.InRange(s.SteerSpeed, 0, 20))),
    };

    public static TheoryData<string> CaseNames => new(Cases.Select(c => c.Name));

    static Started Start(Folders f, Log log, bool diskFull)
    {
        var instance = diskFull
            ? InstanceLock.Acquire(f.Config, log, f.Runtime, (_, _) => throw FullDisk)
            : InstanceLock.Acquire(f.Config, log, f.Runtime);
        var second = InstanceLock.Acquire(f.Config, new Log { Output = TextWriter.Null }, f.Runtime);
        string? pads = null;
        GamepadMappings.Load(f.Config, log, t => { pads = t; return 1; });
        var store = SettingsStore.Open(f.InConfig(SettingsStore.FileName), log);
        using var rt = new Runtime(new RuntimeOptions { Settings = store, Log = log });
        GameContent.Install(rt);
        var started = new Started(log, instance, second, pads, store, rt.App.StoredWindowSize(), rt.App.FullScreen, rt.App.QualityChoice,
            PersonalBests.Read(Zoltrane.Game.Content.ContentTables.Of(rt), store, 0, 0), store.GetInt(SettingsKeys.SteerSpeed));
        // Read again, as the game does every frame: no second line.
        rt.App.StoredWindowSize();
        _ = rt.App.FullScreen;
        _ = rt.App.QualityChoice;
        store.GetInt(SettingsKeys.SteerSpeed);
        return started;
    }

    [Theory, MemberData(nameof(CaseNames))]
    public async Task A_hostile_file_or_value_gets_one_line_and_a_sane_start_and_loses_nothing_else(string name)
    {
        var c = Cases.Single(h => h.Name == name);
        using var f = new Folders();
        c.Make(f);
        var log = new Log { Output = TextWriter.Null };

        // A pipe in place of a file once hung the start: it must come back, and soon.
        var starting = Task.Run(() => Start(f, log, c.DiskFull));
        Assert.True(await Task.WhenAny(starting, Task.Delay(TimeSpan.FromSeconds(10))) == starting, $"{name}: the start did not return");
        var s = await starting;

        var warnings = log.Recent().Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        if (c.Warning == null) Assert.Empty(warnings);
        else Assert.True(warnings.Count(w => w.Contains(c.Warning, StringComparison.Ordinal)) == 1,
            $"{name}: expected one warning with \"{c.Warning}\", got:\n{string.Join("\n", warnings)}");
        Assert.Equal(0, log.Count(LogLevel.Error));
        c.Expect(f, s);

        // Nothing else lost: the coins beside a damaged value, and the single-copy promise.
        if (File.Exists(f.InConfig(SettingsStore.FileName))) Assert.Equal(500, s.Store.GetInt(SettingsKeys.Coins));
        Assert.True(s.Lock.Held, $"{name}: no lock was taken");
        Assert.True(s.Second.HeldElsewhere, $"{name}: a second copy did not find the lock held");
        s.Second.Dispose();
        // Letting go runs as the game exits: it must not throw, whatever the disk did.
        s.Lock.Dispose();
        Assert.False(s.Lock.Held);
        using var after = InstanceLock.Acquire(f.Config, new Log { Output = TextWriter.Null }, f.Runtime);
        Assert.True(after.Held);
    }
}
