/*
 * Feeds replay files to ReplayCheckCommand.Run inside the test process and checks the exit code
 * and the single line it writes. The inputs derive from one recorded replay: used as it is, edited
 * through ReplayFile so the file stays well formed, or damaged byte by byte. Write puts the bytes
 * into a folder of the test's own, and Check runs the command under a time limit.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Zoltrane.Game.Replays;

namespace Zoltrane.Desktop.Tests;

/// <summary>
/// --verify-replay on good, altered and bad files: one line each, exit 0 for a replay that comes out as
/// recorded, 1 for one that differs, 2 for a file that cannot be used; nothing crashes, hangs or writes.
/// </summary>
public sealed class ReplayCheckCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case has an empty folder and
    /// Dispose removes it.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("zoltrane-replay-check-").FullName;
    /// <summary>
    /// Shared by all cases, so a test that changes bytes must work on a clone.
    /// </summary>
    static readonly byte[] Good = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "replay", "with-traffic-60fps.zrp"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    (int Code, string Output) Check(string path)
    {
        var output = new StringWriter();
        var clock = Stopwatch.StartNew();
        int code = ReplayCheckCommand.Run(path, output);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the check took far too long");
        return (code, output.ToString());
    }

    string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Parses the good replay, applies the change and serialises it again. The result is a valid
    /// file that differs only in what was changed, so the command has to judge that and not report
    /// damage.
    /// </summary>
    static byte[] Altered(Action<ReplayFile> change)
    {
        Assert.True(ReplayFile.TryParse(Good, out var file, out var problem), problem);
        change(file);
        return file.ToBytes();
    }

    [Fact]
    public void A_good_replay_says_how_it_came_out()
    {
        Assert.True(ReplayFile.TryParse(Good, out var file, out _));
        var (code, output) = Check(Write("good.zrp", Good));
        Assert.Equal(ReplayCheckCommand.Same, code);
        Assert.Equal($"replay ok: {file.Outcome.Describe()}\n", output.Replace("\r\n", "\n"));
        // Fixes the wording itself, which the comparison above cannot do because it takes its text
        // from Describe.
        Assert.Matches(@"^replay ok: score \d+, distance \d+\.\d\d, crash frame (\d+|none)$", output.Trim());
    }

    [Fact]
    public void A_replay_that_comes_out_otherwise_says_what_differs()
    {
        // Two fields change at once, to show that the one line names both differences and does not
        // stop at the first.
        var (code, output) = Check(Write("other.zrp", Altered(f => f.Outcome = f.Outcome with { Score = f.Outcome.Score + 50, CrashFrame = f.Outcome.CrashFrame + 3 })));
        Assert.Equal(ReplayCheckCommand.Differs, code);
        Assert.StartsWith("replay differs: ", output);
        Assert.Contains("score", output);
        Assert.Contains("crash frame", output);
        Assert.Single(output.Trim().Split('\n'));
    }

    public static TheoryData<string, string> BadFiles() => new()
    {
        { "empty", "not a replay file" },
        { "truncated", "cut short" },
        { "flipped byte", "damaged" },
        { "another format", "format" },
        { "another game version", "recorded by Zoltrane 0.0.1" },
        { "100 MB", "far too large" },
        { "a folder", "folder" },
        { "a FIFO", "not a regular file" },
        { "missing", "" },
        { "not a replay at all", "not a replay file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_one_clear_line_and_exit_2(string kind, string says)
    {
        string path = Path.Combine(folder, "bad.zrp");
        switch (kind)
        {
            case "empty": Write("bad.zrp", Array.Empty<byte>()); break;
            case "truncated": Write("bad.zrp", Good[..(Good.Length / 2)]); break;
            case "flipped byte":
                var flipped = (byte[])Good.Clone();
                // Flips one bit in the seventh byte from the end. The length stays right, so the
                // file cannot be taken for a truncated one.
                flipped[^7] ^= 0x10;
                Write("bad.zrp", flipped);
                break;
            case "another format":
                var other = (byte[])Good.Clone();
                // Overwrites the two-byte version at offset 4 and leaves the rest alone. The
                // answer must still be about the format, not about damage.
                BinaryPrimitives.WriteUInt16LittleEndian(other.AsSpan(4), ReplayFile.FormatVersion + 1);
                Write("bad.zrp", other);
                break;
            case "another game version": Write("bad.zrp", Altered(f => f.GameVersion = "0.0.1")); break;
            case "100 MB":
                // Starts with a complete good replay and is stretched to 104,857,600 bytes, so it
                // must be refused for its size and not its opening bytes.
                using (var s = File.Create(path)) { s.Write(Good); s.SetLength(100L * 1024 * 1024); }
                break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a FIFO":
                if (!OperatingSystem.IsLinux()) return;
                // Opening a FIFO for reading waits for a writer, and none ever comes. The command
                // must therefore look at the kind of file before opening it.
                Assert.Equal(0, Process.Start("mkfifo", path).WaitForExitAndCode());
                break;
            case "missing": break;
            case "not a replay at all": Write("bad.zrp", "{\"Coins\": 5}"u8.ToArray()); break;
        }
        // Taken after the bad file is in place, so the comparison at the end shows whether the
        // check itself added or removed anything.
        var before = Directory.GetFileSystemEntries(folder);
        var (code, output) = Check(path);
        Assert.Equal(ReplayCheckCommand.Unusable, code);
        Assert.StartsWith("replay unusable: " + path + ": ", output);
        Assert.Contains(says, output);
        Assert.Single(output.Trim().Split('\n'));
        Assert.Equal(before, Directory.GetFileSystemEntries(folder));
    }
}

static class ProcessExtensions
{
    /// <summary>
    /// ExitCode throws while the process is still running, so the wait must come first.
    /// </summary>
    public static int WaitForExitAndCode(this Process p)
    {
        p.WaitForExit();
        return p.ExitCode;
    }
}
