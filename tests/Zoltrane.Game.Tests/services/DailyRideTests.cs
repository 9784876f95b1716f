/*
 * Tests the daily ride: traffic seeded from the UTC date and the mode, a best result kept for the
 * day, and the home screen cards that start such a ride. Depending on what is checked, a test
 * drives a headless race through DailyRideOn, the home screen through HomeOn, or DailyRide's
 * functions directly on a settings store. The day comes from a StoppedClock put in place of the
 * app's clock, and in a race it has to be there before the race scene loads, because the load
 * settles the seed. The mode and the daily flag pass from card to race through the settings store.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.Race;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;
using Zoltrane.Game.Tests.Frontend;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Tests.Services;

/// <summary>A clock stopped at one moment, for a test that needs a given day.</summary>
public sealed class StoppedClock(DateTimeOffset at) : TimeProvider
{
    /// <summary>
    /// Settable so that a test can move the time in the middle of a ride. Stepping frames does not
    /// advance this clock, so a date changes only when a test assigns a new value.
    /// </summary>
    public DateTimeOffset At { get; set; } = at;
    public override DateTimeOffset GetUtcNow() => At;

    /// <summary>
    /// The offset is zero because a daily ride goes by the UTC date. Noon as the default hour keeps
    /// a test that cares only about the date well away from midnight on either side.
    /// </summary>
    public static StoppedClock On(int year, int month, int day, int hour = 12) => new(new DateTimeOffset(year, month, day, hour, 0, 0, TimeSpan.Zero));
}

public class DailyRideTests
{
    /// <summary>
    /// The reference day of these tests. It is a Sunday, which the expected text of the home
    /// screen's note relies on.
    /// </summary>
    static readonly DateOnly Day = new(2027, 1, 3);

    // Pinned (worked out apart from the game): a seed must be the same on every machine and in every build, or players would not meet the same traffic.
    [Theory]
    [InlineData(2027, 1, 3, 0, 634109025)]
    [InlineData(2027, 1, 3, 1, 617331406)]
    [InlineData(2027, 1, 3, 2, 600553787)]
    [InlineData(2027, 1, 4, 0, 1068396600)]
    [InlineData(2028, 2, 29, 2, 1056204545)]
    public void The_seed_of_a_day_and_mode_is_a_stable_hash(int year, int month, int day, int mode, int seed)
    {
        // The rows for one day fall by 16777619 from mode to mode (634109025 - 617331406), so both
        // inputs are pinned, not just the date. A changed hash fails here even if it still spreads
        // its values well.
        Assert.Equal(seed, DailyRide.Seed(new DateOnly(year, month, day), mode));
    }

    [Fact]
    public void Seeds_differ_by_day_and_mode_and_are_never_negative()
    {
        // A set drops repeats, so a single clash between two day and mode pairs leaves it short of
        // the 366 * 3 = 1098 entries expected below.
        var seeds = new HashSet<int>();
        for (int d = 0; d < 366; d++)
            foreach (int mode in DailyRide.OfferedModes(Modes.Standard))
            {
                int s = DailyRide.Seed(Day.AddDays(d), mode);
                Assert.InRange(s, 0, int.MaxValue);
                seeds.Add(s);
            }
        Assert.Equal(366 * 3, seeds.Count);
        Assert.Equal(new[] { 0, 1, 2 }, DailyRide.OfferedModes(Modes.Standard));
    }

    /// <summary>
    /// Starts a race with the daily flag stored as 1 or 0. The random seed passed in is the game's
    /// own, so a test can tell from Rt.Random.Seed afterwards whether the load replaced it.
    /// </summary>
    static Ride DailyRideOn(StoppedClock clock, int mode, bool daily = true, int randomSeed = 12345)
    {
        var ride = new Ride(mode: mode, load: false, randomSeed: randomSeed,
            settings: s => s.SetInt(SettingsKeys.DailyRide, daily ? 1 : 0));
        // The ride is built with load: false so that the clock can be swapped first. Loading the
        // scene before this line would take the day from another clock.
        ride.Rt.App.Clock = clock;
        ride.Rt.Scenes.LoadNow(GameContent.RaceScene);
        return ride;
    }

    /// <summary>
    /// Sorted by Z and then X, so two rides compare equal when their cars stand in the same places,
    /// whatever order the runtime finds the objects in.
    /// </summary>
    static Vector3[] OpeningTraffic(Ride ride) =>
        ride.Rt.FindObjectsOfType<TrafficCar>().Select(c => c.Transform.Position).OrderBy(p => p.Z).ThenBy(p => p.X).ToArray();

    [Fact]
    public void A_daily_ride_reseeds_the_ride_from_the_injected_day_whatever_the_games_own_seed()
    {
        var clock = StoppedClock.On(2027, 1, 3, hour: 0);
        using var a = DailyRideOn(clock, mode: 1, randomSeed: 1);
        Assert.Equal(DailyRide.Seed(Day, 1), a.Rt.Random.Seed);
        // Another player, another launch seed, the last second of the same UTC day: the same traffic.
        using var b = DailyRideOn(new StoppedClock(new DateTimeOffset(2027, 1, 3, 23, 59, 59, TimeSpan.Zero)), mode: 1, randomSeed: 987654);
        // Positions are compared exactly. Launch seeds 1 and 987654 must leave no trace, since
        // both rides are reseeded from 3 January.
        Assert.Equal(OpeningTraffic(a), OpeningTraffic(b));
        // The next day rides other traffic; a plain run of the mode goes on with the game's own seed.
        using var c = DailyRideOn(StoppedClock.On(2027, 1, 4), mode: 1, randomSeed: 1);
        Assert.NotEqual(OpeningTraffic(a), OpeningTraffic(c));
        // Same clock, mode and launch seed as the first ride, with just the flag off. Seed 1
        // surviving shows that the flag, not the date, triggers the reseeding and brings in the
        // GhostRun.
        using var plain = DailyRideOn(clock, mode: 1, daily: false, randomSeed: 1);
        Assert.Equal(1, plain.Rt.Random.Seed);
        Assert.Null(plain.Rt.FindObjectOfType<GhostRun>());
        Assert.NotNull(a.Rt.FindObjectOfType<GhostRun>());
    }

    [Theory]
    [InlineData(3, true)]    // the checkpoint time trial rides its fixed course, daily card or not
    [InlineData(4, false)]   // the overtake time trial keeps the game's seed
    [InlineData(5, false)]   // no traffic: no daily ride, nothing to reseed
    public void Modes_without_a_daily_ride_ignore_the_daily_flag(int mode, bool fixedCourse)
    {
        using var ride = DailyRideOn(StoppedClock.On(2027, 1, 3), mode, randomSeed: 77);
        // The flag is stored as 1 here, yet Chosen answers false because these modes are not among
        // the offered 0, 1 and 2.
        Assert.False(DailyRide.Chosen(Modes.Standard, ride.Store));
        // Mode 3 gets a seed worked out from the mode alone, while modes 4 and 5 must still show
        // the 77 passed in above.
        Assert.Equal(fixedCourse ? RideSeed.CourseSeed(mode) : 77, ride.Rt.Random.Seed);
        Assert.Equal(fixedCourse, ride.Rt.FindObjectOfType<GhostRun>() != null);
    }

    [Fact]
    public void A_daily_run_pays_and_keeps_bests_like_any_run_and_keeps_todays_best_on_disk()
    {
        // A fresh GUID in the folder name keeps runs side by side from sharing a settings file.
        string dir = Path.Combine(Path.GetTempPath(), "zoltrane-daily-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new Log { Output = TextWriter.Null };
            var store = SettingsStore.Open(Path.Combine(dir, SettingsStore.FileName), log);
            var clock = StoppedClock.On(2027, 1, 3);
            float distance;
            int coins;
            // The inner using disposes of the ride before the file is opened again, so the checks
            // further down read what was written to disk and not the live store.
            using (var ride = new Ride(mode: 0, load: false, store: store, settings: s => s.SetInt(SettingsKeys.DailyRide, 1)))
            {
                ride.Rt.App.Clock = clock;
                ride.Rt.Scenes.LoadNow(GameContent.RaceScene);
                ride.UntilGate();
                ride.Seconds(4f);
                ride.Crash.Dead();
                Assert.True(ride.Host.StepUntil(() => ride.Gm.finishMenu.Present().ActiveSelf, 400));
                distance = ride.Bike.distanceTravelled;
                coins = ride.Store.GetInt(SettingsKeys.Coins);
                Assert.True(distance > 10f);
                // The whole balance is compared with the pay for one run, which also means that no
                // extra coins come from the ride being a daily one.
                Assert.Equal(GameManager.ComputeResult(Modes.Standard, distance, ride.Gm.totalScore, 0, 0).CoinsAdded, coins);
                Assert.Equal(distance, PersonalBests.Read(ContentTables.Standard, ride.Store, 0, 0).Distance);
                Assert.Equal(new DailyBest(distance, ride.Gm.totalScore), DailyRide.Read(ride.Store, 0, Day));
                ride.Step();   // the frame ends: progress reaches the file
            }
            // A second store on the same path starts from the file. The saved date is what makes
            // the result count for 3 January and read as empty for the 4th.
            var again = SettingsStore.Open(Path.Combine(dir, SettingsStore.FileName), log);
            Assert.Equal(DailyRide.DayText(Day), again.GetString(DailyRide.DatePrefix + "0"));
            Assert.Equal(distance, DailyRide.Read(again, 0, Day).Distance);
            Assert.False(DailyRide.Read(again, 0, Day.AddDays(1)).Any);
        }
        finally
        {
            // The folder may not exist if the test failed early, and an exception thrown here
            // would hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_daily_ride_that_runs_past_midnight_counts_for_the_day_it_began()
    {
        var clock = new StoppedClock(new DateTimeOffset(2027, 1, 3, 23, 59, 58, TimeSpan.Zero));
        using var ride = DailyRideOn(clock, mode: 2);
        ride.UntilGate();
        ride.Seconds(3f);
        // Moves the clock from 23:59:58 on the 3rd to 00:00:03 on the 4th while the ride is under
        // way, so the crash falls on the new day but the result must go to the old one.
        clock.At = clock.At.AddSeconds(5);
        ride.Crash.Dead();
        Assert.True(ride.Host.StepUntil(() => ride.Gm.finishMenu.Present().ActiveSelf, 400));
        Assert.True(DailyRide.Read(ride.Store, 2, Day).Any);
        Assert.False(DailyRide.Read(ride.Store, 2, Day.AddDays(1)).Any);
    }

    [Fact]
    public void Todays_best_is_only_raised_and_a_new_day_starts_afresh()
    {
        var store = SettingsStore.InMemory(new Log { Output = TextWriter.Null });
        Assert.True(DailyRide.Record(Modes.Standard, store, 2, Day, 1500f, 40));
        Assert.False(DailyRide.Record(Modes.Standard, store, 2, Day, 1200f, 30));
        // Distance and score are raised separately: 900 is below 1500, but 90 beats 40, so the
        // call reports a gain and the stored best becomes 1500 with 90, taken from two runs.
        Assert.True(DailyRide.Record(Modes.Standard, store, 2, Day, 900f, 90));
        Assert.Equal(new DailyBest(1500f, 90), DailyRide.Read(store, 2, Day));
        Assert.True(DailyRide.Record(Modes.Standard, store, 2, Day.AddDays(1), 100f, 0));
        Assert.Equal(new DailyBest(100f, 0), DailyRide.Read(store, 2, Day.AddDays(1)));
        // One day is held per mode, so recording the 4th has replaced the 3rd. The last call is
        // refused because mode 4 has no daily ride, however good the result.
        Assert.False(DailyRide.Read(store, 2, Day).Any);
        Assert.False(DailyRide.Record(Modes.Standard, store, 4, Day, 5000f, 500));
    }

    /// <summary>
    /// The clock is set inside the install callback handed to the constructor, so it belongs to the
    /// setup of the home screen instead of being changed after it is built.
    /// </summary>
    static Home HomeOn(StoppedClock clock, Action<SettingsStore>? settings = null) =>
        new(settings, install: rt => { GameContent.Install(rt); rt.App.Clock = clock; });

    [Fact]
    public void The_daily_cards_show_the_day_and_todays_best_and_not_yesterdays()
    {
        using var home = HomeOn(StoppedClock.On(2027, 1, 3), s =>
        {
            DailyRide.Record(Modes.Standard, s, 0, Day, 1234.5f, 456);
            // A far better result, but dated the day before, so the card of mode 1 must ignore it
            // and read as not ridden.
            DailyRide.Record(Modes.Standard, s, 1, Day.AddDays(-1), 9999f, 999);
        });
        home.H.open_level_type_screen();
        var cards = home.H.dailyCards;
        Assert.Equal(3, cards.Count);
        Assert.Equal("BEST 1.23 KM  \u2022  456 PTS", cards[0].Value);
        Assert.Equal("NOT RIDDEN YET TODAY", cards[1].Value);
        Assert.Equal("NOT RIDDEN YET TODAY", cards[2].Value);
        Assert.Equal("Daily rides of SUN 3 JAN (UTC): the same traffic for every rider today", home.H.dailyNote.Present().Value);
    }

    [Fact]
    public void A_daily_card_answers_to_its_digit_to_the_arrows_and_Enter_and_to_the_pad()
    {
        using var home = HomeOn(StoppedClock.On(2027, 1, 3));
        home.H.open_level_type_screen();
        home.Step(2);
        // The daily cards follow the six mode cards, so a daily card has index 6 + mode. Digit 8
        // is index 7, which gives mode 1.
        home.Press(Key.Digit8);
        Assert.True(Home.Shown(home.H.Levelselectscreen));
        Assert.Equal(1, home.Store.GetInt(SettingsKeys.SelectedDriveType));
        Assert.Equal(1, home.Store.GetInt(SettingsKeys.DailyRide));
        // Back on the modes, the cursor waits on the daily card just chosen.
        home.H.back_scene_type_screen();
        home.Step(2);
        Assert.Equal(7, home.H.LevelTypescreen.Present().Component<CardFocus>().Focus);
        home.Press(Key.Digit2);

        // A mode card afterwards rides the plain mode.
        home.H.back_scene_type_screen();
        home.Step(2);
        home.Press(Key.Digit1);
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.DailyRide));

        // The cursor goes down from the modes to the daily row: mode 1 (on 0 now), down twice, right twice, Enter.
        home.H.back_scene_type_screen();
        home.Step(2);
        // The cards lie in rows of three, so the cursor goes 0, 3, 6, 7, 8, and index 8 is the
        // daily card of mode 2.
        foreach (var key in new[] { Key.Down, Key.Down, Key.Right, Key.Right }) home.Press(key);
        home.Press(Key.Enter);
        Assert.Equal(2, home.Store.GetInt(SettingsKeys.SelectedDriveType));
        Assert.Equal(1, home.Store.GetInt(SettingsKeys.DailyRide));

        // From mode 4's card (the cursor starts on the last mode chosen), down and A on the pad.
        home.H.back_scene_type_screen();
        home.H.back_level_type_screen();
        // Stored while the screen is closed, because the cursor takes its place when the screen
        // opens. Index 3 is directly above index 6, so one step down reaches the daily card of
        // mode 0.
        home.Store.SetInt(SettingsKeys.SelectedDriveType, 3);
        home.H.open_level_type_screen();
        home.Step(2);
        home.Script.ConnectGamepad();
        foreach (var b in new[] { GamepadButton.DpadDown, GamepadButton.South })
        {
            home.Script.TapButton(b);
            home.Step(3);
        }
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.SelectedDriveType));
        Assert.Equal(1, home.Store.GetInt(SettingsKeys.DailyRide));
    }
}
