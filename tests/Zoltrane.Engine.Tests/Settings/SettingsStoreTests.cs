/*
 * Checks SettingsStore, a typed key-value store kept in a JSON file with a backup beside it.
 * Values are set in memory and reach the disk through Flush, FlushIfDirty, or the end of a frame
 * and the shutdown of a HeadlessHost. Most checks then open a second store on the same path, as
 * the next start of the game would, and compare what it reads. The rest cover interrupted saves,
 * damaged and odd files, refusing disks, bursts of changes and two copies saving at once.
 * TempFolder gives a test its own folder, and QuietLog a log to search.
 */
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Settings;

/// <summary>A fresh folder under the temp directory, removed afterwards.</summary>
sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The random name keeps tests, and separate runs, out of each other's folders.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zoltrane-settings-" + Guid.NewGuid().ToString("N"));
    public TempFolder() => Directory.CreateDirectory(Path);
    /// <summary>
    /// Only joins the path, nothing is created. Within this class the name hides System.IO.File.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        // A folder that cannot be deleted is left behind; that must not fail a test that has
        // passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

public class SettingsStoreTests
{
    /// <summary>
    /// Only the output is silenced: entries are still recorded, so tests can count and search them.
    /// </summary>
    static Log QuietLog() => new() { Output = TextWriter.Null };

    /// <summary>
    /// Reads the disk afresh at each call, so a second call shows what was saved and not what the
    /// first store has in memory. Opening is not a pure read: it can set damaged files aside and
    /// remove stale temporary ones.
    /// </summary>
    static SettingsStore OpenIn(TempFolder dir, Log? log = null) => SettingsStore.Open(dir.File("settings.json"), log ?? QuietLog());

    /// <summary>The temporary file this process writes a save to.</summary>
    static string TempFile(TempFolder dir, string name = "settings.json") => dir.File($"{name}.{Environment.ProcessId}.tmp");

    // ---- values -------------------------------------------------------------------------------

    [Fact]
    public void Missing_keys_read_as_zero_and_empty_and_are_not_present()
    {
        var s = SettingsStore.InMemory(QuietLog());
        Assert.Equal(0, s.GetInt("PlayerCount_7"));
        Assert.Equal(0f, s.GetFloat("MusicManager"));
        Assert.Equal("", s.GetString("RewardedAd"));
        Assert.False(s.HasKey("Coins"));
        // Callers that ignore the contract.
        Assert.False(s.HasKey(null!));
        Assert.Equal(0, s.GetInt(null!));

        // Zero is also what a missing key reads as, so only HasKey tells a stored zero from
        // nothing.
        s.SetInt("Coins", 0);
        Assert.True(s.HasKey("Coins"));
    }

    /// <summary>
    /// Each row writes the key "k" and lists what the int, float and string getters must then give.
    /// A later write of another type replaces the value: 5 and then 1.5f reads as 0, 1.5 and "".
    /// </summary>
    public static TheoryData<string, Action<SettingsStore>, int, float, string> OneTypePerKey => new()
    {
        { "int", s => s.SetInt("k", 42), 42, 0f, "" },
        { "float", s => s.SetFloat("k", 0.7f), 0, 0.7f, "" },
        { "string", s => s.SetString("k", "42"), 0, 0f, "42" },
        { "int then float", s => { s.SetInt("k", 5); s.SetFloat("k", 1.5f); }, 0, 1.5f, "" },
        { "string then int", s => { s.SetString("k", "x"); s.SetInt("k", -3); }, -3, 0f, "" },
        { "null string", s => s.SetString("k", null!), 0, 0f, "" },   // a caller that ignores the contract
    };

    [Theory, MemberData(nameof(OneTypePerKey))]
    public void A_key_holds_one_typed_value_and_other_types_read_as_defaults(string _, Action<SettingsStore> write, int i, float f, string str)
    {
        var s = SettingsStore.InMemory(QuietLog());
        write(s);
        // Present even in the null row, where the value is stored as an empty string.
        Assert.True(s.HasKey("k"));
        Assert.Equal(i, s.GetInt("k"));
        Assert.Equal(f, s.GetFloat("k"));
        Assert.Equal(str, s.GetString("k"));
        // Replacing a value by one of another type must not leave a second entry for the key.
        Assert.Equal(1, s.Count);
    }

    [Fact]
    public void Writing_the_same_value_again_is_not_a_change()
    {
        using var dir = new TempFolder();
        var s = OpenIn(dir);
        s.SetInt("Coins", 10); s.SetFloat("SoundManager", 0.7f); s.SetString("ad", "rewardedAd");
        // Three changed keys go out in one save.
        Assert.True(s.FlushIfDirty());
        Assert.Equal(1, s.SaveCount);

        // The same values are set once more. The store compares before marking itself changed, so
        // nothing is left to save.
        s.SetInt("Coins", 10); s.SetFloat("SoundManager", 0.7f); s.SetString("ad", "rewardedAd");
        Assert.False(s.HasUnsavedChanges);
        s.FlushIfDirty();
        Assert.Equal(1, s.SaveCount);

        s.SetFloat("SoundManager", 0.8f);
        Assert.True(s.HasUnsavedChanges);
    }

    sealed class WatchedStorage : IDurableStorage
    {
        public readonly List<(string Folder, string FileThen)> Syncs = new();
        public string File = "";
        /// <summary>
        /// Keeps the file's text as it is during the sync, so the test can tell whether the new
        /// file was in place by then.
        /// </summary>
        public void SyncFolder(string folder) => Syncs.Add((folder, System.IO.File.ReadAllText(File)));
    }

    [Fact]
    public void The_hosts_storage_syncs_the_folder_once_the_new_file_is_in_place()
    {
        using var dir = new TempFolder();
        var storage = new WatchedStorage { File = dir.File("settings.json") };
        var s = SettingsStore.Open(storage.File, QuietLog(), storage);
        s.SetInt("Coins", 10);
        Assert.True(s.Flush());
        s.SetInt("Coins", 11);
        Assert.True(s.Flush());
        Assert.Equal(2, storage.Syncs.Count);
        Assert.All(storage.Syncs, c => Assert.Equal(dir.Path, c.Folder));
        // The second sync already sees 11 and the first does not, so each sync follows its own
        // save's replacement.
        Assert.Contains("11", storage.Syncs[1].FileThen);
        Assert.DoesNotContain("11", storage.Syncs[0].FileThen);
    }

