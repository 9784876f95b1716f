/*
 * Rides a bike at each graphics level and checks the exhaust puffs found among the scene's
 * objects: how many exist, where they hang, and how they fade once the bike stops. A second test
 * checks the opacity curve alone, without a ride.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Bike;

namespace Zoltrane.Game.Tests.Bike;

public class ExhaustSmokeTests
{
    /// <summary>
    /// The level goes into the settings store while the ride is being built, as the pool's size
    /// depends on it.
    /// </summary>
    static Ride At(GraphicsQuality level) => new(settings: s => s.SetInt(AppServices.QualityKey, (int)level));

    [Theory]
    [InlineData(GraphicsQuality.Low, 0)]
    [InlineData(GraphicsQuality.Medium, 6)]
    [InlineData(GraphicsQuality.High, 12)]
    public void The_exhaust_puffs_behind_the_bike_from_a_pool_of_the_levels_size(GraphicsQuality level, int pool)
    {
        using var ride = At(level);
        ride.UntilGate();
        var smoke = ride.Bike.GetComponent<ExhaustSmoke>();
        if (pool == 0)
        {
            // At the low level the component itself is absent, and no puff objects exist either.
            Assert.Null(smoke);
            Assert.DoesNotContain(ride.Rt.Objects, o => !o.IsDestroyed && o.Name == "ExhaustPuff");
            return;
        }
        Assert.NotNull(smoke);
        ride.Seconds(2f);
        // Inactive puffs are counted too: the whole pool must exist, while Showing may be smaller.
        var puffs = ride.Rt.Objects.Where(o => !o.IsDestroyed && o.Name == "ExhaustPuff").ToList();
        Assert.Equal(pool, puffs.Count);
        Assert.InRange(smoke.Showing, 2, pool);
        var outlet = smoke.outlet.Present().Position;
        foreach (var p in puffs.Where(p => p.ActiveSelf))
        {
            var at = p.Transform.Position;
            // Falling back behind the pipe, not far, and above the road.
            Assert.InRange(at.Z - outlet.Z, -12f, 0.5f);
            Assert.InRange(at.Y, 0.2f, 2.5f);
            var r = p.GetComponent<MeshRenderer>();
            Assert.InRange(r.Present().Material.Present().Color.A, 0f, ExhaustSmoke.StartAlpha);
            Assert.InRange(p.Transform.LocalScale.X, ExhaustSmoke.StartSize, ExhaustSmoke.EndSize);
        }

        // Stopped, it puffs no more and the last puffs fade out.
        ride.Bike.Enabled = false;
        // One full life plus a margin outlasts even a puff released just before the stop.
        ride.Seconds(smoke.life + 0.1f);
        Assert.Equal(0, smoke.Showing);
        ride.Seconds(1f);
        Assert.Equal(0, smoke.Showing);
    }

    [Fact]
    public void A_puff_thickens_out_of_the_pipe_then_thins_away()
    {
        Assert.Equal(0f, ExhaustSmoke.Opacity(0f));
        Assert.Equal(ExhaustSmoke.StartAlpha, ExhaustSmoke.Opacity(ExhaustSmoke.FadeIn), 4);
        Assert.Equal(0f, ExhaustSmoke.Opacity(1f), 4);
        float last = 0f;
        // Opacity takes age as a fraction of life, 0 to 1: it may not fall up to FadeIn, nor rise
        // after it.
        for (float u = 0.01f; u <= ExhaustSmoke.FadeIn; u += 0.01f) { Assert.True(ExhaustSmoke.Opacity(u) >= last, $"thinner at {u:0.00} while it leaves the pipe"); last = ExhaustSmoke.Opacity(u); }
        for (float u = ExhaustSmoke.FadeIn + 0.01f; u <= 1f; u += 0.01f) { Assert.True(ExhaustSmoke.Opacity(u) <= last, $"thicker at {u:0.00} as it spreads"); last = ExhaustSmoke.Opacity(u); }
    }
}
