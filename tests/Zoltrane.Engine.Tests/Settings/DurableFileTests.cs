/*
 * Checks that DurableFile replaces a file whole or leaves the old one as it was, with no temporary
 * file of its own left behind. Plain writes run through both overloads; failing writes come from
 * the Failures table, whose entries prepare the folder and then write to it. Further tests cover
 * staging, where only a commit touches the target, and writers working at the same time. The tests
 * work in a TempFolder of their own and compare the target's bytes and the folder's listing.
 */
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Zoltrane.Engine.Tests.Settings;

// /dev/full, file modes and the file-system user id are Linux's.
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class DurableFileTests
{
    /// <summary>
    /// Read and enter for everyone, write for no one: entries can be listed and opened, but none
    /// can be made, renamed or removed.
    /// </summary>
    const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
                                  | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>
    /// Old and New differ in length as well as in text, so a cut or mixed file equals neither.
    /// </summary>
    static readonly byte[] Old = Encoding.UTF8.GetBytes("the old file, whole\n");
    static readonly byte[] New = Encoding.UTF8.GetBytes("the new file, which is longer than the old one\n");

    /// <summary>Every name in <paramref name="dir"/> and below, relative to it, sorted.</summary>
    static string[] Listing(TempFolder dir) =>
        Directory.EnumerateFileSystemEntries(dir.Path, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(dir.Path, p)).Order(StringComparer.Ordinal).ToArray();

    public static TheoryData<string> Forms => new() { "bytes", "stream" };

    static void WriteNewBy(string form, string path)
    {
        if (form == "bytes") DurableFile.Write(path, New);
        else DurableFile.Write(path, s => s.Write(New));
    }

    [Theory, MemberData(nameof(Forms))]
    public void A_write_replaces_the_target_whole_and_leaves_nothing_beside_it(string form)
    {
        using var dir = new TempFolder();
        string target = dir.File("file.bin");

        // The first write finds no target and has to create it; the second, below, replaces an
        // existing one.
        WriteNewBy(form, target);
        Assert.Equal(New, File.ReadAllBytes(target));

        File.WriteAllBytes(target, Old);
        WriteNewBy(form, target);
        Assert.Equal(New, File.ReadAllBytes(target));
        Assert.Equal(new[] { "file.bin" }, Listing(dir));
    }

    // ---- failures -----------------------------------------------------------------------------

    /// <summary>A way for a write to fail: sets the folder up, then makes the write.</summary>
    sealed record Failure(string Name, Type Thrown, Action<TempFolder, string> Arrange, Action<string> Write);

    /// <summary>
    /// The name is a key: the theory finds its entry by it, so names must be unique, and one that
    /// begins with "the name" also gets the 255-letter target. Arrange runs after the old file is
    /// written and the write follows it.
    /// </summary>
    static readonly Failure[] Failures =
    {
        new("the writer fails halfway", typeof(InvalidOperationException), (_, _) => { }, target => DurableFile.Write(target, s =>
        {
            // Half of the new bytes are already out when the exception comes, so there is a
            // partial temporary file to clean up.
            s.Write(New, 0, New.Length / 2);
            throw new InvalidOperationException("the writer gave up");
        })),
        new("the disk is full", typeof(IOException), (_, target) =>
        {
            Assert.True(File.Exists("/dev/full"), "this test needs /dev/full");
            // Writes to /dev/full fail for lack of space. The link lies where DurableFile will
            // open its temporary file, so the write goes to that device.
            File.CreateSymbolicLink(DurableFile.TemporaryName(target), "/dev/full");
        }, target => DurableFile.Write(target, New)),
        new("the target is a folder", typeof(IOException), (_, target) =>
        {
            // The old file gives way to a folder that is not empty, which a rename cannot replace.
            // The old bytes go into a file inside it, where the last check of the test looks for
            // them.
            File.Delete(target);
            Directory.CreateDirectory(target);
            File.WriteAllBytes(Path.Combine(target, "inside"), Old);
        }, target => DurableFile.Write(target, New)),
        new("the folder is read-only", typeof(UnauthorizedAccessException), (dir, _) => File.SetUnixFileMode(dir.Path, ReadOnly),
            target => WithoutOverride(() => DurableFile.Write(target, New))),
        new("the name leaves no room for the temporary suffix", typeof(PathTooLongException), (_, _) => { }, target => DurableFile.Write(target, New)),
        new("the file must be new", typeof(IOException), (_, _) => { }, target => DurableFile.WriteNew(target, New)),
    };

    public static TheoryData<string> FailureNames => new(Failures.Select(f => f.Name));

    [Theory, MemberData(nameof(FailureNames))]
    public void A_failed_write_reaches_the_caller_and_leaves_the_old_file_and_no_temporary_file(string name)
    {
        var failure = Failures.Single(f => f.Name == name);
        using var dir = new TempFolder();
        // A file name at the system's limit of 255 bytes: the target can be, its temporary file cannot.
        string target = dir.File(name.StartsWith("the name", StringComparison.Ordinal) ? new string('n', 255) : "file.bin");
        File.WriteAllBytes(target, Old);
        failure.Arrange(dir, target);
        // In the full-disk case Arrange itself puts a link with the temporary name there. It is
        // left out because the failed write is expected to remove it, and the later listing is
        // compared unfiltered.
        var before = Listing(dir).Where(n => !n.EndsWith(".tmp", StringComparison.Ordinal)).ToArray();

        var thrown = Record.Exception(() => failure.Write(target));
        // Accepts derived exceptions as well. When nothing was thrown the recorded exception is
        // null and the check fails.
        Assert.IsAssignableFrom(failure.Thrown, thrown);

        // The owner gets the write permission back, without which the TempFolder could not delete
        // its contents; its Dispose swallows an IOException but not a refused access.
        File.SetUnixFileMode(dir.Path, ReadOnly | UnixFileMode.UserWrite);
        Assert.Equal(before, Listing(dir));
        Assert.Equal(Old, File.ReadAllBytes(Directory.Exists(target) ? Path.Combine(target, "inside") : target));
    }

    [DllImport("libc")] static extern uint geteuid();
    [DllImport("libc")] static extern int setfsuid(int fsuid);

    /// <summary>
    /// Runs <paramref name="act"/> as a user with no power over the folder's permissions: root writes into a
    /// read-only folder anyway, so for root it runs on a thread of its own whose file access is checked as
    /// the unprivileged user's (that setting belongs to the one thread, which ends after it).
    /// </summary>
    static void WithoutOverride(Action act)
    {
        // An ordinary user is already bound by the folder's permissions, so the action runs
        // directly on this thread.
        if (geteuid() != 0) { act(); return; }
        Exception? thrown = null;
        bool dropped = false;
        var thread = new Thread(() =>
        {
            const int Nobody = 65534;
            setfsuid(Nobody);
            // setfsuid reports no error, it returns the id in force before the call. An id of -1
            // is not valid and changes nothing, so this call just reads what the first one
            // achieved.
            dropped = setfsuid(-1) == Nobody;
            try
            {
                // Without the drop the write would run with root's power and succeed, so it is not
                // run and the assertion after Join reports why.
                if (dropped) act();
            }
            catch (Exception e) { thrown = e; }
            finally { setfsuid(0); }
        });
        thread.Start();
        thread.Join();
        Assert.True(dropped, "this test needs to check file access as an unprivileged user");
        // An exception left uncaught on the thread would end the process. It is carried over and
        // thrown here with its stack trace, so Record.Exception sees it as if thrown directly.
        if (thrown != null) ExceptionDispatchInfo.Throw(thrown);
    }

    // ---- staging ------------------------------------------------------------------------------

    sealed class WatchedStorage : IDurableStorage
    {
        public readonly List<(string Folder, byte[] Target)> Syncs = new();
        public string Target = "";
        /// <summary>
        /// Reads the target at the moment of the sync, which is what shows whether the rename came
        /// first.
        /// </summary>
        public void SyncFolder(string folder) => Syncs.Add((folder, File.ReadAllBytes(Target)));
    }

    [Fact]
    public void A_staged_file_replaces_the_target_only_when_committed_and_the_folder_is_synced_after_the_rename()
    {
        using var dir = new TempFolder();
        string target = dir.File("file.bin");
        File.WriteAllBytes(target, Old);

        // Disposed without a commit: the new bytes were in the temporary file only, and that file
        // goes with the object.
        using (var dropped = DurableFile.Stage(target, New))
            Assert.Equal(New, File.ReadAllBytes(dropped.TemporaryPath));
        Assert.Equal(Old, File.ReadAllBytes(target));
        Assert.Equal(new[] { "file.bin" }, Listing(dir));

        var storage = new WatchedStorage { Target = target };
        using (var kept = DurableFile.Stage(target, New))
        {
            Assert.Equal(Old, File.ReadAllBytes(target));
            kept.Commit(storage);
        }
        Assert.Equal(New, File.ReadAllBytes(target));
        var sync = Assert.Single(storage.Syncs);
        Assert.Equal(dir.Path, sync.Folder);
        // The target already held the new bytes when the folder was synced, so the rename is
        // covered by the sync.
        Assert.Equal(New, sync.Target);
        Assert.Equal(new[] { "file.bin" }, Listing(dir));
    }

    // ---- writers at once ----------------------------------------------------------------------

    [Fact]
    public void The_temporary_file_carries_the_process_id_and_another_copy_s_is_left_alone()
    {
        using var dir = new TempFolder();
        string target = dir.File("file.bin");
        Assert.Equal($"{target}.{Environment.ProcessId}.tmp", DurableFile.TemporaryName(target));
        // Pid 1 is alive and is not this test: its write in progress must survive ours.
        File.WriteAllBytes(target + ".1.tmp", Old);

        DurableFile.Write(target, New);

        Assert.Equal(New, File.ReadAllBytes(target));
        Assert.Equal(Old, File.ReadAllBytes(target + ".1.tmp"));
    }

    [Fact]
    public void Two_writers_of_one_target_take_turns_and_a_reader_only_ever_sees_one_of_them_whole()
    {
        using var dir = new TempFolder();
        string target = dir.File("shared.bin");
        // Large enough that a write takes many system calls, so an interleaving would show.
        var payloads = new[] { Enumerable.Repeat((byte)'a', 256 * 1024).ToArray(), Enumerable.Repeat((byte)'b', 200 * 1024).ToArray() };
        // The target exists before the threads start, so the reader never meets a missing file.
        File.WriteAllBytes(target, payloads[0]);
        const int WritesEach = 40;
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Counts the writers still at work. Each takes itself off when done, and the reading loop
        // ends at zero.
        int writing = payloads.Length;

        var writers = payloads.Select(payload => new Thread(() =>
        {
            for (int i = 0; i < WritesEach; i++)
            {
                // Failures are queued and not thrown, since an exception leaving a thread would
                // end the process instead of failing the test.
                try { DurableFile.Write(target, payload); }
                catch (Exception e) { failures.Enqueue($"write {i} of '{(char)payload[0]}': {e.Message}"); }
            }
            Interlocked.Decrement(ref writing);
        })).ToList();
        foreach (var w in writers) w.Start();

        int reads = 0;
        // Reads at least once, even when both writers finish before the loop begins.
        while (Volatile.Read(ref writing) > 0 || reads == 0)
        {
            byte[] seen = File.ReadAllBytes(target);
            reads++;
            // The payloads are 256 and 200 KiB of one letter each, so both a cut file and a mixed
            // one match neither.
            if (!payloads.Any(p => p.AsSpan().SequenceEqual(seen)))
                failures.Enqueue($"read {reads}: {seen.Length} bytes, neither writer's file");
        }
        foreach (var w in writers) w.Join();

        Assert.Empty(failures);
        Assert.Equal(new[] { "shared.bin" }, Listing(dir));
    }
}
