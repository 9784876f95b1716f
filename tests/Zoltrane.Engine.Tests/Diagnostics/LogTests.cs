/*
 * Checks which levels a log stores, which it prints, and how it behaves when several threads write
 * at once.
 */
namespace Zoltrane.Engine.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public void Per_frame_lines_cost_nothing_by_default_and_info_and_up_are_printed()
    {
        var printed = new StringWriter();
        var log = new Log { Output = printed };
        log.Trace("value.....0.5");
        log.Debug("else if");
        log.Info("Scene 2 (race) loading");
        log.Error("boom");

        // By default a trace line is neither stored nor printed, a debug line is stored but not
        // printed, and info and error lines are printed with their level in brackets.
        Assert.False(log.IsEnabled(LogLevel.Trace));
        Assert.False(log.Contains("value....."));
        Assert.True(log.Contains("else if"));
        string text = printed.ToString();
        Assert.DoesNotContain("else if", text);
        Assert.Contains("[info] Scene 2 (race) loading", text);
        Assert.Contains("[error] boom", text);
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Lines_logged_from_other_threads_all_arrive_and_the_store_stays_bounded()
    {
        var log = new Log { Output = TextWriter.Null, RecentCapacity = 400 };
        int heard = 0;
        // Handlers may run on several threads at once, hence the atomic count. It is read right
        // after the loop, so Logged must be raised before Info returns.
        log.Logged += _ => Interlocked.Increment(ref heard);
        Parallel.For(0, 1000, i => log.Info("line " + i));
        Assert.Equal(1000, heard);
        // 1000 lines against room for 400 force old ones out; the range leaves open how many are
        // dropped at a time.
        Assert.InRange(log.Recent().Count, 1, 400);
    }
}
