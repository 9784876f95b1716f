/*
 * Checks the motion of a single rigid body against hand-worked values: pushes, drag, gravity,
 * kinematic switching, centre of mass, frozen axes and refused input. Many tests get their body
 * from the Body helper, whose rig runs one physics step per frame, so a frame count is also a step
 * count. Forces are set between steps and consumed by the next one. The frame-rate test differs:
 * it builds its own rigs with other frame times and lets a FramePusher do the pushing.
 */
using System.Numerics;

namespace Zoltrane.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Used as the frame time, it equals the rig's fixed step, so rig.Step(100) is 100 steps or one
    /// second.
    /// </summary>
    const float Step = 0.01f;

    /// <summary>
    /// Builds a rig holding one body with a default box collider. The caller owns the returned rig
    /// and must dispose it, hence the "using var _ = rig" in the tests.
    /// </summary>
    static (PhysicsRig rig, Rigidbody rb) Body(float mass = 2f, bool gravity = false, Action<Rigidbody>? setup = null)
    {
        var rig = new PhysicsRig(frameTime: Step, gravity: gravity);
        var go = rig.Runtime.CreateObject("body");
        // The setup callback runs last, so it can override the mass and gravity chosen by the
        // parameters.
        var rb = go.AddComponent<Rigidbody>(r => { r.Mass = mass; r.UseGravity = gravity; setup?.Invoke(r); });
        go.AddComponent<BoxCollider>();
        return (rig, rb);
    }

    /// <summary>
    /// The expected speeds come to 0.05, 0.1, 5 and 10: mass divides the first and third, and step
    /// length scales the first two.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceModes => new()
    {
        // A push of 10 on a body of mass 2 over one step of 0.01 s.
        { ForceMode.Force, 10f / 2f * Step },
        { ForceMode.Acceleration, 10f * Step },
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void A_push_acts_on_the_very_next_step_then_is_cleared(ForceMode mode, float expectedSpeed)
    {
        var (rig, rb) = Body(mass: 2f);
        using var _ = rig;
        // Gets the body into the simulation first, so the push is applied to one that is already
        // running.
        rig.Step();
        rb.AddForce(new Vector3(0, 0, 10f), mode);
        rig.Step();
        Assert.Equal(expectedSpeed, rb.Velocity.Z, 5);
        // Five idle steps follow; a push that was not cleared would keep raising the speed.
        rig.Step(5);
        Assert.Equal(expectedSpeed, rb.Velocity.Z, 5);
    }

    [Fact]
    public void Pushes_added_before_a_step_add_up()
    {
        var (rig, rb) = Body(mass: 1f);
        using var _ = rig;
        rb.AddForce(new Vector3(0, 0, 100f));
        rb.AddForce(new Vector3(0, 0, 50f));
        rb.AddForce(new Vector3(0, 0, 1f), ForceMode.VelocityChange);
        rig.Step();
        // Both forces act through the mass of 1 and the step, (100 + 50) × 0.01 = 1.5, and the
        // velocity change adds 1 on top, giving 2.5.
        Assert.Equal(150f * Step + 1f, rb.Velocity.Z, 4);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void A_push_scaled_by_frame_time_gives_the_same_ride_at_any_frame_rate(int fps)
    {
        (float speed, float distance) Ride(int framesPerSecond)
        {
            using var rig = new PhysicsRig(frameTime: 1f / framesPerSecond);
            var go = rig.Runtime.CreateObject("rider");
            go.AddComponent<Rigidbody>(r => { r.Mass = 150f; r.Drag = 0.5f; r.UseGravity = false; });
            go.AddComponent<BoxCollider>(c => c.Size = PhysicsRig.BikeSize);
            // The bike's own formula: force ∝ frame time, here 3,000,000 × dt.
            go.AddComponent<FramePusher>(p => p.ForcePerSecond = new Vector3(0, 0, 3_000_000f));
            // Four seconds at any rate: 120 frames at 30 per second, 576 at 144. At 144 some
            // frames have no physics step, so their pushes wait and add up for the next.
            rig.Step(framesPerSecond * 4);
            return (go.Component<Rigidbody>().Velocity.Z, go.Transform.Position.Z);
        }

        var reference = Ride(60);
        var other = Ride(fps);
        // Guards the ratios below, which would mean nothing if the reference ride barely moved.
        Assert.True(reference.speed > 50f, $"the reference ride should get going ({reference.speed})");
        // Steps and pushes fall differently within the ride at each rate, so 1.5 % of difference
        // is allowed.
        Assert.InRange(other.speed / reference.speed, 0.985f, 1.015f);
        Assert.InRange(other.distance / reference.distance, 0.985f, 1.015f);
    }

    [Fact]
    public void Drag_slows_by_one_over_one_plus_drag_times_step_and_caps_a_steady_push()
    {
        var (rig, rb) = Body(mass: 4f, setup: r => r.Drag = 2f);
        using var _ = rig;
        rb.Velocity = new Vector3(0, 0, 100f);
        rig.Step();
        // 100 / 1.02 is about 98.04 after a single step.
        Assert.Equal(100f / (1f + 2f * Step), rb.Velocity.Z, 3);

        // Under a steady force F the speed settles at F / (m × drag).
        rb.Velocity = Vector3.Zero;
        // A force lasts for one step, so it is added anew each time. 1500 steps are 15 s, long
        // enough at a drag of 2 for the speed to settle at 10.
        for (int i = 0; i < 1500; i++)
        {
            rb.AddForce(new Vector3(0, 0, 80f));
            rig.Step();
        }
        Assert.Equal(80f / (4f * 2f), rb.Velocity.Z, 2);
    }

    [Theory]
    [InlineData(true, -9.81f)]
    [InlineData(false, 0f)]
    public void Gravity_pulls_only_bodies_that_use_it(bool useGravity, float expectedSpeedAfterOneSecond)
    {
        // World gravity is on in both cases and setup overrides the body's own flag, so that flag
        // is the one difference.
        var (rig, rb) = Body(gravity: true, setup: r => r.UseGravity = useGravity);
        using var _ = rig;
        rig.Step(100);
        Assert.Equal(expectedSpeedAfterOneSecond, rb.Velocity.Y, 2);
    }

    [Fact]
    public void World_gravity_can_be_changed()
    {
        var (rig, rb) = Body(gravity: true);
        using var _ = rig;
        rig.Physics.Gravity = new Vector3(0, -20f, 0);
        rig.Step(50);
        // 50 steps are half a second, and 20 × 0.5 = 10 downwards.
        Assert.Equal(-10f, rb.Velocity.Y, 2);
    }

    [Fact]
    public void Switching_to_kinematic_freezes_in_place_and_ignores_forces_and_gravity()
    {
        var (rig, rb) = Body(gravity: true);
        using var _ = rig;
        rb.Velocity = new Vector3(3, 0, 40f);
        rig.Step(10);
        rb.IsKinematic = true;
        var frozenAt = rb.Transform.Position;
        // Read before another step runs: switching to kinematic must clear the velocity at once.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        rb.AddForce(new Vector3(0, 0, 1000f), ForceMode.VelocityChange);
        rig.Step(50);
        Assert.Equal(frozenAt, rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.IsKinematic = false;
        rig.Step(10);
        Assert.True(rb.Velocity.Y < 0f, "dynamic again, gravity takes it");
    }

    [Fact]
    public void A_kinematic_body_is_not_pushed_by_a_dynamic_one_hitting_it()
    {
        using var rig = new PhysicsRig(frameTime: Step);
        var wall = rig.Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1), body: r => r.IsKinematic = true);
        var ball = rig.Box("ball", Vector3.Zero, Vector3.One, body: r => { r.Mass = 50f; r.Velocity = new Vector3(0, 0, 20f); });
        rig.Step(50);
        Assert.Equal(new Vector3(0, 0, 5), wall.Transform.Position);
        // The wall's near face is at 4.5 and the ball's half size is 0.5, so they touch with the
        // ball at z = 4. The limit allows for some overlap; with no wall the ball would reach 10.
        Assert.True(ball.Transform.Position.Z < 4.6f, $"the ball stops at the wall ({ball.Transform.Position.Z})");
    }

    [Fact]
    public void The_body_turns_about_its_centre_of_mass()
    {
        var (rig, rb) = Body(setup: r => r.CenterOfMass = new Vector3(0, 0, 2f));
        using var _ = rig;
        // Without angular drag the spin stays at π per second, so 100 steps make exactly half a
        // turn.
        rb.AngularDrag = 0f;
        rig.Step();
        Assert.Equal(new Vector3(0, 0, 2f), rb.WorldCenterOfMass);
        rb.AngularVelocity = new Vector3(0, MathF.PI, 0);
        rig.Step(100); // half a turn about the centre of mass at z = 2
        Assert.Equal(0f, rb.WorldCenterOfMass.X, 3);
        Assert.Equal(2f, rb.WorldCenterOfMass.Z, 3);
        Assert.Equal(0f, rb.Transform.Position.X, 2);
        // The object's origin starts 2 behind the centre of mass and ends 2 ahead of it, at z = 4,
        // while the centre itself stays put.
        Assert.Equal(4f, rb.Transform.Position.Z, 2);
    }

    /// <summary>
    /// The sign is that of the height of the +x end: mass at +1.9 pulls that end down, so -1 is
    /// expected, and mass at -1.9 lifts it.
    /// </summary>
    [Theory]
    [InlineData(1.9f, -1)]
    [InlineData(-1.9f, 1)]
    [InlineData(0f, 0)]
    public void A_plank_balanced_on_a_ridge_tips_towards_its_centre_of_mass(float centreX, int expectedSide)
    {
        using var rig = new PhysicsRig(frameTime: Step, gravity: true);
        rig.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        rig.Box("ridge", new Vector3(0, 0.25f, 0), new Vector3(0.2f, 0.5f, 4));
        // The ridge's top is at 0.5 and half the plank's thickness is 0.25, so at 0.75 it starts
        // resting on the ridge without a drop.
        var plank = rig.Box("plank", new Vector3(0, 0.75f, 0), new Vector3(4, 0.5f, 1), body: r =>
        {
            r.UseGravity = true;
            r.Mass = 10f;
            r.CenterOfMass = new Vector3(centreX, 0, 0);
        });
        rig.Step(150);
        // The plank's +x end: down when the mass sits at +x, up when at -x, level when centred.
        float endHeight = Vector3.Transform(Vector3.UnitX, plank.Transform.Rotation).Y;
        // The height is the sine of the tilt, so 0.02 allows about one degree for the balanced
        // plank, while a tipped one must exceed about 11.
        if (expectedSide == 0) Assert.InRange(endHeight, -0.02f, 0.02f);
        else Assert.True(endHeight * expectedSide > 0.2f, $"end height {endHeight}");
    }

    [Fact]
    public void Frozen_axes_hold_against_gravity_and_spin()
    {
        var (rig, rb) = Body(gravity: true, setup: r => r.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation);
        using var _ = rig;
        // Velocity is given on the frozen axes as well, so the test shows that they withstand an
        // existing speed and not just gravity. X and Z stay free and cover 1 and 2 units in the
        // second.
        rb.Velocity = new Vector3(1, 5, 2);
        rb.AngularVelocity = new Vector3(1, 2, 3);
        rig.Step(100);
        Assert.Equal(0f, rb.Transform.Position.Y, 5);
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
        Assert.Equal(1f, rb.Transform.Position.X, 2);
        Assert.Equal(2f, rb.Transform.Position.Z, 2);
    }

    [Fact]
    public void Velocities_read_back_what_was_set_before_and_during_simulation()
    {
        var (rig, rb) = Body();
        using var _ = rig;
        rb.AngularDrag = 0f;
        rb.Velocity = new Vector3(1, 2, 3);
        rb.AngularVelocity = new Vector3(0, 0.5f, 0);
        // Read before the first step, when the value can only come from the component; the reads
        // after the step show that it reached the simulation unchanged.
        Assert.Equal(new Vector3(1, 2, 3), rb.Velocity);
        rig.Step();
        Assert.True(rb.IsSimulated);
        Assert.Equal(new Vector3(1, 2, 3), rb.Velocity);
        Assert.Equal(0.5f, rb.AngularVelocity.Y, 4);
        Assert.Equal(new Vector3(0.01f, 0.02f, 0.03f), rb.Transform.Position);
    }

    [Fact]
    public void Bad_values_are_refused_with_a_log_line()
    {
        var (rig, rb) = Body(mass: 3f);
        using var _ = rig;
        var lines = new List<string>();
        // Subscribed before the bad values are set, so that each refusal is caught.
        rig.Runtime.Log.Logged += e => lines.Add(e.Message);
        rb.Mass = -1f;
        rb.Drag = float.NaN;
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        rb.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        rig.Step();
        // A refused value leaves the earlier one in place: the mass stays 3, and drag and velocity
        // stay at zero.
        Assert.Equal(3f, rb.Mass);
        Assert.Equal(0f, rb.Drag);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        // One line for each of the four refusals: negative mass, NaN drag, NaN velocity and
        // infinite force.
        Assert.Equal(4, lines.Count(l => l.Contains("Rigidbody on 'body'")));
    }
}
