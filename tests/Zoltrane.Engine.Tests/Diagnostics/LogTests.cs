/*
 * Checks the log from outside: a test gives a new Log its own output, writes lines, then reads
 * back the printed text, the stored lines or both. Storing and printing have separate default
 * thresholds, so a line can be found by Contains and still be missing from the output. No state is
 * shared between the tests.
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

        Assert.False(log.IsEnabled(LogLevel.Trace));
        Assert.False(log.Contains("value....."));
        // Debug lies between the two thresholds: it is stored, so Contains finds it, but it must
        // not reach the printed text.
        Assert.True(log.Contains("else if"));
        string text = printed.ToString();
        Assert.DoesNotContain("else if", text);
        Assert.Contains("[info] Scene 2 (race) loading", text);
        Assert.Contains("[error] boom", text);
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Every_printed_line_says_its_seconds_since_the_start_and_the_first_the_wall_clock()
    {
        var printed = new StringWriter();
        var log = new Log { Output = printed };
        log.Info("first");
        // Puts a measurable gap between the lines. The check below asks for 15 of these 20 ms,
        // which leaves room for timer error and for rounding to three decimals.
        Thread.Sleep(20);
        log.Warning("second");
        var lines = printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        var first = System.Text.RegularExpressions.Regex.Match(lines[0], @"^(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d) UTC (\d+\.\d{3}) \[info\] first$");
        Assert.True(first.Success, lines[0]);
        var wall = DateTime.ParseExact(first.Groups[1].Value, "yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        // The printed time drops fractions of a second, so a line logged at 12.9 s reads 12 and
        // already looks 0.9 s old.
        Assert.InRange((DateTime.UtcNow - wall).TotalSeconds, -1, 60);
        var second = System.Text.RegularExpressions.Regex.Match(lines[1], @"^(\d+\.\d{3}) \[warning\] second$");
        Assert.True(second.Success, lines[1]);
        double t1 = double.Parse(first.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        double t2 = double.Parse(second.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(t2 >= t1 + 0.015, $"{t1} then {t2}");
        // The same seconds are kept with the line, for the log file and the crash notes.
        Assert.Equal(t2, log.Recent()[1].Seconds, 3);
    }

    [Fact]
    public void Lines_logged_from_other_threads_all_arrive_and_the_store_stays_bounded()
    {
        var log = new Log { Output = TextWriter.Null, RecentCapacity = 400 };
        int heard = 0;
        // The handler may run on several threads at once, where a plain increment could lose
        // counts.
        log.Logged += _ => Interlocked.Increment(ref heard);
        Parallel.For(0, 1000, i => log.Info("line " + i));
        Assert.Equal(1000, heard);
        // Of 1000 lines at most 400 may stay; the low minimum leaves open how many are dropped
        // when the store is trimmed.
        Assert.InRange(log.Recent().Count, 1, 400);
    }
}
