/*
 * Checks that InstanceLock lets one holder at a time have the lock of a settings folder. Held
 * means this object has the lock, HeldElsewhere that another one has it; both are false when no
 * lock could be made at all, so callers can tell a second copy from a folder that fails. Two locks
 * taken within the test process stand for two running copies, and the log shows which outcomes
 * deserve a warning.
 */
namespace Zoltrane.Engine.Tests.Settings;

public class InstanceLockTests
{
    [Fact]
    public void A_second_copy_finds_the_lock_held_until_the_first_lets_go()
    {
        using var dir = new TempFolder();
        // The folder does not exist yet, so Acquire has to make it.
        string folder = Path.Combine(dir.Path, "zoltrane");
        var log = new Log { Output = TextWriter.Null };

        var first = InstanceLock.Acquire(folder, log);
        Assert.True(first.Held);
        Assert.False(first.HeldElsewhere);

        using (var second = InstanceLock.Acquire(folder, log))
        {
            Assert.True(second.HeldElsewhere);
            Assert.False(second.Held);
        }

        first.Dispose();
        using var third = InstanceLock.Acquire(folder, log);
        Assert.True(third.Held);
        // Finding the lock taken is an ordinary outcome and logs no warning.
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_a_warning_and_no_lock_but_is_not_taken_for_another_copy()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("blocker"), "");
        var log = new Log { Output = TextWriter.Null };
        // The parent is a regular file, so making the folder fails whatever rights the user has.
        using var l = InstanceLock.Acquire(Path.Combine(dir.File("blocker"), "zoltrane"), log);
        Assert.False(l.Held);
        Assert.False(l.HeldElsewhere);
        Assert.True(log.Contains("single-copy lock", LogLevel.Warning));
    }

    [Fact]
    public void In_the_runtime_folder_the_lock_is_named_by_its_settings_folder_so_only_copies_of_the_same_settings_meet()
    {
        using var dir = new TempFolder();
        string runtime = Path.Combine(dir.Path, "run", "zoltrane");
        string mine = Path.Combine(dir.Path, "a", "zoltrane"), other = Path.Combine(dir.Path, "b", "zoltrane");
        var log = new Log { Output = TextWriter.Null };

        using var first = InstanceLock.Acquire(mine, log, runtime);
        Assert.True(first.Held);
        // The name depends on the settings folder alone, so a copy started with the same folder
        // arrives at the same lock file.
        Assert.Equal(Path.Combine(runtime, InstanceLock.RuntimeFileName(mine)), first.Path);
        Assert.Matches("^instance-[0-9a-f]{8}\\.lock$", Path.GetFileName(first.Path));
        // Nothing in the settings folder.
        Assert.False(Directory.Exists(mine) && Directory.EnumerateFileSystemEntries(mine).Any());

        // A trailing slash must not change the name, or two copies with the same settings would
        // each get a lock.
        using (var same = InstanceLock.Acquire(mine + "/", log, runtime)) Assert.True(same.HeldElsewhere);
        using (var elsewhere = InstanceLock.Acquire(other, log, runtime)) Assert.True(elsewhere.Held);
        // A relative runtime folder is no runtime folder, as the convention says.
        Assert.Equal(2, InstanceLock.Places(mine, "run/zoltrane").Count);
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_full_disk_costs_the_process_id_only_and_letting_go_never_throws()
    {
        using var dir = new TempFolder();
        var log = new Log { Output = TextWriter.Null };
        // The delegate fails as a write to a full disk does. The lock is held all the same, and
        // the error's text reaches the log in exactly one warning.
        var l = InstanceLock.Acquire(dir.Path, log, null, (_, _) => throw new IOException("No space left on device"));
        Assert.True(l.Held);
        Assert.Single(log.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains("No space left on device"));
        l.Dispose();
        // Letting go a second time is allowed and does nothing.
        l.Dispose();
        Assert.False(l.Held);
    }
}
