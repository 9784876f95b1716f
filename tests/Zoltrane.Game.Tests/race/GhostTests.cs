/*
 * Rides races on a fixed course with ghosts kept in a temporary folder, and checks when a ghost is
 * recorded, shown, replaced or refused. Trial prepares a ride and loads its race; RideOut steers
 * the same line each time so that whole runs can be compared. The tests are chains of rides linked
 * only by the ghost file: a ride must reach its results before the file can be read or the next
 * ride can show the ghost.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.Race;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;
using Zoltrane.Game.Tests.Services;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Tests.Race;

public sealed class GhostTests : IDisposable
{
    const int CheckpointRush = 3;
    /// <summary>
    /// The test framework makes a new instance for each case, so each one starts with a folder of
    /// its own and sees no ghost from another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "zoltrane-ghosts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may never have been created, and deleting a missing one would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>A checkpoint time trial (its fixed course) with the ghosts kept in the test's folder.</summary>
    Ride Trial(Action<SettingsStore>? settings = null, int mode = CheckpointRush, bool daily = false)
    {
        // Loading is held back so that settings, clock and ghost folder are all in place before
        // LoadNow, as the race looks for its ghost while loading. The caller's settings run last
        // and can override the daily switch.
        var ride = new Ride(mode: mode, load: false, settings: s =>
        {
            s.SetInt(SettingsKeys.DailyRide, daily ? 1 : 0);
            settings?.Invoke(s);
        });
        // Keeps log entries down to this level, which the damaged-file test reads back to find its
        // warning.
        ride.Rt.Log.KeepLevel = LogLevel.Info;
        ride.Rt.App.Clock = StoppedClock.On(2027, 1, 3);
        GhostStore.Of(ride.Rt).Folder = folder;
        ride.Rt.Scenes.LoadNow(GameContent.RaceScene);
        return ride;
    }

    string GhostFile(int mode = CheckpointRush) => Path.Combine(folder, GhostStore.FileName(RideSeed.CourseSeed(mode), mode, 0));

    /// <summary>
    /// Compare this field by field: the generated equality would compare the Path arrays by
    /// reference, so two equal runs would differ.
    /// </summary>
    readonly record struct Outcome(int Score, float Distance, long CrashFrame, string Traffic, Vector3[] Path);

    /// <summary>Rides the same weaving line every time until the results show; the bike's place every 30 frames is kept.</summary>
    static Outcome RideOut(Ride ride, Func<int, Vector3?>? ghostAt = null, List<(Vector3 bike, Vector3 ghost)>? pairs = null)
    {
        ride.UntilGate();
        var path = new List<Vector3>();
        long crashFrame = -1;
        string traffic = "";
        // Ninety seconds of frames at most; a run that is still going then fails below.
        for (int f = 0; f < 60 * 90 && !ride.Gm.finishMenu.Present().ActiveSelf; f++)
        {
            // Weave: a second right, a second straight, a second left.
            int phase = f / 60 % 4;
            if (phase == 0) ride.Script.Hold(Key.D); else ride.Script.Release(Key.D);
            if (phase == 2) ride.Script.Hold(Key.A); else ride.Script.Release(Key.A);
            ride.Step();
            if (f % 30 == 0) path.Add(ride.Bike.Transform.Position);
            // Taken only in the first frame where the crash flag is set.
            if (crashFrame < 0 && ride.Crash.dead_call)
            {
                crashFrame = ride.Host.Frame;
                // Sorting by place makes the text independent of the order in which the cars are
                // found, and three decimals fix its precision.
                traffic = string.Join(" ", ride.Rt.FindObjectsOfType<TrafficCar>()
                    .Select(c => c.Transform.Position).OrderBy(p => p.Z).ThenBy(p => p.X).Select(p => $"{p.X:F3},{p.Z:F3}"));
            }
            var ghost = ghostAt?.Invoke(f);
            // A null from ghostAt means the ghost is hidden, and that frame gives no pair.
            if (ghost is Vector3 g && pairs != null && f % 30 == 0) pairs.Add((ride.Bike.Transform.Position, g));
        }
        ride.Script.ReleaseAll();
        Assert.True(ride.Gm.finishMenu.Present().ActiveSelf, "the run never ended");
        return new Outcome(ride.Gm.totalScore, ride.Bike.distanceTravelled, crashFrame, traffic, path.ToArray());
    }

    [Fact]
    public void The_ghost_touches_nothing_of_the_ride_score_distance_traffic_and_crash_stay_the_same()
    {
        Outcome first;
        using (var ride = Trial())
        {
            // The runner exists on any such course, but with an empty folder it has no ghost to
            // show.
            Assert.Null(ride.Rt.FindObjectOfType<GhostRun>().Present().Ghost);
            first = RideOut(ride);
        }
        Assert.True(File.Exists(GhostFile()), "the first run on the course is kept as its ghost");
        Assert.True(first.Distance > 100f);
        Assert.True(first.CrashFrame > 0);

        // The same ride again, now with the first one's ghost beside it, and once more with the ghost turned off.
        var pairs = new List<(Vector3 bike, Vector3 ghost)>();
        Outcome withGhost;
        using (var ride = Trial())
        {
            var run = ride.Rt.FindObjectOfType<GhostRun>();
            Assert.NotNull(run.Present().Ghost);
            // Looks only: nothing the physics, the triggers or the traffic could meet.
            Assert.Empty(run.Ghost.Present().GetComponentsInChildren<Collider>());
            Assert.Empty(run.Ghost.GetComponentsInChildren<Rigidbody>());
            Assert.All(run.Ghost.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.IsSeeThrough));
            withGhost = RideOut(ride, f => run.Ghost.ActiveSelf ? run.Ghost.Transform.Position : null, pairs);
        }
        Outcome ghostOff;
        using (var ride = Trial(s => s.SetInt(SettingsKeys.Ghost_Rider, 0)))
        {
            // The file is there by now, so it is the setting alone that keeps the ghost away.
            Assert.Null(ride.Rt.FindObjectOfType<GhostRun>().Present().Ghost);
            ghostOff = RideOut(ride);
        }
        foreach (var other in new[] { withGhost, ghostOff })
        {
            // Equality is exact, with no tolerance, so the slightest influence of the ghost on the
            // ride fails here.
            Assert.Equal(first.Score, other.Score);
            Assert.Equal(first.Distance, other.Distance);
            Assert.Equal(first.CrashFrame, other.CrashFrame);
            Assert.Equal(first.Traffic, other.Traffic);
            Assert.Equal(first.Path, other.Path);
        }
        // The ghost rode the first run's line, where this run rode it too (within a sample's interpolation).
        Assert.True(pairs.Count > 10);
        Assert.All(pairs, p => Assert.True(Vector3.Distance(p.bike, p.ghost) < 0.5f, $"bike {p.bike}, ghost {p.ghost}"));
    }

    [Fact]
    public void A_run_that_does_not_beat_the_ghost_leaves_it_and_one_that_does_replaces_it()
    {
        // The three rides last 3, 1 and 6 seconds, so the second falls short of the kept distance
        // and the third passes it.
        using (var ride = Trial())
        {
            ride.UntilGate();
            ride.Seconds(3f);
            ride.Crash.Dead();
            Assert.True(ride.Host.StepUntil(() => ride.Gm.finishMenu.Present().ActiveSelf, 400));
        }
        var shorter = File.ReadAllBytes(GhostFile());
        var short1 = GhostTrack.FromBytes(shorter, out _);
        Assert.NotNull(short1);
        using (var ride = Trial())
        {
            ride.UntilGate();
            ride.Seconds(1f);
            ride.Crash.Dead();
            Assert.True(ride.Host.StepUntil(() => ride.Gm.finishMenu.Present().ActiveSelf, 400));
        }
        // Compared byte for byte: a shorter run must not rewrite the file at all.
        Assert.Equal(shorter, File.ReadAllBytes(GhostFile()));
        using (var ride = Trial())
        {
            ride.UntilGate();
            ride.Seconds(6f);
            ride.Crash.Dead();
            Assert.True(ride.Host.StepUntil(() => ride.Gm.finishMenu.Present().ActiveSelf, 400));
        }
        var longer = GhostTrack.FromBytes(File.ReadAllBytes(GhostFile()), out _);
        Assert.True(longer.Present().Distance > short1.Distance);
        Assert.Equal(CheckpointRush, longer.Mode);
        Assert.Equal(RideSeed.CourseSeed(CheckpointRush), longer.Seed);
        // The track holds 25 samples a second, so six seconds give 150, with two either way for
        // the start and the end.
        Assert.InRange(longer.Count, 6 * 25 - 2, 6 * 25 + 2);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    public static TheoryData<string> Damages => new() { "empty", "truncated", "flipped byte", "other version", "not a ghost", "a folder", "a pipe" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_ghost_file_gives_one_log_line_and_no_ghost_and_the_next_run_replaces_it(string damage)
    {
        using (var ride = Trial())
        {
            ride.UntilGate();
            ride.Seconds(2f);
            ride.Crash.Dead();
            Assert.True(ride.Host.StepUntil(() => ride.Gm.finishMenu.Present().ActiveSelf, 400));
        }
        string path = GhostFile();
        var good = File.ReadAllBytes(path);
        switch (damage)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "truncated": File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
            // Changes a single bit in the middle of the file and leaves its length as it was.
            case "flipped byte": good[good.Length / 2] ^= 0x10; File.WriteAllBytes(path, good); break;
            case "other version": good[4] = 9; File.WriteAllBytes(path, good); break;
            case "not a ghost": File.WriteAllText(path, "{\"Coins\": 5}"); break;
            case "a folder": File.Delete(path); Directory.CreateDirectory(path); break;
            case "a pipe":
                // Opened for reading, a pipe with no writer would hold the ride's loading for ever.
                File.Delete(path);
                // Relies on a mkfifo command being present, and waits for it so that the pipe
                // exists before the ride loads.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                break;
        }
        using (var ride = Trial())
        {
            var run = ride.Rt.FindObjectOfType<GhostRun>();
            Assert.Null(run.Present().Best);
            Assert.Null(run.Ghost);
            // Needs exactly one matching warning, so a silent failure and a repeated message both
            // fail.
            Assert.Single(ride.Rt.Log.Recent(), e => e.Level == LogLevel.Warning && e.Message.StartsWith("ghost: "));
            ride.UntilGate();
            ride.Seconds(1f);
            ride.Crash.Dead();
            Assert.True(ride.Host.StepUntil(() => ride.Gm.finishMenu.Present().ActiveSelf, 400));
            // A folder or pipe still at this path could not be read this way: the first would
            // throw and the second could wait for a writer.
            if (damage is not ("a folder" or "a pipe")) Assert.NotNull(GhostTrack.FromBytes(File.ReadAllBytes(path), out _));
        }
    }

    [Fact]
    public void The_display_panel_turns_the_ghost_off_and_on_and_a_ride_follows_at_once()
    {
        using (var ride = Trial())
        {
            ride.UntilGate();
            ride.Seconds(2f);
            ride.Crash.Dead();
            Assert.True(ride.Host.StepUntil(() => ride.Gm.finishMenu.Present().ActiveSelf, 400));
        }
        using var next = Trial();
        var run = next.Rt.FindObjectOfType<GhostRun>();
        next.UntilGate();
        next.Step(10);
        Assert.True(run.Present().Ghost.Present().ActiveSelf);
        var options = next.Rt.FindObjectOfType<DisplayOptions>(includeInactive: true);
        // The panel is changed in mid-ride, and a single step must be enough for the ghost to
        // follow.
        options.Present().SetGhost(0);
        next.Step();
        Assert.Equal(0, next.Store.GetInt(SettingsKeys.Ghost_Rider));
        Assert.False(run.Ghost.Present().ActiveSelf);
        Assert.True(options.GhostOff.Present().Component<Image>().Enabled);
        Assert.False(options.GhostOn.Present().Component<Image>().Enabled);
        // Any ghost hidden by the 0 above must return with -1 without a reload.
        options.SetGhost(-1);
        next.Step();
        Assert.True(run.Ghost.ActiveSelf);
        // The kept run was two seconds long: past its end the ghost is gone.
        next.Seconds(3f);
        Assert.False(run.Ghost.ActiveSelf);
    }

    [Fact]
    public void A_daily_ride_keeps_its_ghost_under_the_days_seed()
    {
        using (var ride = Trial(mode: 2, daily: true))
        {
            ride.UntilGate();
            ride.Seconds(2f);
            ride.Crash.Dead();
            Assert.True(ride.Host.StepUntil(() => ride.Gm.finishMenu.Present().ActiveSelf, 400));
        }
        // The seed is worked out from the same day the stopped clock gives the ride, so the file
        // name can be predicted.
        int seed = DailyRide.Seed(new DateOnly(2027, 1, 3), 2);
        Assert.True(File.Exists(Path.Combine(folder, GhostStore.FileName(seed, 2, 0))));
        using var next = Trial(mode: 2, daily: true);
        Assert.NotNull(next.Rt.FindObjectOfType<GhostRun>().Present().Ghost);
        // A plain run of the same mode has no course, so no ghost.
        using var plain = Trial(mode: 2);
        // Here the runner itself is missing, unlike a course with no ghost yet, where it exists
        // with an empty Ghost.
        Assert.Null(plain.Rt.FindObjectOfType<GhostRun>());
    }
}
