/*
 * Checks what a game reads from an audio source (IsPlaying, IsPaused, PlaybackTime, the clamped
 * settings) while a host steps frames. A frame is 1/60 s, so a clip of s seconds at pitch p ends
 * on frame s × 60 / p, rounded up. Many tests step to one frame before the end, check that the
 * source still plays, then step once more, which catches an end that is early or late by one
 * frame. Most run with no device, since the state must not depend on one.
 */
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Audio;

/// <summary>Playback state as the game reads it, which must hold with no sound device at all.</summary>
public class AudioSourceTests
{
    /// <summary>
    /// With true the output goes to a recording device, with false there is no backend; the
    /// expected results are the same.
    /// </summary>
    static HeadlessHost HostWith(bool device) => AudioKit.Host(device ? new RecordingBackend() : null);

    [Theory]
    [InlineData(false, 1.0f, 1.0f, 60)]
    [InlineData(true, 1.0f, 1.0f, 60)]
    [InlineData(false, 1.0f, 2.0f, 30)]
    [InlineData(true, 1.0f, 1.5f, 40)]
    [InlineData(false, 0.5f, 0.5f, 60)]
    [InlineData(true, 0.01f, 1.0f, 1)]
    public void A_clip_plays_for_its_length_over_pitch(bool device, float seconds, float pitch, int frames)
    {
        using var host = HostWith(device);
        var src = AudioKit.Source(host, AudioKit.Constant(0.1f, seconds));
        src.Pitch = pitch;
        src.Play();
        Assert.True(src.IsPlaying);
        // For the 0.01 s clip this is Step(0): it must be playing right after Play, and end within
        // the first frame although it fills only 0.6 of it.
        host.Step(frames - 1);
        Assert.True(src.IsPlaying);
        host.Step();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);
    }

    [Fact]
    public void A_looping_clip_goes_on_and_its_time_wraps_until_loop_is_cleared()
    {
        using var host = HostWith(false);
        var src = AudioKit.Source(host, AudioKit.Constant(0.1f, 0.5f), loop: true);
        src.Play();
        host.Step(45); // 0.75 s into a 0.5 s loop
        Assert.True(src.IsPlaying);
        // The position is taken within the loop: 0.75 - 0.5 = 0.25 s.
        Assert.Equal(0.25f, src.PlaybackTime, 3);

        src.Loop = false; // the current pass ends, no cut
        // 0.25 s of the pass is left, which is 15 frames: 14 here and the last one below.
        host.Step(14);
        Assert.True(src.IsPlaying);
        host.Step(1);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Play_restarts_from_the_start_and_stop_ends_at_once()
    {
        using var host = HostWith(false);
        var src = AudioKit.Source(host, AudioKit.Constant(0.1f, 1f));
        src.Play();
        host.Step(30);
        Assert.Equal(0.5f, src.PlaybackTime, 3);
        src.Play();
        // Exactly 0, before any step: Play resets the position at once.
        Assert.Equal(0f, src.PlaybackTime);
        // Without the restart the clip would have ended 30 frames into this.
        host.Step(59);
        Assert.True(src.IsPlaying);

        src.Stop();
        // Read with no step in between. The mixer may still have a fade to render, but the game
        // sees the source as stopped straight away.
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.PlaybackTime);
    }

    [Fact]
    public void One_shots_overlap_count_as_playing_and_leave_the_main_clip_alone()
    {
        using var host = HostWith(false);
        var main = AudioKit.Constant(0.1f, 1f);
        var src = AudioKit.Source(host, main);
        var blip = AudioKit.Constant(0.2f, 0.25f);

        src.PlayOneShot(blip);
        src.PlayOneShot(blip);
        Assert.True(src.IsPlaying);
        Assert.Same(main, src.Clip);
        // The same clip twice makes two voices; the second one-shot does not replace the first.
        Assert.Equal(2, host.Runtime.Audio.VoiceCount);
        // 0.25 s is 15 frames, so both one-shots end here, and IsPlaying turns false because Play
        // was never called for the main clip.
        host.Step(15);
        Assert.False(src.IsPlaying);

        src.Play();
        src.PlayOneShot(blip);
        host.Step(15); // the one-shot is over, the main clip is not
        Assert.True(src.IsPlaying);
        Assert.Equal(1, host.Runtime.Audio.VoiceCount);

        src.PlayOneShot(blip);
        src.Stop(); // stops the one-shots as well
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on()
    {
        using var host = HostWith(false);
        var src = AudioKit.Source(host, AudioKit.Constant(0.1f, 1f));
        src.Play();
        host.Step(30);
        src.Pause();
        // A paused source does not count as playing, so game code that waits for the end of a
        // sound must look at IsPaused too.
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        // Two seconds, longer than the whole clip, so a position that crept on while paused would
        // show.
        host.Step(120);
        Assert.Equal(0.5f, src.PlaybackTime, 3);
        src.UnPause();
        // Half of the 60-frame clip is left: 29 frames and then the last.
        host.Step(29);
        Assert.True(src.IsPlaying);
        host.Step(1);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Sound_runs_on_unscaled_time_while_the_game_is_frozen()
    {
        using var host = HostWith(false);
        // Scaled time stands still from here on, so the 30 frames below can end the 0.5 s clip
        // only if audio counts real frame time.
        host.Runtime.Time.TimeScale = 0f;
        var src = AudioKit.Source(host, AudioKit.Constant(0.1f, 0.5f));
        src.Play();
        host.Step(30);
        Assert.False(src.IsPlaying);
    }

    public static TheoryData<string> WaysToSilenceASource => new() { "destroy source", "destroy object", "destroy parent", "disable source", "deactivate object" };

    [Theory]
    [MemberData(nameof(WaysToSilenceASource))]
    public void Removing_or_disabling_a_source_stops_its_voices(string how)
    {
        using var host = HostWith(true);
        var rt = host.Runtime;
        var parent = rt.CreateObject("parent");
        var go = rt.CreateObject("bike", parent.Transform);
        // The main voice loops and the one-shot lasts 2 s, while the test steps three frames in
        // all, so neither can end by itself and hide a missing stop.
        var src = go.AddComponent<AudioSource>(s => { s.Clip = AudioKit.Constant(0.1f, 2f); s.Loop = true; });
        src.Play();
        src.PlayOneShot(AudioKit.Constant(0.1f, 2f));
        host.Step();
        switch (how)
        {
            case "destroy source": rt.Destroy(src); break;
            case "destroy object": rt.Destroy(go); break;
            case "destroy parent": rt.Destroy(parent); break;
            case "disable source": src.Enabled = false; break;
            case "deactivate object": go.SetActive(false); break;
        }
        // The result is read after two more frames, not at once, so the removal and a fading block
        // have time to go through.
        host.Step(2);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, rt.Audio.VoiceCount);
    }

    [Fact]
    public void Play_on_create_starts_the_clip_when_the_source_wakes_and_again_when_reactivated()
    {
        using var host = HostWith(false);
        // Clip and flags are set inside the callback so that they are in place when the source
        // wakes; it must then be playing with no call to Play and no frame stepped.
        var src = host.Runtime.CreateObject("music").AddComponent<AudioSource>(s =>
        {
            s.Clip = AudioKit.Constant(0.1f, 1f);
            s.PlayOnCreate = true;
            s.Loop = true;
        });
        Assert.True(src.IsPlaying);
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        src.GameObject.SetActive(true);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Giving_a_playing_source_another_clip_stops_its_main_voice()
    {
        using var host = HostWith(false);
        var src = AudioKit.Source(host, AudioKit.Constant(0.1f, 1f));
        src.Play();
        // Same length and values but another object: a new instance is enough to stop the voice,
        // and the new clip does not start until Play is called.
        src.Clip = AudioKit.Constant(0.1f, 1f);
        Assert.False(src.IsPlaying);
        src.Play();
        Assert.True(src.IsPlaying);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Volume_is_clamped_to_0_1(float set, float expected)
    {
        using var host = HostWith(false);
        var src = AudioKit.Source(host, null);
        src.Volume = set;
        // The property gives back the clamped value, not the one set. NaN becomes 0 and so silent,
        // while infinity is treated as a large number and becomes 1.
        Assert.Equal(expected, src.Volume);
    }

    [Theory]
    [InlineData(1.25f, 1.25f)]
    [InlineData(-2f, 0f)]
    [InlineData(100f, AudioSource.MaxPitch)]
    [InlineData(float.NaN, 1f)]
    public void Pitch_is_clamped(float set, float expected)
    {
        using var host = HostWith(false);
        var src = AudioKit.Source(host, null);
        src.Pitch = set;
        // Negative pitch stops at 0, so a clip can't run backwards, and NaN falls back to normal
        // speed, unlike volume, where it gives 0.
        Assert.Equal(expected, src.Pitch);
    }

    [Fact]
    public void A_muted_source_still_plays_for_the_clip_length()
    {
        // A device is attached so that the voice goes through real output: silence there must not
        // shorten the 30 frames the clip lasts.
        using var host = HostWith(true);
        var src = AudioKit.Source(host, AudioKit.Constant(0.5f, 0.5f));
        src.Volume = 0f;
        src.Play();
        host.Step(29);
        Assert.True(src.IsPlaying);
        host.Step();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Playing_nothing_or_from_a_disabled_source_is_a_warning_not_a_crash()
    {
        using var host = HostWith(false);
        var log = host.Runtime.Log;
        var src = AudioKit.Source(host, null, name: "empty");
        src.Play();
        src.Play();
        src.PlayOneShot(null);
        Assert.False(src.IsPlaying);
        Assert.True(log.Contains("AudioSource on 'empty': Play with no clip", LogLevel.Warning));
        Assert.True(log.Contains("AudioSource on 'empty': PlayOneShot with no clip", LogLevel.Warning));
        // Counted before the second source below adds its own warning. Three calls give two lines,
        // since Play and PlayOneShot each warn once.
        Assert.Equal(2, log.Count(LogLevel.Warning)); // the repeated Play does not repeat its line

        var off = AudioKit.Source(host, AudioKit.Constant(0.1f, 1f), name: "off");
        // It has a clip, so being disabled is the only reason left for Play to be ignored.
        off.Enabled = false;
        off.Play();
        Assert.False(off.IsPlaying);
        Assert.True(log.Contains("AudioSource on 'off': Play ignored", LogLevel.Warning));
    }

    [Fact]
    public void Seeking_moves_the_main_voice_within_the_clip()
    {
        using var host = HostWith(false);
        var src = AudioKit.Source(host, AudioKit.Constant(0.1f, 1f));
        src.Play();
        // Skips to 0.25 s before the end, leaving 15 frames: 14 and then 1.
        src.PlaybackTime = 0.75f;
        host.Step(14);
        Assert.True(src.IsPlaying);
        host.Step(1);
        Assert.False(src.IsPlaying);
        src.Play();
        src.PlaybackTime = 5f; // past the end: clamped, so the clip ends on the next frame
        host.Step();
        Assert.False(src.IsPlaying);
    }
}
