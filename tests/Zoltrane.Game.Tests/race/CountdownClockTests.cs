using Zoltrane.Game.Race;

namespace Zoltrane.Game.Tests.Race;

/// <summary>The time trial's countdown ticks in whole seconds of game time, on the frame the second ends.</summary>
public class CountdownClockTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(144)]
    public void Each_tick_of_the_countdown_takes_one_second_of_frames_and_the_trial_ends_after_31_seconds(int fps)
    {
        using var ride = new Ride(mode: 3, frameTime: 1f / fps);
        // No traffic: a rider who never steers meets a lane-changing vehicle long before the clock runs out.
        ride.Rt.FindObjectOfType<Zoltrane.Game.Traffic.VehicleSpawner>().Present().isActive = false;
        foreach (var car in ride.Opening) ride.Rt.Destroy(car.GameObject);
        ride.Step();
        int shown = ride.Gm.checkpointTime;
        var ticks = new List<long>();
        long started = ride.Host.Frame;
        while (!ride.Crash.dead_call && ride.Host.Frame < started + 40 * fps)
        {
            // Every checkpoint counts as taken already, so none sets the time again.
            foreach (var checkpoint in ride.Rt.FindObjectsOfType<NextTrigger>()) checkpoint.is_scoreable = true;
            ride.Step();
            if (ride.Gm.checkpointTime != shown)
            {
                shown = ride.Gm.checkpointTime;
                ticks.Add(ride.Host.Frame);
            }
        }

        Assert.True(ride.Crash.dead_call, $"the countdown never ran out; it ticked in frames {string.Join(", ", ticks)}");
        Assert.Equal(31, ticks.Count);
        Assert.All(ticks.Zip(ticks.Skip(1), (a, b) => b - a), gap => Assert.Equal(fps, gap));
        // The countdown starts at the end of the first frame; 31 whole seconds later the rider is out.
        Assert.Equal(started + 31 * fps, ticks[^1]);
    }
}
