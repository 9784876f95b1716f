using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Bike;

/// <summary>
/// The air the rider rides into: a wind loop on its own source, from the gate on, that rises with the
/// measured speed, in level (<see cref="LevelAt"/>), brightness and a little in pitch, from a breath at
/// <see cref="FromSpeed"/> to a roar at <see cref="FullSpeed"/>. It follows the effects volume, and
/// fades out over <see cref="FadeSeconds"/> of real time while the game is frozen (pause, results) and
/// once the rider has crashed.
/// </summary>
public sealed class WindRush : Behaviour
{
    public const float FromSpeed = 40f;
    public const float FullSpeed = 300f;
    public const float FadeSeconds = 0.3f;

    /// <summary>The loop's gain at <see cref="FullSpeed"/>: some 6 dB under the engine at 280 in a recorded ride, which stays the rider's main sound.</summary>
    public float fullGain = 1f;
    /// <summary>How quickly the sound follows the speed, per second.</summary>
    public float response = 4f;

    public AudioClip? clip;

    PlayerController? bike;
    AudioSource? source;
    float level;
    float fade;
    float felt;

    /// <summary>The loop's source, made on the first frame.</summary>
    public AudioSource? Source => source;
    /// <summary>The level the loop now plays at before the fades and the volume, 0..<see cref="fullGain"/>.</summary>
    public float Level => level;
    /// <summary>The speed the sound follows: the measured one, eased.</summary>
    public float FeltSpeed => felt;

    /// <summary>The share of the full level at a measured speed, 0..1: it swells faster than the speed.</summary>
    public static float LevelAt(float speed)
    {
        float t = Progress(speed);
        return MathF.Pow(t, 1.4f);
    }

    /// <summary>Cut-off of the source's low-pass at a measured speed: dull at a crawl, bright at full speed.</summary>
    public static float BrightnessAt(float speed) => 500f + 9500f * MathF.Pow(Progress(speed), 1.3f);

    public static float PitchAt(float speed) => 0.85f + 0.4f * Progress(speed);

    static float Progress(float speed) =>
        float.IsFinite(speed) ? Rotations.Clamp01((speed - FromSpeed) / (FullSpeed - FromSpeed)) : 0f;

    protected override void OnStart()
    {
        bike = GetComponent<PlayerController>();
        source = GameObject.AddComponent<AudioSource>(s => { s.Clip = clip; s.Loop = true; s.Gain = 0f; });
    }

    protected override void OnFrame()
    {
        if (bike == null || source == null || clip == null || !bike.GameStart) return;
        bool live = bike.Enabled && Time.TimeScale > 0f;
        fade = Rotations.Clamp01(fade + (live ? 1f : -1f) * Time.UnscaledDeltaTime / FadeSeconds);
        if (fade <= 0f)
        {
            if (source.IsPlaying) source.Stop();
            return;
        }
        // The measure of one physics step swings a few percent between frames: eased, the pitch and the
        // brightness do not warble at the frame rate. Frozen, both hold; the fade takes the sound away.
        float measured = MathF.Abs(bike.Player_currentSpeed);
        if (float.IsFinite(measured)) felt = Smoothing.Toward(felt, measured, response, Time.DeltaTime);
        float speed = felt;
        level = Smoothing.Toward(level, fullGain * LevelAt(speed), response, Time.DeltaTime);
        source.Volume = Settings.GetFloat(SettingsKeys.SoundManager);
        source.Gain = level * fade;
        source.LowPassHz = BrightnessAt(speed);
        source.Pitch = PitchAt(speed);
        if (!source.IsPlaying) source.Play();
    }
}
