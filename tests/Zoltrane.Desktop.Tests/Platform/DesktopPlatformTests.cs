/*
 * Checks how DesktopPlatform hands a URL or a file to an external opener, and what it reports when
 * the opener or the clipboard is not there. The theory only inspects the start info; the opener
 * tests below it start real programs, touch and false, put in through Opener. Such a program works
 * on after the call has returned, so its effects are polled for through Eventually. Failures are
 * read back from the Log, whose output is discarded.
 */
using Zoltrane.Engine;

namespace Zoltrane.Desktop.Tests.Platform;

public class DesktopPlatformTests
{
    static Log QuietLog() => new() { Output = TextWriter.Null };

    static bool Eventually(Func<bool> condition)
    {
        // The opener runs as its own process; give it a few seconds to show its effect.
        for (int i = 0; i < 100; i++)
        {
            // 100 checks 50 ms apart give about five seconds; the check after the loop still
            // counts a condition met during the last sleep.
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }

    [Theory]
    [InlineData("https://example.org/store/apps/details?id=com.quorvel.zoltrane")]
    [InlineData("https://example.org/a;b&c=$(id)`id`|x>y")]
    [InlineData("/home/rider/shared img.png")]
    [InlineData("--version")]
    public void The_opener_is_started_without_a_shell_with_the_target_as_its_one_argument(string target)
    {
        var info = new DesktopPlatform(QuietLog()).OpenerFor(target);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { target }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void Shell_characters_in_the_target_reach_the_opener_as_plain_text()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zoltrane-opener-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // "touch" stands in for the opener: it creates a file named exactly by its argument.
            string target = Path.Combine(dir, "a b; touch pwned $(touch pwned2) 'q'");
            var platform = new DesktopPlatform(QuietLog()) { Opener = "touch" };
            Assert.True(platform.OpenFile(target));
            Assert.True(Eventually(() => File.Exists(target)));
            // Splitting the target at its first space would leave a file named "a" here, so the
            // exact list shows that it arrived whole.
            Assert.Equal(new[] { target }, Directory.GetFiles(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_missing_opener_or_one_that_fails_is_logged_not_thrown()
    {
        var log = QuietLog();
        var missing = new DesktopPlatform(log) { Opener = "/no/such/opener" };
        Assert.False(missing.OpenUrl("https://example.org/"));
        Assert.True(log.Contains("cannot start /no/such/opener", LogLevel.Warning));

        var failing = new DesktopPlatform(log) { Opener = "false" };
        // True because the program did start; its exit code comes later and shows only in the log.
        Assert.True(failing.OpenUrl("https://example.org/"));
        Assert.True(Eventually(() => log.Contains("false could not open \"https://example.org/\" (exit code 1)", LogLevel.Warning)));
    }

    [Fact]
    public void Without_a_window_the_clipboard_refuses_instead_of_crashing()
    {
        var log = QuietLog();
        Assert.False(new DesktopPlatform(log).SetClipboardText("x"));
        Assert.True(log.Contains("no clipboard", LogLevel.Warning));
    }
}
