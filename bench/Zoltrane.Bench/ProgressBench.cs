using System.Diagnostics;
using System.Globalization;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Content;
using Zoltrane.Game.Race;
using Zoltrane.Game.Services;

namespace Zoltrane.Bench;

/// <summary>
/// The pace of unlocks. First rides seeded headless runs with the demo rider and keeps what each run
/// measured, as the game's own ride measures it; then plays a player from those runs through the real missions, dailies, milestones
/// and results arithmetic: an hour a day, claiming at home whenever a reward waits, buying the cheapest
/// locked bike or track as soon as it is affordable and riding the newest bike. Prints minutes to the
/// first unlock, to five and to everything, and the longest wait between rewards, beside the goals.
/// </summary>
public static class ProgressBench
{
    static readonly int[] SampleModes = { 0, 1, 2, 3, 4 };
    static readonly int[] SampleBikes = { 0, 8, 16, 24, 31 };
    const int SeedsPerCell = 4;
    const float RunCap = 240f;
    /// <summary>Time around a run that is not riding: the results read, retry or the way home and back.</summary>
    const float BetweenRuns = 8f;
    const float SessionMinutes = 60f;
    const float LimitHours = 120f;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>PROGRESS_TRACE=1 prints the first player's claims through the first four hours.</summary>
    static readonly bool Trace = Environment.GetEnvironmentVariable("PROGRESS_TRACE") == "1";

    /// <summary>
    /// A sampled demo ride: what it had measured after each whole second of riding, and at its end
    /// (<see cref="Final"/>, a crash or the limit).
    /// </summary>
    sealed record Sample(List<RunOutcome> EverySecond, RunOutcome Final, bool Crashed)
    {
        /// <summary>
        /// The ride as an ordinary rider would have had it, crashing <paramref name="seconds"/> in: the
        /// counters at that second (the crash against no vehicle in particular), or the demo ride's own
        /// end when it came first. Returns the run and its riding seconds.
        /// </summary>
        public (RunOutcome Run, float Seconds) CutAt(float seconds)
        {
            int whole = (int)seconds;
            if (whole >= EverySecond.Count) return (Final, Final.Seconds);
            var at = EverySecond[whole];
            return (at with { CrashedInto = "Saloon" }, at.Seconds);
        }
    }

    /// <summary>
    /// How long an ordinary rider lasts: the demo rider survives minutes and threads combos no player
    /// keeps up, so each run is cut at a crash drawn as 5 s plus an exponential wait of mean 20 s
    /// (median about 19 s): at bike 0 in Endless that pays 10 to 130 coins a run, the range a
    /// player trying the game for the first time reported.
    /// </summary>
    static float OrdinaryCrash(Random rng) => 5f + (float)(-Math.Log(1.0 - rng.NextDouble()) * 20.0);

