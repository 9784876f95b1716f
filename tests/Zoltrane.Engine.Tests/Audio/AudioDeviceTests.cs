/*
 * Runs a headless host against a recording device, a broken one or none, and checks both the
 * submitted samples and the playback state the game sees. Frames last 1/60 s unless FrameTime is
 * changed, which is 735 samples at the output rate, so expected sample counts and clip ends follow
 * from the number of steps. Losing the device must cost a single warning and leave clip timing
 * unchanged.
 */
namespace Zoltrane.Engine.Tests.Audio;

/// <summary>What reaches the device, and how the game carries on without one.</summary>
public class AudioDeviceTests
{
    public static TheoryData<string> BrokenDevices => new() { "refuses", "throws" };

    [Theory]
    [MemberData(nameof(BrokenDevices))]
    public void A_device_that_cannot_open_costs_one_warning_and_playback_state_goes_on(string how)
    {
        var log = new Log { Output = TextWriter.Null };
        // "refuses" makes Open return false, "throws" makes it raise an exception; both must end
        // in the same state.
        var device = new RecordingBackend { OpenResult = how != "refuses", ThrowOnOpen = how == "throws" };
        using var host = AudioKit.Host(device, log);
        var src = AudioKit.Source(host, AudioKit.Constant(0.5f, 0.5f));
        src.Play();
        src.PlayOneShot(AudioKit.Constant(0.5f, 0.25f));
        // The 0.5 s clip lasts 30 frames, so it still plays after 29; the one-shot was over after
        // 15 and can't be what keeps IsPlaying true.
        host.Step(29);
        Assert.True(src.IsPlaying);
        host.Step(1);
        Assert.False(src.IsPlaying);

        Assert.False(host.Runtime.Audio.HasOutput);
        Assert.True(device.Disposed);
        Assert.Empty(device.Samples);
        var warnings = log.Recent().Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        // Comparing the whole list, not searching it, also fails on a second warning or an error.
        Assert.Equal(new[] { AudioSystem.NoDeviceWarning }, warnings);
    }

    [Fact]
    public void No_device_at_all_is_silent_without_a_warning()
    {
        var log = new Log { Output = TextWriter.Null };
        using var host = AudioKit.Host(null, log);
        AudioKit.Source(host, AudioKit.Constant(0.5f, 0.5f)).Play();
        host.Step(10);
        Assert.Equal(0, log.Count(LogLevel.Warning));
        Assert.False(host.Runtime.Audio.HasOutput);
    }

    [Fact]
    public void A_device_failing_mid_run_warns_once_and_the_run_goes_on_silently()
    {
        var log = new Log { Output = TextWriter.Null };
        // The backend compares the count before raising it, so 5 makes the sixth submit throw,
        // before it records anything. That leaves five blocks of 735 samples.
        var device = new RecordingBackend { FailOnSubmit = 5 };
        using var host = AudioKit.Host(device, log);
        var src = AudioKit.Source(host, AudioKit.Constant(0.5f, 1f));
        src.Play();
        host.Step(59);
        Assert.True(src.IsPlaying);
        host.Step(1);
        Assert.False(src.IsPlaying);
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.True(log.Contains("Audio output failed (IOException: device unplugged)", LogLevel.Warning));
        Assert.False(host.Runtime.Audio.HasOutput);
        Assert.Equal(5 * 735, device.Samples.Count);
    }

    [Fact]
    public void Each_frame_submits_its_own_duration_of_samples_at_the_output_rate()
    {
        var device = new RecordingBackend();
        using var host = AudioKit.Host(device);
        // One second at 144 frames per second, then one at 30. A frame of 1/144 s is 306.25
        // samples, so the fraction must carry over between frames: dropping it would lose 36
        // samples in the first second.
        host.FrameTime = 1f / 144f;
        host.Step(144);
        host.FrameTime = 1f / 30f;
        host.Step(30);
        Assert.Equal(AudioSystem.OutputSampleRate, device.OpenedRate);
        Assert.InRange(device.Samples.Count, 2 * AudioSystem.OutputSampleRate - 1, 2 * AudioSystem.OutputSampleRate + 1);
    }

    [Fact]
    public void The_device_hears_the_clip_from_the_frame_it_was_played_and_silence_after_it()
    {
        var device = new RecordingBackend();
        using var host = AudioKit.Host(device);
        host.Step(2);
        var src = AudioKit.Source(host, AudioKit.Constant(0.5f, 0.1f));
        src.Play();
        host.Step(10);
        // Two silent frames fill 0 to 1469 and the 4410 clip samples 1470 to 5879. Index 5879,
        // where the clip ends, is left unchecked; silence is required from 5880.
        var s = device.Samples;
        Assert.All(s.Take(2 * 735), x => Assert.Equal(0f, x));
        Assert.All(s.Skip(2 * 735).Take(4410 - 1), x => Assert.Equal(0.5f, x, 5));
        Assert.All(s.Skip(2 * 735 + 4410), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void The_device_is_closed_with_the_runtime()
    {
        var device = new RecordingBackend();
        var host = AudioKit.Host(device);
        AudioKit.Source(host, AudioKit.Constant(0.5f, 1f)).Play();
        // Disposed by hand, not by a using, because the checks come afterwards. The 1 s clip has
        // not played a single frame, so the voice count reaches 0 through the disposal alone.
        host.Dispose();
        Assert.True(device.Disposed);
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);
    }
}