    [Fact]
    public void Reads_unchanged_writes_and_a_clean_end_of_frame_make_no_garbage()
    {
        using var dir = new TempFolder();
        var s = OpenIn(dir);
        s.SetInt("Coins", 5); s.SetFloat("MusicManager", 0.7f); s.SetString("ad", "rewardedAd");
        s.Flush();
        int sum = 0;
        void Frame()
        {
            // The sum uses each result, so the reads are not idle calls.
            sum += s.GetInt("Coins") + (int)s.GetFloat("MusicManager") + s.GetString("ad").Length + (s.HasKey("Cam_Zoom") ? 1 : 0);
            // Sets the value already stored, the case that must neither allocate nor cause a save.
            s.SetFloat("MusicManager", 0.7f);
            s.FlushIfDirty();
        }
        // Run once before measuring, so one-time costs of the first call are not counted against
        // the thousand that follow.
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The one save is the Flush of the setup; a thousand frames without a change added none.
        Assert.Equal(1, s.SaveCount);
    }

    // ---- the file -----------------------------------------------------------------------------

    public static TheoryData<string> OddStrings => new()
    {
        "", "plain", "with \"quotes\" and \\backslash\\", "line one\nline two\r\n", "tab\there",
        "é ü ß 日本語", "emoji 😀🏍", "\u0001\u001f control", "</script>", new string('x', 5000),
    };

    [Theory, MemberData(nameof(OddStrings))]
    public void Strings_and_keys_survive_the_file_unchanged(string value)
    {
        using var dir = new TempFolder();
        var s = OpenIn(dir);
        s.SetString("value", value);
        // The odd text serves as a key too. No row equals "value", so the two entries never fall
        // together.
        s.SetString(value, "as a key");
        Assert.True(s.Flush());

        var back = OpenIn(dir);
        Assert.Equal(SettingsSource.File, back.LoadedFrom);
        Assert.Equal(value, back.GetString("value"));
        Assert.Equal("as a key", back.GetString(value));
    }

    [Fact]
    public void A_broken_surrogate_pair_is_the_same_in_memory_and_on_disk()
    {
        using var dir = new TempFolder();
        var s = OpenIn(dir);
        // A lone high surrogate has no UTF-8 form. It becomes U+FFFD when set and not only when
        // saved, so the game sees the same text before and after a restart.
        s.SetString("k", "a\ud800b");
        Assert.Equal("a\uFFFDb", s.GetString("k"));
        s.Flush();
        Assert.Equal("a\uFFFDb", OpenIn(dir).GetString("k"));
    }