    public static void Run()
    {
        var sw = Stopwatch.StartNew();
        gateSeconds = GateSeconds();
        var samples = new Dictionary<(int mode, int bike), List<Sample>>();
        foreach (int mode in SampleModes)
            foreach (int bike in SampleBikes)
            {
                var list = new List<Sample>();
                for (int seed = 1; seed <= SeedsPerCell; seed++) list.Add(RideOnce(mode, bike, 100 * mode + seed));
                samples[(mode, bike)] = list;
            }
        Console.WriteLine($"{samples.Values.Sum(l => l.Count)} seeded headless runs of the demo rider in {sw.Elapsed.TotalSeconds:0} s (tilt, automatic throttle; " +
                          $"a run lasts at most {RunCap:0} s; {gateSeconds:0.0} s to the start gate)");
        Console.WriteLine("the demo rider's rides as they were                                                      cut at 20 s");
        Console.WriteLine("mode bike   riding s (median)  metres  overtakes  best combo  checkpoints  top KMH  coins paid   metres  overt  coins");
        foreach (var ((mode, bike), list) in samples)
        {
            var secs = list.Select(s => s.Final.Seconds).OrderBy(x => x).ToArray();
            var cut = list.Select(s => s.CutAt(Math.Min(20f, s.Final.Seconds)).Run).ToArray();
            Console.WriteLine($"{mode,4} {bike,4}   {secs[secs.Length / 2],8:0.0}          {list.Average(s => s.Final.Distance),6:0}  {list.Average(s => s.Final.Overtakes),9:0.0}" +
                              $"  {list.Average(s => s.Final.BestCombo),10:0.0}  {list.Average(s => s.Final.Checkpoints),11:0.0}  {list.Average(s => s.Final.TopSpeed),7:0}" +
                              $"  {list.Average(s => s.Final.Coins),10:0}   {cut.Average(r => r.Distance),6:0}  {cut.Average(r => r.Overtakes),5:0.0}  {cut.Average(r => GameManager.ComputeResult(Modes.Standard, r.Distance, r.Score, mode, bike).CoinsAdded),6:0}");
        }
        Console.WriteLine();

        var results = new List<Pace>();
        for (int player = 1; player <= 5; player++) results.Add(Play(samples, player));
        var store1 = lastStores[0];
        lastStores.Clear();
        Console.WriteLine("player  first unlock  five unlocks  everything   longest wait for a reward (first 3 h)  rewards in first 3 h  claims / unlocks");
        foreach (var (p, i) in results.Select((p, i) => (p, i)))
            Console.WriteLine($"{i + 1,6}  {Min(p.First),9} min  {Min(p.Five),9} min  {Hours(p.All),7} h   {p.LongestGap,10:0.0} min{"",28}{p.RewardsIn3h,6}  {p.Claims,8} / {p.Unlocks}");
        var e = results[0].Earned;
        Console.WriteLine($"player 1 at the end: coins from runs {e.Runs:N0}, missions {e.Missions:N0}, dailies {e.Dailies:N0}, milestones {e.Milestones:N0}; " +
                          $"{e.Stats.Runs:N0} runs, {e.Stats.Distance / 1000:N0} km, {e.Stats.Overtakes:N0} close overtakes, best combo x{e.Stats.BestCombo}, " +
                          $"{MissionBook.ClaimedCount(store1, null)} of {Missions.Count} missions claimed");
        double Med(Func<Pace, double> f) => results.Select(f).OrderBy(x => x).ElementAt(results.Count / 2);
        var bare = Enumerable.Range(1, 5).Select(p => Play(samples, p, claim: false)).ToArray();
        double BareMed(Func<Pace, double> f) => bare.Select(f).OrderBy(x => x).ElementAt(bare.Length / 2);
        Console.WriteLine($"the same players claiming nothing (run coins only): first unlock {BareMed(p => p.First):0} min, five unlocks {BareMed(p => p.Five):0} min, " +
                          $"everything {Hours(BareMed(p => p.All))} h");
        Console.WriteLine();
        Console.WriteLine($"median: first unlock {Med(p => p.First):0} min (goal: within 30), five unlocks {Med(p => p.Five):0} min, " +
                          $"everything {Med(p => p.All) / 60:0.0} h (goal: about 40), longest wait in the first 3 h {Med(p => p.LongestGap):0.0} min (goal: at most 10)");
    }

    static string Min(double m) => double.IsNaN(m) ? "never" : m.ToString("0", Inv);
    static string Hours(double m) => double.IsNaN(m) ? "never" : (m / 60).ToString("0.0", Inv);

    sealed record Pace(double First, double Five, double All, double LongestGap, int RewardsIn3h, int Claims, int Unlocks, Earned Earned);

    /// <summary>Where the coins came from, and the lifetime stats when the garage was complete.</summary>
    sealed record Earned(long Runs, long Missions, long Dailies, long Milestones, PlayerStats Stats);

    // ---- the player ---------------------------------------------------------------------------------

