/*
 * Checks the lock that keeps a second copy of the program off the same folder, by acquiring it
 * several times within one process. Held means that this object has the lock, HeldElsewhere that
 * another holder has it.
 */
namespace Zoltrane.Engine.Tests.Settings;

public class InstanceLockTests
{
    [Fact]
    public void A_second_copy_finds_the_lock_held_until_the_first_lets_go()
    {
        using var dir = new TempFolder();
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
        // Finding the lock taken is an ordinary outcome, so it leaves no warning.
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_a_warning_and_no_lock_but_is_not_taken_for_another_copy()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("blocker"), "");
        var log = new Log { Output = TextWriter.Null };
        // The parent of the wanted folder is a regular file, so the folder cannot be created.
        // Neither flag is set then.
        using var l = InstanceLock.Acquire(Path.Combine(dir.File("blocker"), "zoltrane"), log);
        Assert.False(l.Held);
        Assert.False(l.HeldElsewhere);
        Assert.True(log.Contains("single-copy lock", LogLevel.Warning));
    }
}
