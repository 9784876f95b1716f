namespace Zoltrane.Desktop;

/// <summary>
/// The queue between the game's mixer and the sound device: a single-producer, single-consumer ring
/// of sample frames (one sample each in mono, left and right interleaved in stereo) without locks (the main thread only calls <see cref="Write"/>, the device's audio
/// thread only <see cref="Read"/>).
///
/// The device takes what it asks for, so one that pulls large periods (75 ms through a PulseAudio
/// null sink) is served whole. The ring is primed to the largest request seen plus the headroom
/// before it is read. An underrun plays silence and primes again, the sound ramped out before the gap
/// and in after it (a step there is a click), and each underrun widens the headroom by
/// <see cref="HeadroomStep"/> up to <see cref="MaxHeadroomFrames"/>: a machine that stalls the game now
/// and then trades a little delay for sound without gaps. A ring that runs far ahead (the frame clock
/// and the device clock drifting apart) skips its oldest samples, so the delay stays bounded.
/// Every count and limit is in frames, whatever the channels, so stereo keeps the same delay and headroom.
/// </summary>
public sealed class SampleRing
{
    /// <summary>Samples first kept queued beyond one device request: a frame hitch of about 46 ms.</summary>
    public const int HeadroomFrames = 2048;
    public const int HeadroomStep = 1024;
    /// <summary>The most headroom underruns can add up to: about 190 ms.</summary>
    public const int MaxHeadroomFrames = 8192;
    /// <summary>Samples over which sound is faded in after a prime and out before an underrun: about 3 ms.</summary>
    public const int RampFrames = 128;

    const int CapacityFrames = 1 << 15;

    // Below, counts are in samples (frames × channels); only whole frames are ever written or read.
    readonly int channels;
    readonly int capacity;
    readonly int mask;
    readonly float[] ring;
    long written;   // advanced by the writer only
    long consumed;  // advanced by the reader only

    // Reader state.
    bool priming = true;
    int largestRequest;
    int headroom;
    int underruns;
    long skippedFrames;
    long overflowFrames;

    /// <param name="channels">Samples to a frame: 1 (mono) or 2 (stereo, interleaved).</param>
    public SampleRing(int channels = 1)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "1 or 2 channels");
        this.channels = channels;
        capacity = CapacityFrames * channels;
        mask = capacity - 1;
        ring = new float[capacity];
        headroom = HeadroomFrames * channels;
    }

    public int Channels => channels;

    /// <summary>Times the device asked for samples the game had not produced yet (each plays a moment of silence).</summary>
    public int Underruns => Volatile.Read(ref underruns);

    /// <summary>Samples skipped because the device had not started, the queue ran too far ahead of it, or they did not fit.</summary>
    public long DroppedFrames => (Volatile.Read(ref skippedFrames) + overflowFrames) / channels;

    /// <summary>Samples queued and not yet taken by the device.</summary>
    public int QueuedFrames => (int)(Volatile.Read(ref written) - Volatile.Read(ref consumed)) / channels;

    /// <summary>The largest single request the device has made, in samples (its period).</summary>
    public int DevicePeriodFrames => Volatile.Read(ref largestRequest) / channels;

    /// <summary>Samples the ring now keeps queued beyond one request.</summary>
    public int Headroom => Volatile.Read(ref headroom) / channels;

    /// <summary>Queues the game's next samples (main thread).</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        samples = samples[..(samples.Length - samples.Length % channels)];
        // Until the device first asks for sound (it can take a second to start) there is no one to
        // queue for: holding those samples would only make the first sounds heard stale.
        if (Volatile.Read(ref largestRequest) == 0)
        {
            overflowFrames += samples.Length;
            return;
        }
        long w = written;
        int space = capacity - (int)(w - Volatile.Read(ref consumed));
        if (samples.Length > space)
        {
            overflowFrames += samples.Length - space;
            samples = samples[..space];
        }
        int start = (int)(w & mask);
        int first = Math.Min(samples.Length, capacity - start);
        samples[..first].CopyTo(ring.AsSpan(start));
        samples[first..].CopyTo(ring);
        Volatile.Write(ref written, w + samples.Length);
    }

    /// <summary>Fills the device's request (audio thread): queued sound, or silence while priming.</summary>
    public void Read(Span<float> output)
    {
        int spare = output.Length % channels;
        if (spare != 0)
        {
            output[^spare..].Clear();
            output = output[..^spare];
        }
        int want = output.Length;
        if (want > largestRequest) Volatile.Write(ref largestRequest, want);
        long r = consumed;
        long available = Volatile.Read(ref written) - r;
        long target = largestRequest + headroom;
        bool wasPriming = priming;
        if (priming)
        {
            if (available < target)
            {
                output.Clear();
                return;
            }
            priming = false;
        }
        // Leaving a prime (the stream starting, or after an underrun) and running far ahead both land on
        // the target, so what is heard stays about one request plus the headroom behind the game.
        if (available > 2 * target + HeadroomFrames * channels || (wasPriming && available > target))
        {
            long skip = available - target;
            r += skip;
            available -= skip;
            Volatile.Write(ref skippedFrames, skippedFrames + skip);
        }
        int n = (int)Math.Min(want, available);
        int start = (int)(r & mask);
        int first = Math.Min(n, capacity - start);
        ring.AsSpan(start, first).CopyTo(output);
        ring.AsSpan(0, n - first).CopyTo(output[first..]);
        if (wasPriming) Ramp(output[..n], rising: true, channels);
        if (n < want)
        {
            Ramp(output[..n], rising: false, channels);
            output[n..].Clear();
            Volatile.Write(ref underruns, underruns + 1);
            Volatile.Write(ref headroom, Math.Min(MaxHeadroomFrames * channels, headroom + HeadroomStep * channels));
            priming = true;
        }
        Volatile.Write(ref consumed, r + n);
    }

    static void Ramp(Span<float> samples, bool rising, int channels)
    {
        int frames = samples.Length / channels;
        int n = Math.Min(RampFrames, frames);
        for (int i = 0; i < n; i++)
        {
            float g = (i + 1) / (float)(n + 1);
            int frame = rising ? i : frames - 1 - i;
            for (int c = 0; c < channels; c++) samples[frame * channels + c] *= g;
        }
    }
}
