/*
 * Checks what installing the desktop entry writes, what it refuses, and how the log file carries a
 * run's lines and keeps older runs. The entry tests hand DesktopEntry a lookup function in place
 * of the process environment, so the data folder it resolves lies inside a scratch folder wherever
 * a test may write. Each test that makes a scratch folder deletes it in a finally block, after
 * reading back the files that Install or LogFile.Start left there. Logs get a null writer, and the
 * tests ask the Log object itself what was recorded.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;

namespace Zoltrane.Desktop.Tests;

/// <summary>The desktop entry and its icons, and the log file with the runs it keeps.</summary>
public class IdentityTests
{
    /// <summary>
    /// Answers for two variables and gives null for the rest, as for unset ones. The home value
    /// counts only when the data folder is refused, as with a relative one. Inside this class the
    /// bare name Environment means this method, so the system class would need its full name.
    /// </summary>
    static Func<string, string?> Environment(string dataHome, string home = "/home/rider") =>
        name => name switch { "XDG_DATA_HOME" => dataHome, "HOME" => home, _ => null };

    /// <summary>
    /// GetDirectoryName gives null for a root, which would otherwise surface later as a puzzling
    /// null argument.
    /// </summary>
    static string FolderOf(string path) => Path.GetDirectoryName(path) ?? throw new ArgumentException($"{path} is a root, in no folder");

    /// <summary>
    /// Each row pairs a command with the text expected after Exec=, written as C# literals. One
    /// backslash in the path becomes two by quoting and four by the value escape, hence eight in
    /// the literal.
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
        // The newlines on both sides pin the whole line, so a longer value, or a key that merely
        // ends in Exec, would not match.
        Assert.Contains("\nExec=" + exec + "\n", DesktopEntry.Text(command));
    }

    [Theory]
    [InlineData("/tmp/xdg-data", "/tmp/xdg-data/applications/zoltrane.desktop")]
    // The convention ignores a relative value and an empty one.
    [InlineData("relative/data", "/home/rider/.local/share/applications/zoltrane.desktop")]
    [InlineData("", "/home/rider/.local/share/applications/zoltrane.desktop")]
    public void The_entry_goes_to_the_users_data_folder(string dataHome, string entry)
    {
        Assert.Equal(entry, DesktopEntry.EntryPath(Environment(dataHome)));
        // Two steps up from the entry lead from applications/zoltrane.desktop to the data folder.
        // For the first row that is /tmp/xdg-data, which shows that the icons and the entry share
        // one root.
        Assert.Equal(Path.Combine(FolderOf(FolderOf(entry)), "icons/hicolor/48x48/apps/zoltrane.png"),
            DesktopEntry.IconPath(48, Environment(dataHome)));
    }

    [Theory]
    [InlineData("/opt/zoltrane/0.9.0/zoltrane")]
    // A bare name, as the release tarball's entry gives it, is looked up on the PATH at launch.
    [InlineData("zoltrane")]
    public void Installing_writes_the_entry_and_the_icons_by_name_at_every_size_drawn_by_the_game(string command)
    {
        var scratch = Directory.CreateTempSubdirectory("zoltrane-entry-");
        try
        {
            // Install refuses an absolute path where no file exists, so such a command is moved
            // into the scratch folder and a small script put there. The bare name stays as it is
            // and needs no file.
            if (command.StartsWith('/'))
            {
                // The leading slash has to go, because Path.Combine drops its first part when the
                // second is rooted, and the script would then be written outside the scratch
                // folder.
                command = Path.Combine(scratch.FullName, command.TrimStart('/'));
                Directory.CreateDirectory(FolderOf(command));
                File.WriteAllText(command, "#!/bin/sh\n");
            }
            var env = Environment(Path.Combine(scratch.FullName, "data"));
            var log = new Log { Output = TextWriter.Null };

            Assert.Equal(0, DesktopEntry.Install(command, log, env));
            string text = File.ReadAllText(DesktopEntry.EntryPath(env));
            Assert.StartsWith("[Desktop Entry]\n", text);
            Assert.Contains("\nType=Application\n", text);
            Assert.Contains("\nName=Zoltrane\n", text);
            Assert.Contains("\nExec=" + command + "\n", text);
            // By name, not by path: the desktop takes the size it needs from the icon theme.
            Assert.Contains("\nIcon=zoltrane\n", text);
            Assert.Contains("\nCategories=Game;", text);

            var icon = UISprites.AppIcon;
            Assert.Equal(16, DesktopEntry.IconSizes.Min());
            // The largest size must equal the sprite's own width, since the loop below holds that
            // size to an almost exact colour match.
            Assert.Equal(icon.Width, DesktopEntry.IconSizes.Max());
            foreach (int size in DesktopEntry.IconSizes)
            {
                var png = Png.Read(DesktopEntry.IconPath(size, env));
                Assert.Equal((size, size), (png.Width, png.Height));
                // The drawn icon at every size: its colour at the road's foot, taken from the full-size sprite.
                var (r, g, b) = png[size / 2, size * 7 / 8];
                // Index of the sampled pixel's first channel, at four entries a pixel. On a 256 by
                // 256 sprite it would be column 128 and row 224, so (128 + 224 * 256) * 4 =
                // 229888. The row is divided out before it is multiplied by the width, which keeps
                // the index at the start of a pixel.
                var p = (icon.Width / 2 + icon.Height * 7 / 8 * icon.Width) * 4;
                double distance = Math.Abs(r - icon.Pixels[p]) + Math.Abs(g - icon.Pixels[p + 1]) + Math.Abs(b - icon.Pixels[p + 2]);
                // The distance sums the differences of three channels. At full size nothing is
                // scaled and it must stay under 1; smaller icons blend neighbouring pixels, so
                // they may differ by up to 60.
                Assert.True(distance < (size == icon.Width ? 1 : 60), $"the {size} px icon is not the game's: rgb({r}, {g}, {b}) at its foot");
            }
            Assert.Empty(Directory.GetFiles(scratch.FullName, "*.tmp", SearchOption.AllDirectories));

            // A second install replaces the files in place.
            Assert.Equal(0, DesktopEntry.Install(command, log, env));
            // One file in each folder shows that the second install reused the names and left
            // nothing beside them.
            Assert.Single(Directory.GetFiles(FolderOf(DesktopEntry.EntryPath(env))));
            Assert.Single(Directory.GetFiles(FolderOf(DesktopEntry.IconPath(48, env))));
        }
        finally { scratch.Delete(true); }
    }

    [Fact]
    public void An_entry_that_cannot_be_written_fails_with_an_error_and_leaves_the_old_entry_whole_and_no_temporary_file()
    {
        // Opening /dev/full succeeds and writing to it fails as on a full disk. Without it the
        // failure below could not be staged, so its absence is reported first.
        Assert.True(File.Exists("/dev/full"), "this test needs /dev/full");
        var scratch = Directory.CreateTempSubdirectory("zoltrane-entry-");
        try
        {
            var env = Environment(Path.Combine(scratch.FullName, "data"));
            // The first install must succeed, because its entry is the old one that has to
            // survive. A bare command name spares the test a program file.
            Assert.Equal(0, DesktopEntry.Install("zoltrane", new Log { Output = TextWriter.Null }, env));
            string entry = DesktopEntry.EntryPath(env);
            string before = File.ReadAllText(entry);

            // The disk is full when the new entry is written.
            File.CreateSymbolicLink(DurableFile.TemporaryName(entry), "/dev/full");
            // The link stands at the temporary name for the entry, so the new text goes to the
            // full device before anything can replace the old entry. The second install has its
            // own log, so the error found below can only be its own.
            var log = new Log { Output = TextWriter.Null };
            Assert.Equal(1, DesktopEntry.Install("zoltrane-nightly", log, env));

            Assert.True(log.Contains("desktop entry: could not be written", LogLevel.Error));
            Assert.Equal(before, File.ReadAllText(entry));
            // The listing includes symbolic links, so the planted link must be gone as well, not
            // just an ordinary temporary file.
            Assert.Equal(new[] { entry }, Directory.GetFileSystemEntries(FolderOf(entry)));
        }
        finally { scratch.Delete(true); }
    }

    /// <summary>
    /// Each row breaks a different rule, and the expected words show which one refused it. A line
    /// break matters because the entry is line based: it would end the Exec line early and start
    /// another.
    /// </summary>
    [Theory]
    [InlineData("./play", "not an absolute path")]
    [InlineData("my game", "neither an absolute path nor a plain program name")]
    [InlineData("/no/such/folder/play", "no file is there")]
    [InlineData("/tmp/a\nb", "control characters")]
    public void A_command_the_entry_could_not_run_is_refused_and_nothing_is_written(string command, string why)
    {
        var scratch = Directory.CreateTempSubdirectory("zoltrane-entry-");
        try
        {
            var log = new Log { Output = TextWriter.Null };
            // The scratch folder itself is the data folder here, so even an empty subfolder made
            // before the refusal would show in the listing below.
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
            // Four runs are one more than the files kept, so the first run has to drop out.
            for (int run = 1; run <= 4; run++)
            {
                var log = new Log { Output = TextWriter.Null };
                // Neither this line nor the debug line is among those expected after the header.
                // The title reaches the file through the argument to Start, while the warning
                // logged before the file exists must still be carried into it.
                log.Info($"Zoltrane 9.9.9 run {run}");
                log.Debug("below the console's level");
                log.Warning($"before the window, run {run}");
                // The file is closed at the end of this block, so the line logged after it must be
                // missing from the file.
                using (var file = LogFile.Start(log, folder, $"Zoltrane 9.9.9 run {run}", "llvmpipe (LLVM 15.0.6, 256 bits)", 1024, 600))
                {
                    Assert.NotNull(file);
                    log.Info($"after the window, run {run}");
                }
                log.Info("after the file closed");
            }

            // Directory.GetFiles promises no order, so the names are sorted before they are
            // compared.
            Assert.Equal(new[] { "zoltrane.1.log", "zoltrane.2.log", "zoltrane.log" },
                Directory.GetFiles(folder).Select(Path.GetFileName).Order());
            for (int back = 0; back < LogFile.RunsKept; back++)
            {
                // Counts back from the newest: 0 is run 4, 1 is run 3 and 2 is run 2.
                int run = 4 - back;
                var lines = File.ReadAllLines(LogFile.RunFile(folder, back));
                Assert.StartsWith($"Zoltrane 9.9.9 run {run}, started ", lines[0]);
                Assert.StartsWith("OpenGL renderer: llvmpipe (LLVM 15.0.6, 256 bits)", lines[1]);
                Assert.Equal("window: 1024x600", lines[2]);
                // Each line after the header says its seconds since the process started.
                Assert.All(lines[3..], l => Assert.Matches(@"^\d+\.\d{3} \[", l));
                // Cutting through the first space removes the seconds, which vary: "0.123 [info]
                // text" becomes "[info] text". Comparing the whole list also proves that no other
                // line got in.
                Assert.Equal(new[] { $"[warning] before the window, run {run}", $"[info] after the window, run {run}" },
                    lines[3..].Select(l => l[(l.IndexOf(' ') + 1)..]));
            }
        }
        finally { scratch.Delete(true); }
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_costs_one_warning_and_the_game_goes_on()
    {
        var log = new Log { Output = TextWriter.Null };
        // Folders cannot be created under /proc, whatever rights the test runs with. Start must
        // answer with null instead of throwing.
        Assert.Null(LogFile.Start(log, "/proc/no-such-folder/logs", "Zoltrane", "llvmpipe", 1280, 720));
        Assert.Equal(1, log.Count(LogLevel.Warning));
        // Passes by not throwing: the log has to stay usable after the file was given up.
        log.Info("still logging");
    }
}
