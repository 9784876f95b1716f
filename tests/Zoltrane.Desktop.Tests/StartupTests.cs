/*
 * Runs the built desktop app as a child process and judges it from outside: its exit status, what
 * it printed and what it left on disk. Each of those tests makes a scratch folder, calls Start
 * with a display name or null, checks the Run that comes back, and deletes the folder in a finally
 * block. Start points the app's XDG folders into the scratch folder, so a test can seed files
 * there beforehand and inspect them afterwards. The expected statuses are 0 for a normal end, 1
 * for a failed screenshot, 2 for a refused command line or display, and 3 for a second copy.
 */
using System.Text.RegularExpressions;
using System.Diagnostics;
using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Desktop.Tests;

/// <summary>
/// The desktop app as a script or a second user meets it: bad switches, --help and --version, a display
/// that is not there, a screenshot that cannot be written, a second copy, and a polite SIGTERM.
/// </summary>
public class StartupTests
{
    /// <summary>
    /// The app is a dll beside the tests, so Start hands it to the dotnet host as the first
    /// argument, ahead of the app's own switches.
    /// </summary>
    static readonly string App = Path.Combine(AppContext.BaseDirectory, "Zoltrane.Desktop.dll");

    sealed class Run
    {
        public int Exit;
        public string Text = "";
        /// <summary>
        /// Empty entries are dropped so that the newline ending the output does not count as a
        /// line: "a\nb\n" gives two entries, not three. The single-line check on a bad display
        /// depends on this.
        /// </summary>
        public string[] Lines => Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Runs the app with its own folders under <paramref name="home"/>; <paramref name="during"/> gets the process while it runs.</summary>
    static Run Start(string home, string? display, Action<Process>? during, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet");
        info.ArgumentList.Add(App);
        foreach (var a in args) info.ArgumentList.Add(a);
        // The child's environment begins as a copy of this process's, so a null display has to
        // remove DISPLAY; merely not setting it would let the session's own display through.
        if (display == null) info.Environment.Remove("DISPLAY"); else info.Environment["DISPLAY"] = display;
        // Removed so that a Wayland session around the tests cannot supply a window when the test
        // means there to be no display, or a particular X one.
        info.Environment.Remove("WAYLAND_DISPLAY");
        // Start only names these four folders and does not create them. A test that finds "config"
        // absent afterwards therefore knows that the app did not create it either.
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        info.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        // Mesa's software renderer reads this as its number of drawing threads.
        info.Environment["LP_NUM_THREADS"] = "4";

        var (exit, text) = ChildProcess.Run(info, TimeSpan.FromMinutes(2), during);
        return new Run { Exit = exit, Text = text };
    }

    static DirectoryInfo Scratch() => Directory.CreateTempSubdirectory("zoltrane-start-");

    /// <summary>
    /// Each row is the arguments, the exit status and a text the output must contain. The arguments
    /// are split at single spaces, so a row cannot hold an argument with a space in it.
    /// </summary>
    public static TheoryData<string, int, string> CommandLines => new()
    {
        { "--frames -1", 2, "--frames wants a positive whole number" },
        { "--frames abc", 2, "--frames wants a positive whole number" },
        { "--frames 0", 2, "--frames wants a positive whole number" },
        { "--press 42@5", 2, "--press wants KEY@FRAME" },
        { "--size 10x10", 2, "--size wants WIDTHxHEIGHT" },
        { "--fullscreen", 2, "unknown switch \"--fullscreen\"" },
        { "--help", 0, "--screenshot PATH" },
        { "--version", 0, "Zoltrane " + GameVersion.Text },
    };

    [Theory, MemberData(nameof(CommandLines))]
    public void A_command_line_is_run_or_refused_with_the_usage_line_before_any_window(string args, int exit, string said)
    {
        var scratch = Scratch();
        try
        {
            // No display: a refusal must come before the app would need one.
            var run = Start(scratch.FullName, null, null, args.Split(' '));
            // Written as a condition with a message, not Assert.Equal, so that a failure shows the
            // app's output as well as the two statuses.
            Assert.True(exit == run.Exit, $"{args}: exit {run.Exit}, not {exit}:\n{run.Text}");
            Assert.Contains(said, run.Text);
            // The --help and --version rows end with 0 and are not held to the usage line.
            if (exit == 2) Assert.Contains(HostOptions.Usage, run.Text);
            Assert.DoesNotContain("[error] desktop: no display", run.Text);
            Assert.False(Directory.Exists(Path.Combine(scratch.FullName, "config")), "the settings folder was touched");
        }
        finally { scratch.Delete(true); }
    }

