using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zoltrane.Engine;

namespace Zoltrane.Desktop;

/// <summary>
/// The desktop sound device: one raylib audio stream (mono, 32-bit float) fed from the engine's mixer.
///
/// Each frame's mixed samples go into a single-producer, single-consumer ring (no locks: the main
/// thread only writes it, raylib's audio thread only reads it). The audio thread takes what the device
/// asks for through the stream's callback, so a device that pulls large periods (75 ms through a
/// PulseAudio null sink) is served whole instead of through two fixed sub-buffers that it empties at once.
/// The ring is primed to the largest request seen plus <see cref="HeadroomFrames"/> before it is read; an
/// underrun plays silence and primes again, the sound ramped out before the gap and in after it; a
/// ring that runs far ahead (the frame clock and the device clock drifting apart) skips its oldest
/// samples, so the delay stays bounded.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioBackend
{
    /// <summary>Samples kept queued beyond one device request: carries the sound over a frame hitch of about 46 ms.</summary>
    public const int HeadroomFrames = 2048;

    const int Capacity = 1 << 15;
    const int Mask = Capacity - 1;

    // The callback is a plain native function: it reaches the open output through this.
    static RaylibAudioOutput current;

    readonly float[] ring = new float[Capacity];
    long written;   // advanced by the main thread only
    long consumed;  // advanced by the audio thread only
    bool deviceOpen;
    bool streamLoaded;
    AudioStream stream;

    // Audio-thread state.
    bool priming = true;
    int largestRequest;
    int underruns;
    long skippedFrames;
    long overflowFrames;

    /// <summary>Times the device asked for samples the game had not produced yet (each plays a moment of silence).</summary>
    public int Underruns => Volatile.Read(ref underruns);

    /// <summary>Samples skipped because the device had not started, the queue ran too far ahead of it, or they did not fit.</summary>
    public long DroppedFrames => Volatile.Read(ref skippedFrames) + overflowFrames;

    /// <summary>Samples queued and not yet taken by the device.</summary>
    public int QueuedFrames => (int)(Volatile.Read(ref written) - Volatile.Read(ref consumed));

    /// <summary>The largest single request the device has made, in samples (its period).</summary>
    public int DevicePeriodFrames => Volatile.Read(ref largestRequest);

    public bool Open(int sampleRate)
    {
        if (current != null) return false; // raylib has one device; a second output stays silent
        // Without a card, the sound libraries under raylib print a screenful of errors; the engine's
        // single warning line says all the player needs.
        using (NativeOutput.Silenced()) Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return false;
        deviceOpen = true;
        stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream)) return false;
        streamLoaded = true;
        current = this;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return true;
    }

    public void Submit(ReadOnlySpan<float> samples)
    {
        // Until the device first asks for sound (it can take a second to start) there is no one to
        // queue for: holding those samples would only make the first sounds heard stale.
        if (Volatile.Read(ref largestRequest) == 0)
        {
            overflowFrames += samples.Length;
            return;
        }
        long w = written;
        int space = Capacity - (int)(w - Volatile.Read(ref consumed));
        if (samples.Length > space)
        {
            overflowFrames += samples.Length - space;
            samples = samples[..space];
        }
        int start = (int)(w & Mask);
        int first = Math.Min(samples.Length, Capacity - start);
        samples[..first].CopyTo(ring.AsSpan(start));
        samples[first..].CopyTo(ring);
        Volatile.Write(ref written, w + samples.Length);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            var self = current;
            if (self == null) output.Clear();
            else self.Read(output);
        }
        catch
        {
            // Nothing may escape into the native audio thread.
            output.Clear();
        }
    }

    void Read(Span<float> output)
    {
        int want = output.Length;
        if (want > largestRequest) Volatile.Write(ref largestRequest, want);
        long r = consumed;
        long available = Volatile.Read(ref written) - r;
        long target = largestRequest + HeadroomFrames;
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
        if (available > 2 * target + HeadroomFrames || (wasPriming && available > target))
        {
            long skip = available - target;
            r += skip;
            available -= skip;
            Volatile.Write(ref skippedFrames, skippedFrames + skip);
        }
        int n = (int)Math.Min(want, available);
        int start = (int)(r & Mask);
        int first = Math.Min(n, Capacity - start);
        ring.AsSpan(start, first).CopyTo(output);
        ring.AsSpan(0, n - first).CopyTo(output[first..]);
        // Sound that starts out of silence, or breaks off into it, is ramped: a step there is a click.
        if (wasPriming) Ramp(output[..n], rising: true);
        if (n < want)
        {
            Ramp(output[..n], rising: false);
            output[n..].Clear();
            Volatile.Write(ref underruns, underruns + 1);
            priming = true;
        }
        Volatile.Write(ref consumed, r + n);
    }

    /// <summary>Samples over which sound is faded in after a prime and out before an underrun: about 3 ms.</summary>
    public const int RampFrames = 128;

    static void Ramp(Span<float> samples, bool rising)
    {
        int n = Math.Min(RampFrames, samples.Length);
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            float g = (i + 1) / (float)(n + 1);
            if (rising) samples[i] *= g;
            else samples[samples.Length - 1 - i] *= g;
        }
    }

    public void Dispose()
    {
        if (streamLoaded)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            streamLoaded = false;
        }
        if (current == this) current = null;
        if (deviceOpen)
        {
            Raylib.CloseAudioDevice();
            deviceOpen = false;
        }
    }

    /// <summary>Points the process's stdout and stderr at /dev/null for a moment (Linux and macOS; elsewhere it does nothing).</summary>
    static class NativeOutput
    {
        [DllImport("libc", EntryPoint = "dup")] static extern int Dup(int fd);
        [DllImport("libc", EntryPoint = "dup2")] static extern int Dup2(int from, int to);
        [DllImport("libc", EntryPoint = "open")] static extern int OpenFile([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
        [DllImport("libc", EntryPoint = "close")] static extern int Close(int fd);
        [DllImport("libc", EntryPoint = "fflush")] static extern int FlushAll(IntPtr stream);

        public static Restore Silenced()
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return default;
            try
            {
                Console.Out.Flush();
                Console.Error.Flush();
                FlushAll(IntPtr.Zero);
                int devNull = OpenFile("/dev/null", 1); // O_WRONLY
                if (devNull < 0) return default;
                int savedOut = Dup(1), savedErr = Dup(2);
                Dup2(devNull, 1);
                Dup2(devNull, 2);
                Close(devNull);
                return new Restore(savedOut, savedErr);
            }
            catch (Exception)
            {
                return default; // no libc to call: the noise is printed, nothing worse
            }
        }

        public readonly struct Restore(int savedOut, int savedErr) : IDisposable
        {
            public void Dispose()
            {
                if (savedOut <= 0 && savedErr <= 0) return;
                FlushAll(IntPtr.Zero);
                if (savedOut > 0) { Dup2(savedOut, 1); Close(savedOut); }
                if (savedErr > 0) { Dup2(savedErr, 2); Close(savedErr); }
            }
        }
    }
}
