/*
 * Tests what happens when the bike touches a vehicle or only just misses it: the single death with
 * its delayed results, and the score and combo for close overtakes. The tests empty the road with
 * NoSpawns, let the bike pick up speed, and place saloons with Parked at a computed distance to
 * the side. They then step the ride and read dead_call from the crash component and the overtake
 * totals from the conductor.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Race;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Tests.Race;

public class CrashAndNearMissTests
{
    /// <summary>A parked vehicle ahead of the bike, its centre <paramref name="x"/>, made kinematic so only the bike moves.</summary>
    static GameObject Parked(Ride ride, float x, float aheadZ, bool oncoming = false)
    {
        var car = ride.Rt.Instantiate(ride.Rt.Templates.Load(TrafficTemplates.PathOf(VehicleKind.Saloon)),
            new Vector3(x, 0f, ride.Bike.Transform.Position.Z + aheadZ),
            oncoming ? Rotations.Euler(0, 180, 0) : Quaternion.Identity);
        // Stops the vehicle from driving itself; a test that wants it moving sets the flag again
        // after this returns.
        car.Present().Component<TrafficCar>().isActive = false;
        return car;
    }

    /// <summary>
    /// Distances to the side start from the edge of the bike's box, since a pass is judged by the
    /// gap between boxes.
    /// </summary>
    static float HalfBike(Ride ride) => ride.Bike.Component<BoxCollider>().Size.X / 2f;

    [Fact]
    public void Riding_the_line_between_two_lanes_is_not_a_close_pass()
    {
        using var ride = new Ride(mode: 0);
        ride.UntilGate();
        NoSpawns(ride);
        ride.Seconds(2f);
        // The bike starts on the centre line; a vehicle in the middle of the lane beside it.
        Parked(ride, RoadTemplates.LaneX(2), 60f);
        ride.Seconds(2f);
        Assert.Equal(0, ride.Gm.total_overtake);
        Assert.False(ride.Crash.dead_call);
    }

    /// <summary>
    /// Switches the spawner off first, so that cars destroyed here are not replaced, and copes with
    /// a scene that has no spawner.
    /// </summary>
    static void NoSpawns(Ride ride)
    {
        var s = ride.Rt.FindObjectOfType<VehicleSpawner>();
        if (s != null) s.isActive = false;
        foreach (var c in ride.Rt.FindObjectsOfType<TrafficCar>()) ride.Rt.Destroy(c.GameObject);
    }

    [Fact]
    public void The_first_contact_kills_once_freezes_everything_and_shows_the_results_3s_later()
    {
        using var ride = new Ride(mode: 0);
        ride.UntilGate();
        NoSpawns(ride);
        ride.Seconds(2f);
        var car = Parked(ride, ride.Bike.Transform.Position.X, 60f);
        // Stands 15 units behind the first in the same line. The bike stops before reaching it, so
        // it shows that vehicles not involved in the crash are frozen too.
        var second = Parked(ride, ride.Bike.Transform.Position.X, 75f);
        Assert.True(ride.Host.StepUntil(() => ride.Crash.dead_call, 600));
        Assert.True(ride.Gm.healthImage.Present().ActiveSelf);
        Assert.False(ride.Bike.Enabled);
        Assert.True(ride.Bike.Component<Rigidbody>().IsKinematic);
        Assert.All(ride.Rt.FindObjectsWithTag("Traffic Car"), c =>
        {
            Assert.True(c.Component<Rigidbody>().IsKinematic);
            Assert.False(c.Component<TrafficCar>().Enabled);
        });
        Assert.False(ride.Rt.FindObjectOfType<VehicleSpawner>().Present().isActive);
        float z = ride.Bike.Transform.Position.Z;

        // Brackets the three seconds: nothing at 2.9, the results at 3.1.
        ride.Seconds(2.9f);
        Assert.False(ride.Gm.finishMenu.Present().ActiveSelf);
        Assert.Equal(z, ride.Bike.Transform.Position.Z, 3);
        ride.Seconds(0.2f);
        Assert.True(ride.Gm.finishMenu.ActiveSelf);
        ride.Crash.Dead();
        Assert.Single(ride.Rt.FindObjectsOfType<GameManager>());
    }

    [Fact]
    public void Pausing_during_the_death_wait_lengthens_it()
    {
        using var ride = new Ride(mode: 0);
        ride.UntilGate();
        NoSpawns(ride);
        ride.Crash.Dead();
        ride.Seconds(1f);
        ride.Gm.Pause();
        ride.Seconds(5f);
        Assert.False(ride.Gm.finishMenu.Present().ActiveSelf);
        ride.Gm.Resume();
        // Only unpaused time counts: 1 + 1.9 = 2.9 seconds is still too early, and 0.2 more makes
        // 3.1. The five paused seconds add nothing.
        ride.Seconds(1.9f);
        Assert.False(ride.Gm.finishMenu.ActiveSelf);
        ride.Seconds(0.2f);
        Assert.True(ride.Gm.finishMenu.ActiveSelf);
    }

    [Fact]
    public void A_close_pass_at_top_speed_against_oncoming_traffic_always_scores()
    {
        using var ride = new Ride(bike: 31, mode: 2);
        ride.UntilGate();
        NoSpawns(ride);
        ride.Seconds(9f);
        // Guards the test itself, since a slow bike would pass the checks below without proving
        // anything about high speed.
        Assert.True(ride.Bike.Player_currentSpeed > 280f);
        int passes = 0;
        for (int i = 0; i < 8; i++)
        {
            float bikeX = ride.Bike.Transform.Position.X;
            float air = 0.25f + 0.1f * i;                       // 0.25 to 0.95 units between the boxes
            // Even passes are on the +x side and odd ones on the -x side, so both of a vehicle's
            // flanks are tried.
            float x = bikeX + (i % 2 == 0 ? 1 : -1) * (HalfBike(ride) + 1.25f + air);
            var car = Parked(ride, x, 120f, oncoming: true);
            // With both moving towards each other, the overlap lasts very few frames, which is the
            // case where a pass could be missed.
            car.Component<TrafficCar>().isActive = true;    // oncoming at speed too
            int before = ride.Gm.total_overtake;
            ride.Seconds(1.2f);
            Assert.False(ride.Crash.dead_call);
            // Exactly one more: a missed pass and one counted twice both fail.
            Assert.Equal(before + 1, ride.Gm.total_overtake);
            passes++;
            ride.Rt.Destroy(car);
        }
        Assert.Equal(8, passes);
    }

    [Fact]
    public void A_pass_along_the_middle_of_the_next_lane_does_not_score()
    {
        using var ride = new Ride(mode: 0);
        ride.UntilGate();
        NoSpawns(ride);
        ride.Seconds(3f);
        // A full lane width from the bike puts the vehicle in the same place within the next lane
        // as the bike has in its own.
        Parked(ride, ride.Bike.Transform.Position.X + RoadTemplates.LaneWidth, 80f);
        ride.Seconds(2f);
        Assert.Equal(0, ride.Gm.total_overtake);
    }

    /// <summary>
    /// Each step adds the first payment again, and mode 2 pays double: 10, 20, 30 against 20, 40,
    /// 60.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 10, 20, 30 })]
    [InlineData(2, new[] { 20, 40, 60 })]
    public void Close_overtakes_in_a_row_build_a_combo(int mode, int[] points)
    {
        using var ride = new Ride(mode: mode);
        ride.UntilGate();
        NoSpawns(ride);
        ride.Seconds(2f);
        float x = ride.Bike.Transform.Position.X + HalfBike(ride) + 1.25f + 0.8f;   // 0.8 units of air
        float v = ride.Bike.Player_currentSpeed;
        for (int i = 0; i < 3; i++) Parked(ride, x, 40f + v * 0.8f * i);
        var paid = new List<int>();
        int score = 0;
        for (int f = 0; f < 400 && paid.Count < 3; f++)
        {
            ride.Step();
            // Payments are found as changes of the total: in mode 0 it goes 10, 30, 60, which
            // gives 10, 20 and 30.
            if (ride.Gm.totalScore != score) { paid.Add(ride.Gm.totalScore - score); score = ride.Gm.totalScore; }
        }
        Assert.Equal(points, paid);
        Assert.Equal(3, ride.Gm.total_overtake);
        Assert.Equal(points.Sum(), ride.Gm.total_overtake_score);
    }

    [Fact]
    public void Two_overtakes_three_seconds_apart_both_pay_the_first_step()
    {
        using var ride = new Ride(mode: 0);
        ride.UntilGate();
        NoSpawns(ride);
        ride.Seconds(2f);
        float x = ride.Bike.Transform.Position.X + HalfBike(ride) + 1.25f + 0.8f;
        float v = ride.Bike.Player_currentSpeed;
        Parked(ride, x, 40f);
        // The gap of 3.5 times the speed outlasts the combo window, so the second pass starts
        // again at the first step: 10 + 10 = 20, where a running combo would make 30.
        Parked(ride, x, 40f + v * 3.5f);
        ride.Seconds(5f);
        Assert.Equal(2, ride.Gm.total_overtake);
        Assert.Equal(20, ride.Gm.total_overtake_score);
    }
}
