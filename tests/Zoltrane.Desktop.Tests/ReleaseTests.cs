/*
 * Runs the repository's own scripts as child processes and checks what they leave on disk. The
 * release test goes in strict order: build the tarball, unpack it, inspect its contents, then
 * start the launcher on a virtual display with a stripped environment and check its output and
 * screenshot. The uninstall test lays out installed builds, lets DesktopEntry.Install add the
 * entry and icons, and runs the play script against the same data folder. Both find the checkout
 * through WindowSmokeTests.RepositoryRoot and do their work in a scratch folder.
 */
using System.Diagnostics;
using Zoltrane.Game.Services;

namespace Zoltrane.Desktop.Tests;

/// <summary>
/// The release as a player gets it: tools/release publishes the self-contained, trimmed build and packs
/// the tarball, which is unpacked into an empty folder and started from there with no .NET on the PATH
/// (the publish makes it the suite's slowest test, some 10 to 30 seconds, so it is one test, run once);
/// and what ./play --install put in place, taken out again by ./play --uninstall.
/// </summary>
public class ReleaseTests
{
    /// <summary>
    /// Passed to the game as --frames and expected again in its output, so both sides follow this
    /// value; the test's name repeats the number.
    /// </summary>
    const int Frames = 300;

    [Fact]
    public void The_release_tarball_unpacked_into_an_empty_folder_runs_300_frames_with_no_SDK()
    {
        string? repo = WindowSmokeTests.RepositoryRoot();
        Assert.True(repo != null, "the checkout with tools/release is not beside the test's sources");
        var scratch = Directory.CreateTempSubdirectory("zoltrane-release-");
        try
        {
            string dist = Path.Combine(scratch.FullName, "dist");
            var release = new ProcessStartInfo("bash") { WorkingDirectory = repo };
            release.ArgumentList.Add(Path.Combine(repo, "tools", "release"));
            release.ArgumentList.Add("--out");
            release.ArgumentList.Add(dist);
            // The SDK keeps its packages and settings in the user's folders.
            TestFolders.UseRealFolders(release);
            // The time limit keeps a stuck build from holding up the suite. The exit code is
            // checked with the output in the message, since that is the only trace of what went
            // wrong.
            var (made, said) = ChildProcess.Run(release, TimeSpan.FromMinutes(10));
            Assert.True(made == 0, $"tools/release exited with {made}:\n{said}");

            // Serves twice: as the tarball's name without its extension, and as the one folder the
            // tarball must unpack to.
            string name = $"zoltrane-{GameVersion.Text}-linux-x64";
            // Assert.Single returns the element it found, so this also fails if the tool leaves
            // anything beside the tarball.
            string tarball = Assert.Single(Directory.GetFiles(dist));
            Assert.Equal(name + ".tar.gz", Path.GetFileName(tarball));

            string unpacked = Path.Combine(scratch.FullName, "unpacked");
            Directory.CreateDirectory(unpacked);
            // tar is given no target folder and unpacks into its working directory, so that
            // directory has to exist first.
            var tar = new ProcessStartInfo("tar") { WorkingDirectory = unpacked };
            foreach (var a in new[] { "-xzf", tarball }) tar.ArgumentList.Add(a);
            var (untarred, tarSaid) = ChildProcess.Run(tar, TimeSpan.FromMinutes(1));
            Assert.True(untarred == 0, $"tar exited with {untarred}:\n{tarSaid}");
            string top = Path.Combine(unpacked, name);
            // One top folder and nothing else, so a player who unpacks the tarball gets no files
            // scattered around.
            Assert.Equal(new[] { top }, Directory.GetFileSystemEntries(unpacked));

            // A list of what must be there, not of all that may be: further files pass, apart from
            // the debug symbols and XML documentation refused below.
            var shipped = new List<string> { "zoltrane", "Zoltrane.Desktop", "libcoreclr.so", "libraylib.so", "LICENSE", "THIRD-PARTY-NOTICES", "CHANGELOG.md",
                "dotnet-runtime/LICENSE.TXT", "dotnet-runtime/THIRD-PARTY-NOTICES.TXT", "share/applications/zoltrane.desktop" };
            shipped.AddRange(DesktopEntry.IconSizes.Select(size => $"share/icons/hicolor/{size}x{size}/apps/zoltrane.png"));
            foreach (var file in shipped) Assert.True(File.Exists(Path.Combine(top, file)), $"the tarball lacks {file}");
            var strays = Directory.GetFiles(top, "*", SearchOption.AllDirectories).Where(f => f.EndsWith(".pdb", StringComparison.Ordinal) || f.EndsWith(".xml", StringComparison.Ordinal));
            Assert.Empty(strays);
            // The tarball cannot know where it will be unpacked, so its entry names the program
            // without a path.
            Assert.Contains("\nExec=zoltrane\n", File.ReadAllText(Path.Combine(top, "share/applications/zoltrane.desktop")));
            // Every package the build ships is named, with its version, in the notices.
            string notices = File.ReadAllText(Path.Combine(top, "THIRD-PARTY-NOTICES"));
            // The deps file keys each library as name, slash, version, and the notices use a
            // space: "Some.Package/1.2.3" is looked for as "Some.Package 1.2.3". Entries of other
            // types, such as the project's own, are passed over.
            using (var deps = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(top, "Zoltrane.Desktop.deps.json"))))
                foreach (var library in deps.RootElement.GetProperty("libraries").EnumerateObject())
                    if (library.Value.GetProperty("type").GetString() == "package")
                        Assert.True(notices.Contains(library.Name.Replace('/', ' '), StringComparison.Ordinal),
                            $"THIRD-PARTY-NOTICES does not name the package {library.Name.Replace('/', ' ')}, which the build ships");

