/*
 * Checks the default key and pad bindings against the texts that describe them. The help lines are
 * compared word for word, and the defaults are checked for keys that clash within one place. For
 * the README, ReadmeControls parses the controls table into cells by action, and ReadmeRows says
 * which binding rows each action stands for. One test goes from ReadmeRows to the README and
 * another goes back, so an action present on one side alone fails. Changing a default binding
 * therefore usually means changing the README and the expected help text too.
 */
using System.Text.RegularExpressions;
using Zoltrane.Engine;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Tests.Content;

/// <summary>
/// The one table of keys and pad buttons against what the player reads: the help lines written from it
/// and the README's controls table.
/// </summary>
public class BindingsTests
{
    /// <summary>
    /// The expected texts are written out in full, so a changed default key, key name or separator
    /// fails here even when the bindings still work.
    /// </summary>
    [Fact]
    public void The_help_lines_written_from_the_table_say_what_they_always_said()
    {
        Assert.Equal(
            "Keys: A/D or \u2190/\u2192 steer or tilt   W/\u2191 throttle   S/\u2193 brake   Space wheelie   H horn   C camera   Esc back   F11 full screen\n" +
            "Pad: left stick steer   RT throttle   LT brake   A wheelie   Y horn   X camera   Start pause   B back   D-pad arrows",
            Bindings.Defaults.RaceHelp());
        Assert.Equal("Tilt: A/D, \u2190/\u2192 or the stick", Bindings.Defaults.TiltHint());
        Assert.Equal("\u2190 \u2192 browse   Enter go on   E share   U rate   V replays   Esc quit", Bindings.Defaults.HomeHelp());
        // The argument is the number of cards and becomes the end of the range: 6 gives 1–6 and 3
        // gives 1–3.
        Assert.Equal("1\u20136, or the arrows and Enter   \u2022   Esc back", Bindings.Defaults.CardsHelp(6));
        Assert.Equal("1\u20133, or the arrows and Enter   \u2022   Esc back", Bindings.Defaults.CardsHelp(3));
        Assert.Equal("F11 full screen   \u2022   V vsync   \u2022   L frame cap   \u2022   G graphics   \u2022   Esc back", Bindings.Defaults.DisplayHelp());
        Assert.Equal("Enter, Space or a click to skip", Bindings.Defaults.SkipHelp());
        Assert.Equal("P resume   \u2022   R retry   \u2022   X exit", Bindings.Defaults.PauseMenuHelp());
    }

    [Fact]
    public void Every_row_is_all_defaults_and_no_key_acts_twice_in_one_place()
    {
        foreach (var b in Bindings.Defaults.Table.All) Assert.True(b.IsDefault, b.Name);
        // The ride's own keys never double up, nor do a panel's.
        AssertDistinct(Bindings.Defaults.Throttle, Bindings.Defaults.Brake, Bindings.Defaults.Left, Bindings.Defaults.Right, Bindings.Defaults.Wheelie, Bindings.Defaults.Horn,
            Bindings.Defaults.Camera, Bindings.Defaults.Pause, Bindings.Defaults.Back, Bindings.Defaults.FullScreen);
        // Keys have to differ within a group, not across groups: V opens the replays on the home
        // screen and switches vsync on the display panel. A new action belongs in the group of the
        // place where it is read.
        AssertDistinct(Bindings.Defaults.Confirm, Bindings.Defaults.Retry, Bindings.Defaults.Exit, Bindings.Defaults.Back);
        AssertDistinct(Bindings.Defaults.Vsync, Bindings.Defaults.FrameCap, Bindings.Defaults.Graphics, Bindings.Defaults.FullScreen, Bindings.Defaults.Back);
        // PickKey counts from 0, so index 0 is the 1 key and index 8 the 9 key. Indexes outside 0
        // to 8 give Key.None instead of throwing.
        Assert.Equal(Key.Digit1, Bindings.Defaults.PickKey(0));
        Assert.Equal(Key.Digit9, Bindings.Defaults.PickKey(8));
        Assert.Equal(Key.None, Bindings.Defaults.PickKey(9));
        Assert.Equal(Key.None, Bindings.Defaults.PickKey(-1));
    }