    static readonly List<SettingsStore> lastStores = new();

    static Pace Play(Dictionary<(int mode, int bike), List<Sample>> samples, int seed, bool claim = true)
    {
        var rng = new Random(seed);
        var log = new Log { Output = TextWriter.Null };
        var store = SettingsStore.InMemory(log);
        lastStores.Add(store);
        SettingsKeys.Describe(store);
        SettingsKeys.SeedDefaults(store);
        var firstDay = new DateOnly(2027, 1, 4);
        double minutes = 0, lastReward = 0, longest = 0, first = double.NaN, five = double.NaN, all = double.NaN;
        int unlocks = 0, claims = 0, rewards3h = 0, bike = 0;
        long fromRuns = 0, fromMissions = 0, fromDailies = 0, fromMilestones = 0;
        int total = NextUnlock.LockedCount(ContentTables.Standard, store);

        double gapAt = 0;
        void Reward()
        {
            if (minutes <= 180)
            {
                if (minutes - lastReward > longest) { longest = minutes - lastReward; gapAt = lastReward; }
                rewards3h++;
            }
            lastReward = minutes;
        }

        while (minutes < LimitHours * 60 && double.IsNaN(all))
        {
            var day = firstDay.AddDays((int)(minutes / SessionMinutes));
            int mode = ChooseMode(store, day, log, rng);
            var cell = samples[(mode, SampleBikes.MinBy(b => Math.Abs(b - bike)))];
            var (cut, riding) = cell[rng.Next(cell.Count)].CutAt(OrdinaryCrash(rng));
            // The run's coins as the results pay them on the bike ridden.
            var r = GameManager.ComputeResult(Modes.Standard, cut.Distance, cut.Score, mode, bike);
            store.SetInt(SettingsKeys.Coins, ProgressKeys.Add(store.GetInt(SettingsKeys.Coins), r.CoinsAdded));
            fromRuns += r.CoinsAdded;
            var run = cut with { Bike = bike, Coins = r.CoinsAdded };
            var ride = new RunProgress(store, day, log, ContentTables.Standard);
            ride.Finish(run);
            // Riding, plus the start gate before it and the death wait after it.
            minutes += (riding + gateSeconds + 3f + BetweenRuns) / 60.0;
            if (minutes <= 180 && minutes - lastReward > longest) { longest = minutes - lastReward; gapAt = lastReward; }

            var offer = Trace ? string.Join(" | ", MissionBook.Active(store, log).Select(m => m.Row.Id)) : "";
            int before = store.GetInt(SettingsKeys.Coins);
            int missionCoins = MissionBook.Active(store, log).Where(m => m.Ready).Sum(m => m.Reward);
            int milestoneCoins = MissionBook.Milestones(store, log).Where(m => m.Ready).Sum(m => m.Row.Reward);
            var paid = claim ? MissionBook.ClaimAll(store, day, log) : default;
            if (paid.Coins > 0) { claims++; Reward(); }
            fromMissions += missionCoins;
            fromMilestones += milestoneCoins;
            fromDailies += paid.Coins - missionCoins - milestoneCoins;
            if (Trace && seed == 1 && paid.Coins > 0 && minutes < 240)
                Console.WriteLine($"  {minutes,6:0.0} min  +{paid.Coins,7}  {paid.Missions}m {paid.Dailies}d {paid.Milestones}l   offer was {offer}");
            while (NextUnlock.Cheapest(ContentTables.Standard, store) is { } next && store.GetInt(SettingsKeys.Coins) >= next.Price)
            {
                store.SetInt(SettingsKeys.Coins, store.GetInt(SettingsKeys.Coins) - next.Price);
                int theme = Themes.Standard.FirstOrDefault(t => t.Name == next.Name)?.Number ?? -1;
                if (theme > 0) store.SetInt(SettingsKeys.Numbered(SettingsKeys.ThemeButtonsPrefix, theme), 1);
                else
                {
                    bike = Enumerable.Range(1, Bikes.Standard.Count - 1).First(n => Bikes.Standard[n].Name == next.Name);
                    store.SetInt(SettingsKeys.Numbered(SettingsKeys.PlayerCountPrefix, bike), 1);
                }
                unlocks++;
                Reward();
                if (unlocks == 1) first = minutes;
                if (unlocks == 5) five = minutes;
                if (unlocks == total) all = minutes;
            }
        }
        if (Trace) Console.WriteLine($"  player {seed}: the longest wait starts at {gapAt:0} min");
        return new Pace(first, five, all, longest, rewards3h, claims, unlocks,
            new Earned(fromRuns, fromMissions, fromDailies, fromMilestones, MissionBook.Stats(store, log, ContentTables.Standard)));
    }

