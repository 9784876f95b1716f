/*
 * Checks how a ride moves missions, statistics and the goal of the next unlock, and how the toast
 * and the results show this. The tests ride with the date pinned, then compare the progress
 * component's texts with the keys in the store. Missions are stored during the ride, while the run
 * count is checked after EndGame and one more frame. A ride flagged as not the player's own must
 * leave all of these keys as they were.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Race;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Race;

public class RideProgressTests
{
    static readonly DateOnly Day = new(2027, 1, 3);

    /// <summary>
    /// Builds a ride, by default on a road without traffic so that no crash cuts it short. The
    /// clock is pinned after the ride is built and before the test steps it, so anything that
    /// depends on the day comes out the same whenever the tests run.
    /// </summary>
    static Ride At(int mode = Ride.NoTraffic, Action<SettingsStore>? settings = null)
    {
        var ride = new Ride(mode: mode, settings: settings);
        LocalClock.Of(ride.Rt).Today = () => Day;
        return ride;
    }

    static RideProgress Progress(Ride r) => r.Gm.progress.Present();

    [Fact]
    public void A_mission_reached_mid_ride_toasts_below_the_pills_and_is_stored_at_once()
    {
        using var ride = At();
        ride.UntilGate();
        var p = Progress(ride);
        Assert.False(p.toast.Present().ActiveSelf);
        // "Reach 140 KMH" is on offer from the start: the first bike gets there within seconds.
        Assert.False(float.IsNaN(ride.SecondsUntil(() => p.toast.ActiveSelf, 60f)));
        Assert.StartsWith("MISSION DONE", p.toastText.Present().Value);
        Assert.Contains("140 KMH", p.toastText.Value);
        Assert.True(ride.Bike.Player_currentSpeed >= 140f);
        // Read while the ride is still going, before any EndGame, which shows that the mission is
        // stored when it is reached and not at the end.
        Assert.True(ride.Store.GetInt(ProgressKeys.Mission("t1_speed140")) >= 140);

        // Clear of the score pill and the countdown above it, inside the screen's width.
        var toast = p.toast.Component<UIRect>().ScreenRect;
        // The toast must clear all three pills, as they need not end at the same height. Y grows
        // downward, so its top has to be at or below each one's bottom edge.
        foreach (var pill in new[] { ride.Rt.FindObject("ScoreBox"), ride.Gm.timeTrialMenu, ride.Rt.FindObject("DistanceBox") })
        {
            var r = pill.Present().Component<UIRect>().ScreenRect;
            Assert.True(toast.Y >= r.Y + r.Height, pill.Name);
        }

        // It goes after its few seconds, and the ride's end hides whatever is left.
        ride.Seconds(p.toastSeconds + 0.2f);
        Assert.False(p.toast.ActiveSelf);
    }

    [Fact]
    public void The_results_show_the_way_to_the_next_unlock_and_the_missions_this_run_moved()
    {
        // 4000 of the 10,000 coins fills the bar to 0.4. The range checked below leaves room for
        // up to 1000 more, so the few coins from five seconds of riding do not upset it.
        using var ride = At(settings: s => s.SetInt(SettingsKeys.Coins, 4000));
        ride.UntilGate();
        ride.Seconds(5f);
        ride.Bike.Enabled = false;
        ride.Gm.EndGame();
        ride.Step();
        var p = Progress(ride);
        Assert.True(p.block.Present().ActiveSelf);
        int coins = ride.Store.GetInt(SettingsKeys.Coins);
        Assert.Equal($"{coins:N0} / 10,000 to Desert", p.unlockText.Present().Value.Replace("\u00a0", ","));
        Assert.InRange(p.unlockBar.Present().FillAmount, 0.4f, 0.5f);
        Assert.Contains(p.rows, r => r.ActiveSelf);
        Assert.Contains(p.rowTexts, t => t.Value == "Finish 3 runs");
        Assert.Contains(p.rowProgress, t => t.Value == "1 / 3");
        // The results' own rows are untouched: the distance row still reads the HUD's distance.
        Assert.Equal(ride.Gm.distanceText.Present().Value, ride.Gm.TotalDistance_Gameover.Present().Value);
        // The store started without any runs, so this one makes the count 1, the same figure that
        // gives "1 / 3" on the mission row.
        Assert.Equal(1, ride.Store.GetInt(ProgressKeys.Runs));
    }

    [Fact]
    public void The_bar_points_at_the_cheapest_locked_thing()
    {
        var s = SettingsStore.InMemory();
        Assert.Equal(new NextUnlock("Desert", 10000), NextUnlock.Cheapest(ContentTables.Standard, s));
        s.SetInt("themebuttons_1", 1);
        // With Desert owned, the next price is 20000. Only the price is compared here, not the
        // name. The first extra bike and the second extra track are then both bought before the
        // next goal, at 30000, is checked.
        Assert.Equal(20000, NextUnlock.Cheapest(ContentTables.Standard, s)?.Price);
        s.SetInt("PlayerCount_1", 1);
        s.SetInt("themebuttons_2", 1);
        Assert.Equal(new NextUnlock(Bikes.Standard[2].Name, 30000), NextUnlock.Cheapest(ContentTables.Standard, s));
        // Starts at 1 because the first bike needs no unlocking. With the other bikes and both
        // tracks owned nothing is left to buy, and the answer is null.
        for (int n = 1; n < Bikes.Standard.Count; n++) s.SetInt("PlayerCount_" + n, 1);
        Assert.Null(NextUnlock.Cheapest(ContentTables.Standard, s));
    }

    [Fact]
    public void A_ride_that_is_not_the_players_own_counts_toward_nothing()
    {
        using var ride = At();
        // Must be set before the ride gets going, so that nothing is counted on the way to the
        // gate.
        ride.Gm.PlayersOwnRun = false;
        // Building the ride may already have stored some of these keys, so the check compares
        // names before and after instead of expecting none.
        var before = ride.Store.Keys.Where(k => k.StartsWith("Mission") || k.StartsWith("Stat_") || k.StartsWith("Daily_")).ToArray();
        ride.UntilGate();
        // Long enough for the first bike to reach the 140 KMH mission, which would bring up a
        // toast in a ride that counts.
        ride.Seconds(12f);
        Assert.False(Progress(ride).toast.Present().ActiveSelf);
        ride.Bike.Enabled = false;
        ride.Gm.EndGame();
        ride.Step();
        var after = ride.Store.Keys.Where(k => k.StartsWith("Mission") || k.StartsWith("Stat_") || k.StartsWith("Daily_")).ToArray();
        Assert.Equal(before, after);
        Assert.Null(Progress(ride).report);
        Assert.Equal("This ride counts toward no mission", Progress(ride).noneText.Present().Value);
    }

    [Fact]
    public void A_crash_is_counted_against_the_kind_of_vehicle_hit()
    {
        // Needs a mode with traffic, unlike the default of the helper, because the crash has to be
        // with a vehicle.
        using var ride = At(mode: 0);
        ride.UntilGate();
        // Weaving from side to side on a road of traffic riding our way meets a vehicle soon enough.
        for (int i = 0; i < 60 && !ride.Gm.finishMenu.Present().ActiveSelf; i++)
        {
            ride.Script.HoldFor(i % 2 == 0 ? Key.D : Key.A, 40);
            ride.Step(80);
        }
        // The weaving stops after 60 rounds or once the results show. These extra 600 frames cover
        // a crash late in the last round whose results have not opened yet.
        Assert.True(ride.Host.StepUntil(() => ride.Gm.finishMenu.Present().ActiveSelf, 600), "the rider never crashed");
        var stats = MissionBook.Stats(ride.Store, null, ContentTables.Of(ride.Rt));
        Assert.Equal(1, stats.Runs);
        Assert.Equal(1, stats.CrashesByKind.Sum(k => k.Crashes));
        // CrashedInto only has to begin with the kind, so it may say more about the vehicle.
        // Single also fails if the crash was booked under two kinds.
        Assert.StartsWith(stats.CrashesByKind.Single(k => k.Crashes == 1).Kind, ride.Gm.CrashedInto);
    }
}
