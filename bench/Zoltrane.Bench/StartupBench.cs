using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zoltrane.Bench;

/// <summary>
/// Start-up of the real desktop app under a virtual display: the session's DISPLAY when set, else an
/// Xvfb started here on a free display. Each run starts the built app with a fresh settings folder,
/// skips the splash with Enter at its first frame, and reads from the app's log when its window was
/// open and when it drew the first frame of the splash and of the home scene, in seconds since the
/// process started. Prints each run and the medians; goal: the home frame within 1.0 s.
/// Build the app first: <c>dotnet build src/Zoltrane.Desktop -c Release</c>.
/// </summary>
public static partial class StartupBench
{
    const int Runs = 7;
    const double Goal = 1.0;

    [GeneratedRegex(@"open (?<s>[0-9.]+) s after process start")]
    private static partial Regex WindowLine();
    [GeneratedRegex(@"first frame of scene (?<n>[0-9]+) \([a-z]+\) drawn (?<s>[0-9.]+) s after process start")]
    private static partial Regex SceneLine();

    public static void Run()
    {
        string? app = FindApp();
        if (app == null)
        {
            Console.WriteLine("startup: the desktop app is not built; run: dotnet build src/Zoltrane.Desktop -c Release");
            return;
        }
        using var display = Display.Open();
        string settings = Path.Combine(Path.GetTempPath(), $"zoltrane-startup-{Environment.ProcessId}");
        Console.WriteLine($"app {app}, display {display.Name}, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}, " +
                          $"load average {LoadAverage()}");
        var window = new List<double>();
        var splash = new List<double>();
        var home = new List<double>();
        try
        {
            for (int run = 0; run < Runs; run++)
            {
                var (w, s, h) = Start(app, display.Name, settings);
                Console.WriteLine($"run {run + 1}: window open {w:0.000} s, first splash frame {s:0.000} s, first home frame {h:0.000} s");
                if (double.IsNaN(h)) continue;
                window.Add(w); splash.Add(s); home.Add(h);
            }
        }
        finally
        {
            try { Directory.Delete(settings, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        if (home.Count == 0) { Console.WriteLine("startup: no run reached the home scene"); return; }
        double median = Median(home);
        Console.WriteLine($"median of {home.Count}: window open {Median(window):0.000} s, first splash frame {Median(splash):0.000} s, " +
                          $"first home frame {median:0.000} s (goal within {Goal:0.0} s: {(median <= Goal ? "met" : "missed")}); best home frame {home.Min():0.000} s");
    }

    static (double window, double splash, double home) Start(string app, string display, string settings)
    {
        var info = new ProcessStartInfo(app) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "--frames", "45", "--press", "Enter@0" }) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        info.Environment["XDG_CONFIG_HOME"] = settings;
        info.Environment["XDG_STATE_HOME"] = settings;
        double window = double.NaN, splash = double.NaN, home = double.NaN;
        using var p = Process.Start(info) ?? throw new InvalidOperationException("the app did not start");
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        string? line;
        while ((line = p.StandardError.ReadLine()) != null)
        {
            var m = WindowLine().Match(line);
            if (m.Success) window = Seconds(m);
            m = SceneLine().Match(line);
            if (!m.Success) continue;
            if (m.Groups["n"].Value == "0") splash = Seconds(m);
            else if (m.Groups["n"].Value == "1") home = Seconds(m);
        }
        if (!p.WaitForExit(30000)) p.Kill();
        return (window, splash, home);
    }

    static double Seconds(Match m) => double.Parse(m.Groups["s"].Value, CultureInfo.InvariantCulture);

    static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    /// <summary>The built desktop app beside this benchmark's own build (same configuration).</summary>
    static string? FindApp()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zoltrane.slnx"))) dir = dir.Parent;
        if (dir == null) return null;
        string configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        string path = Path.Combine(dir.FullName, "src", "Zoltrane.Desktop", "bin", configuration, "net10.0", "Zoltrane.Desktop");
        return File.Exists(path) ? path : null;
    }

    /// <summary>DISPLAY when set; otherwise an Xvfb on a free display number (it reports the number), stopped at the end.</summary>
    sealed class Display : IDisposable
    {
        Process? server;
        public string Name { get; }

        Display(string name, Process? server = null)
        {
            Name = name;
            this.server = server;
        }

        public static Display Open()
        {
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing)) return new Display(existing);
            var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            var p = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var read = p.StandardOutput.ReadLineAsync();
            if (!read.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(read.Result, out int number))
            {
                p.Kill();
                throw new InvalidOperationException("Xvfb did not report a display within 20 s");
            }
            return new Display($":{number}", p);
        }

        public void Dispose()
        {
            if (server == null) return;
            if (!server.HasExited) { server.Kill(); server.WaitForExit(5000); }
            server.Dispose();
            server = null;
        }
    }
}
