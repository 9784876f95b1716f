using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Tests.Bike;

public class DemoRiderTests
{
    /// <summary>
    /// The rider acts only through the keys: its keys, recorded frame by frame and played back as a
    /// player's through scripted input in the same seeded ride, give the same ride to the bit.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 5)]
    [InlineData(2, 1)]
    public void Its_keys_played_back_as_a_player_s_ride_the_same_ride(int mode, int scheme)
    {
        var keys = new List<Key[]>();
        var path = new List<Vector3>();
        using (var ride = new Ride(mode: mode, scheme: scheme))
        {
            var rider = DemoRider.Ride(ride.Rt);
            for (int f = 0; f < 60 * 25; f++)
            {
                ride.Step();
                keys.Add(ride.Rt.Input.StandIn == rider ? rider.Present().Take(null).KeysDown.ToArray() : Array.Empty<Key>());
                path.Add(ride.Bike.Transform.Position);
            }
            Assert.Contains(keys, k => k.Length > 0);
            Assert.True(ride.Bike.distanceTravelled > 300f, $"rode only {ride.Bike.distanceTravelled:0}");
        }
        using (var replay = new Ride(mode: mode, scheme: scheme))
        {
            // The first frame reads what the rider held after frame 0: keys[f - 1] drives frame f.
            for (int f = 0; f < path.Count; f++)
            {
                foreach (var k in Enum.GetValues<Key>())
                {
                    if (k == Key.None) continue;
                    bool down = f > 0 && Array.IndexOf(keys[f - 1], k) >= 0;
                    if (down) replay.Script.Hold(k); else replay.Script.Release(k);
                }
                replay.Step();
                Assert.True(path[f] == replay.Bike.Transform.Position, $"frame {f}: {path[f]} ridden, {replay.Bike.Transform.Position} replayed");
            }
        }
    }

    /// <summary>
    /// A vehicle appears ahead of the bike on an empty road: the rider's keys change no sooner than its
    /// reaction time later, and soon after it (it does steer round).
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void It_reacts_to_what_appears_a_reaction_time_late(int fps)
    {
        using var ride = new Ride(mode: 0, frameTime: 1f / fps);
        ride.UntilGate();
        ride.Rt.FindObjectOfType<VehicleSpawner>().Present().isActive = false;
        foreach (var c in ride.Rt.FindObjectsOfType<TrafficCar>()) ride.Rt.Destroy(c.GameObject);
        var rider = DemoRider.Ride(ride.Rt);
        ride.Seconds(6f);
        string Keys() => string.Join(",", rider.Present().Take(null).KeysDown.OrderBy(k => k));
        Assert.Equal("", Keys());
        var bike = ride.Bike.Transform.Position;
        var template = ride.Rt.Templates.Load(TrafficTemplates.PathOf(VehicleKind.Van));
        var van = ride.Rt.Instantiate(template, new Vector3(bike.X, 0f, bike.Z + 110f), Quaternion.Identity);
        float t = ride.SecondsUntil(() => Keys() != "", 2f);
        Assert.InRange(t, rider.Present().reactionTime - 1.5f / fps, rider.reactionTime + 0.1f);
        // Round it, to the next lane or onto the marking beside it, and past.
        float widest = 0f;
        for (float s = 0f; s < 4f; s += ride.Host.FrameTime)
        {
            ride.Step();
            widest = MathF.Max(widest, MathF.Abs(ride.Bike.Transform.Position.X - bike.X));
        }
        Assert.False(ride.Crash.dead_call);
        float clear = (van.Present().Component<BoxCollider>().Size.X + ride.Bike.Component<BoxCollider>().Size.X) / 2f;
        Assert.True(widest > clear, $"it moved only {widest:0.0} out of the vehicle's way ({clear:0.0} clears it)");
        Assert.True(ride.Bike.Transform.Position.Z > van.Transform.Position.Z + 10f, "it never passed the vehicle");
    }

    [Fact]
    public void It_gives_the_devices_back_when_it_goes()
    {
        using var ride = new Ride(mode: 0);
        var rider = DemoRider.Ride(ride.Rt);
        ride.Step(2);
        Assert.Same(rider, ride.Rt.Input.StandIn);
        ride.Rt.Destroy(rider);
        ride.Step();
        Assert.Null(ride.Rt.Input.StandIn);
    }
}
