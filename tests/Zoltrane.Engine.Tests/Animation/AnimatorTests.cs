/*
 * Drives the Animator's state graph in AnimationRig's headless scene. Most tests use the two-state
 * graph from Crash, set a parameter, step frames of 1/60 s, and read the state names,
 * IsInTransition and the posed transforms. While a blend runs, the state being left remains the
 * current one; the target takes over the name when the blend is done. A state without a clip shows
 * the rest pose, which is why "Ride" is where the rider returns to.
 */
using System.Numerics;
using static Zoltrane.Engine.Tests.Animation.AnimationRig;

namespace Zoltrane.Engine.Tests.Animation;

/// <summary>The state-graph animator: parameters, transitions and their blends, as the crash and the wheelie use them.</summary>
public class AnimatorTests
{
    /// <summary>The rider tips over by 90 degrees of roll and the arm swings out: a held end pose.</summary>
    static AnimationClip TipOver() => new AnimationClip("TipOver", 0f)
        .Rotate("", (0f, new Vector3(0, 0, 90)))
        .Move("Arm", (0f, new Vector3(0, 0, 2)));

    /// <summary>
    /// Builds the graph most tests share. "Dead" is both a state and a bool parameter: the
    /// parameter is never declared separately, it exists because the conditions name it. With no
    /// EntryState given, the first state added, "Ride", is where the graph starts.
    /// </summary>
    static Animator Crash(AnimationRig rig, float duration = 0.2f) =>
        rig.Rider.AddComponent<Animator>(a =>
        {
            a.AddState("Ride");
            a.AddState("Dead", TipOver());
            // Leaving from AnyState means the condition also holds while "Dead" is already
            // current; the animator must not enter it again then.
            a.AddTransition(Animator.AnyState, "Dead", when: ("Dead", true), duration: duration);
            a.AddTransition("Dead", "Ride", when: ("Dead", false), duration: duration);
        });

    /// <summary>
    /// 0.2 s are 12 frames, so the roll grows by 90 / 12 = 7.5 degrees a frame, starting in the
    /// first frame after the bool is set. At 11 frames it is 82.5 and still "Ride"; at 12 the state
    /// changes and the blend is over.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "Ride", false)]
    [InlineData(1, 7.5f, "Ride", true)]
    [InlineData(6, 45f, "Ride", true)]    // halfway through the 0.2 s blend: halfway round
    [InlineData(11, 82.5f, "Ride", true)]
    [InlineData(12, 90f, "Dead", false)]
    [InlineData(60, 90f, "Dead", false)]
    public void A_bool_starts_a_transition_that_blends_over_its_duration(int frames, float expectedRoll, string state, bool blending)
    {
        using var rig = new AnimationRig();
        var animator = Crash(rig);
        rig.Step(5);
        Assert.Equal("Ride", animator.CurrentStateName);

        animator.SetBool("Dead", true);
        rig.Step(frames);

        Near(expectedRoll, Roll(rig.Rider.Transform.LocalRotation), 0.05f);
        // The arm goes 0 -> 2 while the roll goes 0 -> 90, so z is the roll divided by 45 if both
        // channels share one blend weight.
        Near(expectedRoll / 45f, rig.Arm.Transform.LocalPosition.Z, 0.01f);
        Assert.Equal(state, animator.CurrentStateName);
        Assert.Equal(blending, animator.IsInTransition);
        Assert.True(animator.GetBool("Dead"));
    }

    [Fact]
    public void Clearing_the_bool_returns_to_the_rest_pose_the_animator_started_from()
    {
        using var rig = new AnimationRig();
        // A rest pose other than the identity, set before the animator is added, so that returning
        // to it can be told apart from a reset to zero.
        rig.Rider.Transform.LocalRotation = Rotations.Euler(0, 0, 10);
        rig.Arm.Transform.LocalPosition = new Vector3(1, 0, 0);
        var animator = Crash(rig);
        rig.Step();
        animator.SetBool("Dead", true);
        rig.Step(30);
        // 90, not 100: a clip's rotation replaces the rest rotation and is not added to it.
        Near(90f, Roll(rig.Rider.Transform.LocalRotation), 0.05f);

        animator.SetBool("Dead", false);
        rig.Step(30);
        Assert.Equal("Ride", animator.CurrentStateName);
        Near(10f, Roll(rig.Rider.Transform.LocalRotation), 0.05f);
        Near(new Vector3(1, 0, 0), rig.Arm.Transform.LocalPosition);
    }

