/*
 * Rides the race scene and checks its road: the theme colours put on it, and the segments that
 * chain ahead of the bike. The theme tests choose a track through the settings before the scene is
 * built, then compare materials after two steps. The segment tests wait for the gate to open and
 * sample the scene after each step, with no input given.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.Race;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Scenes;

public class RaceSceneTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_track_theme_dresses_the_road_and_both_verges(int track)
    {
        using var ride = new Ride(settings: s => s.SetInt(SettingsKeys.Scenemanager, track));
        ride.Step(2);
        var changer = ride.Rt.FindObjectOfType<level_UI_changer>();
        var theme = Themes.Standard.Of(track);
        var (road, side) = (theme.RoadMaterial, theme.VergeMaterial);
        Assert.Equal(road.Color, changer.Present().Road.Present().Component<MeshRenderer>().Material.Present().Color);
        Assert.Equal(side.Color, changer.side1.Present().Component<MeshRenderer>().Material.Present().Color);
        Assert.Equal(side.Color, changer.side2.Present().Component<MeshRenderer>().Material.Present().Color);
    }

    [Fact]
    public void An_unknown_track_keeps_the_scene_as_built()
    {
        using var ride = new Ride(settings: s => s.SetInt(SettingsKeys.Scenemanager, 7));
        var changer = ride.Rt.FindObjectOfType<level_UI_changer>(includeInactive: true);
        // Taken before the first step, so it is the material the scene was built with. The later
        // check compares references: another material of the same colour would still fail.
        var before = changer.Present().Road.Present().Component<MeshRenderer>().Material;
        ride.Step(2);
        Assert.Same(before, changer.Road.Present().Component<MeshRenderer>().Material);
    }

    [Fact]
    public void The_road_chains_ahead_at_least_300_units_and_passed_segments_go()
    {
        using var ride = new Ride();
        ride.UntilGate();
        float minAhead = float.MaxValue;
        for (int i = 0; i < 60 * 40; i++)
        {
            ride.Step();
            float z = ride.Bike.Transform.Position.Z;
            // The road ends at the farthest Max.Z of the segments alive after this step. With none
            // alive the end stays at float.MinValue, which fails the 300 check below.
            float end = float.MinValue;
            foreach (var seg in ride.Rt.FindObjectsOfType<NextTrigger>())
                end = MathF.Max(end, seg.root.Present().Component<MeshRenderer>().WorldBounds.Max.Z);
            minAhead = MathF.Min(minAhead, end - z);
        }
        Assert.True(minAhead >= 300f, $"the road ended {minAhead:0} units ahead");
        // The upper bound shows that passed segments are removed: after 2400 steps at most five
        // may remain.
        Assert.InRange(ride.Rt.FindObjectsOfType<NextTrigger>().Count, 2, 5);
    }

    [Fact]
    public void Segments_are_used_in_turn_starting_after_the_placed_one()
    {
        using var ride = new Ride();
        ride.UntilGate();
        var seen = new List<int>();
        int last = ride.Gm.roadIndex;
        // Ends at six changes or after 1800 steps. The index held as the gate opens is not
        // recorded, so the list begins with the first change and wraps from 3 to 0.
        for (int i = 0; i < 60 * 30 && seen.Count < 6; i++)
        {
            ride.Step();
            if (ride.Gm.roadIndex != last) { last = ride.Gm.roadIndex; seen.Add(last); }
        }
        Assert.Equal(new[] { 1, 2, 3, 0, 1, 2 }, seen);
    }
}