    /// <summary>Mostly the endless modes; half the time the mode a mission or daily on offer asks for.</summary>
    static int ChooseMode(SettingsStore store, DateOnly day, Log log, Random rng)
    {
        var asked = MissionBook.Active(store, log).Concat(MissionBook.DailiesOn(store, day, log))
            .Where(m => !m.Done && m.Row.Mode >= 0).Select(m => m.Row.Mode).ToArray();
        if (asked.Length > 0 && rng.Next(2) == 0) return asked[rng.Next(asked.Length)];
        int pick = rng.Next(10);
        return pick < 5 ? 0 : pick < 7 ? 1 : pick < 8 ? 2 : pick < 9 ? 3 : 4;
    }

    // ---- the runs -----------------------------------------------------------------------------------

    /// <summary>
    /// One seeded ride of the demo rider (<see cref="DemoRides"/>), its counters taken after every
    /// whole second of riding; the ride's own progress behaviour measured the seconds, top speed and
    /// best combo as it does for the player.
    /// </summary>
    static Sample RideOnce(int mode, int bike, int seed)
    {
        GameManager? ride = null;
        SecondsTaken? taker = null;
        var run = DemoRides.Ride(mode, bike, seed, RunCap, setup: h =>
        {
            ride = GameManager.manager;
            taker = h.Runtime.CreateObject(nameof(SecondsTaken)).AddComponent<SecondsTaken>(t => { t.mode = mode; t.bike = bike; });
        });
        if (ride?.progress is not { } p || taker == null) throw new InvalidOperationException("the ride had no conductor");
        var final = new RunOutcome(mode, 0, bike, run.Distance, p.seconds, run.CloseOvertakes, p.bestCombo, run.Score,
            ride.check_point_count, p.topSpeed, run.Coins, ride.CrashedInto);
        return new Sample(taker.taken, final, run.Crashed);
    }

    /// <summary>Takes the ride's counters each time its riding seconds pass a whole second.</summary>
    sealed class SecondsTaken : Behaviour
    {
        public int mode, bike;
        public readonly List<RunOutcome> taken = new();

        protected override void OnLateFrame()
        {
            var gm = GameManager.manager;
            if (gm?.Controller is not { } b || gm.progress == null) return;
            var p = gm.progress;
            while (taken.Count <= (int)p.seconds && b.Enabled)
                taken.Add(new RunOutcome(mode, 0, bike, b.distanceTravelled, p.seconds, gm.total_overtake, p.bestCombo, gm.totalScore,
                    gm.check_point_count, p.topSpeed, 0, null));
        }
    }

    static float gateSeconds;

    /// <summary>Seconds from the race's load to its start gate opening (the engine's start clip), measured on a ride of its own.</summary>
    static float GateSeconds()
    {
        using var host = RaceBench.Race(0, 0, 1);
        var bike = RaceBench.Required<PlayerController>(host.Runtime);
        int frames = 0;
        while (!bike.GameStart && frames < 2000) { host.Step(); frames++; }
        return frames * host.FrameTime;
    }
}
