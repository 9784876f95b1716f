using System.Diagnostics;
using Zoltrane.Desktop;
using Zoltrane.Desktop.Rendering;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Race;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;

namespace Zoltrane.Bench;

/// <summary>
/// What drawing costs in the real window. For each quality level a process of its own (MSAA is fixed
/// when the window opens) opens the desktop window on the display in DISPLAY at 1280 x 720 with the
/// frame cap lifted and rides a scripted 20-second race with traffic (bike 31, mode 0, the weaving
/// rider, crashes ignored), writing down every mesh each frame draws. After each game frame, in the
/// same process and window, the draw-only pass draws that frame again from the recording: the same
/// meshes, materials, matrices and draw calls and the same UI, without the game or the gathering of
/// the scene; then the same window with the sky and the UI only, the floor a frame cannot go under.
/// Interleaved frame by frame, a machine that others load weighs on all passes alike; the game steps
/// by its own frames' lengths, so the ride is 20 s of game time. At the end one table puts each level's
/// figures (mean fps, 1 % low, worst frame, draw calls) beside their goals and beside the draw-only and
/// empty-window passes, with the machine's load average, since other work on it weighs on every figure.
/// </summary>
public static class RenderBench
{
    const int Bike = 31, Mode = 0, Scheme = 5, Seed = 7;
    const double RideSeconds = 20.0;
    const int Rounds = 2;
    const double RatioGoal = 1.1, SpikeMs = 50;
    const string SummaryTag = "render-summary";

    /// <summary>The goals per level: mean fps, 1 % low fps (0: none), most draw calls (0: none), whether a frame may pass <see cref="SpikeMs"/>.</summary>
    static (double Fps, double LowFps, int Calls, bool NoSpike) Goal(GraphicsQuality level) => level switch
    {
        GraphicsQuality.Low => (144, 100, 30, false),
        GraphicsQuality.Medium => (120, 0, 0, false),
        _ => (60, 0, 0, true),
    };

