/*
 * Checks the ring that carries samples from the game to the sound device, first in mono and then
 * in stereo. The tests write blocks of a constant level and read them back in requests of one
 * device period, so a gap, a step or a swapped channel shows up as a wrong value. Call order
 * matters: an empty request has to come before the first write, because samples written ahead of
 * it are dropped. Playback then waits until one period plus the current headroom is queued, and a
 * starved request widens that headroom.
 */
namespace Zoltrane.Desktop.Tests.Audio;

/// <summary>The queue to the sound device, played as the device would: requests of one period from the audio thread.</summary>
public class SampleRingTests
{
    const int Period = 512;

    static float[] Constant(int n, float v) => Enumerable.Repeat(v, n).ToArray();

    static float[] Request(SampleRing ring, int n = Period)
    {
        var out1 = new float[n];
        ring.Read(out1);
        return out1;
    }

    [Fact]
    public void Sound_starts_after_the_prime_ramped_in_from_silence()
    {
        var ring = new SampleRing();
        Assert.All(Request(ring), s => Assert.Equal(0f, s));   // the device's first request: nothing queued yet
        // Exactly the prime, one period plus the headroom, so the very next request must already
        // sound.
        ring.Write(Constant(Period + SampleRing.HeadroomFrames, 0.5f));
        var first = Request(ring);
        Assert.True(first[0] < 0.01f, $"the sound jumps in at {first[0]}");
        for (int i = 1; i < first.Length; i++) Assert.True(first[i] - first[i - 1] < 0.01f, $"step at {i}");
        // The ramp is complete at index RampFrames; with steps under 0.01, reaching 0.5 takes more
        // than 50 frames.
        Assert.Equal(0.5f, first[SampleRing.RampFrames], 5);
        Assert.All(Request(ring), s => Assert.Equal(0.5f, s, 5));
    }

    [Fact]
    public void An_underrun_ramps_the_sound_out_and_widens_the_headroom()
    {
        var ring = new SampleRing();
        Request(ring);
        ring.Write(Constant(Period + SampleRing.HeadroomFrames, 0.5f));
        // Drains the prime to its last frame. This works out only while HeadroomFrames is a
        // multiple of 512; a remainder would play together with the half block below and shift the
        // positions checked.
        for (int i = 0; i < (Period + SampleRing.HeadroomFrames) / Period; i++) Request(ring);
        ring.Write(Constant(Period / 2, 0.5f));   // the game stalled: half a request is all there is
        var starved = Request(ring);
        Assert.Equal(1, ring.Underruns);
        // The fade has to fit the 256 frames that exist: near zero at index 255, plain silence
        // from 256 on.
        Assert.True(starved[Period / 2 - 1] < 0.01f, "the sound breaks off with a step");
        for (int i = 1; i < Period / 2; i++) Assert.True(MathF.Abs(starved[i] - starved[i - 1]) < 0.01f, $"step at {i}");
        Assert.All(starved[(Period / 2)..], s => Assert.Equal(0f, s));
        Assert.Equal(SampleRing.HeadroomFrames + SampleRing.HeadroomStep, ring.Headroom);

        // Primed again to the wider target before anything is heard.
        ring.Write(Constant(Period + SampleRing.HeadroomFrames, 0.5f));
        // The queue is short of the new prime by exactly HeadroomStep, so nothing plays and
        // nothing is consumed.
        Assert.All(Request(ring), s => Assert.Equal(0f, s));
        ring.Write(Constant(SampleRing.HeadroomStep, 0.5f));
        Assert.True(Request(ring)[^1] > 0.49f);
    }

    [Fact]
    public void The_headroom_stops_growing_at_its_cap()
    {
        var ring = new SampleRing();
        Request(ring);
        for (int k = 0; k < 20; k++)
        {
            // Fills to the exact prime for this round's headroom. Anything less would keep the
            // ring silent with its queue untouched, and the loop below would not end.
            ring.Write(Constant(Period + ring.Headroom, 0.5f));
            while (ring.QueuedFrames >= Period) Request(ring);
            Request(ring);   // starved
        }
        Assert.Equal(SampleRing.MaxHeadroomFrames, ring.Headroom);
    }

