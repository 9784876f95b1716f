/*
 * Tests the two things the desktop build writes to the user's disk: a desktop entry with its icon,
 * and a log file that rotates between runs. The entry tests pass Install and the path methods a
 * lookup function for environment variables, so paths resolve inside a scratch folder or a made-up
 * home. The log tests attach a LogFile to a Log, write messages before, during and after its life,
 * and read the files back. Failures are expected as an exit code or a null result together with a
 * logged line.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;

namespace Zoltrane.Desktop.Tests;

/// <summary>The desktop entry and its icon, and the log file with the runs it keeps.</summary>
public class IdentityTests
{
    /// <summary>
    /// Answers for the two variables the paths depend on and gives null for other names, so the
    /// results do not vary with the machine's own settings.
    /// </summary>
    static Func<string, string> Environment(string dataHome, string home = "/home/rider") =>
        name => name switch { "XDG_DATA_HOME" => dataHome, "HOME" => home, _ => null };

    /// <summary>
    /// Read these as C# literals. For x$y, quoting turns $ into \$ and the value escape makes that
    /// \\$, written "\\\\$" here. A single backslash becomes two by quoting and four by the value
    /// escape. A space or an apostrophe forces quotes without being escaped itself.
    /// </summary>
    [Theory]
    [InlineData("/opt/zoltrane/play", "/opt/zoltrane/play")]
    [InlineData("/home/a b/zoltrane/play", "\"/home/a b/zoltrane/play\"")]
    // Inside quotes ", `, $ and \ take a backslash; the value escape then doubles every backslash.
    [InlineData("/home/x$y/play", "\"/home/x\\\\$y/play\"")]
    [InlineData("/home/it's/play", "\"/home/it's/play\"")]
    [InlineData("/home/back\\slash/play", "\"/home/back\\\\\\\\slash/play\"")]
    // % opens a field code; a literal one is doubled, quoted or not.
    [InlineData("/home/100%/play", "/home/100%%/play")]
    public void The_Exec_line_quotes_and_escapes_the_command_as_desktop_entries_want(string command, string exec)
    {
        Assert.Equal(exec, DesktopEntry.ExecArgument(command));
        Assert.Contains("\nExec=" + exec + "\n", DesktopEntry.Text(command, "/i/zoltrane.png"));
    }

    [Theory]
    [InlineData("/tmp/xdg-data", "/tmp/xdg-data/applications/zoltrane.desktop")]
    // The convention ignores a relative value and an empty one.
    [InlineData("relative/data", "/home/rider/.local/share/applications/zoltrane.desktop")]
    [InlineData("", "/home/rider/.local/share/applications/zoltrane.desktop")]
    public void The_entry_goes_to_the_users_data_folder(string dataHome, string entry)
    {
        Assert.Equal(entry, DesktopEntry.EntryPath(Environment(dataHome)));
        // Going up twice from the entry, past its name and "applications", gives the data folder.
        // The icon must lie under that same folder, so both paths follow one rule for
        // XDG_DATA_HOME.
        Assert.Equal(Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(entry)), "icons/hicolor/256x256/apps/zoltrane.png"),
            DesktopEntry.IconPath(Environment(dataHome)));
    }

    [Fact]
    public void Installing_writes_the_entry_and_the_icon_drawn_by_the_game()
    {
        var scratch = Directory.CreateTempSubdirectory("zoltrane-entry-");
        try
        {
            string play = Path.Combine(scratch.FullName, "repo", "play");
            Directory.CreateDirectory(Path.GetDirectoryName(play));
            // The command has to exist, because Install refuses a path with no file behind it. The
            // data folder does not exist yet, so Install must create it.
            File.WriteAllText(play, "#!/bin/sh\n");
            var env = Environment(Path.Combine(scratch.FullName, "data"));
            var log = new Log { Output = TextWriter.Null };

            Assert.Equal(0, DesktopEntry.Install(play, log, env));
            string text = File.ReadAllText(DesktopEntry.EntryPath(env));
            Assert.StartsWith("[Desktop Entry]\n", text);
            Assert.Contains("\nType=Application\n", text);
            Assert.Contains("\nName=Zoltrane\n", text);
            Assert.Contains("\nExec=" + play + "\n", text);
            Assert.Contains("\nIcon=" + DesktopEntry.IconPath(env) + "\n", text);
            Assert.Contains("\nCategories=Game;", text);

            var png = Png.Read(DesktopEntry.IconPath(env));
            var icon = UISprites.AppIcon;
            Assert.Equal((icon.Width, icon.Height), (png.Width, png.Height));
            var (r, g, b) = png[icon.Width / 2, icon.Height / 2];
            // Four bytes per pixel, row by row: in an icon 4 by 4 the centre is (2, 2), so the
            // offset is (2 + 2 * 4) * 4 = 40. Only the three colour bytes are compared.
            var p = (icon.Width / 2 + icon.Height / 2 * icon.Width) * 4;
            Assert.Equal((icon.Pixels[p], icon.Pixels[p + 1], icon.Pixels[p + 2]), ((byte)r, (byte)g, (byte)b));
            Assert.Empty(Directory.GetFiles(scratch.FullName, "*.tmp", SearchOption.AllDirectories));

            // A second install replaces both files in place.
            Assert.Equal(0, DesktopEntry.Install(play, log, env));
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(DesktopEntry.EntryPath(env))));
        }
        finally { scratch.Delete(true); }
    }

    [Theory]
    [InlineData("play", "not an absolute path")]
    [InlineData("/no/such/folder/play", "no file is there")]
    [InlineData("/tmp/a\nb", "control characters")]
    public void A_command_the_entry_could_not_run_is_refused_and_nothing_is_written(string command, string why)
    {
        var scratch = Directory.CreateTempSubdirectory("zoltrane-entry-");
        try
        {
            var log = new Log { Output = TextWriter.Null };
            // The scratch folder serves as the data folder, so any file or directory made before
            // the refusal would show up in the check below.
            Assert.Equal(1, DesktopEntry.Install(command, log, Environment(scratch.FullName)));
            Assert.True(log.Contains(why, LogLevel.Error));
            Assert.Empty(Directory.GetFileSystemEntries(scratch.FullName));
        }
        finally { scratch.Delete(true); }
    }

    [Fact]
    public void The_log_file_keeps_this_run_and_the_two_before_with_the_version_renderer_and_size_first()
    {
        var scratch = Directory.CreateTempSubdirectory("zoltrane-log-");
        try
        {
            string folder = Path.Combine(scratch.FullName, "logs");
            // Four runs, one more than the three files that remain, so run 1 must be the one
            // dropped. Reading back, 0 is run 4, 1 is run 3 and 2 is run 2.
            for (int run = 1; run <= 4; run++)
            {
                var log = new Log { Output = TextWriter.Null };
                // Same text as the title given to Start. The file shows it once, as its first
                // line, although the other message logged before Start is carried over.
                log.Info($"Zoltrane 9.9.9 run {run}");
                log.Debug("below the console's level");
                log.Warning($"before the window, run {run}");
                using (var file = LogFile.Start(log, folder, $"Zoltrane 9.9.9 run {run}", "llvmpipe (LLVM 15.0.6, 256 bits)", 1024, 600))
                {
                    Assert.NotNull(file);
                    log.Info($"after the window, run {run}");
                }
                // Disposing the file ends its part in the log; the exact comparison of lines below
                // would catch this message.
                log.Info("after the file closed");
            }

            // Sorted first, since the order in which GetFiles returns names is not guaranteed.
            Assert.Equal(new[] { "zoltrane.1.log", "zoltrane.2.log", "zoltrane.log" },
                Directory.GetFiles(folder).Select(Path.GetFileName).Order());
            for (int back = 0; back < LogFile.RunsKept; back++)
            {
                int run = 4 - back;
                var lines = File.ReadAllLines(LogFile.RunFile(folder, back));
                Assert.Equal($"Zoltrane 9.9.9 run {run}", lines[0]);
                Assert.StartsWith("OpenGL renderer: llvmpipe (LLVM 15.0.6, 256 bits)", lines[1]);
                Assert.Equal("window: 1024x600", lines[2]);
                Assert.Equal(new[] { $"[warning] before the window, run {run}", $"[info] after the window, run {run}" }, lines[3..]);
            }
        }
        finally { scratch.Delete(true); }
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_costs_one_warning_and_the_game_goes_on()
    {
        var log = new Log { Output = TextWriter.Null };
        // Directories cannot be created under /proc, even by root, so this fails whoever runs the
        // test.
        Assert.Null(LogFile.Start(log, "/proc/no-such-folder/logs", "Zoltrane", "llvmpipe", 1280, 720));
        Assert.Equal(1, log.Count(LogLevel.Warning));
        // Must not throw although no file is attached.
        log.Info("still logging");
    }
}