    public const string LevelSwitch = "render-level";

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("render: DISPLAY is not set; start Xvfb (Xvfb :99 -screen 0 1280x720x24 &) and set DISPLAY=:99");
            return;
        }
        string? threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        Console.WriteLine($"render: {RideSeconds:0} s ride x {Rounds} rounds per level, LP_NUM_THREADS={(string.IsNullOrEmpty(threads) ? "8 (set here)" : threads)}, " +
                          $"{Environment.ProcessorCount} cores, load average {LoadAverage()} at the start");
        var summaries = new List<string>();
        foreach (var level in new[] { GraphicsQuality.Low, GraphicsQuality.Medium, GraphicsQuality.High })
        {
            var psi = SelfStart(level);
            if (string.IsNullOrEmpty(threads)) psi.Environment["LP_NUM_THREADS"] = "8";
            using var p = Process.Start(psi);
            if (p == null)
            {
                Console.WriteLine($"render {level}: the measuring process could not be started");
                continue;
            }
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                if (e.Data.StartsWith(SummaryTag, StringComparison.Ordinal)) lock (summaries) summaries.Add(e.Data);
                else Console.WriteLine(e.Data);
            };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine(e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            p.WaitForExit();
            if (p.ExitCode != 0) Console.WriteLine($"render {level}: the measuring process ended with code {p.ExitCode}");
        }
        Console.WriteLine($"render: load average {LoadAverage()} at the end (1, 5, 15 minutes)");
        Console.WriteLine("render  level   | game: mean fps  1% low  worst ms  calls | goals                                  | draw-only: mean  1% low | empty window: mean");
        foreach (var line in summaries)
        {
            var f = line.Split(' ');
            var level = Enum.Parse<GraphicsQuality>(f[1]);
            double mean = double.Parse(f[2]), low = double.Parse(f[3]), worst = double.Parse(f[4]), calls = double.Parse(f[5]);
            int spikes = int.Parse(f[6]);
            var g = Goal(level);
            var goals = new List<string> { $"mean >= {g.Fps} {Mark(mean >= g.Fps)}" };
            if (g.LowFps > 0) goals.Add($"1% >= {g.LowFps} {Mark(low >= g.LowFps)}");
            if (g.Calls > 0) goals.Add($"calls <= {g.Calls} {Mark(calls <= g.Calls)}");
            if (g.NoSpike) goals.Add($"none > {SpikeMs} ms {Mark(spikes == 0)}");
            Console.WriteLine($"render  {level,-7} | {mean,14:0} {low,7:0} {worst,9:0.0} {calls,6:0} | {string.Join(", ", goals),-38} | {double.Parse(f[7]),15:0} {double.Parse(f[8]),7:0} | {double.Parse(f[9]),18:0}");
        }
    }

    static string Mark(bool met) => met ? "met" : "MISSED";

    /// <summary>The 1, 5 and 15 minute load averages, as the system reports them.</summary>
    static string LoadAverage()
    {
        try
        {
            var f = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{f[0]} {f[1]} {f[2]}";
        }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    static ProcessStartInfo SelfStart(GraphicsQuality level)
    {
        string? self = Environment.ProcessPath;
        string dll = typeof(RenderBench).Assembly.Location;
        var psi = self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? new ProcessStartInfo(self) { ArgumentList = { dll } }
            : new ProcessStartInfo(self ?? dll);
        psi.ArgumentList.Add(LevelSwitch);
        psi.ArgumentList.Add(level.ToString());
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        return psi;
    }

    /// <summary>One level, in this process: the rides and their draw-only passes.</summary>
    public static int RunLevel(string name)
    {
        if (!Enum.TryParse<GraphicsQuality>(name, true, out var level) || level == GraphicsQuality.Auto)
        {
            Console.Error.WriteLine($"render: no quality level \"{name}\" (Low, Medium or High)");
            return 2;
        }
        string folder = Path.Combine(Path.GetTempPath(), $"zoltrane-render-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var log = new Log { Output = TextWriter.Null };
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { Seed = Seed, Log = log, Settings = SettingsStore.Open(Path.Combine(folder, "settings.json"), log) });
            runtime.App.QualityChoice = level;
            var s = runtime.Settings;
            SettingsKeys.SeedDefaults(s);
            s.SetInt(SettingsKeys.SelectedDriveType, Mode);
            s.SetInt(SettingsKeys.CurrentPlayer, Bike);
            s.SetInt(SettingsKeys.SelectedControl, Scheme);
            using var host = new DesktopHost(runtime, HostOptions.Parse(Array.Empty<string>()));
            host.Open();
            host.LiftFrameCap();
            GameContent.Install(runtime);
            Console.WriteLine($"render {level}: renderer \"{runtime.App.RendererName}\", {runtime.App.WindowMsaaSamples}x MSAA, triangle budget {runtime.App.Quality.TriangleBudget:N0}");

            var recording = new DrawRecording();
            var rider = new WindowRider(runtime);
            host.InputScript = rider.Steer;
            var gameAll = new List<double>();
            var drawAll = new List<double>();
            var emptyAll = new List<double>();
            long callsAll = 0;
            int spikes = 0;
            var spikeTicks = new long[4];
            double worstAfterFirst = 0;
            for (int round = 1; round <= Rounds; round++)
            {
                runtime.Scenes.LoadNow(GameContent.RaceScene);
                rider.Reset();
                // One frame to build the scene, uploads included, before the clock starts.
                host.Frame();
                var game = new List<double>();
                var draw = new List<double>();
                var empty = new List<double>();
                long drawCalls = 0, triangles = 0;
                double rideMs = 0, lastMs = 1000.0 / 60.0;
                var partTicks = new long[4];
                while (rideMs < RideSeconds * 1000.0)
                {
                    // The game steps by its own frame's length, as if the draw-only frames were not there.
                    host.FrameTimeOverride = (float)(lastMs / 1000.0);
                    recording.Clear();
                    host.Scene.Recording = recording;
                    long t0 = Stopwatch.GetTimestamp();
                    host.Frame();
                    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    host.Scene.Recording = null;
                    game.Add(ms);
                    var parts = host.LastFrameParts;
                    partTicks[0] += parts.Game; partTicks[1] += parts.Scene; partTicks[2] += parts.UI; partTicks[3] += parts.End;
                    drawCalls += host.Scene.DrawCalls;
                    triangles += host.Scene.Triangles;
                    if (rideMs > 1000.0)
                    {
                        if (ms > SpikeMs)
                        {
                            spikes++;
                            spikeTicks[0] += parts.Game; spikeTicks[1] += parts.Scene; spikeTicks[2] += parts.UI; spikeTicks[3] += parts.End;
                        }
                        worstAfterFirst = Math.Max(worstAfterFirst, ms);
                    }
                    rideMs += ms;
                    lastMs = ms;

                    long t1 = Stopwatch.GetTimestamp();
                    host.DrawOnly(recording, 0);
                    long t2 = Stopwatch.GetTimestamp();
                    host.DrawOnly(recording, 0, meshes: false);
                    draw.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
                    empty.Add(Stopwatch.GetElapsedTime(t2).TotalMilliseconds);
                }
                host.FrameTimeOverride = null;
                int frames = game.Count;
                var bike = runtime.FindObjectOfType<PlayerController>();
                Console.WriteLine($"render {level} round {round}: game {Stats(game)} | draw-only {Stats(draw)} | ratio {game.Average() / draw.Average():0.00} | " +
                                  $"{drawCalls / (double)frames:0} draw calls, {triangles / (double)frames:N0} triangles per frame; " +
                                  $"rode to z {bike?.Transform.Position.Z:0} at speed {bike?.Player_currentSpeed:0}, {runtime.FindObjectsWithTag("Traffic Car").Count} vehicles");
                double Part(int i) => Stopwatch.GetElapsedTime(0, partTicks[i]).TotalMilliseconds / frames;
                Console.WriteLine($"render {level} round {round}: game frame made of: game logic {Part(0):0.00} ms, 3D scene (gathering and draw calls) {Part(1):0.00} ms, " +
                                  $"UI {Part(2):0.00} ms, end of drawing (swap, where the rasteriser waits) {Part(3):0.00} ms; " +
                                  $"the same window with sky and UI only {empty.Average():0.00} ms (p50 {Median(empty):0.00})");
                gameAll.AddRange(game);
                drawAll.AddRange(draw);
                emptyAll.AddRange(empty);
                callsAll += drawCalls;
                if (round == Rounds) Console.WriteLine($"render {level}: the last frame's draw calls (and triangles) by mesh: {CallsByMesh(recording)}");
            }
            if (spikes > 0)
            {
                double Spike(int i) => Stopwatch.GetElapsedTime(0, spikeTicks[i]).TotalMilliseconds / spikes;
                Console.WriteLine($"render {level}: the frames over {SpikeMs} ms, on average: game logic {Spike(0):0.0} ms, 3D scene {Spike(1):0.0} ms, UI {Spike(2):0.0} ms, end of drawing {Spike(3):0.0} ms");
            }
            double ratio = gameAll.Average() / drawAll.Average();
            double fps = 1000.0 / gameAll.Average();
            Console.WriteLine($"render {level}: {fps:0} fps mean, ratio game / draw-only {ratio:0.00} (goal <= {RatioGoal}: {(ratio <= RatioGoal ? "met" : "missed")}), " +
                              $"{spikes} frames over {SpikeMs} ms after the first second (worst {worstAfterFirst:0.0} ms)");
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv, $"{SummaryTag} {level} {fps:0.0} {LowFps(gameAll):0.0} {worstAfterFirst:0.0} {callsAll / (double)gameAll.Count:0.0} {spikes} " +
                                                 $"{1000.0 / drawAll.Average():0.0} {LowFps(drawAll):0.0} {1000.0 / emptyAll.Average():0.0}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>The mean rate of the slowest 1 % of frames.</summary>
    static double LowFps(List<double> ms)
    {
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        int worst = Math.Max(1, sorted.Length / 100);
        double slow = 0;
        for (int i = sorted.Length - worst; i < sorted.Length; i++) slow += sorted[i];
        return 1000.0 / (slow / worst);
    }

    /// <summary>The last recorded frame's draws counted by mesh name (digits dropped, so one kind's colourings count together), most first.</summary>
    static string CallsByMesh(DrawRecording recording)
    {
        if (recording.FrameCount == 0) return "none";
        ref readonly var f = ref recording.Frame(recording.FrameCount - 1);
        // Calls and triangles per mesh name, so a triangle count that grows shows where.
        var counts = new Dictionary<string, (int Calls, int Triangles)>();
        for (int i = f.First; i < f.First + f.Count; i++)
        {
            var mesh = recording.Draw(i).Mesh;
            string name = new string(mesh.Name.Where(c => !char.IsDigit(c)).ToArray()).TrimEnd('_');
            var (calls, triangles) = counts.GetValueOrDefault(name);
            counts[name] = (calls + 1, triangles + mesh.TriangleCount);
        }
        return string.Join(", ", counts.OrderByDescending(c => c.Value.Calls).ThenByDescending(c => c.Value.Triangles)
            .Select(c => $"{c.Key} {c.Value.Calls} ({c.Value.Triangles:N0} triangles)"));
    }

    static double Median(List<double> ms)
    {
        var a = ms.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }

    /// <summary>fps mean and 1 % low (the mean rate of the slowest 1 % of frames), frame time p50 and p99.</summary>
    static string Stats(List<double> ms)
    {
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        int n = sorted.Length;
        int worst = Math.Max(1, n / 100);
        double slowMean = 0;
        for (int i = n - worst; i < n; i++) slowMean += sorted[i];
        slowMean /= worst;
        return $"{1000.0 / ms.Average(),5:0} fps (1% low {1000.0 / slowMean:0}), p50 {sorted[n / 2]:0.00} ms, p99 {sorted[Math.Min(n - 1, (int)(n * 0.99))]:0.00} ms, {n} frames";
    }

    /// <summary>The weaving rider of the headless benchmarks, steering through the window's input; crashes are ignored.</summary>
    sealed class WindowRider
    {
        readonly Runtime runtime;
        CollisionController? crash;
        PlayerController? bike;

        public WindowRider(Runtime runtime) => this.runtime = runtime;

        public void Reset() { crash = null; bike = null; }

        public void Steer(InputSnapshot snapshot)
        {
            if (crash == null || crash.IsDestroyed) crash = runtime.FindObjectOfType<CollisionController>();
            if (bike == null || bike.IsDestroyed) bike = runtime.FindObjectOfType<PlayerController>();
            if (crash != null) crash.dead_call = true;
            if (bike == null || !bike.GameStart) return;
            int steer = RaceBench.WeaveSteer(runtime, bike);
            if (steer > 0) snapshot.KeysDown.Add(Key.D);
            else if (steer < 0) snapshot.KeysDown.Add(Key.A);
        }
    }
}
