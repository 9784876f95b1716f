using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zoltrane.Engine;

namespace Zoltrane.Desktop;

/// <summary>
/// The desktop sound device: one raylib audio stream (stereo, 32-bit float) fed from the engine's mixer
/// through a <see cref="SampleRing"/>: each frame's mixed samples go in on the main thread, and raylib's
/// audio thread takes what the device asks for through the stream's callback.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioBackend
{
    // The callback is a plain native function: it reaches the open output through this.
    static RaylibAudioOutput? current;

    readonly SampleRing ring = new(StereoChannels);
    const int StereoChannels = 2;

    /// <summary>Stereo: the traffic is heard on the side it passes.</summary>
    public int Channels => StereoChannels;
    bool deviceOpen;
    bool streamLoaded;
    AudioStream stream;

    /// <summary>Times the device asked for samples the game had not produced yet (each plays a moment of silence).</summary>
    public int Underruns => ring.Underruns;

    /// <summary>Samples skipped because the device had not started, the queue ran too far ahead of it, or they did not fit.</summary>
    public long DroppedFrames => ring.DroppedFrames;

    /// <summary>Samples queued and not yet taken by the device.</summary>
    public int QueuedFrames => ring.QueuedFrames;

    /// <summary>The largest single request the device has made, in samples (its period).</summary>
    public int DevicePeriodFrames => ring.DevicePeriodFrames;

    public bool Open(int sampleRate)
    {
        if (current != null) return false; // raylib has one device; a second output stays silent
        // Without a card, the sound libraries under raylib print a screenful of errors; the engine's
        // single warning line says all the player needs.
        using (NativeOutput.Silenced()) Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return false;
        deviceOpen = true;
        stream = Raylib.LoadAudioStream((uint)sampleRate, 32, StereoChannels);
        if (!Raylib.IsAudioStreamValid(stream)) return false;
        streamLoaded = true;
        current = this;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return true;
    }

    public void Submit(ReadOnlySpan<float> samples) => ring.Write(samples);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        // Raylib counts frames; a stereo frame is two floats.
        var output = new Span<float>(buffer, (int)frames * StereoChannels);
        try
        {
            var self = current;
            if (self == null) output.Clear();
            else self.ring.Read(output);
        }
        catch
        {
            // Nothing may escape into the native audio thread.
            output.Clear();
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
