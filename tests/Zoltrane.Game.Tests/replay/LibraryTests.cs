using Zoltrane.Engine;
using Zoltrane.Game.PlatformServices;
using Zoltrane.Game.Replays;

namespace Zoltrane.Game.Tests.Replays;

/// <summary>
/// The folder of kept replays: the last 20 runs and every holder of a personal best of its mode and
/// track stay, older ones go; a file is never seen half written; a crash report during a ride names the
/// ride's replay, and that file plays.
/// </summary>
public sealed class LibraryTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zoltrane-library-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static ReplayFile Run(int mode, int theme, int score, float distance, int overtakes = 0, int coins = 0) => new()
    {
        Mode = mode,
        Theme = theme,
        Outcome = new ReplayOutcome(600, 10, score, distance, 500, true, overtakes, coins, 1),
        Frames = new byte[600],
    };

    [Fact]
    public void The_last_twenty_runs_and_every_best_are_kept()
    {
        using var rt = new Runtime(new RuntimeOptions { Log = new Log { Output = TextWriter.Null } });
        var t = new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var library = ReplayLibrary.Install(rt, folder, () => t);
        var paths = new List<string>();
        void Save(ReplayFile f)
        {
            paths.Add(library.Save(f, paths.Count + 1).Present());
            t = t.AddMinutes(1);
        }
        Save(Run(0, 0, score: 900, distance: 100));       // 0: best score of mode 0, track 0
        Save(Run(0, 0, score: 10, distance: 5000));       // 1: best distance there
        Save(Run(0, 1, score: 5, distance: 50));          // 2: the only run of track 1: best of everything
        Save(Run(2, 0, score: 1, distance: 1, overtakes: 40)); // 3: best overtakes of mode 2
        for (int i = 0; i < 8; i++) Save(Run(0, 0, score: 100 + i, distance: 200));   // 4..11: nothing best
        Save(Run(0, 0, score: 900, distance: 100));       // 12: ties a best: the older holder keeps it
        for (int i = 0; i < 19; i++) Save(Run(0, 0, score: 1, distance: 1));   // 13..31

        var kept = Directory.GetFiles(folder, "*.zrp").Order(StringComparer.Ordinal).ToList();
        var expected = paths.Skip(paths.Count - 20).Concat(new[] { paths[0], paths[1], paths[2], paths[3] }).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(expected, kept);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        var listed = library.List();
        Assert.Equal(24, listed.Count);
        Assert.Equal(paths[^1], listed[0].Path);
        Assert.All(listed, e => Assert.Null(e.Problem));
    }

    [Fact]
    public void A_run_that_cannot_be_written_is_logged_and_leaves_the_copy_before_whole_and_no_temporary_file()
    {
        Assert.True(File.Exists("/dev/full"), "this test needs /dev/full");
        var log = new Log { Output = TextWriter.Null };
        using var rt = new Runtime(new RuntimeOptions { Log = log });
        var library = ReplayLibrary.Install(rt, folder, () => new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        // The ride so far, as a crash report keeps it; the whole run replaces it at the results.
        string path = library.Save(Run(1, 2, score: 50, distance: 60), 1).Present();
        var soFar = File.ReadAllBytes(path);

        // The disk is full for the whole run's write.
        File.CreateSymbolicLink(DurableFile.TemporaryName(path), "/dev/full");
        Assert.Null(library.Save(Run(1, 2, score: 400, distance: 900), 1));

        Assert.True(log.Contains("replays: could not keep the run in " + folder, LogLevel.Warning));
        Assert.Equal(soFar, File.ReadAllBytes(path));
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void A_damaged_file_is_listed_with_its_problem()
    {
        using var rt = new Runtime(new RuntimeOptions { Log = new Log { Output = TextWriter.Null } });
        var library = ReplayLibrary.Install(rt, folder, () => new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        string good = library.Save(Run(1, 2, 50, 60), 1).Present();
        File.WriteAllBytes(Path.Combine(folder, "ride-20260101-000000-000.zrp"), new byte[] { 1, 2, 3 });
        var listed = library.List();
        Assert.Equal(2, listed.Count);
        Assert.Equal(good, listed[0].Path);
        Assert.Equal(2, listed[0].Summary.Present().Theme);
        Assert.Null(listed[1].Summary);
        Assert.Contains("not a replay", listed[1].Problem);
    }

    [Fact]
    public void A_crash_report_during_a_ride_names_its_replay_which_plays_to_where_it_was()
    {
        using var ride = new Ride(mode: 0, load: false);
        var state = Directory.CreateTempSubdirectory("zoltrane-state-").FullName;
        try
        {
            ride.Rt.App.StateDirectory = state;
            ReplayLibrary.Install(ride.Rt, Path.Combine(state, ReplayLibrary.FolderName));
            var reporter = CrashReporter.DefaultInstance(ride.Rt, state);
            ride.Rt.Scenes.LoadNow(Zoltrane.Game.Scenes.GameContent.RaceScene);
            ride.Script.Hold(Key.W);
            ride.Step(200);
            ride.Rt.CreateObject("Faulty").AddComponent<Faulty>();
            ride.Step(2);
            var reports = Directory.GetFiles(reporter.Folder, "crash-*.txt").Order(StringComparer.Ordinal).ToList();
            Assert.Equal(2, reports.Count);
            var lines = reports.Select(r => File.ReadAllLines(r).Single(l => l.StartsWith("replay: ", StringComparison.Ordinal))).ToList();
            // Both faults of the ride name its one replay, written with the ride so far at the first.
            Assert.Equal(lines[0], lines[1]);
            string line = lines[0];
            string path = line["replay: ".Length..];
            Assert.True(File.Exists(path), line);
            Assert.True(ReplayFile.TryLoad(path, out var file, out var problem), problem);
            Assert.False(file.Outcome.Ended);
            Assert.InRange(file.Outcome.Frames, 200, 202);
            using var replay = ReplayRun.Start(file);
            var check = replay.PlayToEndAndCheck();
            Assert.True(check.Same, check.Line);
        }
        finally { Directory.Delete(state, recursive: true); }
    }

    sealed class Faulty : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("a fault in the ride");
    }
}