    /// <summary>
    /// Remembers which row first used a key, so a failure can name both rows. A key listed twice
    /// within one row fails as well, with the same name on both sides.
    /// </summary>
    static void AssertDistinct(params ActionBinding[] rows)
    {
        var seen = new Dictionary<Key, string>();
        foreach (var r in rows)
            foreach (var k in r.Keys)
            {
                Assert.False(seen.TryGetValue(k, out var other), $"{k} is bound to both {other} and {r.Name}");
                seen[k] = r.Name;
            }
    }

    /// <summary>
    /// Each row of the README's controls table, the rows of the binding table whose keys it names and
    /// those whose pad buttons it names ("Left.stick": only the row's analogue help, not its buttons).
    /// </summary>
    public static TheoryData<string, string[], string[]> ReadmeRows => new()
    {
        { "Tilt (tilt schemes)", new[] { "Left", "Right" }, new[] { "Left.stick" } },
        { "Steer (wheel and arrow schemes)", new[] { "Left", "Right" }, new[] { "Left", "Right" } },
        { "Throttle (pedal schemes)", new[] { "Throttle" }, new[] { "Throttle" } },
        { "Brake", new[] { "Brake" }, new[] { "Brake" } },
        { "Wheelie (above 43 on the speedometer)", new[] { "Wheelie" }, new[] { "Wheelie" } },
        { "Horn", new[] { "Horn" }, new[] { "Horn" } },
        { "Change camera distance", new[] { "Camera" }, new[] { "Camera" } },
        { "Pause", new[] { "Pause", "Back" }, new[] { "Pause" } },
        { "Back (close a panel, resume, leave the results)", new[] { "Back" }, new[] { "Back" } },
        { "Panel buttons", new[] { "Confirm", "Retry", "Exit", "Pick1", "Pick2", "Pick3", "Pick4", "Pick5", "Pick6" }, new[] { "Confirm" } },
        { "Full screen on and off", new[] { "FullScreen" }, new[] { "FullScreen" } },
        { "Share and rate (home screen; on the results they take the frame)", new[] { "Share", "Rate" }, new[] { "Share", "Rate" } },
        { "Claim rewards and open the stats page (home screen's missions card)", new[] { "Claim", "Stats" }, new[] { "Claim", "Stats" } },
        { "Replays (the results' Replay, the home screen's list; then, watching)", new[] { "Replay", "ReplayPause", "ReplayStep", "ReplaySlower", "ReplayFaster", "ReplayHud" },
            new[] { "ReplayPause", "ReplayStep", "ReplaySlower", "ReplayFaster", "ReplayHud" } },
    };

    [Theory]
    [MemberData(nameof(ReadmeRows))]
    public void The_readme_controls_table_names_the_keys_and_buttons_of_the_table(string action, string[] keyRows, string[] padRows)
    {
        // The action has to match the README's first cell exactly. A reworded or removed row
        // throws here because the key is not found.
        var cells = ReadmeControls()[action];
        var bindings = keyRows.Select(Row).ToArray();

        // The keyboard column names exactly the keys of those rows, by the names help lines use.
        var expected = bindings.SelectMany(b => b.Keys).Select(Input.KeyName).ToHashSet();
        // Both sides are sets, so a key shared by two rows counts once and the order in the cell
        // does not matter. A key missing from the README fails, and so does one it names without a
        // binding.
        var named = KeyNamesIn(cells.Keyboard);
        Assert.Equal(expected.OrderBy(n => n, StringComparer.Ordinal), named.OrderBy(n => n, StringComparer.Ordinal));

        // The gamepad column names each of their buttons (a d-pad as "D-pad") and each analogue help.
        foreach (var padRow in padRows)
        {
            // "Left.stick" looks up the row "Left" and checks its PadHelp text alone, then moves
            // on before the button loop.
            bool stickOnly = padRow.EndsWith(".stick", StringComparison.Ordinal);
            var b = Row(stickOnly ? padRow[..^".stick".Length] : padRow);
            if (stickOnly) { Assert.Contains(b.PadHelp.Present(), cells.Gamepad); continue; }
            foreach (var button in b.Buttons)
            {
                // The four directions share the one name "D-pad". Names are matched as whole
                // words, so button B is not found inside a longer word. Unlike the keyboard check
                // this goes one way: an extra button named in the cell passes.
                string name = Input.ButtonName(button);
                if (name.StartsWith("D-pad", StringComparison.Ordinal)) name = "D-pad";
                Assert.Contains(name, Words(cells.Gamepad));
            }
            if (b.PadHelp != null) Assert.Contains(b.PadHelp, cells.Gamepad);
        }
    }