    public static TheoryData<float> ExactFloats => new()
    {
        0.7f, 0.1f, 1f / 3f, -0f, 0f, float.Epsilon, float.MaxValue, float.MinValue, 1e-30f, 16777217f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory, MemberData(nameof(ExactFloats))]
    public void Floats_round_trip_bit_for_bit(float value)
    {
        using var dir = new TempFolder();
        var s = OpenIn(dir);
        s.SetFloat("f", value);
        s.Flush();
        float back = OpenIn(dir).GetFloat("f");
        // Compares bits, because -0 and 0 are equal as numbers and NaN differs from itself under
        // ==. Only the bits show that the sign and the special values came through.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    [InlineData(0)]
    public void Ints_round_trip(int value)
    {
        using var dir = new TempFolder();
        var s = OpenIn(dir);
        // Zero is a weak case here, since a lost key would read the same; the other rows show that
        // the value was stored.
        s.SetInt("i", value);
        s.Flush();
        Assert.Equal(value, OpenIn(dir).GetInt("i"));
    }

    [Fact]
    public void The_file_is_readable_json_with_a_version_and_one_section_per_type()
    {
        using var dir = new TempFolder();
        var s = OpenIn(dir);
        s.SetInt("Coins", 250); s.SetFloat("MusicManager", 0.7f); s.SetString("ad", "rewardedAd");
        s.Flush();

        string text = File.ReadAllText(dir.File("settings.json"));
        // The float is written in its short form, 0.7, and not as the longer digits of its exact
        // binary value. Carriage returns are dropped so that the line ending does not matter.
        Assert.Contains("\"MusicManager\": 0.7\n", text.Replace("\r", ""));
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal(250, root.GetProperty("ints").GetProperty("Coins").GetInt32());
        Assert.Equal("rewardedAd", root.GetProperty("strings").GetProperty("ad").GetString());
        // A key stands in the section of its own type only.
        Assert.False(root.GetProperty("ints").TryGetProperty("ad", out _));
    }

    [Fact]
    public void The_folder_is_created_on_the_first_write()
    {
        using var dir = new TempFolder();
        // Two levels of folders are missing. Opening reports an empty store, and the first save
        // makes the folders.
        string path = Path.Combine(dir.Path, "config", "zoltrane", "settings.json");
        var s = SettingsStore.Open(path, QuietLog());
        Assert.Equal(SettingsSource.Empty, s.LoadedFrom);
        s.SetInt("Coins", 1);
        Assert.True(s.FlushIfDirty());
        Assert.True(File.Exists(path));
    }

    // ---- when it reaches disk -----------------------------------------------------------------

    sealed class WritesInFrame : Behaviour
    {
        public int OnFrameNumber;
        public string Key = "Coins";
        public int Value;
        protected internal override void OnFrame()
        {
            // Writes in one chosen frame only, so the test knows in which frame the save has to
            // come.
            if (Runtime.Time.FrameCount == OnFrameNumber) Settings.SetInt(Key, Value);
        }
    }

    [Fact]
    public void A_write_during_a_frame_is_on_disk_when_that_frame_ends()
    {
        using var dir = new TempFolder();
        var log = QuietLog();
        var store = OpenIn(dir, log);
        using var host = new HeadlessHost(new RuntimeOptions { Settings = store, Log = log });
        host.Runtime.CreateObject("writer").AddComponent(new WritesInFrame { OnFrameNumber = 3, Value = 1234 });
        // Starts as true so that the test also fails if the draw callback never runs in frame 3.
        bool onDiskAtDraw = true;
        // Drawing comes after OnFrame and before the end-of-frame save, so a store opened here
        // must not find the key yet.
        host.OnDraw = rt => { if (rt.Time.FrameCount == 3) onDiskAtDraw = OpenIn(dir).HasKey("Coins"); };

        // Frames 1 and 2 change nothing and save nothing; the next step is frame 3.
        host.Step(2);
        Assert.Equal(0, store.SaveCount);
        host.Step();
        Assert.False(onDiskAtDraw);
        Assert.Equal(1234, OpenIn(dir).GetInt("Coins"));

        host.Step(10);
        // Ten more frames without a change leave the count at the one save of frame 3.
        Assert.Equal(1, store.SaveCount);
    }

    [Fact]
    public void Shutting_the_runtime_down_writes_what_the_last_frame_left()
    {
        using var dir = new TempFolder();
        var store = OpenIn(dir);
        var host = new HeadlessHost(new RuntimeOptions { Settings = store, Log = QuietLog() });
        host.Step();
        store.SetInt("Coins", 77);   // after the last EndFrame
        // No frame follows the change, so the save has to come from the host's shutdown.
        host.Dispose();
        Assert.Equal(77, OpenIn(dir).GetInt("Coins"));
    }

    [Fact]
    public void The_backup_holds_the_previous_file()
    {
        using var dir = new TempFolder();
        var s = OpenIn(dir);
        s.SetInt("Coins", 1); s.Flush();
        // The first save has no earlier file to keep.
        Assert.False(File.Exists(dir.File("settings.json.bak")));
        s.SetInt("Coins", 2); s.Flush();
        s.SetInt("Coins", 3); s.Flush();

        Assert.Equal(3, OpenIn(dir).GetInt("Coins"));
        // With the file gone the store falls back on the backup, which is one save behind: 2 after
        // saves of 1, 2 and 3.
        File.Delete(dir.File("settings.json"));
        var fromBackup = OpenIn(dir);
        Assert.Equal(SettingsSource.Backup, fromBackup.LoadedFrom);
        Assert.Equal(2, fromBackup.GetInt("Coins"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    // ---- kills --------------------------------------------------------------------------------

    static string Snapshot(TempFolder from, TempFolder root, string label)
    {
        // Copies the files at the folder's top level and returns the settings path in the copy.
        // The label names the new folder, so it must be unique within one test.
        string to = Path.Combine(root.Path, label);
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from.Path)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        return Path.Combine(to, "settings.json");
    }

    [Fact]
    public void A_kill_at_any_step_of_a_write_leaves_the_old_or_the_new_values_whole()
    {
        using var dir = new TempFolder();
        using var snaps = new TempFolder();
        var s = OpenIn(dir);
        s.SetInt("Coins", 100); s.SetInt("CurrentPlayer", 1); s.Flush();   // the first write has no backup step
        s.SetInt("Coins", 50); s.Flush();

        var killed = new List<(string step, string path)>();
        // Set after the first two saves, so only the third is recorded. The callback runs inside
        // Flush, and copying the folder at each step gives what a process killed there would
        // leave. The count in the label keeps the folders apart.
        s.SaveStepReached = step => killed.Add((step, Snapshot(dir, snaps, $"{killed.Count}-{step.Replace(' ', '-')}")));
        killed.Add(("before", Snapshot(dir, snaps, "before")));
        s.SetInt("Coins", 20);
        s.SetInt("PlayerCount_1", 1);
        s.Flush();

        // The order is the guarantee: the temporary file is complete before the backup is touched,
        // and the target changes last.
        Assert.Equal(new[] { "before", "temp written", "backup kept", "replaced" }, killed.Select(k => k.step));
        foreach (var (step, path) in killed)
        {
            var back = SettingsStore.Open(path, QuietLog());
            // The main file is readable at each step, so a kill does not even make the next start
            // use the backup.
            Assert.Equal(SettingsSource.File, back.LoadedFrom);
            Assert.Equal(1, back.GetInt("CurrentPlayer"));
            bool isNew = back.GetInt("Coins") == 20;
            Assert.True(isNew || back.GetInt("Coins") == 50, $"{step}: Coins {back.GetInt("Coins")}");
            // Both keys were changed in the one save, so they must turn up together: coins 20 with
            // player count 1, or coins 50 without it.
            Assert.Equal(isNew ? 1 : 0, back.GetInt("PlayerCount_1"));
            // The new values show after the replacement and at no earlier step.
            Assert.Equal(step == "replaced", isNew);
        }
    }

    [Fact]
    public void A_kill_after_any_frame_loses_nothing_written_before_it()
    {
        using var dir = new TempFolder();
        using var snaps = new TempFolder();
        var store = OpenIn(dir);
        // Progress: a key changed frame after frame is still written in every frame.
        store.SaveAtOnce("k");
        using var host = new HeadlessHost(new RuntimeOptions { Settings = store, Log = QuietLog() });
        var expected = new Dictionary<string, int>();
        // A fixed seed, so a failure comes back with the same frames and values.
        var rng = new Random(7);
        for (int frame = 1; frame <= 40; frame++)
        {
            // A few frames write several keys, most write none.
            int writes = rng.Next(4) == 0 ? rng.Next(1, 4) : 0;
            for (int w = 0; w < writes; w++)
            {
                // Only six keys are in use, so later writes often hit an earlier key, and expected
                // keeps the latest value of each.
                string key = "k" + rng.Next(6);
                int value = rng.Next(1000);
                store.SetInt(key, value);
                expected[key] = value;
            }
            host.Step();
            // Opened from a copy, so that opening, which may clean up files, cannot disturb the
            // running store's folder.
            var back = SettingsStore.Open(Snapshot(dir, snaps, "frame" + frame), QuietLog());
            foreach (var (key, value) in expected) Assert.Equal(value, back.GetInt(key));
            // The counts must match too, or an unexpected extra key would go unnoticed.
            Assert.Equal(expected.Count, back.Count);
        }
    }

    // ---- damaged files ------------------------------------------------------------------------

    static byte[] GoodFile(int coins, float volume = 0.5f)
    {
        // The bytes come from a real save in a folder of its own, so they follow the store's
        // format if it changes.
        using var dir = new TempFolder();
        var s = OpenIn(dir);
        s.SetInt("Coins", coins); s.SetFloat("MusicManager", volume); s.SetFloat("SoundManager", volume); s.SetString("ad", "rewardedAd");
        s.Flush();
        return File.ReadAllBytes(dir.File("settings.json"));
    }

    public static TheoryData<string> Damage => new() { "truncated", "zero-filled", "empty", "not json", "json array", "random bytes" };

    /// <summary>
    /// Turns a good file into a damaged one by name; a name without an arm of its own gets the last
    /// one. Those bytes follow a formula, i * 37 + 11 cut to a byte (11, 48, 85 and so on), so each
    /// run sees the same ones.
    /// </summary>
    static byte[] Damaged(string how, byte[] good) => how switch
    {
        "truncated" => good[..(good.Length / 2)],
        "zero-filled" => new byte[good.Length],
        "empty" => Array.Empty<byte>(),
        "not json" => Encoding.UTF8.GetBytes("Coins=5\nMusicManager=0.7\n"),
        "json array" => Encoding.UTF8.GetBytes("[1, 2, 3]"),
        _ => Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11)).ToArray(),
    };

    [Theory, MemberData(nameof(Damage))]
    public void A_damaged_file_is_set_aside_and_the_backup_is_used(string how)
    {
        using var dir = new TempFolder();
        // The damaged file was made with 999 coins and the backup with 500, so the number read
        // tells which of them was used.
        byte[] damaged = Damaged(how, GoodFile(999));
        File.WriteAllBytes(dir.File("settings.json"), damaged);
        File.WriteAllBytes(dir.File("settings.json.bak"), GoodFile(500));
        var log = QuietLog();

        var s = OpenIn(dir, log);

        Assert.Equal(SettingsSource.Backup, s.LoadedFrom);
        Assert.Equal(500, s.GetInt("Coins"));
        Assert.Equal(0.5f, s.GetFloat("MusicManager"));
        // Setting aside keeps the damaged bytes unchanged, for a person to look at or repair.
        Assert.Equal(damaged, File.ReadAllBytes(dir.File("settings.json.corrupt-1")));
        Assert.True(log.Contains("set " + dir.File("settings.json") + " aside", LogLevel.Warning));
        Assert.True(log.Contains("using the backup", LogLevel.Warning));

        // The first frame's end puts a good settings file back, and the good backup stays.
        Assert.True(s.FlushIfDirty());
        // Loading from the backup counts as an unsaved change, which is why the flush above had
        // something to write without any key being set.
        Assert.Equal(500, OpenIn(dir).GetInt("Coins"));
        Assert.Equal(SettingsSource.File, OpenIn(dir).LoadedFrom);
        // That save must not turn the damaged file into the backup, or the last good copy would be
        // lost.
        Assert.Equal(500, SettingsStore.Open(dir.File("settings.json.bak"), QuietLog()).GetInt("Coins"));
    }

    [Fact]
    public void With_the_file_and_the_backup_both_damaged_the_store_starts_empty()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("settings.json"), new byte[64]);
        // JSON cut off in the middle: the coins can be seen in it, yet none of it is used.
        File.WriteAllText(dir.File("settings.json.bak"), "{\"ints\": {\"Coins\": 5");
        // The first number is already taken, so the new file has to go to corrupt-2 and leave this
        // one as it is.
        File.WriteAllText(dir.File("settings.json.corrupt-1"), "an earlier casualty");
        var log = QuietLog();

