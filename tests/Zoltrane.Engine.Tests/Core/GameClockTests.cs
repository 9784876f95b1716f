/*
 * Steps a headless host at a fixed frame rate and checks in which frame each wait ends and what
 * the scaled, unscaled and physics totals come to. Waits are driven either by a Metronome, whose
 * task begins in OnStart during the first frame after it is added, or by a task started directly
 * before any Step. That shifts the count by one: on a new host a wait of N frames ends in frame N
 * + 1 for a Metronome and in frame N for a direct task.
 */
using System.Collections;
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Core;

/// <summary>The clock's totals do not drift: N frames of 1/N s are one second of waits, at any hour.</summary>
public class GameClockTests
{
    /// <summary>Waits one second of game time again and again, noting the frame each wait ended in.</summary>
    sealed class Metronome : Behaviour
    {
        public readonly List<long> Ticks = new();
        public float Interval = 1f;
        public bool Unscaled;
        protected internal override void OnStart() => StartTask(Beat());
        IEnumerator Beat()
        {
            // One wait object is yielded again and again, so each yield has to time afresh from
            // its own frame.
            var wait = Unscaled ? Wait.UnscaledSeconds(Interval) : Wait.Seconds(Interval);
            while (true)
            {
                yield return wait;
                Ticks.Add(Runtime.Time.FrameCount);
            }
        }
    }

    static HeadlessHost Host(int fps) => new(new RuntimeOptions { Log = new Log { Output = TextWriter.Null } }, 1f / fps);

    public static TheoryData<int, bool> Rates => new()
    {
        { 30, false }, { 60, false }, { 120, false }, { 144, false },
        { 60, true }, { 144, true },
    };

    [Theory, MemberData(nameof(Rates))]
    public void Each_second_of_waiting_is_exactly_n_frames_at_n_frames_a_second(int fps, bool unscaled)
    {
        using var host = Host(fps);
        var m = host.Runtime.CreateObject("metronome").AddComponent(new Metronome { Unscaled = unscaled });
        // At 30 fps this makes 301 frames, with ticks at 31, 61 and so on up to 301, the last one
        // stepped.
        host.Step(10 * fps + 1);

        // Started in frame 1, so each wait ends N frames after the one before.
        Assert.Equal(Enumerable.Range(1, 10).Select(k => 1L + k * fps), m.Ticks);
        Assert.Equal(10f + 1f / fps, host.Runtime.Time.Time, 5);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void After_an_hour_of_play_a_second_is_still_n_frames_and_the_total_is_exact(int fps)
    {
        using var host = Host(fps);
        host.Step(3600 * fps);
        // Compared without tolerance: 1f / 60 is not exactly a sixtieth, so plainly summing it
        // over 216,000 frames would miss 3600.
        Assert.Equal(3600.0, host.Runtime.Time.TimeAsDouble);
        Assert.Equal(3600f, host.Runtime.Time.Time);
        Assert.Equal(3600f, host.Runtime.Time.UnscaledTime);

        var m = host.Runtime.CreateObject("metronome").AddComponent(new Metronome());
        // The metronome starts in the next frame. At 60 fps start is 216,001, and the ticks fall
        // in frames 216,061, 216,121 and 216,181.
        long start = host.Frame + 1;
        host.Step(3 * fps + 1);
        Assert.Equal(new[] { start + fps, start + 2 * fps, start + 3 * fps }, m.Ticks);
    }

    [Fact]
    public void A_thirty_second_wait_at_60_fps_ends_in_frame_1800()
    {
        using var host = Host(60);
        long ended = -1;
        // Started before the first Step, the wait counts from time zero, so 30 * 60 gives frame
        // 1800 with none spent on starting.
        host.Runtime.Tasks.Start(null, Wait30());
        IEnumerator Wait30()
        {
            yield return Wait.Seconds(30f);
            ended = host.Frame;
        }
        host.Step(1799);
        Assert.Equal(-1, ended);
        host.Step();
        Assert.Equal(1800, ended);
    }

    /// <summary>
    /// 0.1f is slightly more than a tenth, yet its wait must end in frame 6 and not 7, so float
    /// rounding may not cost a frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 60, 6)]
    [InlineData(0.5f, 144, 72)]
    [InlineData(0.25f, 30, 8)]     // 7.5 frames: the 8th
    [InlineData(2.5f, 120, 300)]
    public void A_wait_of_a_fraction_ends_in_the_first_frame_at_or_past_it(float seconds, int fps, long frame)
    {
        using var host = Host(fps);
        long ended = -1;
        host.Runtime.Tasks.Start(null, Once());
        IEnumerator Once()
        {
            yield return Wait.Seconds(seconds);
            ended = host.Frame;
        }
        // Two spare frames let a late wait report its wrong frame instead of leaving ended at -1.
        host.Step((int)frame + 2);
        Assert.Equal(frame, ended);
    }

    [Fact]
    public void Paused_time_holds_scaled_waits_and_the_physics_clock_counts_whole_steps()
    {
        using var host = Host(60);
        var m = host.Runtime.CreateObject("metronome").AddComponent(new Metronome());
        host.Step(31);                      // half a second from the start in frame 1
        host.Runtime.Time.TimeScale = 0f;
        host.Step(600);
        Assert.Empty(m.Ticks);
        host.Runtime.Time.TimeScale = 1f;
        // The wait resumes with half a second left, so it ends in frame 31 + 600 + 30 = 661.
        host.Step(30);
        Assert.Equal(new[] { 661L }, m.Ticks);
        // 60 + 1 frames of play at 100 steps a second.
        Assert.Equal(61 / 60.0, host.Runtime.Time.TimeAsDouble, 12);
        // 61 / 60 s is about 1.0167 s, which holds 101 whole steps of 0.01 s; the rest is not yet
        // in FixedTime.
        Assert.Equal(1.01f, host.Runtime.Time.FixedTime, 5);
    }
}
