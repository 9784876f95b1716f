/*
 * Checks when the physics reports that two bodies begin and cease to touch, and what it tells each
 * side. A test builds boxes in a PhysicsRig, attaches a listener to one or both, steps the frames
 * and then reads the listener's contacts or text lines. Listeners are attached before the first
 * step, so that no early contact is missed. The cases cover fast head-on meetings, changes made
 * inside the contact handler, the ways a contact can end, and riding over a road made of several
 * boxes.
 */
using System.Numerics;

namespace Zoltrane.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_contact_carries_the_other_collider_its_tag_and_object_the_point_normal_and_closing_velocity()
    {
        using var rig = new PhysicsRig();
        var car = rig.Car(new Vector3(0, 0, 10), 0f);
        var bike = rig.Bike(Vector3.Zero, 20f);
        var bikeLog = PhysicsRig.Listen(bike);
        var carLog = PhysicsRig.Listen(car);
        // The centres start 10 apart and touch at 4, so the bike needs 0.3 s at speed 20 to cover
        // the 6 between.
        rig.Step(40);

        var seenByBike = Assert.Single(bikeLog.Contacts);
        Assert.Same(car.GetComponent<Collider>(), seenByBike.Collider);
        Assert.Same(car, seenByBike.GameObject);
        Assert.Equal("Traffic Car", seenByBike.Tag);
        Assert.Equal(-1f, seenByBike.Normal.Z, 3);          // from the car towards the bike
        Assert.Equal(-20f, seenByBike.RelativeVelocity.Z, 2); // the car comes at the bike at 20
        Assert.InRange(seenByBike.Point.Z, 6.5f, 7.5f);       // the car's rear face is at z = 7

        var seenByCar = Assert.Single(carLog.Contacts);
        Assert.Equal("Player", seenByCar.Tag);
        Assert.Same(bike, seenByCar.GameObject);
        // The same meeting from the other side: the normal and the relative velocity, which is the
        // other body's minus one's own, change sign.
        Assert.Equal(1f, seenByCar.Normal.Z, 3);
        Assert.Equal(20f, seenByCar.RelativeVelocity.Z, 2);
    }

    public static TheoryData<string, float, float, bool> HeadOns => new()
    {
        // Bike speed, vehicle speed, and whether the boxes overlap sideways (a crash) or pass 0.2 apart.
        { "bike 300 into oncoming 100", 300f, -100f, true },
        { "bike idle, vehicle at 400", 0f, -400f, true },
        { "bike 300 into oncoming 45", 300f, -45f, true },
        { "bike 300 into a parked vehicle", 300f, 0f, true },
        { "bike 300 past oncoming 100, 0.2 apart", 300f, -100f, false },
    };

    [Theory]
    [MemberData(nameof(HeadOns))]
    public void Closing_at_400_every_crash_is_seen_and_a_close_pass_is_not_a_crash(string what, float bikeSpeed, float carSpeed, bool crash)
    {
        // The seed depends only on the name, so a failing trial can be repeated. A string's hash
        // code would not do, as it differs from one process to the next.
        var random = new Random(what.Length * 104729);
        float touching = PhysicsRig.BikeSize.X / 2f + PhysicsRig.CarSize.X / 2f;
        for (int trial = 0; trial < 150; trial++)
        {
            using var rig = new PhysicsRig(frameTime: 1f / 60f);
            float side = random.Next(2) == 0 ? -1f : 1f;
            // A crash overlaps sideways by at least 0.05, on either side, so rounding can't turn
            // it into a miss; a close pass leaves a clear 0.2.
            float across = crash ? side * (float)random.NextDouble() * (touching - 0.05f) : side * (touching + 0.2f);
            // At a closing speed of 400 a frame covers about 6.7 units. Spreading the start over 8
            // makes the boxes meet at any point within a frame, including those where they would
            // jump past each other if only end positions were tested.
            float startGap = 40f + (float)random.NextDouble() * 8f;
            var car = rig.Car(new Vector3(across, 0, startGap), carSpeed);
            var bike = rig.Bike(Vector3.Zero, bikeSpeed);
            var bikeLog = PhysicsRig.Listen(bike);
            var carLog = PhysicsRig.Listen(car);
            float gapAtFirstContact = float.NaN;
            // Keeps the distance at the first contact only; NaN marks that none has come yet. It
            // is measured inside the handler because the bodies may move on afterwards.
            bikeLog.OnContact = _ =>
            {
                if (float.IsNaN(gapAtFirstContact)) gapAtFirstContact = car.Transform.Position.Z - bike.Transform.Position.Z;
            };

            // Even the slowest pair, closing at 300, covers 75 units in this time, more than the
            // largest start gap of 48.
            rig.Step(15); // 0.25 s
            if (crash)
            {
                Assert.True(bikeLog.Contacts.Count >= 1 && carLog.Contacts.Count >= 1, $"{what}: trial {trial} at {across:F2} across: bike {bikeLog.Contacts.Count}, car {carLog.Contacts.Count}");
                Assert.Equal("Traffic Car", bikeLog.Contacts[0].Tag);
                Assert.Equal("Player", carLog.Contacts[0].Tag);
                // Seen with the bike still behind the car's middle: touching (4 apart) or at most one step early.
                float touchingGap = (PhysicsRig.BikeSize.Z + PhysicsRig.CarSize.Z) / 2f;
                // A positive gap means that the centres had not passed each other. The upper limit
                // is 4 + 4.1 = 8.1 units.
                Assert.True(gapAtFirstContact > 0f && gapAtFirstContact <= touchingGap + 4.1f,
                    $"{what}: trial {trial}: first contact seen {gapAtFirstContact:F2} apart");
            }
            else
            {
                Assert.True(bikeLog.Contacts.Count == 0 && carLog.Contacts.Count == 0, $"{what}: trial {trial}: a close pass counted as a contact");
                // Shows that the bike really went past; without this, two bodies that never came
                // near each other would pass the test too.
                Assert.True(bike.Transform.Position.Z > car.Transform.Position.Z + 10f);
            }
        }
    }

    [Fact]
    public void Freezing_both_bodies_in_the_contact_handler_stops_them_where_they_met()
    {
        using var rig = new PhysicsRig();
        var car = rig.Car(new Vector3(0.5f, 0, 40), -100f);
        var bike = rig.Bike(Vector3.Zero, 300f);
        var log = PhysicsRig.Listen(bike);
        Vector3 bikeAt = default, carAt = default;
        log.OnContact = contact =>
        {
            // Switching to kinematic must itself end the motion, since a kinematic body that has a
            // velocity does move, as the mover in the next test does. Both bodies are switched
            // within the handler, before the rest of the step can carry either of them on.
            bike.Component<Rigidbody>().IsKinematic = true;
            contact.GameObject.Component<Rigidbody>().IsKinematic = true;
            bikeAt = bike.Transform.Position;
            carAt = car.Transform.Position;
        };
        rig.Step(60);
        Assert.Single(log.Contacts);
        // Exact equality is meant: not even the step in which they met may move the bodies after
        // the handler has run.
        Assert.Equal(bikeAt, bike.Transform.Position);
        Assert.Equal(carAt, car.Transform.Position);
        // The boxes touch with their centres 4 apart, so at a closing speed of 400 they must be
        // reported within half a unit of that.
        Assert.InRange(carAt.Z - bikeAt.Z, 3.5f, 4.5f);
    }

    public static TheoryData<string, bool, int> KinematicMeetings => new()
    {
        { "kinematic into a static wall", false, 0 },
        { "kinematic into a dynamic box", true, 1 },
    };

    [Theory]
    [MemberData(nameof(KinematicMeetings))]
    public void A_kinematic_body_has_contacts_with_dynamic_bodies_only(string what, bool dynamicTarget, int expected)
    {
        using var rig = new PhysicsRig();
        // Without a body callback the box gets only a collider and counts as static; the callback
        // makes it dynamic.
        var target = dynamicTarget
            ? rig.Box("target", new Vector3(0, 0, 5), new Vector3(3, 3, 1), body: r => r.Mass = 5f)
            : rig.Box("target", new Vector3(0, 0, 5), new Vector3(3, 3, 1));
        // The faces are 4 units apart, from 0.5 to 4.5, which the mover covers in 0.4 s.
        var mover = rig.Box("mover", Vector3.Zero, Vector3.One, body: r => { r.IsKinematic = true; r.Velocity = new Vector3(0, 0, 10f); });
        var log = PhysicsRig.Listen(mover);
        rig.Step(60);
        Assert.True(log.Contacts.Count == expected, $"{what}: {log.Contacts.Count} contacts");
    }

    /// <summary>
    /// Each action gets the ball first and the ground second, and runs while the two are in
    /// contact. Making the ball kinematic ends the contact without any movement, because the ground
    /// is static and such a pair has none.
    /// </summary>
    public static TheoryData<string, Action<GameObject, GameObject>> WaysToPart => new()
    {
        { "they move apart", (ball, ground) => ball.Component<Rigidbody>().Velocity = new Vector3(0, 30f, 0) },
        { "the ground is destroyed", (ball, ground) => ground.Runtime.Destroy(ground) },
        { "the ground is disabled", (ball, ground) => ground.Component<Collider>().Enabled = false },
        { "the ball is deactivated", (ball, ground) => ball.SetActive(false) },
        { "the ball becomes kinematic", (ball, ground) => ball.Component<Rigidbody>().IsKinematic = true },
    };

    [Theory]
    [MemberData(nameof(WaysToPart))]
    public void A_contact_ends_once_however_the_two_part(string how, Action<GameObject, GameObject> part)
    {
        using var rig = new PhysicsRig(gravity: true);
        var ground = rig.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), tag: "Road");
        var ball = rig.Box("ball", new Vector3(0, 0.5f, 0), Vector3.One, body: r => r.UseGravity = true);
        var ballLog = PhysicsRig.Listen(ball);
        var groundLog = PhysicsRig.Listen(ground);
        rig.Step(30);
        // The ball starts exactly on the ground's top at y = 0 and rests there for 30 frames,
        // which must give one line and not one per frame.
        Assert.Equal(new[] { "contact ground" }, ballLog.Lines);
        Assert.Equal(1, rig.Physics.ContactPairCount);

        part(ball, ground);
        rig.Step(30);
        Assert.Equal(0, rig.Physics.ContactPairCount);
        // A destroyed ground can't be relied on to hear the end, so the ball's log is read in that
        // case. Otherwise the ground's log is used, which also covers the ball being deactivated.
        var heard = ground.IsDestroyed ? ballLog.Lines : groundLog.Lines;
        string expected = ground.IsDestroyed ? "contact-end ground" : "contact-end ball";
        // Counts over all the frames after the parting, so an end reported twice fails just as a
        // missing one does.
        Assert.True(heard.Count(l => l == expected) == 1, $"{how}: [{string.Join(", ", heard)}]");
    }

    [Fact]
    public void A_body_held_at_its_height_by_its_transform_every_frame_touches_the_road_once()
    {
        using var rig = new PhysicsRig(gravity: true);
        var road = rig.Box("road", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 400), tag: "Road");
        var bike = rig.Box("bike", new Vector3(0, 0.6f, 0), PhysicsRig.BikeSize, tag: "Player", body: r =>
        {
            r.UseGravity = true;
            r.Mass = 200f;
            r.Constraints = RigidbodyConstraints.FreezeRotation;
            r.Velocity = new Vector3(0, 0, 100f);
        });
        // Gravity pulls the body down and this puts it back every frame, 0.01 below where it
        // started. The contact must last through that constant correction.
        bike.AddComponent<HeightHold>(h => h.Height = 0.59f);
        var log = PhysicsRig.Listen(bike);
        rig.Step(120);
        // The full list is compared, so an end line or a second contact would fail as well.
        Assert.Equal(new[] { "contact road" }, log.Lines);
        Assert.InRange(bike.Transform.Position.Z, 150f, 210f);
    }

    public static TheoryData<string, float, float, float, bool> Seams => new()
    {
        // Speed, where the next segment starts (100: flush; 95: 5 units of overlap, as the road is laid),
        // how far the next segment's top rises above the first's, and whether the body is held at its
        // height (frozen y, no gravity) rather than resting under gravity.
        { "held, flush, 300", 300f, 100f, 0f, true },
        { "held, overlapping, 300", 300f, 95f, 0f, true },
        { "resting, overlapping, 300", 300f, 95f, 0f, false },
        { "resting, flush, 30 swept", 30f, 100f, 0f, false },
        { "held, overlapping, 30 swept", 30f, 95f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Seams))]
    public void A_body_riding_on_road_segments_slides_over_their_seams(string what, float speed, float nextStart, float rise, bool held)
    {
        using var rig = new PhysicsRig(gravity: !held);
        rig.Box("road 0", new Vector3(0, -0.5f, 50), new Vector3(20, 1, 100), tag: "Road");
        rig.Box("road 1", new Vector3(0, -0.5f + rise, nextStart + 50), new Vector3(20, 1, 100), tag: "Road");
        // Starts 0.05 s of travel before z = 80: at 65 for speed 300 and at 78.5 for speed 30.
        // Both are on the first segment, short of the seam at 95 or 100.
        var bike = rig.Box("bike", new Vector3(0, 0.6f, 80f - speed * 0.05f), PhysicsRig.BikeSize, body: r =>
        {
            r.Mass = 200f;
            r.UseGravity = !held;
            r.ContinuousCollision = true;
            // A held body can't be lifted over an edge, so a false contact with the next segment's
            // front face would stop it dead.
            r.Constraints = RigidbodyConstraints.FreezeRotation | (held ? RigidbodyConstraints.FreezePositionY : 0);
            r.Velocity = new Vector3(0, 0, speed);
        });
        // Allows time for 40 units at 60 frames a second, plus 6 frames: 14 frames at speed 300
        // and 86 at speed 30. Either is enough to get beyond 110 if nothing brakes the body.
        rig.Step((int)(60 * 40f / speed) + 6);
        Assert.True(bike.Transform.Position.Z > 110f, $"{what}: stopped at z = {bike.Transform.Position.Z:F2}");
        // Passing the seam is not enough; the body may lose no more than a tenth of its speed
        // there.
        Assert.InRange(bike.Component<Rigidbody>().Velocity.Z, speed * 0.9f, speed);
    }

    [Fact]
    public void A_step_up_taller_than_the_slop_still_stops_a_riding_body()
    {
        using var rig = new PhysicsRig();
        rig.Box("road", new Vector3(0, -0.5f, 50), new Vector3(20, 1, 100));
        // Its top is at 0.1, against the road's 0, and its front face stands at z = 100. This is
        // the counterpart to the seam test: ignoring edges there must not let a body through a
        // real step.
        var kerb = rig.Box("kerb", new Vector3(0, -0.4f, 150), new Vector3(20, 1, 100));
        var bike = rig.Box("bike", new Vector3(0, 0.6f, 60), PhysicsRig.BikeSize, body: r =>
        {
            r.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
            r.Velocity = new Vector3(0, 0, 100f);
        });
        var log = PhysicsRig.Listen(bike);
        rig.Step(60);
        Assert.Contains("contact kerb", log.Lines);
        // The bike's front is 1 unit ahead of its centre, so it should stop near 99; unhindered it
        // would be far beyond 100 by now.
        Assert.InRange(bike.Transform.Position.Z, 95f, 100f);
    }

    /// <summary>Puts its object back to a fixed height every frame, as the bike does.</summary>
    public sealed class HeightHold : Behaviour
    {
        public float Height;

        protected internal override void OnFrame()
        {
            var p = Transform.Position;
            // Writes only when the height is off, and keeps X and Z so that the travel along the
            // road goes on.
            if (p.Y != Height) Transform.Position = new Vector3(p.X, Height, p.Z);
        }
    }
}
