/*
 * Holds a steering key against the road's edge for seconds at several frame rates and start times,
 * and checks that the bike's collider stays inside the rails. Each ride records the furthest
 * sideways position seen after any frame, so a brief overshoot counts even if the bike comes back.
 */
using Zoltrane.Engine;

namespace Zoltrane.Game.Tests.Bike;

public class RoadEdgeTests
{
    [Theory]
    [InlineData(Key.D, 1, 3f, 1f / 60f)]
    [InlineData(Key.A, -1, 3f, 1f / 60f)]
    [InlineData(Key.D, 1, 9f, 1f / 60f)]
    [InlineData(Key.D, 1, 9f, 1f / 57f)]
    [InlineData(Key.D, 1, 9f, 1f / 30f)]
    public void The_barriers_keep_the_bike_on_the_road(Key key, int side, float rideFirst, float frameTime)
    {
        using var ride = new Ride(scheme: 5, bike: 20, frameTime: frameTime);
        ride.UntilGate();
        ride.Seconds(rideFirst);
        ride.Script.Hold(key);
        float furthest = 0f;
        for (int i = 0; i < (int)(5f / frameTime); i++)
        {
            ride.Step();
            // Multiplying by side turns a leftward run positive, so one maximum serves both edges:
            // x = -4 with side -1 counts as 4.
            furthest = MathF.Max(furthest, side * ride.Bike.Transform.Position.X);
        }
        // The bike's box stays inside the guard rails.
        float half = ride.Bike.Component<BoxCollider>().Size.X / 2f;
        Assert.True(furthest + half <= Zoltrane.Game.Scenes.RoadTemplates.RailX + 0.05f, $"the bike reached x = {side * furthest:0.00}");
    }

    [Fact]
    public void A_long_frame_while_steering_into_the_barrier_does_not_throw_the_bike_through_it()
    {
        using var ride = new Ride(scheme: 5, bike: 20);
        ride.UntilGate();
        ride.Seconds(9f);
        ride.Script.Hold(Key.D);
        float furthest = 0f;
        for (int i = 0; i < 300; i++)
        {
            // Frames 39, 79 and so on up to 279 last a quarter second, seven in the 300.
            ride.Host.FrameTime = i % 40 == 39 ? 0.25f : 1f / 60f;
            ride.Step();
            furthest = MathF.Max(furthest, ride.Bike.Transform.Position.X);
        }
        float half = ride.Bike.Component<BoxCollider>().Size.X / 2f;
        Assert.True(furthest + half <= Zoltrane.Game.Scenes.RoadTemplates.RailX + 0.05f, $"the bike reached x = {furthest:0.00}");
    }
}