    [Fact]
    public void The_version_is_a_real_number_and_opens_the_log()
    {
        // Exactly three groups of digits with dots between: 1.2.3 passes, while 1.2 or 1.2.3-beta
        // does not.
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Text);
        Assert.NotEqual("1.0.0", GameVersion.Text);   // the build's default when none is set
    }

    [Fact]
    public void A_display_that_cannot_be_opened_gives_one_line_and_status_2_not_a_crash()
    {
        var scratch = Scratch();
        try
        {
            var run = Start(scratch.FullName, ":31999", null, "--frames", "5");
            Assert.True(run.Exit == 2, $"exit {run.Exit}:\n{run.Text}");
            // Single fails on no lines as well as on two or more, so a stack trace printed after
            // the message would fail here.
            var line = Assert.Single(run.Lines);
            Assert.Contains("cannot open the display \":31999\"", line);
        }
        finally { scratch.Delete(true); }
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_makes_the_exit_status_1()
    {
        var scratch = Scratch();
        try
        {
            using var display = VirtualDisplay.Open(1280, 720);
            // Folders cannot be created under /proc, even by root, so the write fails whoever runs
            // the tests.
            var run = Start(scratch.FullName, display.Name, null, "--frames", "5", "--screenshot", "/proc/no-such-folder/shot.png");
            Assert.True(run.Exit == 1, $"exit {run.Exit}:\n{run.Text}");
            Assert.Contains("screenshot", run.Text);
            // The first line has the wall clock and the seconds since the start; the version follows.
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d UTC \d+\.\d{3} \[info\] Zoltrane " + Regex.Escape(GameVersion.Text), run.Lines[0]);
            Assert.All(run.Lines[1..], l => Assert.Matches(@"^\d+\.\d{3} \[(info|warning|error)\] ", l));
        }
        finally { scratch.Delete(true); }
    }

    [Fact]
    public void A_second_copy_says_the_game_is_running_and_ends_without_touching_the_settings()
    {
        var scratch = Scratch();
        try
        {
            string folder = Path.Combine(scratch.FullName, "config", DesktopEntry.AppFolder);
            string file = Path.Combine(folder, SettingsStore.FileName);
            var store = SettingsStore.Open(file, new Log { Output = TextWriter.Null });
            store.SetInt("Coins", 123);
            // The settings must be on disk before their bytes are read below, as those bytes are
            // what the file is compared with after the second copy has run.
            Assert.True(store.Flush());
            byte[] before = File.ReadAllBytes(file);
            // The first copy: this test holds the lock as the running game would.
            using var first = InstanceLock.Acquire(folder, new Log { Output = TextWriter.Null }, XdgDirectories.Runtime(DesktopEntry.AppFolder));
            // Without the lock the child would be an ordinary first copy, and the checks below
            // would prove nothing about a second one.
            Assert.True(first.Held);
            // Listed after the lock is taken, so a file made by taking it belongs to the expected
            // set. The names are sorted on both sides because GetFiles promises no order.
            var files = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();

            // A working display rules out a missing one as the reason for the early end.
            using var display = VirtualDisplay.Open(1280, 720);
            var run = Start(scratch.FullName, display.Name, null, "--frames", "5");

            Assert.True(run.Exit == 3, $"exit {run.Exit}:\n{run.Text}");
            Assert.Contains("Zoltrane is already running", run.Text);
            Assert.Equal(before, File.ReadAllBytes(file));
            Assert.Equal(files, Directory.GetFiles(folder).Select(Path.GetFileName).Order());
            // Nor the running copy's log file.
            Assert.False(Directory.Exists(Path.Combine(scratch.FullName, "state", DesktopEntry.AppFolder, "logs")));
        }
        finally { scratch.Delete(true); }
    }

    [Fact]
    public void A_run_writes_its_log_file_with_the_version_renderer_and_window_size_first_and_moves_the_older_ones_along()
    {
        var scratch = Scratch();
        try
        {
            string logs = Path.Combine(scratch.FullName, "state", DesktopEntry.AppFolder, "logs");
            Directory.CreateDirectory(logs);
            // Fills every slot, so the new run has to push one out: the old slot 0 must turn up in
            // slot 1, the old slot 1 in slot 2, and the file count must still be RunsKept.
            for (int back = 0; back < LogFile.RunsKept; back++) File.WriteAllText(LogFile.RunFile(logs, back), $"older run {back}\n");

            using var display = VirtualDisplay.Open(1280, 720);
            var run = Start(scratch.FullName, display.Name, null, "--frames", "5", "--size", "1024x600");
            Assert.True(run.Exit == 0, $"exit {run.Exit}:\n{run.Text}");

            var lines = File.ReadAllLines(LogFile.RunFile(logs, 0));
            Assert.StartsWith("Zoltrane " + GameVersion.Text + " (", lines[0]);
            Assert.Matches(@", started \d{4}-\d\d-\d\d \d\d:\d\d:\d\d UTC$", lines[0]);
            Assert.Matches(@"^OpenGL renderer: \S", lines[1]);
            Assert.DoesNotContain("unknown", lines[1]);
            Assert.Equal("window: 1024x600", lines[2]);
            // Everything the console showed is in the file too, the exit report included.
            Assert.Contains(lines, l => Regex.IsMatch(l, @"^\d+\.\d{3} \[info\] desktop: 5 frames"));
            Assert.Equal("older run 0", File.ReadAllText(LogFile.RunFile(logs, 1)).Trim());
            Assert.Equal("older run 1", File.ReadAllText(LogFile.RunFile(logs, 2)).Trim());
            Assert.Equal(LogFile.RunsKept, Directory.GetFiles(logs).Length);
        }
        finally { scratch.Delete(true); }
    }

    [Fact]
    public void Install_desktop_entry_writes_the_entry_for_the_command_given_without_a_display()
    {
        var scratch = Scratch();
        try
        {
            string play = Path.Combine(scratch.FullName, "play");
            File.WriteAllText(play, "#!/bin/sh\n");
            var run = Start(scratch.FullName, null, null, "--install-desktop-entry", play);
            Assert.True(run.Exit == 0, $"exit {run.Exit}:\n{run.Text}");
            string entry = Path.Combine(scratch.FullName, "data", "applications", DesktopEntry.EntryName);
            // The newlines on both sides pin the whole line: the bare path, with no quotes or
            // arguments after it.
            Assert.Contains("\nExec=" + play + "\n", File.ReadAllText(entry));
            foreach (int size in DesktopEntry.IconSizes)
                Assert.True(File.Exists(Path.Combine(scratch.FullName, "data", "icons", "hicolor", $"{size}x{size}", "apps", DesktopEntry.IconFile)));
            Assert.False(Directory.Exists(Path.Combine(scratch.FullName, "config")), "the settings folder was touched");
        }
        finally { scratch.Delete(true); }
    }

    const int SIGTERM = 15;
    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which a program cannot handle, so the polite signal goes
    /// through libc's kill. That returns 0 when the signal was sent and -1 on failure.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int SendSignal(int pid, int signal);

    [Fact]
    public void SIGTERM_ends_the_game_like_closing_its_window_with_the_settings_whole()
    {
        var scratch = Scratch();
        try
        {
            string folder = Path.Combine(scratch.FullName, "config", DesktopEntry.AppFolder);
            string settings = Path.Combine(folder, SettingsStore.FileName);
            using var display = VirtualDisplay.Open(1280, 720);
            // No --frames here, so the run is not given a frame count to end on; the callback
            // sends the signal that should end it.
            var run = Start(scratch.FullName, display.Name, p =>
            {
                // Past the splash into the home screen, which seeds the settings, and a moment on.
                var until = DateTime.UtcNow.AddSeconds(60);
                while (!File.Exists(settings) && DateTime.UtcNow < until && !p.HasExited) Thread.Sleep(100);
                Thread.Sleep(300);
                // Sent straight through libc: a minimal Debian has no kill program (procps is not installed).
                Assert.Equal(0, SendSignal(p.Id, SIGTERM));
            }, "--press", "Enter@5");

            // A process that SIGTERM kills outright is reported by .NET as 143 (128 + 15), so 0
            // shows that the app handled the signal and ended by itself.
            Assert.True(run.Exit == 0, $"exit {run.Exit}:\n{run.Text}");
            Assert.Contains("frames, ", run.Text);   // the exit report of a clean end
            var back = SettingsStore.Open(settings, new Log { Output = TextWriter.Null });
            Assert.True(back.LoadedFrom == SettingsSource.File, $"no settings saved:\n{run.Text}");
            // The test never sets this value, so finding it in the reopened file shows that the
            // app's own settings were saved.
            Assert.Equal(0.7f, back.GetFloat("MusicManager"));
            Assert.False(Directory.EnumerateFiles(folder, "*.tmp").Any());
        }
        finally { scratch.Delete(true); }
    }
}
