/*
 * Checks GamepadMappings against real files in a temporary folder: which lines count as mappings,
 * what text is handed over and what is logged. Folder plays the config folder, and its Load gives
 * GamepadMappings.Load a callback that keeps the text in Given and counts its calls. The file
 * tests therefore write f.File first, load, then look at the call count, Given and Log. The
 * expected messages name Linux, and the special files need libc and /dev/zero.
 */
using System.Runtime.InteropServices;
using Zoltrane.Engine;

namespace Zoltrane.Desktop.Tests;

/// <summary>The player's pad mapping file in the config folder: read, counted, limited, handed over.</summary>
public class GamepadMappingsTests
{
    /// <summary>
    /// Returns 0 on success. The mode is a plain integer, so the octal 644 is converted with base 8
    /// (420) before the call.
    /// </summary>
    [DllImport("libc", SetLastError = true)] static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>
    /// One valid line: a GUID of 32 hex digits, a name, bindings and a platform. It has no line
    /// ending, so callers add their own, and the Replace calls below depend on its exact wording.
    /// </summary>
    const string Pad = "030000005e0400008e02000010010000,Some Pad,a:b0,b:b1,x:b2,y:b3,platform:Linux,";

    /// <summary>
    /// The second row gives 2 because the comment and blank line are skipped, a \r\n ending is
    /// accepted and a repeated line counts again. Each mapping row with 0 breaks one thing: GUID
    /// length, bindings or hex digits.
    /// </summary>
    [Theory]
    [InlineData(Pad + "\n", 1)]
    [InlineData("# a comment\n\n" + Pad + "\r\n" + Pad + "\n", 2)]
    [InlineData("030000005e04,Short guid,a:b0,\n", 0)]
    [InlineData("030000005e0400008e02000010010000,No bindings\n", 0)]
    [InlineData("zz0000005e0400008e02000010010000,Not hex,a:b0,\n", 0)]
    [InlineData("", 0)]
    public void Mapping_lines_are_counted_and_the_rest_is_not(string text, int count) =>
        Assert.Equal(count, GamepadMappings.Count(text));

    [Fact]
    public void The_logged_count_is_this_system_s_lines_and_those_naming_none()
    {
        using var f = new Folder();
        string windows = Pad.Replace("platform:Linux", "platform:Windows");
        string anywhere = Pad.Replace("platform:Linux,", "");
        // Five mappings: one for Linux, two for Windows, one for Mac OS X and one naming no
        // platform. Linux gets the first and the last, hence 2 of 5.
        System.IO.File.WriteAllText(f.File, string.Join("\n", Pad, windows, windows, Pad.Replace("platform:Linux", "platform:Mac OS X"), anywhere) + "\n");
        Assert.Equal(2, GamepadMappings.Count(System.IO.File.ReadAllText(f.File), "Linux"));
        // This 1 is the number of hand-over calls, not of mappings: both go over in one text.
        Assert.Equal(1, f.Load());
        Assert.True(f.Log.Contains($"gamepad: 2 mappings for Linux read from {f.File} (of 5 for every system)", LogLevel.Info));

        // A file for other systems only maps nothing here: a line, and nothing handed over.
        System.IO.File.WriteAllText(f.File, windows + "\n");
        f.Log.Clear();
        Assert.Equal(0, f.Load());
        Assert.True(f.Log.Contains("none for Linux", LogLevel.Warning));
    }

    sealed class Folder : IDisposable
    {
        public readonly DirectoryInfo Dir = Directory.CreateTempSubdirectory("zoltrane-pad-");
        public readonly Log Log = new() { Output = TextWriter.Null };
        public string File => Path.Combine(Dir.FullName, GamepadMappings.FileName);
        public string? Given;
        /// <summary>
        /// The answer is what the callback returns to GamepadMappings.Load; 0 makes it log a
        /// refusal. Given keeps its earlier text when the callback is not called.
        /// </summary>
        public int Load(int answer = 1)
        {
            int calls = 0;
            GamepadMappings.Load(Dir.FullName, Log, t => { calls++; Given = t; return answer; });
            return calls;
        }
        public void Dispose() => Dir.Delete(true);
    }

    [Fact]
    public void A_file_is_handed_over_whole_and_its_count_logged_and_no_file_says_nothing()
    {
        using var f = new Folder();
        Assert.Equal(0, f.Load());
        Assert.Empty(f.Log.Recent());

        System.IO.File.WriteAllText(f.File, "# mine\n" + Pad + "\n" + Pad.Replace("Some Pad", "Other Pad") + "\n");
        Assert.Equal(1, f.Load());
        Assert.Contains("Other Pad", f.Given);
        Assert.True(f.Log.Contains("gamepad: 2 mappings for Linux read from " + f.File, LogLevel.Info));

        f.Log.Clear();
        f.Load(answer: 0);
        Assert.True(f.Log.Contains("refused", LogLevel.Warning));
    }

    /// <summary>
    /// Editors on some systems save UTF-8 with a byte-order mark: read as part of the first line, it made
    /// that line's GUID 33 characters, so a file whose first line is a mapping lost it (counted and handed over).
    /// </summary>
    [Fact]
    public void A_byte_order_mark_does_not_cost_the_first_mapping()
    {
        using var f = new Folder();
        System.IO.File.WriteAllText(f.File, Pad + "\n", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Equal(1, f.Load());
        Assert.StartsWith(Pad, f.Given);
        Assert.True(f.Log.Contains("gamepad: 1 mapping for Linux read from " + f.File, LogLevel.Info));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("too big")]
    [InlineData("not text")]
    [InlineData("a folder")]
    [InlineData("a named pipe")]
    [InlineData("a link to a device")]
    [InlineData("a dangling link")]
    public async Task A_file_that_is_no_mapping_file_is_not_handed_over_and_gets_a_line(string what)
    {
        using var f = new Folder();
        switch (what)
        {
            case "empty": System.IO.File.WriteAllText(f.File, "# nothing here\n"); break;
            case "too big":
                using (var s = System.IO.File.Create(f.File)) s.SetLength(GamepadMappings.MaxBytes + 1);
                break;
            // The byte 0xff can't occur in valid UTF-8, so decoding this content strictly fails.
            case "not text": System.IO.File.WriteAllBytes(f.File, new byte[] { 0x30, 0xff, 0xfe, 0x2c }); break;
            case "a folder": Directory.CreateDirectory(f.File); break;
            case "a named pipe": Assert.Equal(0, mkfifo(f.File, Convert.ToInt32("644", 8))); break;
            case "a link to a device": System.IO.File.CreateSymbolicLink(f.File, "/dev/zero"); break;
            case "a dangling link": System.IO.File.CreateSymbolicLink(f.File, "gone.txt"); break;
        }
        // A pipe once hung the start here: the load must come back, and soon.
        var loading = Task.Run(() => f.Load());
        // WhenAny ends with whichever task finishes first, so a stuck load fails after 10 seconds;
        // awaiting it directly would hang the test run.
        Assert.True(await Task.WhenAny(loading, Task.Delay(TimeSpan.FromSeconds(10))) == loading, $"{what}: the load did not return");
        Assert.Equal(0, await loading);
        Assert.True(f.Log.Contains("gamepad: ", LogLevel.Warning), what);
    }
}
