/*
 * Checks how a VideoPlayer's clock, state and events follow the frames of a headless host. Most
 * tests get a host and player from Playing, attach listeners, advance with host.Step and then read
 * Frame, Time or what the listeners recorded. The first step only starts playback and shows frame
 * 0, so n steps move the clock by n - 1 host frame times, and the expected numbers rest on that.
 * Time is tied to the shown video frame, not to the host's own clock, except at the end of a clip
 * that does not loop.
 */
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Platform;

public class VideoPlayerTests
{
    /// <summary>
    /// The player has not been stepped when this returns, so a test can still attach listeners that
    /// see the start. The caller owns the host and must dispose it. Log text goes to
    /// TextWriter.Null, yet the log can still be searched with Contains.
    /// </summary>
    static (HeadlessHost host, VideoPlayer player) Playing(VideoClip clip, float frameTime = 1f / 60f, bool looping = false)
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = new Log { Output = TextWriter.Null } }, frameTime);
        var player = host.Runtime.CreateObject("video").AddComponent(new VideoPlayer { Clip = clip, IsLooping = looping });
        return (host, player);
    }

    [Fact]
    public void At_30_fps_under_a_60_fps_host_the_time_reads_exactly_five_seconds()
    {
        // 240 frames at 30 fps last 8 seconds or 480 host frames, so the 400 steps below never
        // reach the end of the clip.
        var (host, player) = Playing(new VideoClip("title", 30, 240));
        using var _ = host;
        var framesAtFive = new List<long>();
        for (int i = 0; i < 400; i++)
        {
            host.Step();
            double t = player.Time;
            Assert.Equal(Math.Round(t * 30) / 30, t);   // whole video frames only
            // An exact comparison of doubles works here because 150 / 30 is exactly 5.0; a clock
            // that summed frame times would miss it.
            if (t == 5.0) framesAtFive.Add(host.Frame);
        }
        // Frame 150 shows for two host frames, one after the other.
        Assert.Equal(2, framesAtFive.Count);
        Assert.Equal(framesAtFive[0] + 1, framesAtFive[1]);
        Assert.Equal(150, 5.0 * 30);
    }

    [Theory]
    [InlineData(60, 1f / 60f)]
    [InlineData(30, 1f / 60f)]
    [InlineData(30, 1f / 144f)]
    [InlineData(24, 1f / 30f)]
    [InlineData(25, 1f / 100f)]
    public void The_clock_never_skips_a_whole_frame_step_when_the_host_is_at_least_as_fast(double fps, float frameTime)
    {
        // Ten minutes of play: a drifting clock would show its first skip long before that.
        long frames = (long)(600 * fps);
        // The ten spare frames keep the clip from ending inside the loop, where a stopped clock
        // would upset the final range check.
        var (host, player) = Playing(new VideoClip("long", fps, frames + 10), frameTime);
        using var _ = host;
        host.Step();
        long last = player.Frame;
        int hostFrames = (int)(600 / frameTime);
        for (int i = 0; i < hostFrames; i++)
        {
            host.Step();
            long step = player.Frame - last;
            Assert.True(step is 0 or 1, $"host frame {host.Frame}: jumped {step} video frames");
            if (fps * frameTime == 1) Assert.Equal(1, step);
            last = player.Frame;
        }
        // One frame of slack either way covers the truncated host frame count and the rounding of
        // float frame times.
        Assert.InRange(player.Frame, frames - 1, frames + 1);
    }

    [Fact]
    public void The_first_frame_shows_frame_zero_and_time_counts_from_the_next()
    {
        var (host, player) = Playing(new VideoClip("title", 60, 100));
        using var _ = host;
        int started = 0;
        player.Started += p => started++;
        host.Step();
        Assert.True(player.IsPlaying);
        Assert.Equal(1, started);
        // Starting takes up the whole first step: the clock does not also move on by that step's
        // frame time.
        Assert.Equal((0L, 0.0), (player.Frame, player.Time));
        host.Step();
        Assert.Equal(1L, player.Frame);
        Assert.Equal(1 / 60.0, player.Time);
    }

    [Fact]
    public void It_runs_on_unscaled_time_so_a_frozen_game_does_not_freeze_it()
    {
        var (host, player) = Playing(new VideoClip("title", 30, 300));
        using var _ = host;
        host.Runtime.Time.TimeScale = 0;
        // One step to start and 60 steps of 1/60 s make one second, which is video frame 30 and so
        // exactly 1.0.
        host.Step(61);
        Assert.Equal(1.0, player.Time);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_on_its_last_frame_at_its_length()
    {
        var (host, player) = Playing(new VideoClip("title", 30, 150));
        using var _ = host;
        int ends = 0;
        player.LoopPointReached += p => ends++;
        // The clip lasts 150 / 30 = 5 seconds or 300 host frames, so 400 steps run well past its
        // end.
        host.Step(400);
        Assert.False(player.IsPlaying);
        Assert.Equal(149, player.Frame);
        // At the end Time reads the full length, 150 / 30, while Frame stays on the last valid
        // index; 149 / 30 would be about 4.97.
        Assert.Equal(5.0, player.Time);
        Assert.Equal(1, ends);

        // Play on a finished clip rewinds at once, with no step needed before Frame and Time read
        // zero.
        player.Play();
        Assert.Equal((0L, 0.0), (player.Frame, player.Time));
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_and_reports_each_wrap()
    {
        // At 10 fps and 0.1 s per host frame, each step after the first moves exactly one video
        // frame.
        var (host, player) = Playing(new VideoClip("spin", 10, 5), frameTime: 0.1f, looping: true);
        using var _ = host;
        var frames = new List<long>();
        int wraps = 0;
        player.FrameChanged += (p, f) => frames.Add(f);
        player.LoopPointReached += p => wraps++;
        host.Step(13);
        // Thirteen steps give twelve changes. Showing frame 0 at the start raises no FrameChanged,
        // but wrapping back to 0 does, once per wrap.
        Assert.Equal(new long[] { 1, 2, 3, 4, 0, 1, 2, 3, 4, 0, 1, 2 }, frames);
        Assert.Equal(2, wraps);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void A_long_host_frame_moves_several_video_frames_in_one_event()
    {
        var (host, player) = Playing(new VideoClip("title", 30, 300), frameTime: 0.1f);
        using var _ = host;
        var frames = new List<long>();
        player.FrameChanged += (p, f) => frames.Add(f);
        host.Step(3);
        // Each 0.1 s step covers three video frames at 30 fps. The listener hears only of the
        // frame landed on, so frames 1, 2, 4 and 5 are not reported.
        Assert.Equal(new long[] { 3, 6 }, frames);
    }

    [Fact]
    public void Pause_holds_the_position_and_Stop_rewinds()
    {
        var (host, player) = Playing(new VideoClip("title", 60, 1000));
        using var _ = host;
        host.Step(11);
        Assert.Equal(10, player.Frame);
        player.Pause();
        host.Step(5);
        Assert.Equal(10, player.Frame);
        Assert.True(player.IsPaused);
        // Resumed between frames: each of the next five frames moves it on.
        player.Play();
        // Unlike a fresh start, resuming spends no step on showing the current frame: 10 + 5 = 15.
        host.Step(5);
        Assert.Equal(15, player.Frame);
        player.Stop();
        Assert.Equal((0L, 0.0, false), (player.Frame, player.Time, player.IsPlaying));
    }

    [Fact]
    public void Nothing_to_play_gives_a_warning_and_a_player_that_stands_still()
    {
        using var host = new HeadlessHost(new RuntimeOptions { Log = new Log { Output = TextWriter.Null } });
        var none = host.Runtime.CreateObject("none").AddComponent(new VideoPlayer());
        // A count of zero is accepted when the clip is built, unlike a negative one, and is only
        // reported once a player tries to use it.
        var empty = host.Runtime.CreateObject("empty").AddComponent(new VideoPlayer { Clip = new VideoClip("blank", 30, 0) });
        host.Step(10);
        Assert.False(none.IsPlaying);
        Assert.False(empty.IsPlaying);
        Assert.Equal(0.0, none.Time);
        Assert.True(host.Runtime.Log.Contains("VideoPlayer on 'none': no clip", LogLevel.Warning));
        Assert.True(host.Runtime.Log.Contains("\"blank\" has no frames", LogLevel.Warning));
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_clock()
    {
        var (host, player) = Playing(new VideoClip("title", 60, 100));
        using var _ = host;
        // The listener throws on every change, so the test also shows that the exception is logged
        // and does not come out of host.Step.
        player.FrameChanged += (p, f) => throw new InvalidOperationException("draw failed");
        host.Step(6);
        Assert.Equal(5, player.Frame);
        Assert.True(host.Runtime.Log.Contains("FrameChanged listener threw", LogLevel.Error));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-30, 10)]
    [InlineData(double.NaN, 10)]
    [InlineData(double.PositiveInfinity, 10)]
    [InlineData(30, -1)]
    public void A_clip_with_a_bad_rate_or_count_is_refused_when_built(double fps, long frames)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new VideoClip("bad", fps, frames));
    }

    [Fact]
    public void A_clip_of_a_length_rounds_to_whole_frames()
    {
        var clip = VideoClip.OfLength("title", 30, 6.0);
        Assert.Equal(180, clip.FrameCount);
        Assert.Equal(6.0, clip.Length);
        // A length that is not a number gives an empty clip here, where the constructor throws for
        // a rate that is not a number.
        Assert.Equal(0, VideoClip.OfLength("none", 30, double.NaN).FrameCount);
    }
}
