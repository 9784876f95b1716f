namespace Zoltrane.Engine;

/// <summary>
/// Where mixed sound goes: a host's sound device. Called on the main thread only, once per frame.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Opens the device for float samples at <paramref name="sampleRate"/>, <see cref="Channels"/> to a frame. False (or a throw) when there is none.</summary>
    bool Open(int sampleRate);

    /// <summary>
    /// Takes the next mixed samples (-1..1): one per frame for a mono device, left and right
    /// interleaved for a stereo one. The span is only valid during the call.
    /// </summary>
    void Submit(ReadOnlySpan<float> samples);

    /// <summary>1 (mono) or 2 (stereo: each source heard where its pan puts it). Read once, before <see cref="Open"/>.</summary>
    int Channels => 1;
}

/// <summary>
/// The runtime's sound: keeps every source's voices, advances them on unscaled time once per frame
/// (after the late ticks) and, when a device is open, mixes that frame's samples and hands them to it.
///
/// Without a backend (the headless host) or when the device cannot be opened, the same voices advance
/// by the same amounts without being mixed, so playback state never depends on the hardware. A device
/// that fails to open, or fails later, costs exactly one warning line and the game goes on silently.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const int OutputSampleRate = 44100;
    public const string NoDeviceWarning = "No audio device: the game runs silently.";
    /// <summary>Voices that can sound at once; past it, the oldest one-shot makes way for a new sound.</summary>
    public const int MaxVoices = AudioMixer.MaxVoices;

    readonly Runtime runtime;
    readonly AudioMixer mixer = new(OutputSampleRate);
    IAudioBackend? backend;
    readonly int channels = 1;
    float[] block = new float[OutputSampleRate / 3 + 64];
    double pendingFrames;
    float masterVolume = 1f;
    bool disposed;

    internal AudioSystem(Runtime runtime, IAudioBackend? backend)
    {
        this.runtime = runtime;
        if (backend == null)
        {
            runtime.Log.Debug("audio: no output device given; sound is tracked but not heard");
            return;
        }
        bool opened;
        try
        {
            channels = backend.Channels;
            if (channels is not (1 or 2))
            {
                runtime.Log.Warning($"audio: the device asks for {channels} channels; mixing mono");
                channels = 1;
            }
            if (channels == 2) block = new float[2 * block.Length];
            opened = backend.Open(OutputSampleRate);
        }
        catch (Exception e)
        {
            runtime.Log.Debug($"audio: opening the device threw {e.GetType().Name}: {e.Message}");
            opened = false;
        }
        if (opened)
        {
            this.backend = backend;
            runtime.Log.Debug($"audio: output open, {(channels == 2 ? "stereo" : "mono")} {OutputSampleRate} Hz");
            return;
        }
        channels = 1;
        runtime.Log.Warning(NoDeviceWarning);
        DisposeQuietly(backend);
    }

    /// <summary>True while mixed sound reaches a device.</summary>
    public bool HasOutput => backend != null;

    /// <summary>Scales the whole mix, 0..1 (NaN counts as 0).</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Silences the whole mix without touching <see cref="MasterVolume"/> or any source (the game sets
    /// it while its window is left); playback goes on, so nothing is out of step when it is cleared.
    /// </summary>
    public bool Muted { get; set; }

    /// <summary>Channels of the mix the device gets: 2 for a stereo device, else 1.</summary>
    public int Channels => channels;

    /// <summary>Voices currently held, including ones fading out after a stop.</summary>
    public int VoiceCount => mixer.VoiceCount;

    /// <summary>One-shots cut short so far because <see cref="MaxVoices"/> voices were sounding.</summary>
    public int StolenVoices => mixer.StolenVoices;

    internal AudioMixer Mixer => mixer;

    internal void StartMain(AudioSource source, AudioClip clip)
    {
        if (source.MainVoice != null) mixer.Release(source.MainVoice);
        Start(source, clip, false, 1f);
    }

    internal void StartOneShot(AudioSource source, AudioClip clip, float volumeScale) => Start(source, clip, true, volumeScale);

    void Start(AudioSource source, AudioClip clip, bool oneShot, float scale)
    {
        int stolen = mixer.StolenVoices;
        mixer.Start(source, clip, oneShot, scale);
        // Said once: a burst of one-shots would otherwise write a line (and garbage) every frame.
        if (stolen == 0 && mixer.StolenVoices > 0)
            runtime.Log.Debug($"audio: {MaxVoices} voices sounding; from now on the oldest one-shot makes way (first for '{clip.Name}')");
    }

    internal void StopVoice(Voice v) => mixer.Release(v);

    internal void StopSource(AudioSource source) => mixer.ReleaseAll(source);

    internal void Update(float unscaledDt)
    {
        if (disposed || !(unscaledDt > 0f)) return;
        pendingFrames += unscaledDt * (double)OutputSampleRate;
        int frames = (int)pendingFrames;
        pendingFrames -= frames;
        if (frames == 0) return;
        if (backend == null)
        {
            mixer.Advance(frames);
            return;
        }
        if (block.Length < frames * channels && frames <= OutputSampleRate) block = new float[frames * channels];
        while (frames > 0)
        {
            int n = Math.Min(frames, block.Length / channels);
            var span = block.AsSpan(0, n * channels);
            float gain = Muted ? 0f : masterVolume;
            if (channels == 2) mixer.RenderStereo(span, gain);
            else mixer.Render(span, gain);
            frames -= n;
            if (!TrySubmit(backend, span))
            {
                mixer.Advance(frames);
                return;
            }
        }
    }

    bool TrySubmit(IAudioBackend device, ReadOnlySpan<float> samples)
    {
        try
        {
            device.Submit(samples);
            return true;
        }
        catch (Exception e)
        {
            runtime.Log.Warning($"Audio output failed ({e.GetType().Name}: {e.Message}): the game runs silently.");
            DisposeQuietly(device);
            backend = null;
            return false;
        }
    }

    void DisposeQuietly(IAudioBackend b)
    {
        try { b.Dispose(); }
        catch (Exception e) { runtime.Log.Debug($"audio: closing the device threw {e.GetType().Name}: {e.Message}"); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        mixer.Clear();
        if (backend != null) DisposeQuietly(backend);
        backend = null;
    }
}
