/*
 * Runs small physics scenes and checks which trigger enter and exit events reach the listeners. A
 * test builds a zone and a mover with PhysicsRig, attaches logs before stepping, steps whole
 * frames, then compares the logged lines. Most checks compare complete sequences, so a missed,
 * doubled or reordered event fails as plainly as a wrong name. TriggerPairCount, read beside some
 * logs, shows whether the engine still holds a pair. PlayerOnlyLog replaces the rig's own log
 * where the tag filter is tested.
 */
using System.Numerics;

namespace Zoltrane.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// One unit thick along z, the direction of travel: centred on z = 10 it spans 9.5 to 10.5.
    /// </summary>
    static readonly Vector3 RoadZone = new(20f, 6f, 1f);

    [Fact]
    public void A_slow_pass_enters_and_exits_once_each_and_both_sides_hear_of_it()
    {
        using var rig = new PhysicsRig();
        var zone = rig.Box("zone", new Vector3(0, 0, 10), RoadZone, trigger: true);
        var bike = rig.Bike(Vector3.Zero, 10f);
        var zoneLog = PhysicsRig.Listen(zone);
        var bikeLog = PhysicsRig.Listen(bike);

        rig.Step(60); // 1 s: the bike's front reaches the zone at z = 8.5 after 0.85 s
        Assert.Equal(new[] { "enter bike" }, zoneLog.Lines);
        Assert.Equal(new[] { "enter zone" }, bikeLog.Lines);
        Assert.Same(bike.GetComponent<Collider>(), zoneLog.Triggers[0].other);
        Assert.Same(zone.GetComponent<Collider>(), bikeLog.Triggers[0].other);
        Assert.Equal(1, rig.Physics.TriggerPairCount);

        // The bike's rear clears 10.5 when its centre is at 11.5, after 1.15 s, so the exit falls
        // in this second batch.
        rig.Step(60);
        Assert.Equal(new[] { "enter bike", "exit bike" }, zoneLog.Lines);
        Assert.Equal(new[] { "enter zone", "exit zone" }, bikeLog.Lines);
        Assert.Equal(0, rig.Physics.TriggerPairCount);
    }

    /// <summary>
    /// In one frame of 1/60 s the gap closes by 5 units at 300 and 6.7 at 400, more than the zone
    /// and the bike measure together along z. Testing positions at frame ends alone would skip some
    /// passes.
    /// </summary>
    public static TheoryData<string, float, float> FastPasses => new()
    {
        // What passes, the bike's speed, the zone's own speed (a zone on an oncoming vehicle).
        { "road zone, bike at 300", 300f, 0f },
        { "vehicle zone, closing at 400", 300f, -100f },
        { "vehicle zone, bike idle, vehicle at 400", 0f, -400f },
    };

    [Theory]
    [MemberData(nameof(FastPasses))]
    public void A_fast_pass_through_a_one_unit_zone_at_60_fps_is_never_missed(string what, float bikeSpeed, float zoneSpeed)
    {
        // Seeded from the text's length, so a failing trial draws the same numbers on the next
        // run. A string hash would not do, since .NET varies it between processes.
        var random = new Random(what.Length * 7919);
        for (int trial = 0; trial < 120; trial++)
        {
            using var rig = new PhysicsRig(frameTime: 1f / 60f);
            // Gaps of 20 to 27 span more than one frame of closing travel, so the trials meet the
            // zone at many phases of the frame grid.
            float startGap = 20f + (float)random.NextDouble() * 7f;
            // Up to 4 units to either side, while the zone reaches 5 from its centre, so the
            // bike's centre line still crosses it.
            float across = ((float)random.NextDouble() - 0.5f) * 8f;
            var zone = zoneSpeed == 0f
                ? rig.Box("zone", new Vector3(across, 0, startGap), new Vector3(10f, 4f, 1f), trigger: true)
                : rig.Box("zone", new Vector3(across, 0, startGap), new Vector3(10f, 4f, 1f), trigger: true,
                    body: r => { r.IsKinematic = false; r.Velocity = new Vector3(0, 0, zoneSpeed); });
            var bike = rig.Bike(Vector3.Zero, bikeSpeed);
            var zoneLog = PhysicsRig.Listen(zone);
            var bikeLog = PhysicsRig.Listen(bike);

            rig.Step(12); // 0.2 s: far past the zone whatever the draw
            // Shows that the pass is complete before the logs are judged. The tightest row is the
            // first: 60 units travelled less a gap of up to 27 leaves 33.
            Assert.True(bike.Transform.Position.Z - zone.Transform.Position.Z > 10f, $"{what}: trial {trial} should be past");
            Assert.True(new[] { "enter bike", "exit bike" }.SequenceEqual(zoneLog.Lines), $"{what}: trial {trial}: zone heard [{string.Join(", ", zoneLog.Lines)}]");
            Assert.True(new[] { "enter zone", "exit zone" }.SequenceEqual(bikeLog.Lines), $"{what}: trial {trial}: bike heard [{string.Join(", ", bikeLog.Lines)}]");
        }
    }

    /// <summary>
    /// The zone has no body of its own and is carried by the car's, which is why the car's object
    /// hears the events too. At x = -2.2 the bike runs inside the slab, which spans -3.75 to -1.25.
    /// </summary>
    [Fact]
    public void A_zone_on_a_vehicle_moves_with_it_and_reports_to_the_zone_bike_and_vehicle_objects()
    {
        using var rig = new PhysicsRig();
        var car = rig.Car(new Vector3(0, 0, 60), -100f);
        // The near-miss zone: a slab beside the car, on a child object.
        var zone = rig.Box("near miss", new Vector3(-2.5f, 0, 0), new Vector3(2.5f, 2f, 6f), trigger: true, parent: car.Transform);
        var bike = rig.Bike(new Vector3(-2.2f, 0, 0), 300f);
        var zoneLog = PhysicsRig.Listen(zone);
        var carLog = PhysicsRig.Listen(car);
        var bikeLog = PhysicsRig.Listen(bike);

        rig.Step(30);
        Assert.Equal(new[] { "enter bike", "exit bike" }, zoneLog.Lines);
        Assert.Equal(new[] { "enter bike", "exit bike" }, carLog.Lines);
        Assert.Equal(new[] { "enter near miss", "exit near miss" }, bikeLog.Lines);
        Assert.Same(zone.GetComponent<Collider>(), bikeLog.Triggers[0].other);
        Assert.True(bike.Transform.Position.Z > car.Transform.Position.Z + 10f, "a near miss, not a crash");
    }

    /// <summary>
    /// The actions rearrange a zone and a box that already overlap. No pair may form when neither
    /// has a body, when both belong to one body, or when both are triggers.
    /// </summary>
    public static TheoryData<string, Action<PhysicsRig, GameObject, GameObject>> QuietPairs => new()
    {
        { "zone and box without bodies", (rig, zone, box) => { } },
        {
            "zone and box of one body",
            (rig, zone, box) =>
            {
                var owner = rig.Runtime.CreateObject("owner");
                owner.AddComponent<Rigidbody>(r => r.UseGravity = false);
                zone.Transform.SetParent(owner.Transform);
                box.Transform.SetParent(owner.Transform);
            }
        },
        {
            "two zones on bodies",
            (rig, zone, box) =>
            {
                box.Component<Collider>().IsTrigger = true;
                // Both get bodies so that the rule about missing bodies cannot explain the
                // silence.
                zone.AddComponent<Rigidbody>(r => r.UseGravity = false);
                box.AddComponent<Rigidbody>(r => r.UseGravity = false);
            }
        },
    };

    [Theory]
    [MemberData(nameof(QuietPairs))]
    public void Some_overlaps_never_pair(string what, Action<PhysicsRig, GameObject, GameObject> arrange)
    {
        using var rig = new PhysicsRig();
        var zone = rig.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var box = rig.Box("box", new Vector3(0.5f, 0, 0), Vector3.One);
        // Both sides listen, because a pair that nobody hears of is not tested and the check would
        // then prove nothing about the rule.
        var zoneLog = PhysicsRig.Listen(zone);
        var boxLog = PhysicsRig.Listen(box);
        arrange(rig, zone, box);
        rig.Step(10);
        Assert.True(zoneLog.Lines.Count == 0 && boxLog.Lines.Count == 0, $"{what}: [{string.Join(", ", zoneLog.Lines.Concat(boxLog.Lines))}]");
    }

    /// <summary>
    /// The mover's centre enters at z = 4 (the face at 4.5 less half a unit) and leaves at 6, so at
    /// 20 units a second both events fall within 0.3 s.
    /// </summary>
    [Fact]
    public void A_kinematic_body_counts_as_a_body_for_zones()
    {
        using var rig = new PhysicsRig();
        var zone = rig.Box("zone", new Vector3(0, 0, 5), RoadZone, trigger: true);
        var mover = rig.Box("mover", Vector3.Zero, Vector3.One, body: r => { r.IsKinematic = true; r.Velocity = new Vector3(0, 0, 20f); });
        var log = PhysicsRig.Listen(zone);
        rig.Step(60);
        Assert.Equal(new[] { "enter mover", "exit mover" }, log.Lines);
    }

    /// <summary>
    /// None of these moves the bike, so the exit must come from the lost pair and not from motion.
    /// Becoming a trigger counts because two zones do not pair.
    /// </summary>
    public static TheoryData<string, Action<GameObject>> WaysToLeave => new()
    {
        { "destroyed", go => go.Runtime.Destroy(go) },
        { "collider destroyed", go => go.Runtime.Destroy(go.GetComponent<Collider>()) },
        { "deactivated", go => go.SetActive(false) },
        { "collider disabled", go => go.Component<Collider>().Enabled = false },
        { "turned into a zone", go => go.Component<Collider>().IsTrigger = true },
    };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void A_collider_that_goes_away_inside_a_zone_raises_its_exit(string how, Action<GameObject> leave)
    {
        using var rig = new PhysicsRig();
        var zone = rig.Box("zone", Vector3.Zero, RoadZone, trigger: true);
        var bike = rig.Bike(Vector3.Zero, 0f);
        // Taken before the collider may be destroyed, so that the exit's argument can be compared
        // with the same instance afterwards.
        var bikeCollider = bike.GetComponent<Collider>();
        var log = PhysicsRig.Listen(zone);
        rig.Step(3);
        Assert.Equal(new[] { "enter bike" }, log.Lines);

        leave(bike);
        rig.Step(3);
        Assert.True(new[] { "enter bike", "exit bike" }.SequenceEqual(log.Lines), $"{how}: [{string.Join(", ", log.Lines)}]");
        Assert.Same(bikeCollider, log.Triggers[1].other);
        Assert.Equal(0, rig.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_zone_destroyed_around_a_body_tells_the_body_it_has_left()
    {
        using var rig = new PhysicsRig();
        var zone = rig.Box("zone", Vector3.Zero, RoadZone, trigger: true);
        var bike = rig.Bike(Vector3.Zero, 0f);
        var log = PhysicsRig.Listen(bike);
        rig.Step(2);
        rig.Runtime.Destroy(zone);
        rig.Step(2);
        Assert.Equal(new[] { "enter zone", "exit zone" }, log.Lines);
    }

    /// <summary>
    /// Thirty steps at 40 carry the bike from 0 to 20, and the reversed velocity brings it back
    /// through the zone. The second enter shows that the first exit ended the pair.
    /// </summary>
    [Fact]
    public void Leaving_and_coming_back_enters_again()
    {
        using var rig = new PhysicsRig();
        var zone = rig.Box("zone", new Vector3(0, 0, 10), RoadZone, trigger: true);
        var bike = rig.Bike(Vector3.Zero, 40f);
        var log = PhysicsRig.Listen(zone);
        rig.Step(30);
        bike.Component<Rigidbody>().Velocity = new Vector3(0, 0, -40f);
        rig.Step(30);
        Assert.Equal(new[] { "enter bike", "exit bike", "enter bike", "exit bike" }, log.Lines);
    }

    /// <summary>
    /// The bike starts at z = 30. A jump to -30 passes over the zone at 10 and counts no entry,
    /// while a jump to 10 lands inside and counts one.
    /// </summary>
    [Theory]
    [InlineData(-30f, 0)]
    [InlineData(10f, 1)]
    public void A_jump_by_transform_is_not_swept_but_landing_inside_enters(float landingZ, int expectedEntries)
    {
        using var rig = new PhysicsRig();
        var zone = rig.Box("zone", new Vector3(0, 0, 10), RoadZone, trigger: true);
        var bike = rig.Bike(new Vector3(0, 0, 30), 0f);
        var log = PhysicsRig.Listen(zone);
        rig.Step(2);
        bike.Transform.Position = new Vector3(0, 0, landingZ);
        rig.Step(2);
        Assert.Equal(expectedEntries, log.Count("enter bike"));
    }

    [Fact]
    public void A_handler_that_throws_does_not_stop_the_other_handlers()
    {
        using var rig = new PhysicsRig();
        var zone = rig.Box("zone", new Vector3(0, 0, 3), RoadZone, trigger: true);
        var bike = rig.Bike(Vector3.Zero, 20f);
        // Attached before the logs, so its exception could cut off both a later listener on the
        // same object and the one on the zone.
        var thrower = PhysicsRig.Listen(bike, "thrower");
        thrower.OnEnter = _ => throw new InvalidOperationException("boom");
        var bikeLog = PhysicsRig.Listen(bike);
        var zoneLog = PhysicsRig.Listen(zone);
        var faults = new List<string>();
        rig.Runtime.BehaviourFault += (b, where, e) => faults.Add(where);

        rig.Step(30);
        Assert.Equal(new[] { "OnTriggerEnter" }, faults);
        Assert.Equal(new[] { "enter zone", "exit zone" }, bikeLog.Lines);
        Assert.Equal(new[] { "enter bike", "exit bike" }, zoneLog.Lines);
    }
    /// <summary>
    /// In the third row the mover's listener makes the pair worth testing, yet the zone's hook must
    /// stay silent: the tag filters by listener, not by pair.
    /// </summary>
    public static TheoryData<string, bool, string, bool, string[], string[]> Listeners => new()
    {
        // What listens, whether the zone's listener is bound to "Player", the mover's tag, whether the
        // mover listens, what the zone and the mover hear.
        { "tag-bound zone, the player passes", true, "Player", false, new[] { "enter mover", "exit mover" }, [] },
        { "tag-bound zone, a car passes", true, "Traffic Car", false, [], [] },
        { "tag-bound zone, a listening car passes", true, "Traffic Car", true, [], new[] { "enter zone", "exit zone" } },
        { "zone hears all, a car passes", false, "Traffic Car", false, new[] { "enter mover", "exit mover" }, [] },
    };

    [Theory]
    [MemberData(nameof(Listeners))]
    public void Trigger_hooks_hear_only_of_the_colliders_they_listen_for(string what, bool tagBound, string tag, bool moverListens,
        string[] zoneHears, string[] moverHears)
    {
        using var rig = new PhysicsRig();
        var zone = rig.Box("zone", new Vector3(0, 0, 5), RoadZone, trigger: true);
        var mover = rig.Box("mover", Vector3.Zero, Vector3.One, tag: tag, body: r => r.Velocity = new Vector3(0, 0, 20f));
        List<string> zoneLines = tagBound ? zone.AddComponent<PlayerOnlyLog>().Lines : PhysicsRig.Listen(zone).Lines;
        var moverLog = moverListens ? PhysicsRig.Listen(mover) : null;
        rig.Step(60);
        Assert.True(zoneHears.SequenceEqual(zoneLines), $"{what}: zone heard [{string.Join(", ", zoneLines)}]");
        Assert.True(moverHears.SequenceEqual(moverLog?.Lines ?? new List<string>()), $"{what}: mover heard [{string.Join(", ", moverLog?.Lines ?? new List<string>())}]");
    }

    /// <summary>
    /// The boxes overlap from the start and the mover drifts just 0.05 units, so the count of 0
    /// comes from the lack of listeners, not of contact.
    /// </summary>
    [Fact]
    public void A_pair_that_nobody_hears_of_is_not_tested()
    {
        using var rig = new PhysicsRig();
        rig.Box("zone", Vector3.Zero, RoadZone, trigger: true);
        rig.Box("mover", Vector3.Zero, Vector3.One, body: r => r.Velocity = new Vector3(0, 0, 1f));
        rig.Step(3);
        Assert.Equal(0, rig.Physics.TriggerPairCount);
    }

    /// <summary>
    /// The pair must stay counted while nothing moves, without a second enter. Set going at 20, the
    /// box clears the zone at z = 1, after 0.05 s.
    /// </summary>
    [Fact]
    public void A_body_at_rest_inside_a_still_zone_stays_inside_until_it_moves_out()
    {
        using var rig = new PhysicsRig();
        var zone = rig.Box("zone", Vector3.Zero, RoadZone, trigger: true);
        var parked = rig.Box("parked", Vector3.Zero, Vector3.One, body: r => r.IsKinematic = true);
        var log = PhysicsRig.Listen(zone);
        rig.Step(30);
        Assert.Equal(new[] { "enter parked" }, log.Lines);
        Assert.Equal(1, rig.Physics.TriggerPairCount);

        parked.Component<Rigidbody>().Velocity = new Vector3(0, 0, 20f);
        rig.Step(30);
        Assert.Equal(new[] { "enter parked", "exit parked" }, log.Lines);
        Assert.Equal(0, rig.Physics.TriggerPairCount);
    }

    /// <summary>
    /// The zone runs five steps alone first, so the entry must come from a collider that is new but
    /// not moving.
    /// </summary>
    [Fact]
    public void A_still_body_placed_inside_a_still_zone_enters()
    {
        using var rig = new PhysicsRig();
        var zone = rig.Box("zone", Vector3.Zero, RoadZone, trigger: true);
        var log = PhysicsRig.Listen(zone);
        rig.Step(5);
        rig.Box("placed", new Vector3(1, 0, 0), Vector3.One, body: r => r.IsKinematic = true);
        rig.Step(5);
        Assert.Equal(new[] { "enter placed" }, log.Lines);
    }
}

/// <summary>A trigger listener bound to the player's tag.</summary>
[TriggerTag("Player")]
public sealed class PlayerOnlyLog : Behaviour
{
    /// <summary>
    /// Stays empty for a mover with another tag because the engine applies TriggerTag before it
    /// calls the hooks, which hold no check themselves.
    /// </summary>
    public readonly List<string> Lines = new();
    protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"enter {other.GameObject.Name}");
    protected internal override void OnTriggerExit(Collider other) => Lines.Add($"exit {other.GameObject.Name}");
}
