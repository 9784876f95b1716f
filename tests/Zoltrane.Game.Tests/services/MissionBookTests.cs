/*
 * Tests the progress kept between runs: missions, daily missions with their streak, milestones and
 * lifetime stats. The usual path is Store for an empty in-memory store, Run for a made-up result,
 * Ride to book it through RunProgress, then MissionBook to read or claim what it earned. The state
 * lives in the settings store under the keys of ProgressKeys, and the day is passed in as an
 * argument, so no clock or scene is needed. Finishing a run moves progress but pays nothing for
 * missions; coins for them arrive with ClaimAll.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Services;

public class MissionBookTests
{
    static readonly DateOnly Day1 = new(2027, 1, 3);

    /// <summary>
    /// The log comes back along with the store because MissionBook's readers take it as an argument
    /// and the damage test counts the warnings in it. Its output is discarded, but recent entries
    /// can still be read back.
    /// </summary>
    static (SettingsStore store, Log log) Store()
    {
        var log = new Log { Output = TextWriter.Null };
        var store = SettingsStore.InMemory(log);
        SettingsKeys.Describe(store);
        return (store, log);
    }

    /// <summary>
    /// Named defaults let a test state just the figures it is about. A null crash stands for a run
    /// that ended without hitting anything, which the stats count as a time-up.
    /// </summary>
    static RunOutcome Run(int mode = 0, float distance = 0f, float seconds = 0f, int overtakes = 0, int combo = 0, int score = 0,
        int checkpoints = 0, int speed = 0, string? crash = "Truck", int bike = 0) =>
        new(mode, 0, bike, distance, seconds, overtakes, combo, score, checkpoints, speed, 0, crash);

    /// <summary>
    /// Builds a new RunProgress for each run, so whatever carries over from one run to the next has
    /// gone through the store.
    /// </summary>
    static RunReport Ride(SettingsStore s, Log log, RunOutcome run, DateOnly? day = null) => new RunProgress(s, day ?? Day1, log, ContentTables.Standard).Finish(run);

    [Fact]
    public void The_table_has_tiers_of_missions_and_ids_that_name_keys()
    {
        Assert.True(Missions.Count >= 30);
        Assert.True(Missions.All.Select(m => m.Tier).Distinct().Count() >= 5);
        // Ids become part of storage keys, as the next assertion shows, so daily ids have to keep
        // to the same lower-case letters, digits and underscores as the rest.
        Assert.All(Missions.All.Concat(Missions.Daily), m => Assert.Matches("^[a-z0-9_]+$", m.Id));
        Assert.Equal("Mission_t1_runs3", ProgressKeys.Mission("t1_runs3"));
    }

    [Fact]
    public void Three_missions_are_on_offer_and_a_claim_puts_the_next_of_the_tier_in_its_place()
    {
        var (s, log) = Store();
        // The offer is the first three unclaimed rows in table order. Finishing a mission does not
        // free its place; claiming it does.
        var first = MissionBook.Active(s, log).Select(m => m.Row.Id).ToArray();
        Assert.Equal(Missions.All.Take(3).Select(m => m.Id), first);
        Assert.Equal(new[] { "t1_runs3", "t1_speed140", "t1_km3" }, first);

        // A run of 6 km at 150 KMH finishes "140 KMH" and "3 km in one run", and counts one of three runs.
        var report = Ride(s, log, Run(distance: 6000f, speed: 150, seconds: 40f));
        Assert.Contains(report.Advanced, a => a.Row.Id == "t1_speed140" && a.JustDone);
        Assert.Contains(report.Advanced, a => a.Row.Id == "t1_km3" && a.JustDone);
        Assert.Contains(report.Advanced, a => a.Row.Id == "t1_runs3" && !a.JustDone && a.After == 1);
        // "30 km over any runs" is not on offer yet: only the three first rows count.
        Assert.DoesNotContain(report.Advanced, a => a.Row.Id == "t1_total30km");

        // Done and not yet claimed, they are not listed as moved by the next run, which goes faster still.
        var next = Ride(s, log, Run(distance: 7000f, speed: 155, seconds: 45f));
        // Daily missions are filtered out because they may move on the same run. Of the three on
        // offer, just the run counter can still advance, now to two of three.
        Assert.Equal(new[] { "t1_runs3" }, next.Advanced.Where(a => !a.Daily).Select(a => a.Row.Id));

        int before = s.GetInt(SettingsKeys.Coins);
        var paid = MissionBook.ClaimAll(s, Day1, log);
        Assert.Equal(2, paid.Missions);
        // The claim must add to the balance exactly what it reports. The next check uses >=
        // because the same claim may also pay for other things, such as dailies or milestones.
        Assert.Equal(before + paid.Coins, s.GetInt(SettingsKeys.Coins));
        Assert.True(paid.Coins >= Missions.Find("t1_speed140").Present().Reward + Missions.Find("t1_km3").Present().Reward);
        var now = MissionBook.Active(s, log).Select(m => m.Row.Id).ToArray();
        Assert.Equal(new[] { "t1_runs3", "t1_overtake1", "t1_total30km" }, now);
        // A second claim pays nothing more for them.
        Assert.Equal(0, MissionBook.ClaimAll(s, Day1, log).Missions);
    }

    [Fact]
    public void One_run_missions_keep_the_best_run_and_totals_add_up_in_their_mode_only()
    {
        var (s, log) = Store();
        // Marks the first four rows as claimed without riding for them. That leaves two rows of
        // tier 1, so the third place is filled from tier 2.
        foreach (var id in new[] { "t1_runs3", "t1_speed140", "t1_km3", "t1_overtake1" }) s.SetInt(ProgressKeys.MissionClaimed(id), 1);
        // On offer now: 30 km over any runs, 3 km in two-way, 12 runs.
        Ride(s, log, Run(mode: 0, distance: 20000f));
        Ride(s, log, Run(mode: 0, distance: 9000f));
        var active = MissionBook.Active(s, log);
        Assert.Equal(new[] { "t1_total30km", "t1_twoway3km", "t2_runs12" }, active.Select(m => m.Row.Id));
        // A total adds up: 20000 + 9000 = 29000. The two-way mission stays at 0 because both runs
        // were in mode 0, and the run counter stands at 2.
        Assert.Equal(29000, active[0].Progress);
        Assert.Equal(0, active[1].Progress);
        Assert.Equal(2, active[2].Progress);
        Ride(s, log, Run(mode: 1, distance: 2500f));
        Ride(s, log, Run(mode: 1, distance: 1800f));
        active = MissionBook.Active(s, log);
        // The total takes runs from either mode: 29000 + 2500 + 1800 = 33300, past the 30000
        // needed. The one-run mission keeps the better of 2500 and 1800 instead of their sum of
        // 4300, so it stays short of 3000.
        Assert.Equal(33300, active[0].Progress);
        Assert.True(active[0].Done);
        Assert.Equal(2500, active[1].Progress);
        Assert.False(active[1].Done);
        Assert.Equal(4, active[2].Progress);
    }

    [Fact]
    public void Stats_and_milestones_count_every_finished_run()
    {
        var (s, log) = Store();
        var first = Ride(s, log, Run(distance: 60000f, seconds: 61.5f, overtakes: 30, combo: 3, speed: 150, crash: "Bus", bike: 2));
        // One run with a combo of 3 passes both combo milestones at once, and the report names
        // both.
        Assert.Equal(new[] { "combo2", "combo3" }, first.Milestones.Select(m => m.Id));
        // The second run passes 100 km and 50 close overtakes in all: its report names those, the third's none.
        var report = Ride(s, log, Run(mode: 3, distance: 45000f, seconds: 30f, overtakes: 25, combo: 2, speed: 170, crash: null, bike: 2));
        // This ride does more than check for an empty list: it is the third run in the stats
        // below, adding 10 units, 2 seconds and a second Bus crash.
        Assert.Empty(Ride(s, log, Run(distance: 10f, seconds: 2f, crash: "Bus")).Milestones);
        var st = MissionBook.Stats(s, log, ContentTables.Standard);
        // Seconds come to 61.5 + 30 + 2 = 93.5 and read as 93, the fraction dropped. Distance is
        // 60000 + 45000 + 10 and overtakes are 30 + 25, while combo and speed keep their highest
        // value. The second run, with no crash, is the one time-up.
        Assert.Equal((3, 93, 105010, 55, 3, 170, 1), (st.Runs, st.Seconds, st.Distance, st.Overtakes, st.BestCombo, st.TopSpeed, st.TimeUps));
        Assert.Equal(2, st.CrashesByKind.Single(k => k.Kind == "Bus").Crashes);
        Assert.Equal((2, 0), (st.FavouriteBike, st.FavouriteMode));
        Assert.Equal(new[] { "km100", "ot50" }, report.Milestones.Select(m => m.Id));
        var ready = MissionBook.Milestones(s, log).Where(m => m.Ready).Select(m => m.Row.Id).ToArray();
        // Ready milestones come in table order and not in the order earned: the combo ones were
        // reached a run earlier but are listed last.
        Assert.Equal(new[] { "km100", "ot50", "combo2", "combo3" }, ready);
        var paid = MissionBook.ClaimAll(s, Day1, log);
        Assert.Equal(4, paid.Milestones);
        Assert.DoesNotContain(MissionBook.Milestones(s, log), m => m.Ready);
    }

    [Fact]
    public void The_daily_set_follows_the_date_and_the_streak_grows_to_its_cap()
    {
        var (s, log) = Store();
        Assert.Equal(MissionBook.DailyRowsFor(Day1), MissionBook.DailyRowsFor(Day1));
        Assert.Equal(3, MissionBook.DailyRowsFor(Day1).Distinct().Count());
        // Two days may happen to draw the same three rows, so the test asks for one differing set
        // among the next twenty days and not for a change from day to day.
        Assert.Contains(Enumerable.Range(1, 20), d => !MissionBook.DailyRowsFor(Day1.AddDays(d)).SequenceEqual(MissionBook.DailyRowsFor(Day1)));

        // Figures high enough to finish whichever dailies the date brings, so the test does not
        // depend on which rows are drawn.
        var everything = Run(distance: 70000f, seconds: 90f, overtakes: 20, combo: 3, score: 400, checkpoints: 5, speed: 160);
        int[] paidOnDay = new int[10];
        for (int d = 0; d < 10; d++)
        {
            var day = Day1.AddDays(d);
            // Five runs in each daily's mode: every daily of the day is done whatever its mode.
            foreach (var row in MissionBook.DailyRowsFor(day))
                for (int i = 0; i < 5; i++) Ride(s, log, everything with { Mode = Math.Max(0, row.Mode) }, day);
            // Read before the claim, so it is doing the dailies that extends the streak and not
            // collecting them. Over ten days it runs from 1 to 10.
            Assert.Equal(Math.Min(d + 1, 99), MissionBook.Streak(s, day, log));
            int before = s.GetInt(SettingsKeys.Coins);
            var paid = MissionBook.ClaimAll(s, day, log);
            Assert.Equal(3, paid.Dailies);
            // The reward is worked out with the streak of that day, d + 1. The balance may rise by
            // more, since missions and milestones are paid in the same claim.
            paidOnDay[d] = MissionBook.DailyRowsFor(day).Sum(x => Missions.DailyReward(x, d + 1));
            Assert.True(s.GetInt(SettingsKeys.Coins) - before >= paidOnDay[d]);
        }
        // Capped: day 8 pays what the cap pays.
        var capRow = Missions.Daily[0];
        Assert.Equal(Missions.DailyReward(capRow, Missions.StreakCap), Missions.DailyReward(capRow, Missions.StreakCap + 3));
        Assert.True(Missions.DailyReward(capRow, 2) > Missions.DailyReward(capRow, 1));

        // A day missed breaks the streak; the next day done starts it again at 1.
        var later = Day1.AddDays(12);
        Assert.Equal(0, MissionBook.Streak(s, later, log));
        foreach (var row in MissionBook.DailyRowsFor(later))
            for (int i = 0; i < 5; i++) Ride(s, log, everything with { Mode = Math.Max(0, row.Mode) }, later);
        Assert.Equal(1, MissionBook.Streak(s, later, log));
    }

    [Fact]
    public void A_clock_turned_back_keeps_the_streak_and_pays_nothing_new()
    {
        var (s, log) = Store();
        var day = Day1.AddDays(5);
        var everything = Run(distance: 70000f, seconds: 90f, overtakes: 20, combo: 3, score: 400, checkpoints: 5, speed: 160);
        foreach (var row in MissionBook.DailyRowsFor(day))
            for (int i = 0; i < 5; i++) Ride(s, log, everything with { Mode = Math.Max(0, row.Mode) }, day);
        Assert.Equal(1, MissionBook.Streak(s, day, log));

        // Back two days: nothing the day before seen is paid, runs advance no daily, the streak stays.
        var back = day.AddDays(-2);
        // The latest day seen stays in the store as the reference. An earlier date is reported as
        // Behind and does not replace it, which is why DailyDay still holds the later day after a
        // claim and a ride on the earlier one.
        Assert.Equal(DailyClock.Behind, MissionBook.SyncDaily(s, back, log));
        int coins = s.GetInt(SettingsKeys.Coins);
        // Only the dailies are held back while the clock is behind, so the check is on their count
        // and not on the coins.
        var paid = MissionBook.ClaimAll(s, back, log);
        Assert.Equal(0, paid.Dailies);
        var report = Ride(s, log, everything, back);
        Assert.DoesNotContain(report.Advanced, a => a.Daily);
        Assert.Equal(1, MissionBook.Streak(s, day, log));
        Assert.Equal(ProgressKeys.DayValue(day), s.GetInt(ProgressKeys.DailyDay));

        // The clock put right: the day's dailies are still there to claim, once.
        paid = MissionBook.ClaimAll(s, day, log);
        Assert.Equal(3, paid.Dailies);
        Assert.Equal(0, MissionBook.ClaimAll(s, day, log).Dailies);
        Assert.True(s.GetInt(SettingsKeys.Coins) > coins);
    }

    [Fact]
    public void A_done_daily_left_unclaimed_at_midnight_is_owed_and_paid_by_the_next_claim()
    {
        var (s, log) = Store();
        var row = MissionBook.DailyRowsFor(Day1)[0];
        // Five runs in the mode of the first daily finish that one for certain. They may finish
        // others too, hence the >= in the checks on what is owed.
        for (int i = 0; i < 5; i++) Ride(s, log, Run(mode: Math.Max(0, row.Mode), distance: 70000f, seconds: 90f, overtakes: 20, combo: 3, score: 400, checkpoints: 5), Day1);
        var next = Day1.AddDays(1);
        // The sync is what turns the day over: it adds the unclaimed reward to DailyOwed and sets
        // the new day's progress to 0. The reward counts at streak 1, the streak of the day it was
        // earned.
        Assert.Equal(DailyClock.NewDay, MissionBook.SyncDaily(s, next, log));
        Assert.True(s.GetInt(ProgressKeys.DailyOwed) >= Missions.DailyReward(row, 1));
        Assert.All(MissionBook.Dailies(s, log), d => Assert.Equal(0, d.Progress));
        var paid = MissionBook.ClaimAll(s, next, log);
        Assert.True(paid.Coins >= Missions.DailyReward(row, 1));
        Assert.Equal(0, s.GetInt(ProgressKeys.DailyOwed));
    }

    /// <summary>
    /// Each row gives a label, the damage to do and the key it hits. The key is passed separately
    /// so that the test can look for it in the log and leave it out of the comparison of untouched
    /// values.
    /// </summary>
    public static TheoryData<string, Action<SettingsStore>, string> Damaged => new()
    {
        { "negative count", s => s.SetInt(ProgressKeys.Runs, -5), ProgressKeys.Runs },
        { "count as text", s => s.SetString(ProgressKeys.Distance, "lots"), ProgressKeys.Distance },
        { "count as fraction", s => s.SetFloat(ProgressKeys.Overtakes, 2.5f), ProgressKeys.Overtakes },
        { "progress negative", s => s.SetInt(ProgressKeys.Mission("t1_runs3"), -1), ProgressKeys.Mission("t1_runs3") },
        { "claim flag 7", s => s.SetInt(ProgressKeys.MissionClaimed("t1_runs3"), 7), ProgressKeys.MissionClaimed("t1_runs3") },
        { "claim flag as text", s => s.SetString(ProgressKeys.MissionClaimed("t1_runs3"), "yes"), ProgressKeys.MissionClaimed("t1_runs3") },
        { "day not a date", s => s.SetInt(ProgressKeys.DailyDay, 20271340), ProgressKeys.DailyDay },
        { "unknown mission", s => s.SetInt(ProgressKeys.Mission("t9_gone"), 4), ProgressKeys.Mission("t9_gone") },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_value_warns_once_reads_sanely_and_loses_nothing_else(string what, Action<SettingsStore> damage, string key)
    {
        var (s, log) = Store();
        Ride(s, log, Run(distance: 2500f, seconds: 20f, overtakes: 3, combo: 2, speed: 150));
        s.SetInt(SettingsKeys.Coins, 777);
        // Taken after the ride and before the damage, so it holds real progress. Every key is read
        // as int, float and string, which also catches a value whose stored type has changed.
        var others = s.Keys.Where(k => k != key).ToDictionary(k => k, k => (s.GetInt(k), s.GetFloat(k), s.GetString(k)));
        damage(s);

        // Three rounds through all the readers: several of them may meet the same bad value, yet
        // the log must end up with a single warning for it.
        for (int i = 0; i < 3; i++)
        {
            ProgressKeys.WarnUnknown(s, log);
            MissionBook.Active(s, log);
            MissionBook.Stats(s, log, ContentTables.Standard);
            MissionBook.Dailies(s, log);
            MissionBook.Milestones(s, log);
        }
        // The key is matched with its quotes, so a longer key that merely contains this one is not
        // counted.
        Assert.Equal(1, log.Recent().Count(e => e.Level == LogLevel.Warning && e.Message.Contains('"' + key + '"')));
        var st = MissionBook.Stats(s, log, ContentTables.Standard);
        Assert.True(st.Runs >= 0 && st.Distance >= 0 && st.Overtakes >= 0, what);
        // A claim flag that cannot be understood, 7 or "yes", reads as claimed. The mission drops
        // off the offer, so its reward cannot be paid a second time.
        if (key == ProgressKeys.MissionClaimed("t1_runs3"))
            Assert.DoesNotContain(MissionBook.Active(s, log), m => m.Row.Id == "t1_runs3");
        foreach (var (k, v) in others) Assert.Equal(v, (s.GetInt(k), s.GetFloat(k), s.GetString(k)));
    }
}
