/*
 * Compares a running race with RoadLayout: the spawner's lanes and the road segment's collider are
 * read from a live Ride and checked against the layout's values, so a number changed on one side
 * only fails here.
 */
using Zoltrane.Game.Content;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Tests.Content;

public class RoadLayoutTests
{
    [Fact]
    public void The_race_spawns_traffic_on_the_layouts_lanes_and_the_segments_are_its_length()
    {
        using var ride = new Ride(mode: 0);
        var spawner = ride.Rt.FindObjectOfType<VehicleSpawner>();
        // The count comes first because the loop below runs over the spawner's own lines and would
        // pass on an empty array.
        Assert.Equal(RoadLayout.LaneCount, spawner.Present().Lines.Length);
        for (int i = 0; i < spawner.Lines.Length; i++) Assert.Equal(RoadLayout.Lanes[i].X, spawner.Lines[i].LocalPosition.X);
        // Every lane lies on the asphalt, inside the barriers.
        Assert.All(RoadLayout.Lanes, l => Assert.InRange(MathF.Abs(l.X) + RoadLayout.LaneWidth / 2f, 0f, RoadLayout.HalfWidth + 1e-4f));
        var segment = ride.Rt.Objects.First(o => o.Tag == "Road" && o.Name.StartsWith("Segment"));
        Assert.Equal(RoadLayout.SegmentLength, segment.Component<Zoltrane.Engine.BoxCollider>().Size.Z);
        Assert.Equal(RoadLayout.HalfWidth * 2f, segment.Component<Zoltrane.Engine.BoxCollider>().Size.X);
    }
}