    [Fact]
    public void A_transition_from_any_state_leaves_whichever_state_is_current_but_does_not_restart_its_target()
    {
        using var rig = new AnimationRig();
        var wave = new AnimationClip("Wave", 1f).Rotate("Arm/Hand", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 50)));
        var animator = rig.Rider.AddComponent<Animator>(a =>
        {
            a.AddState("Ride");
            a.AddState("Wheelie", wave);
            a.AddState("Dead", TipOver());
            a.AddTransition("Ride", "Wheelie", when: ("Wheelie", true), duration: 0f);
            a.AddTransition(Animator.AnyState, "Dead", when: ("Dead", true), duration: 0f);
        });
        rig.Step();
        animator.SetBool("Wheelie", true);
        rig.Step(30);
        Assert.Equal("Wheelie", animator.CurrentStateName);
        // 30 frames are half of the wave, 25 degrees. One frame is worth about 0.83, more than the
        // tolerance, so the zero-length transition may not cost a frame.
        Near(25f, Roll(rig.Hand.Transform.LocalRotation), 0.1f);

        animator.SetBool("Dead", true);
        rig.Step(30);
        Assert.Equal("Dead", animator.CurrentStateName);
        Near(90f, Roll(rig.Rider.Transform.LocalRotation), 0.05f);
        // The hand is not animated by the current state: the animator holds it at rest.
        Near(0f, Roll(rig.Hand.Transform.LocalRotation), 0.05f);
        Assert.False(animator.IsInTransition);
    }

    [Fact]
    public void A_transition_without_conditions_waits_for_the_clip_to_play_through()
    {
        using var rig = new AnimationRig();
        var fall = new AnimationClip("Fall", 0.5f).Move("", (0f, Vector3.Zero), (0.5f, new Vector3(0, -1, 0)));
        var animator = rig.Rider.AddComponent<Animator>(a =>
        {
            // "Lying" is added first and would otherwise be the start. The name is set before its
            // state exists, so it can only be resolved later.
            a.EntryState = "Falling";
            a.AddState("Lying", new AnimationClip("Lie", 0f).Move("", (0f, new Vector3(0, -1, 0))));
            a.AddState("Falling", fall);
            a.AddTransition("Falling", "Lying", duration: 0f);
        });
        // One frame short of the 30-frame clip, so the state must still be "Falling" and y at
        // -29/30.
        rig.Step(29);
        Assert.Equal("Falling", animator.CurrentStateName);
        Near(-29f / 30f, rig.Rider.Transform.LocalPosition.Y, 2e-3f);
        // The clip's end falls on the first of these two frames; the second leaves room for
        // rounding in the summed frame times.
        rig.Step(2);
        Assert.Equal("Lying", animator.CurrentStateName);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1.5f, true)]
    public void A_float_condition_compares_with_its_threshold(float value, bool fast)
    {
        using var rig = new AnimationRig();
        var animator = rig.Rider.AddComponent<Animator>(a =>
        {
            a.AddState("Slow");
            a.AddState("Fast", TipOver());
            // The condition both sets the threshold and makes "Speed" known as a float parameter.
            // 0.5 stays below 1, 1.5 passes it.
            a.AddTransition("Slow", "Fast", duration: 0f, AnimatorCondition.Greater("Speed", 1f));
        });
        animator.SetFloat("Speed", value);
        rig.Step(2);
        Assert.Equal(fast ? "Fast" : "Slow", animator.CurrentStateName);
        Assert.Equal(value, animator.GetFloat("Speed"));
    }

    [Fact]
    public void Time_scale_zero_freezes_a_running_transition_and_speed_scales_it()
    {
        using var rig = new AnimationRig();
        var animator = Crash(rig, duration: 0.4f);
        rig.Step();
        animator.SetBool("Dead", true);
        rig.Step(6);
        float roll = Roll(rig.Rider.Transform.LocalRotation);
        // 0.4 s are 24 frames, so 6 frames are a quarter of the blend: 22.5 degrees.
        Near(22.5f, roll, 0.05f);

        rig.Host.Runtime.Time.TimeScale = 0f;
        rig.Step(60);
        Assert.Equal(roll, Roll(rig.Rider.Transform.LocalRotation));
        Assert.True(animator.IsInTransition);

        rig.Host.Runtime.Time.TimeScale = 1f;
        animator.Speed = 2f;
        // 3 frames at double speed count as 6, bringing the blend to 12 of 24 frames, or 45
        // degrees. This also shows that the 60 frozen frames added nothing.
        rig.Step(3);
        Near(45f, Roll(rig.Rider.Transform.LocalRotation), 0.05f);
    }

    [Fact]
    public void Unknown_names_log_once_and_change_nothing()
    {
        using var rig = new AnimationRig();
        var animator = rig.Rider.AddComponent<Animator>(a =>
        {
            a.AddState("Ride");
            a.AddState("Dead", TipOver());
            // The target does not exist, so the transition is ignored, but its condition still
            // makes "Dead" known as a bool. That is why SetFloat below reports a wrong type and
            // not an unknown name.
            a.AddTransition("Ride", "Crashed", when: ("Dead", true));
        });
        for (int i = 0; i < 5; i++)
        {
            animator.SetBool("Wheelie", true);
            Assert.False(animator.GetBool("Wheelie"));
            animator.SetFloat("Dead", 3f);
            animator.Play("Flying");
            rig.Step();
        }
        animator.SetBool("Dead", true);
        rig.Step(30);

        var log = rig.Log;
        Assert.True(log.Contains("Animator on 'Rider': transition Ride -> Crashed: no state named \"Crashed\"; ignored", LogLevel.Warning));
        Assert.True(log.Contains("Animator on 'Rider': no parameter named \"Wheelie\"; ignored", LogLevel.Warning));
        Assert.True(log.Contains("Animator on 'Rider': parameter \"Dead\" is a Bool, not a Float; ignored", LogLevel.Warning));
        Assert.True(log.Contains("Animator on 'Rider': no state named \"Flying\"; ignored", LogLevel.Warning));
        // One warning each for the transition target, the unknown parameter, the wrong type and
        // the unknown state, although the loop makes the calls five times. SetBool and GetBool
        // share the one about "Wheelie".
        Assert.Equal(4, log.Count(LogLevel.Warning));
        Assert.Equal(0, log.Count(LogLevel.Error));
        // Setting "Dead" had no effect on the state, because the only transition using it was
        // dropped.
        Assert.Equal("Ride", animator.CurrentStateName);
    }

    [Fact]
    public void Destroying_an_animated_child_while_the_animator_runs_is_harmless()
    {
        using var rig = new AnimationRig();
        var animator = Crash(rig);
        rig.Step();
        // Destroyed before the blend starts, so "Dead" is entered with a clip that still has a
        // curve for the missing arm. The rider's roll must be unaffected.
        rig.Host.Runtime.Destroy(rig.Arm);
        animator.SetBool("Dead", true);
        rig.Step(30);
        Assert.Equal(0, rig.Log.Count(LogLevel.Error));
        Near(90f, Roll(rig.Rider.Transform.LocalRotation), 0.05f);
    }

    [Fact]
    public void Play_and_CrossFade_jump_to_a_state_from_code()
    {
        using var rig = new AnimationRig();
        var animator = Crash(rig);
        rig.Step();
        animator.Play("Dead");
        // Read before any step: Play changes the current state at once, without a blend.
        Assert.Equal("Dead", animator.CurrentStateName);
        rig.Step();
        // The bool is still false, so the graph at once heads back to the ride: one frame of the way.
        Assert.Equal("Ride", animator.NextStateName);
        // One frame of the 12-frame blend back: 90 - 7.5 = 82.5.
        Near(82.5f, Roll(rig.Rider.Transform.LocalRotation), 0.05f);
        rig.Step(30);
        Assert.Equal("Ride", animator.CurrentStateName);

        animator.CrossFade("Dead", 0.5f);
        Assert.True(animator.IsInTransition);
        // Halfway through the 30-frame fade. "Ride" stays current until the fade ends, so the
        // transition from "Dead" back to "Ride" cannot cut in, even with the bool still false.
        rig.Step(15);
        Near(45f, Roll(rig.Rider.Transform.LocalRotation), 0.05f);
    }

    [Fact]
    public void Holding_a_state_allocates_nothing_per_frame()
    {
        using var rig = new AnimationRig();
        // A 10 s blend is 600 frames, so the 200 measured updates all fall inside it and cover
        // mixing two states, not only holding one.
        var animator = Crash(rig, duration: 10f);
        rig.Step();
        animator.SetBool("Dead", true);
        rig.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Setting the bool to the value it already has is part of the measurement, so looking
            // a parameter up by name must not allocate either.
            animator.SetBool("Dead", true);
            animator.OnLateFrame();
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