            // No .NET anywhere the launcher could look: a PATH with only what the shell script itself runs, no DOTNET_ variables.
            string bin = Path.Combine(scratch.FullName, "bin");
            // The game's whole PATH is this folder of links. A launcher script that starts to use
            // another tool fails here until that tool joins the list.
            Directory.CreateDirectory(bin);
            foreach (var tool in new[] { "sh", "dirname", "readlink" })
                File.CreateSymbolicLink(Path.Combine(bin, tool), FindOnPath(tool));
            string home = Path.Combine(scratch.FullName, "home");
            string shot = Path.Combine(scratch.FullName, "shot.png");
            // Stays open until the try block ends, so the display outlives the game and is closed
            // before the scratch folder is deleted.
            using var display = VirtualDisplay.Open(1280, 720);
            var game = new ProcessStartInfo(Path.Combine(top, "zoltrane")) { WorkingDirectory = scratch.FullName };
            foreach (var a in new[] { "--frames", Frames.ToString(), "--screenshot", shot, "--size", "1280x720",
                         "--press", WindowSmokeTests.WalkToTheRace, "--seed", WindowSmokeTests.Seed })
                game.ArgumentList.Add(a);
            // ToList copies the matching names first, because removing entries while the keys are
            // being enumerated is not allowed. A variable such as DOTNET_ROOT could otherwise lead
            // the game to an installed runtime.
            foreach (var variable in game.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)).ToList())
                game.Environment.Remove(variable);
            game.Environment["PATH"] = bin;
            game.Environment["DISPLAY"] = display.Name;
            game.Environment["HOME"] = home;
            // All four folders lie under a home that the test does not create. The game thus
            // starts as for a new user and touches neither the settings nor the saves of whoever
            // runs the test.
            foreach (var (variable, folder) in new[] { ("XDG_CONFIG_HOME", "config"), ("XDG_STATE_HOME", "state"), ("XDG_CACHE_HOME", "cache"), ("XDG_DATA_HOME", "data") })
                game.Environment[variable] = Path.Combine(home, folder);
            var (exit, output) = ChildProcess.Run(game, TimeSpan.FromMinutes(2));

            // The exit code comes first because its message carries the full output, which
            // explains the failure better than the text checks below.
            Assert.True(exit == 0, $"the unpacked game exited with {exit}:\n{output}");
            Assert.DoesNotContain("[error]", output);
            // Trimmed, the home screen and the race are still handed every part they must have.
            Assert.DoesNotContain("is missing its", output);
            Assert.Contains($"Zoltrane {GameVersion.Text} (", output);
            Assert.Contains($"desktop: {Frames} frames", output);
            // A clean exit does not prove that anything was drawn, so the screenshot is examined
            // too.
            WindowSmokeTests.CheckPicture(Png.Read(shot));
        }
        finally
        {
            // An IOException during clean-up is dropped, so that a leftover file cannot replace
            // the test's real result. Other exceptions still come through.
            try { scratch.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The platform attribute satisfies the analyzer about SetUnixFileMode; it does not make the
    /// runner skip the test elsewhere.
    /// </summary>
    [Fact, System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Play_uninstall_takes_out_the_installed_builds_the_entry_and_the_icons_and_nothing_else()
    {
        string? repo = WindowSmokeTests.RepositoryRoot();
        Assert.True(repo != null, "the checkout with ./play is not beside the test's sources");
        var scratch = Directory.CreateTempSubdirectory("zoltrane-uninstall-");
        try
        {
            string data = Path.Combine(scratch.FullName, "data");
            string installs = Path.Combine(data, DesktopEntry.AppFolder);
            // An older build stands beside the current one, since uninstalling has to remove every
            // version and not only the one the entry points to.
            foreach (var version in new[] { "0.8.1", GameVersion.Text })
            {
                Directory.CreateDirectory(Path.Combine(installs, version));
                File.WriteAllText(Path.Combine(installs, version, "zoltrane"), "#!/bin/sh\n");
                // WriteAllText sets no execute permission, so it is added to make the file pass
                // for an installed program.
                File.SetUnixFileMode(Path.Combine(installs, version, "zoltrane"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            // Must name the same folder as the variable given to the script below; otherwise
            // Install and the uninstaller would work in different places.
            Func<string, string?> env = name => name == "XDG_DATA_HOME" ? data : null;
            Assert.Equal(0, DesktopEntry.Install(Path.Combine(installs, GameVersion.Text, "zoltrane"), new Zoltrane.Engine.Log { Output = TextWriter.Null }, env));
            // What is not the game's stays: another program's entry and icon, a file of the player's own beside the builds.
            var others = new[] { Path.Combine(data, "applications", "other.desktop"), Path.Combine(data, "icons", "hicolor", "48x48", "apps", "other.png"), Path.Combine(installs, "notes.txt") };
            // WriteAllText creates no folders, so this relies on Install having already made the
            // applications and icon folders.
            foreach (var other in others) File.WriteAllText(other, "not the game's");

            // Started from the scratch folder, so the script has to work without the checkout as
            // its current folder.
            var play = new ProcessStartInfo("bash") { WorkingDirectory = scratch.FullName };
            play.ArgumentList.Add(Path.Combine(repo, "play"));
            play.ArgumentList.Add("--uninstall");
            play.Environment["XDG_DATA_HOME"] = data;
            var (exit, output) = ChildProcess.Run(play, TimeSpan.FromMinutes(1));

            Assert.True(exit == 0, $"./play --uninstall exited with {exit}:\n{output}");
            Assert.False(File.Exists(DesktopEntry.EntryPath(env)), "the menu entry is still there");
            foreach (int size in DesktopEntry.IconSizes) Assert.False(File.Exists(DesktopEntry.IconPath(size, env)), $"the {size} px icon is still there");
            // Both version folders must be gone, while the player's note keeps the folder around
            // them in place.
            Assert.Equal(new[] { Path.Combine(installs, "notes.txt") }, Directory.GetFileSystemEntries(installs));
            foreach (var other in others) Assert.True(File.Exists(other), $"{other} went too");
        }
        finally
        {
            try { scratch.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Searches the test's own PATH and returns the first match, as a shell would. Empty parts are
    /// skipped because they would turn into a path relative to the current folder. It throws when
    /// nothing matches, so no dangling link is made.
    /// </summary>
    static string FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, program))) return Path.Combine(dir, program);
        throw new InvalidOperationException($"{program} is not on the PATH");
    }
}