    [Fact]
    public void Samples_written_before_the_device_asks_are_dropped()
    {
        var ring = new SampleRing();
        ring.Write(Constant(1000, 0.5f));
        Assert.Equal(0, ring.QueuedFrames);
        Assert.Equal(1000, ring.DroppedFrames);
    }
}

/// <summary>The same queue carrying stereo frames: limits count frames, and left and right never swap.</summary>
public class StereoSampleRingTests
{
    const int Period = 512;

    /// <summary>
    /// Interleaves the channels, left at even indexes and right at odd ones, so the array holds two
    /// floats per frame.
    /// </summary>
    static float[] Frames(int frames, float left, float right)
    {
        var s = new float[frames * 2];
        for (int i = 0; i < frames; i++) { s[2 * i] = left; s[2 * i + 1] = right; }
        return s;
    }

    static float[] Request(SampleRing ring, int frames = Period)
    {
        var o = new float[frames * 2];
        ring.Read(o);
        return o;
    }

    [Fact]
    public void Headroom_and_counts_are_in_frames_and_the_channels_stay_in_place()
    {
        var ring = new SampleRing(2);
        Request(ring);
        Assert.Equal(Period, ring.DevicePeriodFrames);
        Assert.Equal(SampleRing.HeadroomFrames, ring.Headroom);
        ring.Write(Frames(Period + SampleRing.HeadroomFrames - 1, 0.5f, -0.25f));
        Assert.All(Request(ring), s => Assert.Equal(0f, s));   // one frame short of the prime
        ring.Write(Frames(1, 0.5f, -0.25f));
        // The silent request took nothing: 511 + HeadroomFrames stayed queued, and the one extra
        // frame completes the prime.
        Assert.Equal(Period + SampleRing.HeadroomFrames, ring.QueuedFrames);
        var first = Request(ring);
        // The ramp in is per frame: both channels rise together.
        for (int i = 0; i < Period; i++) Assert.Equal(first[2 * i] * -0.5f, first[2 * i + 1], 5);
        var steady = Request(ring);
        for (int i = 0; i < Period; i++) { Assert.Equal(0.5f, steady[2 * i], 5); Assert.Equal(-0.25f, steady[2 * i + 1], 5); }
        Assert.Equal(SampleRing.HeadroomFrames - Period, ring.QueuedFrames);
    }

    [Fact]
    public void A_stereo_underrun_widens_the_headroom_by_frames_and_a_skip_keeps_frames_whole()
    {
        var ring = new SampleRing(2);
        Request(ring);
        ring.Write(Frames(Period + SampleRing.HeadroomFrames, 0.5f, -0.25f));
        for (int i = 0; i < (Period + SampleRing.HeadroomFrames) / Period; i++) Request(ring);
        ring.Write(Frames(Period / 2, 0.5f, -0.25f));
        Request(ring);
        Assert.Equal(1, ring.Underruns);
        Assert.Equal(SampleRing.HeadroomFrames + SampleRing.HeadroomStep, ring.Headroom);
        // Far too much queued at once: the oldest is skipped, whole frames only.
        ring.Write(Frames(6 * (Period + ring.Headroom), 0.5f, -0.25f));
        // Left unchecked because the sound ramps in again here; the next request is steady. Had
        // the skip dropped an odd number of samples, left would read -0.25 there and right 0.5.
        Request(ring);
        var after = Request(ring);
        for (int i = 0; i < Period; i++) { Assert.Equal(0.5f, after[2 * i], 5); Assert.Equal(-0.25f, after[2 * i + 1], 5); }
        Assert.True(ring.DroppedFrames > 0);
    }
}
