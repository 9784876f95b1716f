/*
 * Plays clips on a small rig of objects and checks the transforms, clip times, weights and log
 * lines that result. A test adds an Animation to the rig, starts a clip with Play, CrossFade,
 * Blend or PlayOnStart, and then moves the scene on with rig.Step, which counts frames of 1/60 s.
 * Expected values follow from that: 30 frames are 0.5 s, the middle of a one-second clip. Slide
 * carries the rider 10 units along X in a second, so X tells the clip's time, while Hold keeps a
 * fixed pose, so X tells only the blend weights.
 */
using System.Numerics;
using static Zoltrane.Engine.Tests.Animation.AnimationRig;

namespace Zoltrane.Engine.Tests.Animation;

using Animation = Zoltrane.Engine.Animation;

/// <summary>The clip player in a running scene: time, ends, fades, and what it does with bad input.</summary>
public class AnimationPlayerTests
{
    [Fact]
    public void Curves_reach_children_by_path_and_interpolate_with_frame_time()
    {
        using var rig = new AnimationRig();
        // Paths start at the object that holds the player, and the empty path is that object
        // itself. Halfway through, each curve should stand midway between its keys: 0 to 2 gives
        // 1, 0 to -40 degrees gives -20, and a scale of 1 to 3 gives 2.
        var clip = new AnimationClip("Reach", 1f)
            .Move("Arm", (0f, Vector3.Zero), (1f, new Vector3(0, 2, 0)))
            .Rotate("Arm/Hand", (0f, Vector3.Zero), (1f, new Vector3(0, 0, -40)))
            .Scale("", (0f, Vector3.One), (1f, new Vector3(3, 3, 3)));
        var anim = rig.Rider.AddComponent<Animation>(a => a.AddClip(clip));
        anim.Play("Reach");
        rig.Step(30);

        Near(0.5f, anim["Reach"].Time);
        Near(0.5f, anim["Reach"].NormalizedTime);
        Near(new Vector3(0, 1, 0), rig.Arm.Transform.LocalPosition);
        Near(-20f, Roll(rig.Hand.Transform.LocalRotation), 0.01f);
        Near(new Vector3(2, 2, 2), rig.Rider.Transform.LocalScale);
        // Channels the clip does not name are left alone.
        Near(Vector3.Zero, rig.Rider.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, rig.Arm.Transform.LocalRotation);
    }

