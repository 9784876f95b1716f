using System.Diagnostics;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Race;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;
using Zoltrane.Headless;

namespace Zoltrane.Bench;

/// <summary>
/// Headless costs of the game: an empty engine frame, a race frame in steady riding (with and without
/// traffic), allocations per frame, and a long soak whose live objects and memory must stay flat.
/// </summary>
public static class RaceBench
{
    internal static HeadlessHost Race(int mode, int bike = 0, int seed = 7, int scheme = 0, Action<Runtime>? beforeLoad = null)
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = seed });
        host.Runtime.Log.Output = TextWriter.Null;
        GameContent.Install(host.Runtime);
        var s = host.Runtime.Settings;
        SettingsKeys.SeedDefaults(s);
        s.SetInt(SettingsKeys.SelectedDriveType, mode);
        s.SetInt(SettingsKeys.CurrentPlayer, bike);
        s.SetInt(SettingsKeys.SelectedControl, scheme);
        beforeLoad?.Invoke(host.Runtime);
        host.Runtime.Scenes.LoadNow(GameContent.RaceScene);
        return host;
    }

    /// <summary>The race's one <typeparamref name="T"/> (its bike, its crash handler); a race without it cannot be measured.</summary>
    internal static T Required<T>(Runtime rt) where T : class =>
        rt.FindObjectOfType<T>() ?? throw new InvalidOperationException($"bench: the race scene has no {typeof(T).Name}");

    static (double mean, double p99, double bytes) Measure(HeadlessHost host, int frames) => Measure(host, frames, out _);

    /// <summary>Frame times and allocations; <paramref name="medianBytes"/> is what a typical frame allocates.</summary>
    static (double mean, double p99, double bytes) Measure(HeadlessHost host, int frames, out long medianBytes)
    {
        var times = new double[frames];
        var perFrame = new long[frames];
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            total += perFrame[i];
        }
        Array.Sort(times);
        Array.Sort(perFrame);
        medianBytes = perFrame[frames / 2];
        return (times.Average(), times[(int)(frames * 0.99)], total / (double)frames);
    }

    public static void Empty()
    {
        using var host = new HeadlessHost();
        host.Step(200);
        var (mean, p99, bytes) = Measure(host, 20000);
        Console.WriteLine($"empty engine frame: mean {mean * 1000:0.0} us, p99 {p99 * 1000:0.0} us, {bytes:0} B allocated per frame");
    }

    public static void Ride()
    {
        foreach (var (mode, label) in new[] { (5, "race frame, no traffic"), (0, "race frame, traffic") })
        {
            using var host = Race(mode);
            host.StepSeconds(12f);   // past the start and up to speed
            var (mean, p99, bytes) = Measure(host, 3000, out long median);
            Console.WriteLine($"{label}: mean {mean:0.000} ms, p99 {p99:0.000} ms, {bytes:0} B allocated per frame on average " +
                              $"(median frame {median} B; the rest is road segments, vehicles and labels being built), {host.Runtime.LiveObjectCount} live objects");
        }
    }

    /// <summary>
    /// Thirty minutes of game time in mode 0 with a rider that weaves into whichever lane is clear ahead;
    /// a crash restarts the race. Prints the live objects and managed memory every simulated minute.
    /// </summary>
    public static void Soak()
    {
        using var host = Race(0, bike: 5, scheme: 5);
        var script = new ScriptedInput().AttachTo(host);
        int crashes = 0, frame = 0, minute = 0;
        long stepTicks = 0;
        const int FramesPerMinute = 60 * 60;
        while (minute < 30)
        {
            var bike = host.Runtime.FindObjectOfType<PlayerController>();
            if (GameManager.manager is { finishMenu.ActiveSelf: true })
            {
                crashes++;
                GameManager.manager.Retry();
            }
            else if (bike != null && bike.GameStart) Weave(host.Runtime, bike, script);
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            stepTicks += Stopwatch.GetTimestamp() - t0;
            if (++frame % FramesPerMinute == 0)
            {
                minute++;
                GC.Collect();
                Console.WriteLine($"minute {minute,2}: {host.Runtime.LiveObjectCount,4} live objects, {GC.GetTotalMemory(false) / 1024.0 / 1024.0:0.0} MiB managed, " +
                                  $"{crashes} restarts, {Stopwatch.GetElapsedTime(0, stepTicks).TotalMilliseconds / FramesPerMinute:0.000} ms per frame");
                stepTicks = 0;
            }
        }
    }

    static readonly float[] clearAhead = new float[4];
    static readonly bool[] busyBeside = new bool[4];

    /// <summary>
    /// A simple rider: looks 220 units ahead in every lane, heads one lane at a time towards the lane
    /// with the most room, moving only when the lane beside is free near the bike.
    /// </summary>
    internal static void Weave(Runtime rt, PlayerController bike, ScriptedInput script)
    {
        int steer = WeaveSteer(rt, bike);
        if (steer > 0) { script.Hold(Key.D); script.Release(Key.A); }
        else if (steer < 0) { script.Hold(Key.A); script.Release(Key.D); }
        else { script.Release(Key.A); script.Release(Key.D); }
    }

    /// <summary>The weaving rider's wish this frame: +1 right, -1 left, 0 straight on.</summary>
    internal static int WeaveSteer(Runtime rt, PlayerController bike)
    {
        var pos = bike.Transform.Position;
        int LaneOf(float x) => Math.Clamp((int)MathF.Floor((x + RoadTemplates.HalfWidth) / RoadTemplates.LaneWidth), 0, 3);
        int current = LaneOf(pos.X);
        for (int i = 0; i < 4; i++) { clearAhead[i] = 1000f; busyBeside[i] = false; }
        foreach (var car in rt.FindObjectsWithTag("Traffic Car"))
        {
            var p = car.Transform.Position;
            float ahead = p.Z - pos.Z;
            if (ahead < -14f || ahead > 220f) continue;
            int lane = LaneOf(p.X);
            if (ahead > -2f) clearAhead[lane] = MathF.Min(clearAhead[lane], ahead);
            if (ahead < 30f) busyBeside[lane] = true;
        }
        int best = current;
        for (int i = 0; i < 4; i++)
            if (clearAhead[i] > clearAhead[best] + 20f) best = i;
        int step = Math.Sign(best - current);
        int next = current + step;
        if (step != 0 && busyBeside[next]) next = current;
        float dx = RoadTemplates.LaneX(next) - pos.X;
        // No braking: traffic behind would run into a slowing bike.
        return dx > 0.5f ? 1 : dx < -0.5f ? -1 : 0;
    }
}