        var s = OpenIn(dir, log);

        Assert.Equal(SettingsSource.Empty, s.LoadedFrom);
        Assert.Equal(0, s.Count);
        Assert.True(File.Exists(dir.File("settings.json.corrupt-2")));
        // The backup is numbered on its own, so it starts at 1 while the main file is at 2.
        Assert.True(File.Exists(dir.File("settings.json.bak.corrupt-1")));
        Assert.Equal("an earlier casualty", File.ReadAllText(dir.File("settings.json.corrupt-1")));
        Assert.True(log.Contains("starting with empty settings", LogLevel.Warning));

        using var host = new HeadlessHost(new RuntimeOptions { Settings = s, Log = log });
        // An empty start is still a working store with a path: the next frame saves as usual.
        s.SetInt("Coins", 3);
        host.Step();
        Assert.Equal(3, OpenIn(dir).GetInt("Coins"));
    }

    [Fact]
    public void Entries_of_the_wrong_kind_are_skipped_and_the_rest_is_kept()
    {
        using var dir = new TempFolder();
        // Each section mixes entries that fit its type with some that do not. The unknown section
        // "extra" and the comma after it must not make the file count as damaged.
        File.WriteAllText(dir.File("settings.json"), """
            {
              "version": 1,
              "ints": { "text": "7", "fraction": 1.5, "huge": 99999999999, "bool": true, "good_i": 3, "nested": {"a": 1} },
              "floats": { "word": "abc", "good_f": 2, "nan": "NaN" },
              "strings": { "number": 5, "null": null, "good_s": "ok" },
              "extra": [1, 2],
            }
            """);
        var log = QuietLog();

        var s = OpenIn(dir, log);

        Assert.Equal(SettingsSource.File, s.LoadedFrom);
        Assert.Equal(3, s.GetInt("good_i"));
        // A whole number is fine for a float; an int, by contrast, does not take 1.5.
        Assert.Equal(2f, s.GetFloat("good_f"));
        Assert.Equal("ok", s.GetString("good_s"));
        Assert.True(float.IsNaN(s.GetFloat("nan")));
        // Kept are good_i, good_f, nan and good_s.
        Assert.Equal(4, s.Count);
        foreach (var key in new[] { "text", "fraction", "huge", "bool", "nested", "word", "number", "null" })
            Assert.False(s.HasKey(key), key);
        Assert.True(log.Contains("\"fraction\" under ints is not a 32-bit integer", LogLevel.Warning));
        Assert.True(log.Contains("\"number\" under strings is not a string", LogLevel.Warning));
        // Bad entries cost only themselves. Setting the file aside is for one that cannot be read
        // as settings at all.
        Assert.False(File.Exists(dir.File("settings.json.corrupt-1")));
    }

    [Fact]
    public void A_key_in_two_sections_keeps_the_last_with_a_warning()
    {
        using var dir = new TempFolder();
        // The strings section comes later in the file, so its "k" wins and the int is dropped, as
        // a key has one type.
        File.WriteAllText(dir.File("settings.json"), """{"ints":{"k":1},"strings":{"k":"s"}}""");
        var log = QuietLog();
        var s = OpenIn(dir, log);
        Assert.Equal("s", s.GetString("k"));
        Assert.Equal(0, s.GetInt("k"));
        Assert.True(log.Contains("appears more than once", LogLevel.Warning));
    }

    [Fact]
    public void A_section_of_the_wrong_kind_is_skipped()
    {
        using var dir = new TempFolder();
        // Neither a version that is not a number nor an int section that is a number keeps the
        // floats from being read.
        File.WriteAllText(dir.File("settings.json"), """{"version":"one","ints":5,"floats":{"MusicManager":0.25}}""");
        var log = QuietLog();
        var s = OpenIn(dir, log);
        Assert.Equal(SettingsSource.File, s.LoadedFrom);
        Assert.Equal(0.25f, s.GetFloat("MusicManager"));
        Assert.True(log.Contains("\"ints\" is not an object", LogLevel.Warning));
    }

    [Fact]
    public void A_settings_path_that_is_a_folder_is_set_aside_too()
    {
        using var dir = new TempFolder();
        // A folder cannot be read as a file or replaced by one, so it has to be moved away before
        // a save can succeed.
        Directory.CreateDirectory(dir.File("settings.json"));
        var s = OpenIn(dir);
        Assert.Equal(SettingsSource.Empty, s.LoadedFrom);
        Assert.True(Directory.Exists(dir.File("settings.json.corrupt-1")));
        s.SetInt("Coins", 9);
        Assert.True(s.FlushIfDirty());
        Assert.Equal(9, OpenIn(dir).GetInt("Coins"));
    }

    // ---- hostile files -------------------------------------------------------------------------

    [DllImport("libc", SetLastError = true)] static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>
    /// One settings file a user, a crash or a prank may leave, and what opening and the next save make
    /// of it. A good backup (500 coins, both volumes 0.5) lies beside every one of them.
    /// </summary>
    internal sealed record HostileFile(
        string Name,
        Action<TempFolder> Make,
        SettingsSource From,
        int Coins,
        float Music,
        float Sound,
        string? Warning,
        bool SetAside = false,
        bool Rejected = false,
        int? CoinsStoredAfterSave = null,
        string? LinkTarget = null);

    /// <summary>
    /// Holds on to the bound sockets, so that none is collected and closed while a test still needs
    /// its file.
    /// </summary>
    static readonly List<System.Net.Sockets.Socket> OpenSockets = new();

    static Action<TempFolder> Text(string json) => dir => File.WriteAllText(dir.File("settings.json"), json);
    /// <summary>
    /// Latin-1 turns each character up to U+00FF into the one byte of that value, so a test can
    /// write bytes that UTF-8 would never produce, such as 0xFF.
    /// </summary>
    static Action<TempFolder> Bytes(string latin1) => dir => File.WriteAllBytes(dir.File("settings.json"), Encoding.Latin1.GetBytes(latin1));

    /// <summary>
    /// Each row gives the source and the three values expected after the limits are set, then the
    /// text of the one warning, or null for no warning at all. Rows that use the backup expect its
    /// 500 and 0.5; rows read from the file have 0 for what it lacks. Names must be unique, as the
    /// test finds its row by name.
    /// </summary>
    static readonly HostileFile[] HostileFiles =
    {
        // Bytes that are not UTF-8: a string value, a key, a number's text.
        new("invalid UTF-8 in a string", Bytes("{\"ints\":{\"Coins\":999},\"strings\":{\"ad\":\"\xff\"}}"), SettingsSource.Backup, 500, 0.5f, 0.5f, "not valid UTF-8", SetAside: true),
        new("invalid UTF-8 in a key", Bytes("{\"ints\":{\"Co\xffins\":999}}"), SettingsSource.Backup, 500, 0.5f, 0.5f, "not valid UTF-8", SetAside: true),
        new("invalid UTF-8 in a number", Bytes("{\"ints\":{\"Coins\":9\u00ff9}}"), SettingsSource.Backup, 500, 0.5f, 0.5f, "not valid UTF-8", SetAside: true),
        // Not a regular file: opening must neither wait nor read forever.
        new("a named pipe", dir => Assert.Equal(0, mkfifo(dir.File("settings.json"), Convert.ToInt32("644", 8))), SettingsSource.Backup, 500, 0.5f, 0.5f, "not a regular file", SetAside: true),
        new("a socket", dir =>
        {
            // Kept open: closing a bound socket removes its file.
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            // Binding creates the socket's file at the settings path.
            socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(dir.File("settings.json")));
            lock (OpenSockets) OpenSockets.Add(socket);
        }, SettingsSource.Backup, 500, 0.5f, 0.5f, "not a regular file", SetAside: true),
        new("a link to a device", dir => File.CreateSymbolicLink(dir.File("settings.json"), "/dev/zero"), SettingsSource.Backup, 500, 0.5f, 0.5f, "not a regular file", SetAside: true),
        // Whole numbers however written; a fraction or a number beyond 32 bits is skipped, and the file kept as read.
        new("coins written 1500.0", Text("""{"ints":{"Coins":1500.0}}"""), SettingsSource.File, 1500, 0f, 0f, null, CoinsStoredAfterSave: 1500),
        new("coins written 1.5e3", Text("""{"ints":{"Coins":1.5e3}}"""), SettingsSource.File, 1500, 0f, 0f, null, CoinsStoredAfterSave: 1500),
        new("coins written 1500.5", Text("""{"ints":{"Coins":1500.5,"Cam_Zoom":1}}"""), SettingsSource.File, 0, 0f, 0f, "(1500.5); skipped", Rejected: true, CoinsStoredAfterSave: 0),
        new("coins beyond 32 bits", Text("""{"ints":{"Coins":4294967296}}"""), SettingsSource.File, 0, 0f, 0f, "not a 32-bit integer", Rejected: true, CoinsStoredAfterSave: 0),
        // Values outside their meaning read clamped and stay stored until the game writes them.
        new("negative coins", Text("""{"ints":{"Coins":-50}}"""), SettingsSource.File, 0, 0f, 0f, "\"Coins\" holds -50", CoinsStoredAfterSave: -50),
        new("volumes of -5 and 40", Text("""{"floats":{"MusicManager":-5,"SoundManager":40}}"""), SettingsSource.File, 0, 0f, 1f, "\"SoundManager\" holds 40"),
        new("a volume beyond the float range", Text("""{"floats":{"MusicManager":1e39,"SoundManager":0.25}}"""), SettingsSource.File, 0, 0f, 0.25f, "not a 32-bit float", Rejected: true),
        new("a volume that is NaN", Text("""{"floats":{"MusicManager":"NaN","SoundManager":"-Infinity"}}"""), SettingsSource.File, 0, 0.7f, 0f, "\"MusicManager\" holds NaN"),
        // A link to a file elsewhere is read, and written through.
        new("a link to a file elsewhere", dir =>
        {
            Directory.CreateDirectory(dir.File("dotfiles"));
            File.WriteAllText(dir.File("dotfiles/zoltrane.json"), """{"ints":{"Coins":999},"floats":{"MusicManager":0.25}}""");
            // The link is relative, so it is resolved from the folder it lies in.
            File.CreateSymbolicLink(dir.File("settings.json"), "dotfiles/zoltrane.json");
        }, SettingsSource.File, 999, 0.25f, 0f, null, CoinsStoredAfterSave: 999, LinkTarget: "dotfiles/zoltrane.json"),
    };

    public static TheoryData<string> HostileFileNames => new(HostileFiles.Select(h => h.Name));

    [Theory, MemberData(nameof(HostileFileNames))]
    public async Task A_hostile_settings_file_never_stops_the_start_and_loses_nothing_it_holds(string name)
    {
        var c = HostileFiles.Single(h => h.Name == name);
        using var dir = new TempFolder();
        // The backup is there before the odd file is made, so a wrong fallback would show as 500
        // coins.
        File.WriteAllBytes(dir.File("settings.json.bak"), GoodFile(500, volume: 0.5f));
        c.Make(dir);
        // Read only for the rows that need it: reading a pipe would wait for a writer, and
        // /dev/zero never ends.
        byte[]? original = c.Rejected ? File.ReadAllBytes(dir.File("settings.json")) : null;
        var log = QuietLog();

        // A pipe at the settings path once hung the start: the open must come back, and soon.
        var opening = Task.Run(() => OpenIn(dir, log));
        // The open runs as a task of its own, so one that hangs fails this check after ten seconds
        // instead of holding up the run.
        var first = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(first == opening, $"{name}: opening did not return");
        var s = await opening;
        // Limits act when a value is read, not when the file is loaded, so they can be set after
        // opening. With these, -5 reads as 0, 40 as 1, NaN as 0.7 and -Infinity as 0.
        s.Limit("Coins", 0, int.MaxValue);
        s.Limit("MusicManager", 0f, 1f, ifNaN: 0.7f);
        s.Limit("SoundManager", 0f, 1f, ifNaN: 0.7f);

        Assert.Equal(c.From, s.LoadedFrom);
        Assert.Equal(c.Coins, s.GetInt("Coins"));
        Assert.Equal(c.Music, s.GetFloat("MusicManager"));
        Assert.Equal(c.Sound, s.GetFloat("SoundManager"));
        s.GetInt("Coins"); s.GetFloat("MusicManager"); s.GetFloat("SoundManager");   // read again: no second warning
        if (c.Warning == null) Assert.Equal(0, log.Count(LogLevel.Warning));
        else
        {
            Assert.True(log.Contains(c.Warning, LogLevel.Warning), $"{name}: no warning with \"{c.Warning}\"");
            // The three keys have each been read twice by now, and the warning must still be there
            // only once.
            Assert.Equal(1, log.Recent().Count(e => e.Level == LogLevel.Warning && e.Message.Contains(c.Warning)));
        }
        Assert.Equal(0, log.Count(LogLevel.Error));
        // IsLink also counts a link whose target is missing, for which Path.Exists gives false.
        Assert.Equal(c.SetAside, Path.Exists(dir.File("settings.json.corrupt-1")) || IsLink(dir.File("settings.json.corrupt-1")));
        // The two outcomes differ: a file that cannot be used is moved aside, while one with
        // single bad entries is used and a copy of it kept as rejected-1.
        Assert.Equal(c.Rejected, File.Exists(dir.File("settings.json.rejected-1")));
        if (c.Rejected)
        {
            // The copy has the bytes from before the opening, including the entries that the next
            // save will drop.
            Assert.Equal(original, File.ReadAllBytes(dir.File("settings.json.rejected-1")));
            Assert.True(log.Contains($"skipped (the file as read is kept as {dir.File("settings.json.rejected-1")}", LogLevel.Warning));
        }

        // The next save keeps what was read and leaves no temporary file.
        s.SetInt("Cam_Zoom", 2);
        Assert.True(s.FlushIfDirty());
        var back = OpenIn(dir);
        Assert.Equal(SettingsSource.File, back.LoadedFrom);
        Assert.Equal(2, back.GetInt("Cam_Zoom"));
        // The reopened store has no limits set, so it shows the stored number: -50 is still -50
        // although the game read 0. A row without a value of its own expects the coins that were
        // read.
        Assert.Equal(c.CoinsStoredAfterSave ?? c.Coins, back.GetInt("Coins"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp", SearchOption.AllDirectories));
        if (c.LinkTarget != null)
        {
            // The save went through the link: it is still a link to the same place, and the file
            // behind it holds the new key beside its old coins.
            Assert.Equal(c.LinkTarget, new FileInfo(dir.File("settings.json")).LinkTarget);
            var target = SettingsStore.Open(dir.File(c.LinkTarget), QuietLog());
            Assert.Equal(2, target.GetInt("Cam_Zoom"));
            Assert.Equal(999, target.GetInt("Coins"));
        }
    }

    static bool IsLink(string path)
    {
        // LinkTarget is null for anything that is not a link, and a path that cannot be examined
        // counts as none.
        try { return new FileInfo(path).LinkTarget != null; }
        catch (IOException) { return false; }
    }

    [Fact]
    public void A_clamped_value_is_written_only_once_the_game_sets_the_key()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("settings.json"), """{"ints":{"Coins":-50}}""");
        var log = QuietLog();
        var s = OpenIn(dir, log);
        s.Limit("Coins", 0, int.MaxValue);

        // A ride's coins go onto the balance as it reads: 0, not -50.
        s.SetInt("Coins", s.GetInt("Coins") + 30);
        Assert.True(s.FlushIfDirty());
        // The sum starts from the clamped balance, 0 + 30 = 30; from the stored one it would have
        // been -20.
        Assert.Equal(30, OpenIn(dir).GetInt("Coins"));
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    // ---- when the game ends -------------------------------------------------------------------

    public static TheoryData<string> WaysToEnd => new() { "shutdown", "quit" };

    [Theory, MemberData(nameof(WaysToEnd))]
    public void A_save_that_failed_is_tried_again_when_the_game_ends(string how)
    {
        Assert.True(File.Exists("/dev/full"), "this test needs /dev/full");
        using var dir = new TempFolder();
        var log = QuietLog();
        var store = OpenIn(dir, log);
        // Without this a second change soon after the first could be held back, and the failing
        // save would not fall in the frame the test expects.
        store.SaveAtOnce("Coins");
        var host = new HeadlessHost(new RuntimeOptions { Settings = store, Log = log });
        store.SetInt("Coins", 10);
        host.Step();

        // The disk is full for one save; the coins earned then are only in memory...
        File.CreateSymbolicLink(TempFile(dir), "/dev/full");
        store.SetInt("Coins", 20);
        host.Step();
        Assert.True(store.SaveFailing);
        // ...and the space is back (the failed write removed its temporary file), with no change since.
        host.Step(5);
        // Five frames with room on the disk again and still the old value: a failed save is not
        // repeated by itself while nothing changes.
        Assert.Equal(10, OpenIn(dir).GetInt("Coins"));

        // Both cases end in Dispose; this one asks the game to quit first.
        if (how == "quit") host.Runtime.App.Quit();
        host.Dispose();

        // The 20 was only in memory until now, so it got to disk through the extra try at the end.
        Assert.Equal(20, OpenIn(dir).GetInt("Coins"));
        Assert.False(store.SaveFailing);
    }

    // ---- bursts -------------------------------------------------------------------------------

    /// <summary>Writes a new value of a float key in every frame tick while <see cref="Frames"/> last, as a dragged slider does.</summary>
    sealed class Dragger : Behaviour
    {
        public string Key = "MusicManager";
        public int Frames;
        public int Done;
        protected internal override void OnFrame()
        {
            // Stops after the given number of frames, which leaves the last value at Frames /
            // 1000.
            if (Done >= Frames) return;
            Done++;
            // Differs from the value before in each frame, so the store cannot pass it over as
            // unchanged.
            Settings.SetFloat(Key, Done / 1000f);
        }
    }

    /// <summary>
    /// Builds a host and a store and notes the game time of each completed save, taking "replaced"
    /// as the moment the file is in place. The caller owns the host and has to dispose of it.
    /// </summary>
    static (HeadlessHost host, SettingsStore store, List<double> saves) Burst(TempFolder dir, ScriptedInput? input = null)
    {
        var store = OpenIn(dir);
        var host = new HeadlessHost(new RuntimeOptions { Settings = store, Log = QuietLog() });
        input?.AttachTo(host);
        var saves = new List<double>();
        store.SaveStepReached = step => { if (step == "replaced") saves.Add(host.Runtime.Time.UnscaledTimeAsDouble); };
        return (host, store, saves);
    }

    [Fact]
    public void A_key_dragged_for_two_seconds_is_saved_at_most_four_times_a_second_and_its_last_value_soon_after()
    {
        using var dir = new TempFolder();
        var (host, store, saves) = Burst(dir);
        using var _ = host;
        host.Step();
        var drag = host.Runtime.CreateObject("drag").AddComponent(new Dragger { Frames = 120 });
        host.Step(120);
        int duringDrag = saves.Count;
        double lastChange = host.Runtime.Time.UnscaledTimeAsDouble;
        // Half a second without changes, at the 60 frames a second that make 120 frames two
        // seconds: time enough for the held-back last value to be saved.
        host.Step(30);

        // Four saves a second for two seconds make 8, and one more for the first change, which
        // does not wait. At least 2 shows that saving also goes on during the drag.
        Assert.InRange(duringDrag, 2, 9);
        // The tiny allowance is for rounding in the sums of frame times, not for saves that come
        // early.
        for (int i = 1; i < saves.Count; i++) Assert.True(saves[i] - saves[i - 1] >= 0.25 - 1e-9, $"saves {saves[i - 1]:0.000} and {saves[i]:0.000} s");
        Assert.True(saves[^1] <= lastChange + 0.5, $"the last value was saved {saves[^1] - lastChange:0.000} s after the last change");
        // The last of 120 values, 120 / 1000.
        Assert.Equal(0.12f, OpenIn(dir).GetFloat("MusicManager"));
        Assert.False(store.HasUnsavedChanges);
    }

    public static TheoryData<string> SaveAtOnceMoments => new() { "pointer lifted", "focus lost", "scene switch", "quit" };

    [Theory, MemberData(nameof(SaveAtOnceMoments))]
    public void A_held_back_value_is_saved_at_once_when(string moment)
    {
        using var dir = new TempFolder();
        var input = new ScriptedInput();
        var (host, store, saves) = Burst(dir, input);
        using var _ = host;
        host.Runtime.Scenes.Register(1, "other", rt => rt.CreateObject("empty"));
        // The button is down from the start, so lifting it is an event the test can bring about
        // later.
        input.MoveMouse(new System.Numerics.Vector2(50, 50)).MouseDown();
        host.Step(30);
        host.Runtime.CreateObject("drag").AddComponent(new Dragger { Frames = 3 });
        host.Step(3);                                   // the first change is saved; the next two wait
        // Makes sure a value really is being held back, or the checks below would prove nothing.
        Assert.True(store.HasUnsavedChanges);

        switch (moment)
        {
            case "pointer lifted": input.MouseUp(); break;
            case "focus lost": input.Focus(false); break;
            case "scene switch": host.Runtime.Scenes.LoadScene(1); break;
            case "quit": host.Runtime.App.Quit(); break;
        }
        // One frame is far less than the quarter second between saves, so a save in it comes from
        // the moment and not from the time that has passed.
        host.Step();

        Assert.False(store.HasUnsavedChanges);
        // The last of the three values, 3 / 1000, is on disk and not just the first one.
        Assert.Equal(0.003f, OpenIn(dir).GetFloat("MusicManager"));
    }

    [Fact]
    public void Progress_changed_during_a_drag_is_saved_at_the_end_of_its_frame()
    {
        using var dir = new TempFolder();
        var (host, store, saves) = Burst(dir);
        using var _ = host;
        // Marks the coins as a key that does not wait, while the dragged volume keeps its spacing.
        store.SaveAtOnce("Coins");
        host.Step();
        host.Runtime.CreateObject("drag").AddComponent(new Dragger { Frames = 60 });
        host.Step(10);
        // Coins change in two frames running, as a purchase right after a ride's pay-out might.
        store.SetInt("Coins", 100);
        host.Step();
        Assert.Equal(100, OpenIn(dir).GetInt("Coins"));
        store.SetInt("Coins", 40);
        host.Step();
        // The two coin saves are one frame apart, in the middle of a drag, so neither was held
        // back by the other or by the volume.
        Assert.Equal(40, OpenIn(dir).GetInt("Coins"));
    }

    // ---- two copies at once -------------------------------------------------------------------

    [Fact]
    public void Temporary_files_of_a_killed_run_are_removed_on_opening_and_a_live_copy_keeps_its_own()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("settings.json"), GoodFile(70));
        // A pid that is not running (beyond the kernel's limit), one that is (this test's parent
        // tree has pid 1), and the names older builds used.
        foreach (var stale in new[] { "settings.json.4194305.tmp", "settings.json.bak.4194305.tmp", "settings.json.tmp", "settings.json.bak.tmp" })
            File.WriteAllText(dir.File(stale), "half a save");
        // Pid 1 is a running process, so this file may be a save in progress and must stay.
        File.WriteAllText(dir.File("settings.json.1.tmp"), "another copy's save in progress");

        var s = OpenIn(dir);

        Assert.Equal(70, s.GetInt("Coins"));
        // The four stale files are gone, those of the backup included, and the running process's
        // file is the only one left.
        Assert.Equal(new[] { "settings.json.1.tmp" }, Directory.GetFiles(dir.Path, "*.tmp").Select(Path.GetFileName));
    }

    [Fact]
    public void Two_stores_saving_one_file_at_once_both_succeed_and_the_file_is_always_one_store_s_whole()
    {
        using var dir = new TempFolder();
        const int Keys = 40, Rounds = 30;
        // Both are opened before either writes: opening clears temporary files, a live writer's too.
        var stores = new[] { OpenIn(dir), OpenIn(dir) };
        var problems = new System.Collections.Concurrent.ConcurrentQueue<string>();
        int writing = stores.Length;
        var writers = stores.Select((store, who) => new Thread(() =>
        {
            for (int round = 1; round <= Rounds; round++)
            {
                // All forty keys get the same number, 1001 to 1030 from the first store and 2001
                // to 2030 from the second. A file with two different numbers is therefore a mix of
                // two saves.
                for (int k = 0; k < Keys; k++) store.SetInt($"k{k}", (who + 1) * 1000 + round);
                // Flush writes at once, with no frame and no spacing between saves, so the two
                // threads meet as often as possible.
                if (!store.Flush()) problems.Enqueue($"store {who}: save {round} failed");
            }
            Interlocked.Decrement(ref writing);
        })).ToList();
        foreach (var w in writers) w.Start();

        // Read as bytes, not through a store, which would open the file as a game starting up does.
        void Check(string name)
        {
            // The backup does not exist until a second save has been made, so a missing file is no
            // problem here.
            if (!File.Exists(dir.File(name))) return;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(dir.File(name)));
            var values = doc.RootElement.GetProperty("ints").EnumerateObject().Select(p => p.Value.GetInt32()).Distinct().ToList();
            // One distinct value shows that the save is of one piece, and the count that no key is
            // missing.
            if (values.Count != 1 || doc.RootElement.GetProperty("ints").EnumerateObject().Count() != Keys)
                problems.Enqueue($"{name} mixes two saves: {string.Join(", ", values)}");
        }
        while (Volatile.Read(ref writing) > 0)
        {
            Check("settings.json");
            Check("settings.json.bak");
        }
        // Joined before the last checks, so no save is under way when temporary files are looked
        // for.
        foreach (var w in writers) w.Join();

        Assert.Empty(problems);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
        // Whichever store saved last wins, and its last round has the number 1030 or 2030.
        Assert.Contains(OpenIn(dir).GetInt("k0"), new[] { 1000 + Rounds, 2000 + Rounds });
    }

    // ---- disks that refuse --------------------------------------------------------------------

    [Fact]
    public void A_folder_that_cannot_be_created_logs_one_error_and_the_game_goes_on()
    {
        using var dir = new TempFolder();
        // A regular file where the folder should be: refused even for root, unlike chmod.
        File.WriteAllText(dir.File("blocker"), "not a folder");
        string path = Path.Combine(dir.File("blocker"), "zoltrane", "settings.json");
        var log = QuietLog();
        var store = SettingsStore.Open(path, log);
        using var host = new HeadlessHost(new RuntimeOptions { Settings = store, Log = log });

        // Five changes, each with three frames after it, give the store five reasons to try and
        // fail.
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("Coins", i);
            host.Step(3);
        }

        // Only the first failure is an error in the log; repeating it for each change would flood
        // it.
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.True(log.Contains("could not save " + path, LogLevel.Error));
        Assert.True(store.SaveFailing);
        // The values live on in memory, so the game still reads the last one set, 4.
        Assert.Equal(4, store.GetInt("Coins"));
        Assert.Equal(15, host.Frame);
    }

    [Fact]
    public void A_failed_write_is_tried_again_only_after_the_next_change()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("blocker"), "");
        var log = QuietLog();
        var store = SettingsStore.Open(Path.Combine(dir.File("blocker"), "settings.json"), log);
        var attempts = 0;
        // Counts attempts by their log lines, since the first failure is worded differently from
        // those that follow it.
        log.Logged += e => { if (e.Message.StartsWith("settings: could not save") || e.Message.StartsWith("settings: save still failing")) attempts++; };

        store.SetInt("Coins", 1);
        // Ten flushes, one attempt: a failed change is not tried again in each frame, which would
        // hammer a bad disk.
        for (int i = 0; i < 10; i++) store.FlushIfDirty();
        Assert.Equal(1, attempts);
        store.SetInt("Coins", 2);
        for (int i = 0; i < 10; i++) store.FlushIfDirty();
        Assert.Equal(2, attempts);
        // The value still counts as unsaved, so a later change or the end of the game can bring it
        // to disk.
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void A_full_disk_keeps_the_old_file_and_a_later_write_recovers()
    {
        Assert.True(File.Exists("/dev/full"), "this test needs /dev/full");
        using var dir = new TempFolder();
        var log = QuietLog();
        var store = OpenIn(dir, log);
        store.SetInt("Coins", 10);
        // Puts a good file in place first, so there is something for the failed save to spoil.
        Assert.True(store.Flush());

        // The temporary file lands on a device that is always full.
        File.CreateSymbolicLink(TempFile(dir), "/dev/full");
        store.SetInt("Coins", 20);
        Assert.False(store.FlushIfDirty());

        Assert.True(log.Contains("could not save", LogLevel.Error));
        Assert.Equal(10, OpenIn(dir).GetInt("Coins"));
        Assert.Equal(20, store.GetInt("Coins"));
        // The link is gone, removed by the failed save, so the next one opens an ordinary
        // temporary file and can succeed.
        Assert.False(File.Exists(TempFile(dir)));

        // A change to a different key sets off the new try. A save writes the whole store, so the
        // 20 that failed before goes with it.
        store.SetInt("CurrentPlayer", 2);
        Assert.True(store.FlushIfDirty());
        Assert.False(store.SaveFailing);
        Assert.True(log.Contains("saved " + dir.File("settings.json") + " again", LogLevel.Info));
        var back = OpenIn(dir);
        Assert.Equal(20, back.GetInt("Coins"));
        Assert.Equal(2, back.GetInt("CurrentPlayer"));
    }

    [Fact]
    public void No_path_gives_a_store_in_memory_with_an_error_line()
    {
        var log = QuietLog();
        // A path of blanks counts as no path, so the store keeps its values in memory and says so
        // in the log.
        var s = SettingsStore.Open("  ", log);
        Assert.Null(s.FilePath);
        Assert.Equal(SettingsSource.Memory, s.LoadedFrom);
        s.SetInt("Coins", 5);
        // Reports success although no file is written, so callers need no special case for a store
        // without one.
        Assert.True(s.FlushIfDirty());
        Assert.Equal(5, s.GetInt("Coins"));
        Assert.True(log.Contains("no settings path", LogLevel.Error));
    }

    // ---- where the file lives -----------------------------------------------------------------

    [Theory]
    [InlineData("/xdg/config", "/home/rider", "/xdg/config/zoltrane/settings.json")]
    [InlineData(null, "/home/rider", "/home/rider/.config/zoltrane/settings.json")]
    [InlineData("", "/home/rider", "/home/rider/.config/zoltrane/settings.json")]
    [InlineData("relative/config", "/home/rider", "/home/rider/.config/zoltrane/settings.json")]
    public void The_default_path_follows_the_config_home(string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        // The lookup is passed in, so the real environment plays no part. A config home that is
        // null, empty or relative is passed over, and the path is then made from the home folder
        // and .config.
        Assert.Equal(expected, SettingsStore.DefaultPath("zoltrane", v => env.GetValueOrDefault(v)));
    }
}
