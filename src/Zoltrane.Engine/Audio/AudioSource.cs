namespace Zoltrane.Engine;

/// <summary>
/// Plays clips from a scene object. One main voice (<see cref="Clip"/>, restarted by <see cref="Play"/>,
/// looping if <see cref="Loop"/>) and any number of overlapping one-shots (<see cref="PlayOneShot"/>).
///
/// The engine keeps the playback state itself, on unscaled time, so <see cref="IsPlaying"/> and
/// <see cref="PlaybackTime"/> are the same with a sound device, without one, and in the headless host.
/// Freezing the game (time scale 0) does not pause sound: mute or pause sources explicitly.
///
/// <list type="bullet">
/// <item><see cref="IsPlaying"/> is true while the main voice or any one-shot of this source sounds and
/// the source is not paused (a source muted by volume 0 still plays).</item>
/// <item><see cref="Volume"/> and <see cref="Pitch"/> act on every voice of the source, one-shots included,
/// from the next mixed frame; <see cref="Loop"/> is read live, so clearing it lets the current pass end.</item>
/// <item><see cref="Stop"/> silences every voice of the source; disabling the source, deactivating or
/// destroying its object does too.</item>
/// <item>Setting a different <see cref="Clip"/> stops the main voice; one-shots go on.</item>
/// </list>
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const float MaxPitch = 4f;

    AudioClip? clip;
    float volume = 1f;
    float pitch = 1f;
    bool warnedNoClip;
    bool warnedInactive;

    internal Voice? MainVoice;
    /// <summary>Mixer block in which the main voice was last let go; a main voice started in the same block fades in over it (a crossfade).</summary>
    internal long MainReleasedBlock = -1;
    internal int OneShotCount;
    internal bool PausedFlag;

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes enabled and active (for scene music).</summary>
    public bool PlayOnCreate { get; set; }

    /// <summary>The main clip. Setting another clip stops the main voice.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            warnedNoClip = false;
            if (MainVoice != null) Runtime.Audio.StopVoice(MainVoice);
        }
    }

    /// <summary>0..1; out-of-range values are clamped and NaN counts as 0.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch together, 0..<see cref="MaxPitch"/>; 1 plays as recorded, 0 holds the voice still. NaN counts as 1.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaxPitch);
    }

    public const float MaxGain = 2f;

    float gain = 1f;
    float lowPassHz;

    /// <summary>
    /// A second level, 0..<see cref="MaxGain"/>, multiplied with <see cref="Volume"/>: for a behaviour
    /// that shapes the sound as it plays (an engine louder at high revs), so that <see cref="Volume"/>
    /// stays with whoever sets it from the settings or mutes it. NaN counts as 1.
    /// </summary>
    public float Gain
    {
        get => gain;
        set => gain = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaxGain);
    }

    /// <summary>
    /// Cut-off of a gentle (6 dB per octave) low-pass on every voice of the source, in Hz; 0, or
    /// anything from <see cref="LowPassOffHz"/> up, leaves the sound as it is. An engine off the throttle is darker.
    /// </summary>
    public float LowPassHz
    {
        get => lowPassHz;
        set => lowPassHz = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    public const float LowPassOffHz = 20000f;

    float pan;

    /// <summary>
    /// Where the source sits between the speakers, -1 (left only) to 1 (right only), 0 centred; a
    /// change ramps over the next mixed block. A mono device ignores it. NaN counts as 0.
    /// </summary>
    public float Pan
    {
        get => pan;
        set => pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    public bool Loop { get; set; }

    public bool IsPlaying => !PausedFlag && (MainVoice != null || OneShotCount > 0);

    public bool IsPaused => PausedFlag && (MainVoice != null || OneShotCount > 0);

    /// <summary>
    /// Seconds into the main clip (at pitch 1 a second of play is a second of clip); 0 when the main
    /// voice is not sounding. Setting it seeks the main voice, clamped to the clip.
    /// </summary>
    public float PlaybackTime
    {
        get => MainVoice == null ? 0f : (float)(MainVoice.Position / MainVoice.Clip.SampleRate);
        set
        {
            if (MainVoice == null || !float.IsFinite(value)) return;
            double pos = Math.Clamp((double)value * MainVoice.Clip.SampleRate, 0, MainVoice.Clip.SampleCount);
            MainVoice.Position = pos;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start (restarting it if it was sounding); clears a pause.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (clip == null || clip.SampleCount == 0)
        {
            if (!warnedNoClip) Log.Warning($"AudioSource on '{Name}': Play with {(clip == null ? "no clip" : $"empty clip '{clip.Name}'")}");
            warnedNoClip = true;
            return;
        }
        PausedFlag = false;
        Runtime.Audio.StartMain(this, clip);
    }

    /// <summary>
    /// Plays <paramref name="oneShot"/> once, over whatever this source already plays, at this source's
    /// volume × <paramref name="volumeScale"/> (0..1) and pitch. Leaves <see cref="Clip"/> alone.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (oneShot == null || oneShot.SampleCount == 0)
        {
            Log.Warning($"AudioSource on '{Name}': PlayOneShot with {(oneShot == null ? "no clip" : $"empty clip '{oneShot.Name}'")}");
            return;
        }
        PausedFlag = false;
        Runtime.Audio.StartOneShot(this, oneShot, float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f));
    }

    /// <summary>Stops the main voice and every one-shot of this source.</summary>
    public void Stop()
    {
        PausedFlag = false;
        if (GameObject != null) Runtime.Audio.StopSource(this);
    }

    /// <summary>Holds every voice of this source where it is; <see cref="IsPlaying"/> is false until <see cref="UnPause"/> or <see cref="Play"/>.</summary>
    public void Pause() => PausedFlag = true;

    public void UnPause() => PausedFlag = false;

    bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        if (!warnedInactive && !IsDestroyed)
            Log.Warning($"AudioSource on '{Name}': {what} ignored, the source is disabled or its object inactive");
        warnedInactive = true;
        return false;
    }

    protected internal override void OnEnabled()
    {
        warnedInactive = false;
        if (PlayOnCreate) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();
}