    [Fact]
    public void The_readme_controls_table_has_no_row_the_test_does_not_read()
    {
        // The first value of each ReadmeRows entry is its action. A new README row needs an entry
        // there, or its keys would go unchecked.
        var described = ReadmeRows.Select(r => (string)r[0]).ToHashSet();
        Assert.All(ReadmeControls().Keys, k => Assert.Contains(k, described));
    }

    /// <summary>
    /// Find gives null for an unknown name; throwing here makes a misspelt row in ReadmeRows fail
    /// with that name.
    /// </summary>
    static ActionBinding Row(string name) => Bindings.Defaults.Table.Find(name) ?? throw new InvalidOperationException($"no row {name}");

    /// <summary>
    /// The words that count as keys in a README cell, matched with case. Key.None is left out so
    /// that its name is never taken for a key.
    /// </summary>
    static readonly HashSet<string> AllKeyNames =
        Enum.GetValues<Key>().Where(k => k != Key.None).Select(Input.KeyName).ToHashSet(StringComparer.Ordinal);

    /// <summary>The key names in a cell, "1-6" read as 1 to 6.</summary>
    static HashSet<string> KeyNamesIn(string cell)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        // "1-6" is read as its two end digits and adds 1, 2, 3, 4, 5 and 6. The pattern takes
        // single digits only, so "10-12" is not a range.
        foreach (Match m in Regex.Matches(cell, @"\b(\d)-(\d)\b"))
            for (int d = m.Groups[1].Value[0] - '0'; d <= m.Groups[2].Value[0] - '0'; d++) names.Add(d.ToString());
        // Ranges are cut out before the rest is split into words. Ordinary words drop out because
        // they are not key names, but a word spelt like a key counts as one: a capital "A" in the
        // prose would be read as the A key.
        foreach (var word in Words(Regex.Replace(cell, @"\b\d-\d\b", "")))
            if (AllKeyNames.Contains(word)) names.Add(word);
        return names;
    }

    /// <summary>
    /// Splits at everything except letters, digits and hyphens, so "A/D" gives "A" and "D" while
    /// "D-pad" stays whole. A key name holding any other character could not be found this way.
    /// </summary>
    static string[] Words(string text) => Regex.Split(text, @"[^A-Za-z0-9\-]+").Where(w => w.Length > 0).ToArray();

    static Dictionary<string, (string Keyboard, string Gamepad)> ReadmeControls()
    {
        var lines = File.ReadAllLines(ReadmePath());
        int start = Array.FindIndex(lines, l => l.Trim() == "## Controls");
        Assert.True(start >= 0, "README.md has no Controls section");
        var rows = new Dictionary<string, (string, string)>();
        // Reads up to the next second-level heading. A "### " line does not start with "## ", so a
        // subheading does not end the section.
        for (int i = start + 1; i < lines.Length && !lines[i].StartsWith("## ", StringComparison.Ordinal); i++)
        {
            var line = lines[i].Trim();
            // Skips prose, the separator and the heading row. The last two are known by their
            // exact start, "| ---" and "| Action", so the spacing in the README matters.
            if (!line.StartsWith('|') || line.StartsWith("| ---", StringComparison.Ordinal) || line.StartsWith("| Action", StringComparison.Ordinal)) continue;
            // The outer bars are trimmed first so that they do not give empty cells: "| Horn | H |
            // Y |" becomes "Horn", "H" and "Y". A bar inside a cell makes a fourth cell and fails
            // the count.
            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            Assert.True(cells.Length == 3, $"README controls row has {cells.Length} cells: {line}");
            rows[cells[0]] = (cells[1], cells[2]);
        }
        // Without any rows the test that walks the README's actions would pass with nothing
        // checked.
        Assert.NotEmpty(rows);
        return rows;
    }

    static string ReadmePath()
    {
        // Climbs from the test's output folder to the drive's root. README.md counts only where
        // Zoltrane.slnx lies beside it, so a README in a folder further down is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(path) && File.Exists(Path.Combine(dir.FullName, "Zoltrane.slnx"))) return path;
        }
        throw new FileNotFoundException("README.md beside Zoltrane.slnx, above " + AppContext.BaseDirectory);
    }
}
