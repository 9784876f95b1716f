namespace Zoltrane.Engine;

/// <summary>
/// One clip inside an <see cref="Animation"/> player: where it is in the clip, how fast and which way
/// it plays, what it does at the ends, and how much it counts in the blend.
/// </summary>
public sealed class AnimationState
{
    float speed = 1f;
    float time;
    float weight;

    internal float TargetWeight;
    /// <summary>Weight change per second towards <see cref="TargetWeight"/>; 0 when no fade runs.</summary>
    internal float FadeRate;
    internal int[]? CurveBindings;   // bound on first play; BoundCurveCount is -1 until then
    internal int BoundCurveCount = -1;

    internal AnimationState(AnimationClip clip, string name)
    {
        Clip = clip;
        Name = name;
        WrapMode = clip.WrapMode;
    }

    public AnimationClip Clip { get; }
    public string Name { get; }
    public float Length => Clip.Length;

    /// <summary>
    /// Playing: its time advances and it takes part in the blend. Setting it directly leaves the weight
    /// as it is (at weight 0 the state advances but shows nothing); the player's calls set both.
    /// </summary>
    public bool Enabled { get; set; }

    public bool IsPlaying => Enabled;

    public WrapMode WrapMode { get; set; }

    /// <summary>1 is the clip's own pace; negative plays backwards from the current time. Non-finite values read as 0.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>
    /// Seconds into the play cycle: 0..Length for Once and ClampForever, 0..Length (exclusive) for
    /// Loop, 0..2 × Length for PingPong (the second half plays backwards).
    /// </summary>
    public float Time
    {
        get => time;
        set => time = float.IsFinite(value) ? value : 0f;
    }

    public float NormalizedTime
    {
        get => Length > 0f ? time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>Share of the blend, 0 and up. Setting it directly ends a fade running on this state.</summary>
    public float Weight
    {
        get => weight;
        set
        {
            weight = float.IsFinite(value) && value > 0f ? value : 0f;
            TargetWeight = weight;
            FadeRate = 0f;
        }
    }

    internal void SetWeightRaw(float w) => weight = w;

    /// <summary>Where in the clip the pose is taken from at the current time.</summary>
    internal float SampleTime
    {
        get
        {
            float len = Length;
            if (len <= 0f) return 0f;
            if (WrapMode == WrapMode.PingPong) return time <= len ? time : 2f * len - time;
            return Math.Clamp(time, 0f, len);
        }
    }

    /// <summary>The time playing starts from in the current direction: the start forwards, the end backwards.</summary>
    internal void Rewind() => time = speed < 0f ? Length : 0f;

    /// <summary>Moves the time by <paramref name="dt"/> × speed; true when a Once state reached the end it was heading for.</summary>
    internal bool Advance(float dt)
    {
        float len = Length;
        time += dt * speed;
        switch (WrapMode)
        {
            case WrapMode.Loop:
                if (len <= 0f) { time = 0f; return false; }
                if (time >= len || time < 0f) time = Wrap(time, len);
                return false;
            case WrapMode.PingPong:
                if (len <= 0f) { time = 0f; return false; }
                if (time >= 2f * len || time < 0f) time = Wrap(time, 2f * len);
                return false;
            case WrapMode.ClampForever:
                time = Math.Clamp(time, 0f, len);
                return false;
            default:
                if (speed > 0f && time >= len) { time = len; return true; }
                if (speed < 0f && time <= 0f) { time = 0f; return true; }
                time = Math.Clamp(time, 0f, len);
                return false;
        }
    }

    static float Wrap(float t, float period)
    {
        t %= period;
        if (t < 0f) t += period;
        // Rounding can leave exactly the period; that is the start of the next cycle.
        return t >= period ? 0f : t;
    }

    public override string ToString() => $"{Name} t={time:0.###} w={weight:0.###}{(Enabled ? " playing" : "")}";
}