    /// <summary>
    /// The clip lasts 1 s, so time run past an end shows the wrap. Once after 70 frames has run
    /// 1.17 s: it holds 1 and stops, where ClampForever holds 1 and still counts as playing. Loop
    /// backwards from 0.25 for 0.5 s reaches -0.25, which wraps to 0.75. PingPong at 1.5 s is on
    /// its way back, at 2 - 1.5 = 0.5.
    /// </summary>
    public static TheoryData<WrapMode, float, float, int, float, bool> Ends => new()
    {
        // wrap, speed, time after Play, frames at 60/s, expected clip time sampled, still playing
        { WrapMode.Once, 1f, 0f, 30, 0.5f, true },
        { WrapMode.Once, 1f, 0f, 70, 1f, false },
        { WrapMode.ClampForever, 1f, 0f, 70, 1f, true },
        { WrapMode.Once, 2f, 0f, 15, 0.5f, true },
        { WrapMode.Once, -1f, 1f, 30, 0.5f, true },
        { WrapMode.Once, -2f, 1f, 40, 0f, false },
        { WrapMode.ClampForever, -1f, 0.5f, 60, 0f, true },
        { WrapMode.ClampForever, -2f, 0f, 10, 0f, true },   // backwards from the start: holds at 0
        { WrapMode.Loop, 1f, 0f, 75, 0.25f, true },
        { WrapMode.Loop, -1f, 0.25f, 30, 0.75f, true },
        { WrapMode.PingPong, 1f, 0f, 90, 0.5f, true },     // 1.5 s in: halfway back
        { WrapMode.PingPong, 1f, 0f, 150, 0.5f, true },    // 2.5 s in: halfway out again
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Speed_and_wrap_mode_decide_where_the_clip_stands(WrapMode wrap, float speed, float start, int frames, float expected, bool playing)
    {
        using var rig = new AnimationRig();
        var anim = rig.Rider.AddComponent<Animation>(a => a.AddClip(Slide()));
        var state = anim["Slide"];
        state.WrapMode = wrap;
        state.Speed = speed;
        anim.Play("Slide");
        // Set after Play, because Play picks the starting point of a stopped clip itself, the far
        // end when the speed is negative.
        state.Time = start;
        rig.Step(frames);

        // Ten units a second turns the expected time into an X position. The tolerance leaves room
        // for rounding summed over up to 150 frames.
        Near(10f * expected, rig.Rider.Transform.LocalPosition.X, 2e-3f);
        Assert.Equal(playing, anim.IsPlaying("Slide"));
        Assert.Equal(playing, anim.IsPlayingAny);
    }

    [Fact]
    public void Play_starts_a_stopped_clip_from_its_beginning_in_its_direction_and_Stop_leaves_the_pose()
    {
        using var rig = new AnimationRig();
        var anim = rig.Rider.AddComponent<Animation>(a => a.AddClip(Slide()));
        anim["Slide"].Speed = -1f;
        anim.Play("Slide");
        rig.Step(15);
        // Backwards from the end at X = 10, a quarter of a second leaves 7.5.
        Near(7.5f, rig.Rider.Transform.LocalPosition.X);

        // Playing again while it plays carries on.
        anim.Play("Slide");
        // Another 0.25 s brings X to 5. Had the second Play begun the clip again, X would be back
        // at 7.5.
        rig.Step(15);
        Near(5f, rig.Rider.Transform.LocalPosition.X);

        anim.Stop("Slide");
        rig.Step(10);
        Assert.False(anim.IsPlaying("Slide"));
        Near(5f, rig.Rider.Transform.LocalPosition.X);
        // Stop rewinds the time to 0 but does not apply the pose at that time, which would have
        // put X at 0.
        Assert.Equal(0f, anim["Slide"].Time);

        // A stopped clip is free for scripts to move.
        rig.Rider.Transform.LocalPosition = new Vector3(-3, 0, 0);
        // The player must not write the transform of a stopped clip, or these frames would
        // overwrite the -3 set by hand.
        rig.Step(5);
        Near(-3f, rig.Rider.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_finished_Once_clip_keeps_its_end_pose_and_fades_back_in_without_a_jump()
    {
        using var rig = new AnimationRig();
        var anim = rig.Rider.AddComponent<Animation>(a => a.AddClip(Slide()));
        anim.Play("Slide");
        rig.Step(70);
        Assert.False(anim.IsPlaying("Slide"));
        Near(10f, rig.Rider.Transform.LocalPosition.X);
        Near(1f, anim["Slide"].Time);

        // The clip has run out under Once; ClampForever lets it be faded in again and count as
        // playing while it rests on its last key.
        anim["Slide"].WrapMode = WrapMode.ClampForever;
        anim.CrossFade("Slide");
        rig.Step();
        // Fading in from time 0 would already pull X below 10 in this first frame, so 10 shows
        // that the clip stayed at its end.
        Near(10f, rig.Rider.Transform.LocalPosition.X);
        Assert.True(anim.IsPlaying("Slide"));
    }

    /// <summary>
    /// The fade takes 1 s, or 60 frames, so B's weight is frames / 60, up to 1, and A has the rest.
    /// At 15 frames B has 0.25, which gives X = 0.25 * 10 = 2.5. The row with 0 frames checks that
    /// CrossFade alone changes no weight before a frame has passed.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f, 0f)]
    [InlineData(15, 2.5f, 0.75f, 0.25f)]
    [InlineData(30, 5f, 0.5f, 0.5f)]
    [InlineData(45, 7.5f, 0.25f, 0.75f)]
    [InlineData(60, 10f, 0f, 1f)]
    [InlineData(90, 10f, 0f, 1f)]
    public void Cross_fade_moves_both_weights_linearly_over_the_fade(int frames, float expectedX, float weightA, float weightB)
    {
        using var rig = new AnimationRig();
        var anim = rig.Rider.AddComponent<Animation>(a =>
        {
            a.AddClip(Hold("A", 0f, 0f));
            a.AddClip(Hold("B", 10f, 90f));
        });
        anim.Play("A");
        rig.Step();
        anim.CrossFade("B", 1f);
        rig.Step(frames);

        Near(weightA, anim["A"].Weight);
        Near(weightB, anim["B"].Weight);
        Near(expectedX, rig.Rider.Transform.LocalPosition.X);
        // B holds 90 degrees at X = 10, so the roll in degrees is 9 times X all through the fade:
        // 22.5 at X = 2.5.
        Near(9f * expectedX, Roll(rig.Rider.Transform.LocalRotation), 0.05f);
        // The faded-out clip stops once its weight has reached 0 (the last frame may be one late by rounding).
        if (weightA > 0.01f) Assert.True(anim.IsPlaying("A"));
        if (frames > 60) Assert.False(anim.IsPlaying("A"));
        Assert.True(anim.IsPlaying("B"));
    }

    [Fact]
    public void Cross_fade_called_every_frame_neither_restarts_nor_slows_the_fade()
    {
        using var rig = new AnimationRig();
        var anim = rig.Rider.AddComponent<Animation>(a =>
        {
            a.AddClip(Hold("A", 0f, 0f));
            a.AddClip(Hold("B", 10f, 0f));
        });
        anim.Play("A");
        rig.Step();
        for (int i = 0; i < 30; i++)
        {
            anim.CrossFade("B", 1f);
            rig.Step();
        }
        // 30 frames of a 60-frame fade give 0.5. If each call spread the remaining way over a
        // fresh second, the weight would be 1 - (59/60)^30, about 0.40.
        Near(0.5f, anim["B"].Weight);
        Near(5f, rig.Rider.Transform.LocalPosition.X);
    }

    [Fact]
    public void Fading_in_from_nothing_blends_with_the_rest_pose()
    {
        using var rig = new AnimationRig();
        // Moved before the player is added, so that 2 is the rest position the clip is blended
        // with.
        rig.Rider.Transform.LocalPosition = new Vector3(2, 0, 0);
        var anim = rig.Rider.AddComponent<Animation>(a => a.AddClip(Hold("B", 10f, 0f)));
        anim.CrossFade("B", 0.5f);
        rig.Step(15);
        Near(0.5f, anim["B"].Weight);
        // The clip has weight 0.5 and the rest pose takes the other half: 0.5 * 10 + 0.5 * 2 = 6.
        Near(6f, rig.Rider.Transform.LocalPosition.X);

        // And fading it out alone ends exactly at rest.
        anim.Blend("B", 0f, 0.5f);
        // The fade out needs at most 0.5 s, or 30 frames; the other ten make sure that the clip
        // has also stopped.
        rig.Step(40);
        Assert.False(anim.IsPlaying("B"));
        Near(2f, rig.Rider.Transform.LocalPosition.X);
    }

    [Fact]
    public void Throttle_hold_release_and_retwist_as_the_bike_uses_it()
    {
        using var rig = new AnimationRig();
        // The clip lasts 0.4 s, which is 24 frames, and its path is read from the arm's parent,
        // where the player is put.
        var throttle = new AnimationClip("Throttle", 0.4f).Rotate("Arm/Hand", (0f, Vector3.Zero), (0.4f, new Vector3(0, 0, -35)));
        var anim = rig.Arm.Parent().AddComponent<Animation>(a => a.AddClip(throttle));
        float Hand() => Roll(rig.Hand.Transform.LocalRotation);

        // Throttle held: every frame the clip is clamped and faded in.
        for (int i = 0; i < 60; i++)
        {
            // Setting the mode and fading in on every frame must not restart the clip. After 60
            // frames it is well past its 24 and has to rest on the last key.
            anim["Throttle"].WrapMode = WrapMode.ClampForever;
            anim.CrossFade("Throttle");
            rig.Step();
        }
        Near(-35f, Hand(), 0.01f);

        // Gear change: backwards at double speed, clamped...
        anim["Throttle"].WrapMode = WrapMode.ClampForever;
        anim["Throttle"].Speed = -2f;
        anim.CrossFade("Throttle");
        rig.Step(6);
        // Six frames are 0.1 s, doubled by the speed to 0.2 s, so the clip has gone back from 0.4
        // to 0.2, half of the 35 degrees.
        Near(-17.5f, Hand(), 0.05f);
        rig.Step(30);
        Near(0f, Hand(), 0.01f);
        // ClampForever holds at the start as it does at the end, so the clip still counts as
        // playing with the hand back at 0.
        Assert.True(anim.IsPlaying("Throttle"));

        // ...then forward once.
        anim["Throttle"].WrapMode = WrapMode.Once;
        anim["Throttle"].Speed = 1f;
        anim.CrossFade("Throttle");
        rig.Step(12);
        // From 0 at normal speed, 12 frames are 0.2 s, halfway again. The 30 after that run past
        // 0.4 s, where Once stops the clip but leaves the hand at -35.
        Near(-17.5f, Hand(), 0.05f);
        rig.Step(30);
        Near(-35f, Hand(), 0.01f);
        Assert.False(anim.IsPlaying("Throttle"));
    }

    [Fact]
    public void Time_scale_zero_freezes_playback_and_fades()
    {
        using var rig = new AnimationRig();
        var anim = rig.Rider.AddComponent<Animation>(a =>
        {
            a.AddClip(Slide("A", WrapMode.Loop));
            a.AddClip(Hold("B", 20f, 0f));
        });
        anim.Play("A");
        rig.Step(12);
        anim.CrossFade("B", 1f);
        rig.Step(6);
        // Taken with both movements under way: A is at 0.3 s (X = 3) and B has weight 0.1 (X =
        // 20), so X is about 0.9 * 3 + 0.1 * 20 = 4.7. Either one running on would change it.
        var pose = rig.Rider.Transform.LocalPosition;
        float time = anim["A"].Time, weight = anim["B"].Weight;

        rig.Host.Runtime.Time.TimeScale = 0f;
        rig.Step(60);
        // Compared exactly, with no tolerance, because at time scale 0 not even a rounding step
        // may creep in.
        Assert.Equal(pose, rig.Rider.Transform.LocalPosition);
        Assert.Equal(time, anim["A"].Time);
        Assert.Equal(weight, anim["B"].Weight);

        rig.Host.Runtime.Time.TimeScale = 1f;
        rig.Step(6);
        Assert.NotEqual(pose, rig.Rider.Transform.LocalPosition);
    }

    [Fact]
    public void A_missing_clip_name_logs_once_and_changes_nothing()
    {
        using var rig = new AnimationRig();
        var anim = rig.Rider.AddComponent<Animation>(a => a.AddClip(Slide()));
        anim.Play("Slide");

        for (int i = 0; i < 3; i++)
        {
            Assert.False(anim.Play("Throttle"));
            anim.CrossFade("Throttle");
            // The indexer has to give back something that can be written to even for an unknown
            // name, so that callers need no null check. GetState is the one that answers null.
            anim["Throttle"].Speed = 5f;
            anim["Throttle"].WrapMode = WrapMode.ClampForever;
            anim.Stop("Throttle");
            Assert.False(anim.IsPlaying("Throttle"));
            rig.Step(10);
        }

        Assert.True(rig.Log.Contains("Animation on 'Rider': no clip named \"Throttle\" (clips: Slide)", LogLevel.Warning));
        // Three rounds of calls with the same missing name may leave just one warning.
        Assert.Equal(1, rig.Log.Count(LogLevel.Warning));
        Assert.Equal(0, rig.Log.Count(LogLevel.Error));
        Assert.Null(anim.GetState("Throttle"));
        Assert.Equal(1, anim.ClipCount);
        // Three rounds of 10 frames are 0.5 s of Slide, so X = 5 shows that the failed calls
        // neither stopped nor slowed it.
        Near(5f, rig.Rider.Transform.LocalPosition.X);
        Assert.True(anim.IsPlaying("Slide"));
    }

    [Fact]
    public void A_clip_path_with_no_child_warns_and_the_other_curves_still_play()
    {
        using var rig = new AnimationRig();
        var clip = new AnimationClip("Wave", 1f)
            .Rotate("Arm/Finger", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 90)))
            .Move("Arm", (0f, Vector3.Zero), (1f, new Vector3(0, 4, 0)));
        var anim = rig.Rider.AddComponent<Animation>(a => a.AddClip(clip));
        anim.Play("Wave");
        rig.Step(30);
        // Half of the way to 4, although the other curve in the clip found no target.
        Near(new Vector3(0, 2, 0), rig.Arm.Transform.LocalPosition);
        Assert.True(rig.Log.Contains("clip \"Wave\" animates \"Arm/Finger\", but no child has that path", LogLevel.Warning));
    }

    [Fact]
    public void Destroying_an_animated_child_mid_clip_does_not_disturb_the_rest()
    {
        using var rig = new AnimationRig();
        var clip = new AnimationClip("Fall", 2f)
            .Rotate("Arm/Hand", (0f, Vector3.Zero), (2f, new Vector3(0, 0, 60)))
            .Move("", (0f, Vector3.Zero), (2f, new Vector3(0, 0, 20)));
        var anim = rig.Rider.AddComponent<Animation>(a => a.AddClip(clip));
        anim.Play("Fall");
        rig.Step(30);
        // The hand goes first, while a curve is driving it, and its parent follows 30 frames
        // later. The curve on the rider itself has to run on through both.
        rig.Host.Runtime.Destroy(rig.Hand);
        rig.Step(30);
        rig.Host.Runtime.Destroy(rig.Arm);
        rig.Step(30);

        Assert.Equal(0, rig.Log.Count(LogLevel.Error));
        // 90 frames are 1.5 s of a 2 s clip, so Z is 20 * 0.75 = 15.
        Near(new Vector3(0, 0, 15), rig.Rider.Transform.LocalPosition);
        Assert.True(anim.IsPlaying("Fall"));
    }

    [Fact]
    public void Rebind_finds_a_child_built_after_the_clip_first_played()
    {
        using var rig = new AnimationRig();
        var clip = new AnimationClip("Wave", 1f) { WrapMode = WrapMode.ClampForever }
            .Move("Arm/Glove", (0f, Vector3.Zero), (1f, new Vector3(0, 4, 0)));
        var anim = rig.Rider.AddComponent<Animation>(a => a.AddClip(clip));
        anim.Play("Wave");
        // The clip runs for a few frames while "Arm/Glove" does not exist, so the path has already
        // been looked for in vain when the child is made.
        rig.Step(6);
        var glove = rig.Host.Runtime.CreateObject("Glove", rig.Arm.Transform);
        // Has to come after CreateObject, so that the path is looked up again with the glove in
        // place. The clip then passes its 1 s end and holds the glove on the last key.
        anim.Rebind();
        rig.Step(60);
        Near(new Vector3(0, 4, 0), glove.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clip_problems_are_logged_when_the_clip_is_added_even_before_the_player_is_attached(bool attachedFirst)
    {
        using var rig = new AnimationRig();
        // The key at 1 s is given before the key at 0 s, which is the fault to be reported.
        var clip = new AnimationClip("Bad").Move("", (1f, Vector3.One), (0f, Vector3.Zero));
        if (attachedFirst) rig.Rider.AddComponent<Animation>(a => a.AddClip(clip));
        else
        {
            // This player has no object yet, and AddClip and Play must cope with that. The
            // expected line names 'Rider', which the player can know only once it is attached.
            var anim = new Animation();
            anim.AddClip(clip);
            anim.Play("Nope");
            rig.Rider.AddComponent(anim);
        }
        Assert.True(rig.Log.Contains("Animation on 'Rider', clip \"Bad\": position of \"\": keys were out of time order; sorted", LogLevel.Warning));
    }

    [Fact]
    public void Play_on_start_plays_the_default_clip()
    {
        using var rig = new AnimationRig();
        var anim = rig.Rider.AddComponent<Animation>(a =>
        {
            // The clip is given as the default and neither AddClip nor Play is called, so
            // PlayOnStart alone has to start it.
            a.Clip = Slide("Idle", WrapMode.Loop);
            a.PlayOnStart = true;
        });
        rig.Step(30);
        Assert.True(anim.IsPlaying("Idle"));
        Near(5f, rig.Rider.Transform.LocalPosition.X);
    }

    [Fact]
    public void Steady_playback_allocates_nothing_per_frame()
    {
        using var rig = new AnimationRig();
        var anim = rig.Rider.AddComponent<Animation>(a =>
        {
            // A loop, a ping-pong, an eased curve and a 10 s fade keep wrapping, easing and
            // blending at work together during the measured calls.
            a.AddClip(Slide("A", WrapMode.Loop));
            a.AddClip(new AnimationClip("B", 0.5f) { WrapMode = WrapMode.PingPong }
                .Rotate("Arm/Hand", (0f, Vector3.Zero), (0.5f, new Vector3(0, 0, 40)))
                .Move("Arm", Ease.Smooth, (0f, Vector3.Zero), (0.5f, Vector3.One)));
        });
        anim.Play("A");
        anim.CrossFade("B", 10f);
        // A few frames first, so that the one-time cost of starting the clips falls outside the
        // measurement.
        rig.Step(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The player is called directly and not through rig.Step, so that only its own allocations
        // are counted and not those of the rest of the scene.
        for (int i = 0; i < 200; i++) anim.OnLateFrame();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
