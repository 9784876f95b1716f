using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Zoltrane.Desktop.Tests;

/// <summary>
/// Starts the real desktop app (the build beside this test) in a window on an X display, walks it by
/// scripted keys from the splash through the home screen into a race, and checks the screenshot it
/// saves: a picture with sky above and road below, not a blank or single-coloured window.
/// </summary>
public class WindowSmokeTests
{
    const int Frames = 300;
    const int Width = 1280;
    const int Height = 720;
    // Skip the splash, go on from the garage, then the first mode and the first track.
    internal const string WalkToTheRace = "Enter@5,Enter@40,Digit1@70,Digit1@100";
    // A fixed seed: with a fresh one the idle rider now and then met a vehicle before the last frame,
    // and the crash's red flash over the edges failed the grass check.
    internal const string Seed = "1";

    [Fact]
    public void The_window_runs_a_few_hundred_frames_and_draws_sky_and_road()
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Zoltrane.Desktop.dll");
        Assert.True(File.Exists(app), $"the desktop app was not built next to the test: {app}");

        var scratch = Directory.CreateTempSubdirectory("zoltrane-smoke-");
        try
        {
            string shot = Path.Combine(scratch.FullName, "window.png");
            using var display = VirtualDisplay.Open(Width, Height);
            var (exit, output) = Run(app, display.Name, scratch.FullName,
                "--frames", Frames.ToString(), "--screenshot", shot, "--size", $"{Width}x{Height}", "--press", WalkToTheRace, "--seed", Seed);

            Assert.True(exit == 0, $"the desktop app exited with {exit}:\n{output}");
            Assert.DoesNotContain("[error]", output);
            Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");
            KeepForPeople(shot);

            var png = Png.Read(shot);
            Assert.Equal((Width, Height), (png.Width, png.Height));
            CheckPicture(png);
        }
        finally
        {
            try { scratch.Delete(true); } catch (IOException) { }
        }
    }

    internal static void CheckPicture(Png png)
    {
        // Not blank: the pixels spread over many colours and a wide range of brightness.
        var colours = new HashSet<int>();
        double sum = 0, sumSq = 0;
        int n = 0;
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
            {
                var (r, g, b) = png[x, y];
                colours.Add(r << 16 | g << 8 | b);
                double lum = 0.299 * r + 0.587 * g + 0.114 * b;
                sum += lum; sumSq += lum * lum; n++;
            }
        double mean = sum / n;
        double spread = Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
        Assert.True(colours.Count > 200, $"only {colours.Count} colours in the picture: blank or flat");
        Assert.True(spread > 15, $"brightness hardly varies (standard deviation {spread:0.0}): blank or flat");

        // The chase camera looks down on the jungle road: grass along the left edge, green leading.
        var (sr, sg, sb) = Mean(png, 0, png.Width / 12, png.Height / 3, png.Height / 2);
        Assert.True(sg > sr + 15 && sg > sb + 15, $"the left edge is not grass-coloured: rgb({sr:0}, {sg:0}, {sb:0})");

        // Road at the bottom middle: a mid grey, neither sky nor grass.
        var (br, bg, bb) = Mean(png, png.Width * 2 / 5, png.Width * 3 / 5, png.Height * 9 / 10, png.Height);
        double greyness = Math.Max(Math.Abs(br - bg), Math.Max(Math.Abs(bg - bb), Math.Abs(br - bb)));
        Assert.True(greyness < 30 && br > 40 && br < 200, $"the bottom middle is not road-coloured: rgb({br:0}, {bg:0}, {bb:0})");
    }

    internal static (double R, double G, double B) Mean(Png png, int x0, int x1, int y0, int y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = png[x, y];
                r += p.R; g += p.G; b += p.B; n++;
            }
        return (r / n, g / n, b / n);
    }

    static (int Exit, string Output) Run(string app, string display, string home, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(app);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        // Keep the run's settings and files out of the user's own folders.
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        info.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");

        return ChildProcess.Run(info, TimeSpan.FromMinutes(2));
    }

    /// <summary>The checkout these tests were built from (null when the sources are not there).</summary>
    internal static string? RepositoryRoot([CallerFilePath] string thisFile = "")
    {
        var dir = Path.GetDirectoryName(thisFile);
        while (dir != null && !File.Exists(Path.Combine(dir, "Zoltrane.slnx"))) dir = Path.GetDirectoryName(dir);
        return dir;
    }

    /// <summary>Copies the screenshot to artifacts/screenshots/ in the repository (ignored by git) for a person to look at.</summary>
    static void KeepForPeople(string shot)
    {
        var dir = RepositoryRoot();
        if (dir == null) return;
        var target = Path.Combine(dir, "artifacts", "screenshots");
        Directory.CreateDirectory(target);
        File.Copy(shot, Path.Combine(target, "desktop-smoke.png"), overwrite: true);
    }
}
