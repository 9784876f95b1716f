/*
 * Checks AnimationClip without a player. Clips are built with the chained Move, Rotate and Scale
 * calls, each taking a child path and (time, value) keys, and the curves in Curves are then
 * sampled directly at chosen times. Near and Roll, imported from AnimationRig, do the comparing.
 * The last test alone builds a rig, because Apply needs real transforms to write to.
 */
using System.Numerics;
using static Zoltrane.Engine.Tests.Animation.AnimationRig;

namespace Zoltrane.Engine.Tests.Animation;

/// <summary>Curves on their own: what a clip says the pose is at a given time.</summary>
public class AnimationClipTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 15f)]   // halfway through the second segment, which runs 10 -> 20
    [InlineData(2f, 20f)]
    [InlineData(9f, 20f)]
    public void Position_interpolates_linearly_between_keys_and_holds_outside_them(float time, float expectedX)
    {
        // Segments run 0 -> 10 and 10 -> 20, so times -1 and 9 lie outside the keys and must give
        // the first and last values, not an extrapolated one.
        var clip = new AnimationClip("c").Move("", (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)), (2f, new Vector3(20, 0, 0)));
        Near(new Vector3(expectedX, 0, 0), clip.Curves[0].SampleVector(time));
    }

    [Theory]
    [InlineData(0.5f, -17.5f)]
    [InlineData(0.25f, -8.75f)]
    [InlineData(0.75f, -26.25f)]
    public void Rotation_slerps_at_constant_angular_pace(float fraction, float expectedRoll)
    {
        // Fractions are of the 0.4 s length: 0.25 samples at 0.1 s and expects a quarter of -35,
        // which is -8.75.
        var clip = new AnimationClip("Throttle", 0.4f).Rotate("Hand", (0f, Vector3.Zero), (0.4f, new Vector3(0, 0, -35)));
        Near(expectedRoll, Roll(clip.Curves[0].SampleRotation(0.4f * fraction)), 0.01f);
    }

    [Fact]
    public void Rotation_between_keys_on_different_axes_stays_on_the_great_arc()
    {
        var a = Rotations.Euler(0, 0, 0);
        var b = Rotations.Euler(90, 90, 0);
        var clip = new AnimationClip("c").Rotate("", (0f, a), (1f, b));
        var mid = clip.Curves[0].SampleRotation(0.5f);
        // Both halves must be half the full angle. A midpoint off the shortest arc would make the
        // two angles add up to more than the whole.
        Near(Rotations.Angle(a, b) / 2f, Rotations.Angle(a, mid), 0.01f);
        Near(Rotations.Angle(a, b) / 2f, Rotations.Angle(mid, b), 0.01f);
    }

    /// <summary>
    /// Step holds the earlier key for the whole segment and switches only when the next key's time
    /// is reached: 0 at 0.99, 10 at 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 2.5f)]
    [InlineData(Ease.Smooth, 0.25f, 1.5625f)]   // 3t^2 - 2t^3 at 0.25
    [InlineData(Ease.Smooth, 0.5f, 5f)]
    [InlineData(Ease.Step, 0.99f, 0f)]
    [InlineData(Ease.Step, 1f, 10f)]
    public void Ease_shapes_each_segment(Ease ease, float time, float expectedX)
    {
        var clip = new AnimationClip("c").Move("", ease, (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)));
        Near(expectedX, clip.Curves[0].SampleVector(time).X);
    }

    [Fact]
    public void Length_defaults_to_the_last_key_of_any_curve_and_a_given_length_wins()
    {
        // The curves end at 0.5 and 1.25 and the later end wins, whichever path or property it
        // belongs to.
        var derived = new AnimationClip("c")
            .Move("", (0f, Vector3.Zero), (0.5f, Vector3.One))
            .Rotate("Arm", (0f, Vector3.Zero), (1.25f, new Vector3(0, 0, 10)));
        Assert.Equal(1.25f, derived.Length);

        var given = new AnimationClip("c", 3f).Move("", (0f, Vector3.Zero), (0.5f, Vector3.One));
        Assert.Equal(3f, given.Length);
        Assert.Empty(given.Problems);
    }

    [Fact]
    public void Faulty_keys_are_repaired_or_dropped_and_noted()
    {
        var clip = new AnimationClip("c", -2f)
            .Move("", (1f, new Vector3(10, 0, 0)), (0f, Vector3.Zero), (float.NaN, Vector3.One))
            .Scale("Arm", (0f, new Vector3(float.PositiveInfinity, 1, 1)))
            .Rotate("Hand", (0f, new Vector3(0, 0, float.NaN)), (1f, new Vector3(0, 0, 20)));

        // Out-of-order keys are sorted, the NaN key is gone.
        Assert.Equal(2, clip.Curves[0].KeyCount);
        Near(new Vector3(5, 0, 0), clip.Curves[0].SampleVector(0.5f));
        // The scale curve had no usable key at all: not kept.
        Assert.DoesNotContain(clip.Curves, c => c.Property == AnimatedProperty.Scale);
        // The rotation kept its one good key.
        Near(20f, Roll(clip.Curves.Single(c => c.Property == AnimatedProperty.Rotation).SampleRotation(0f)), 0.01f);
        // The length of -2 is refused, so the length comes from the surviving keys, the last of
        // which is at 1.
        Assert.Equal(1f, clip.Length);
        Assert.Contains(clip.Problems, p => p.Contains("out of time order"));
        Assert.Contains(clip.Problems, p => p.Contains("length -2"));
        Assert.Contains(clip.Problems, p => p.Contains("no usable keys"));
        // One line per dropped key: the NaN time, the infinite scale, the NaN angle.
        Assert.Equal(3, clip.Problems.Count(p => p.Contains("dropped the key")));
    }

    [Fact]
    public void Apply_poses_the_named_children_and_skips_missing_ones()
    {
        // The rig has Arm and Arm/Hand but no Arm/Finger, so the third curve has no target and
        // must be passed over without stopping the others.
        using var rig = new AnimationRig();
        var clip = new AnimationClip("c", 1f)
            .Move("Arm", (0f, Vector3.Zero), (1f, new Vector3(0, 4, 0)))
            .Rotate("Arm/Hand", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 30)))
            .Move("Arm/Finger", (0f, Vector3.Zero), (1f, Vector3.One));
        clip.Apply(rig.Rider.Transform, 0.5f);
        Near(new Vector3(0, 2, 0), rig.Arm.Transform.LocalPosition);
        Near(15f, Roll(rig.Hand.Transform.LocalRotation), 0.01f);
        // No curve has the empty path, which stands for the root itself, so the rider must not
        // move.
        Near(Vector3.Zero, rig.Rider.Transform.LocalPosition);
    }
}
