using Zoltrane.Engine;
using Zoltrane.Game.Race;
using Zoltrane.Game.Services;

namespace Zoltrane.Bench;

/// <summary>
/// Garbage in steady riding: ten simulated minutes with the compare benchmark's rider (bike 31, the
/// arrows scheme, crashes ignored), without traffic (mode 5), with it (mode 0), and on a daily ride
/// that records its path while a kept ghost rides along. Frames in which
/// objects are created or templates instantiated (a road segment, a vehicle, a score label, whether
/// built anew or reused) are counted apart from the steady ones, and so is the frame after each, in
/// which the new objects start and their bodies join the solver. Prints bytes per frame (median and mean), the build frames' sizes and the collections of
/// each generation over the ten minutes.
/// </summary>
public static class AllocBench
{
    const int Bike = 31, Scheme = 5, Seed = 7;
    const int Minutes = 10;
    const double MedianGoal = 0, MeanGoal = 16, BuildFrameGoal = 4096;

    public static void Run()
    {
        foreach (var (mode, label, daily) in new[] { (5, "no traffic", false), (0, "traffic", false), (0, "daily ride, recording and showing a ghost", true) })
        {
            using var host = RaceBench.Race(mode, Bike, Seed, Scheme, daily ? KeepGhost : null);
            var rider = new CompareBench.Rider(host);
            var rt = host.Runtime;
            for (int f = 0; f < 12 * 60; f++) { rider.Drive(); host.Step(); }   // past the start and up to speed
            GC.Collect();
            GC.WaitForPendingFinalizers();

            int frames = Minutes * 60 * 60;
            var steady = new List<long>(frames);
            var builds = new List<long>();
            var firsts = new List<long>();
            bool built = false;
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            for (int f = 0; f < frames; f++)
            {
                rider.Drive();
                long made = rt.CreatedObjectCount + rt.InstantiatedCount;
                long a = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - a;
                bool buildsNow = rt.CreatedObjectCount + rt.InstantiatedCount != made;
                (buildsNow ? builds : built ? firsts : steady).Add(bytes);
                built = buildsNow;
            }
            g0 = GC.CollectionCount(0) - g0; g1 = GC.CollectionCount(1) - g1; g2 = GC.CollectionCount(2) - g2;

            steady.Sort();
            builds.Sort();
            firsts.Sort();
            long median = steady.Count > 0 ? steady[steady.Count / 2] : 0;
            double mean = steady.Count > 0 ? steady.Average() : 0;
            long over = builds.Count(b => b > BuildFrameGoal) + firsts.Count(b => b > BuildFrameGoal);
            Console.WriteLine($"{label}: steady frames {steady.Count}: median {median} B (goal {MedianGoal:0}: {Verdict(median <= MedianGoal)}), " +
                              $"mean {mean:0.0} B (goal below {MeanGoal:0}: {Verdict(mean < MeanGoal)}), max {(steady.Count > 0 ? steady[^1] : 0)} B");
            if (builds.Count > 0)
                Console.WriteLine($"  build frames {builds.Count}: median {builds[builds.Count / 2]} B, mean {builds.Average():0} B, max {builds[^1]} B; " +
                                  $"first frames after them {firsts.Count}: median {(firsts.Count > 0 ? firsts[firsts.Count / 2] : 0)} B, max {(firsts.Count > 0 ? firsts[^1] : 0)} B; " +
                                  $"{over} of both over {BuildFrameGoal / 1024:0} KB (goal none: {Verdict(over == 0)})");
            Console.WriteLine($"  collections over {Minutes} simulated minutes: gen0 {g0}, gen1 {g1}, gen2 {g2} (goal no gen2: {Verdict(g2 == 0)}); " +
                              $"{rt.LiveObjectCount} live objects at the end, {rt.KeptTreeCount} destroyed trees kept for reuse");
        }
    }

    /// <summary>Today's daily ride of mode 0, with a kept ghost of eleven minutes riding beside the bike's lane.</summary>
    static void KeepGhost(Runtime rt)
    {
        rt.Settings.SetInt(SettingsKeys.DailyRide, 1);
        int seed = DailyRide.Seed(rt.App.UtcToday, 0);
        var ghost = new GhostTrack { Seed = seed, Mode = 0, Theme = rt.Settings.GetInt(SettingsKeys.Scenemanager), Bike = Bike, SampleSeconds = 0.04f, Distance = 1e6f };
        for (int i = 0; i < 11 * 60 * 25; i++)
            ghost.Add(new GhostSample { Position = new System.Numerics.Vector3(3.3f * MathF.Sin(i * 0.01f), 0.43f, -650f + i * 0.04f * 80f), Lean = 5f * MathF.Cos(i * 0.01f) });
        GhostStore.Of(rt).Save(ghost);
    }

    static string Verdict(bool met) => met ? "met" : "missed";
}
