using System.Diagnostics;
using Zoltrane.Game.Content;

namespace Zoltrane.Desktop.Tests;

/// <summary>
/// The tool that shoots the game's looks (tools/shoot-looks), run on the build beside this test: it
/// knows every theme the game has, and the settings file it writes brings the race up in the theme
/// and at the level asked for.
/// </summary>
public class ShootLooksTests
{
    [Fact]
    public void The_tool_lists_every_theme_row_the_game_has()
    {
        var (exit, output) = Run(null, "--list-themes");

        Assert.True(exit == 0, $"shoot-looks --list-themes ended with {exit}:\n{output}");
        var expected = Themes.Standard.Select(t => $"{t.Number} {t.Name}");
        Assert.Equal(expected, output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void One_theme_at_one_level_comes_out_as_a_shot_of_that_theme_and_a_sheet()
    {
        // The last theme at Medium: neither is what the game picks with no settings (the first theme,
        // Low on a software renderer), so only a settings file the game read gets them. The tool itself
        // fails a run whose log does not name the level or does not reach the race.
        var theme = Themes.Standard[Themes.Standard.Count - 1];
        var scratch = Directory.CreateTempSubdirectory("zoltrane-looks-");
        try
        {
            string outFolder = Path.Combine(scratch.FullName, "looks");
            string app = Path.Combine(AppContext.BaseDirectory, "Zoltrane.Desktop.dll");
            var (exit, output) = Run(scratch.FullName, "--app", app, "--themes", theme.Number.ToString(), "--levels", "Medium",
                "--no-extras", "--frame", "200", "--out", outFolder);

            Assert.True(exit == 0, $"shoot-looks ended with {exit}:\n{output}");
            Assert.True(new FileInfo(Path.Combine(outFolder, "looks.png")).Length > 0, $"no sheet:\n{output}");
            var shot = Png.Read(Path.Combine(outFolder, "shots", $"theme{theme.Number}-Medium.png"));
            Assert.Equal((1280, 720), (shot.Width, shot.Height));

            // The land beside the road, seen along the left edge, has the colour of that theme's ground
            // rather than the first theme's.
            var (r, g, b) = WindowSmokeTests.Mean(shot, 0, shot.Width / 12, shot.Height / 3, shot.Height / 2);
            double Distance(Zoltrane.Engine.Color c) => Math.Abs(r - c.R * 255) + Math.Abs(g - c.G * 255) + Math.Abs(b - c.B * 255);
            var first = Themes.Standard[0];
            Assert.True(Distance(theme.Ground) < Distance(first.Ground),
                $"the left edge, rgb({r:0}, {g:0}, {b:0}), is nearer {first.Name}'s ground than {theme.Name}'s");
            Assert.Empty(Directory.GetDirectories(scratch.FullName, "zoltrane-looks-work-*"));
        }
        finally
        {
            try { scratch.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>Runs the tool with <paramref name="args"/>, its throwaway folders in <paramref name="temp"/> (null: it makes none).</summary>
    static (int Exit, string Output) Run(string? temp, params string[] args)
    {
        string? repo = WindowSmokeTests.RepositoryRoot();
        Assert.True(repo != null, "the checkout with tools/shoot-looks is not beside the test's sources");
        var info = new ProcessStartInfo("bash") { WorkingDirectory = repo };
        info.ArgumentList.Add(Path.Combine(repo, "tools", "shoot-looks"));
        foreach (var a in args) info.ArgumentList.Add(a);
        // The tool's throwaway folders go inside the test's own.
        if (temp != null) info.Environment["TMPDIR"] = temp;
        return ChildProcess.Run(info, TimeSpan.FromMinutes(3));
    }
}
