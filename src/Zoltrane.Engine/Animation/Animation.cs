namespace Zoltrane.Engine;

/// <summary>
/// A player of named clips on one object and its children, each clip with its own
/// <see cref="AnimationState"/> (speed, wrap mode, time, weight).
///
/// Each late frame, with the scaled frame time (so time scale 0 freezes it): running fades move the
/// weights, playing states advance, and every transform a playing state animates gets the weighted
/// average of their samples, topped up with its rest pose (its pose when a clip first touched it)
/// where the weights sum to less than 1.
///
/// Stopping never snaps a pose back: a transform no playing state animates keeps the pose it was last
/// given. So a Once clip that reaches its end stops there and the object stays in the end pose, with
/// the state's time left at that end and its weight kept, so fading the same clip in again continues
/// from the pose on screen. <see cref="Stop(string)"/> also leaves the pose but rewinds the state.
///
/// A clip name that is not in the player logs one warning and the call does nothing.
/// </summary>
public sealed class Animation : Behaviour
{
    readonly List<AnimationState> states = new();
    readonly Dictionary<string, AnimationState> byName = new(StringComparer.Ordinal);
    HashSet<string>? reportedMissing;
    AnimationState? placeholder;
    PoseMixer? mixer;
    List<(string separator, string message)>? pendingWarnings;

    /// <summary>The clip <see cref="Play()"/> plays, and <see cref="PlayOnStart"/> starts; added to the player when set.</summary>
    public AnimationClip? Clip
    {
        get => defaultClip;
        set
        {
            defaultClip = value;
            if (value != null && GetState(value.Name) == null) AddClip(value);
        }
    }
    AnimationClip? defaultClip;

    public bool PlayOnStart { get; set; }

    public IReadOnlyList<AnimationState> States => states;
    public int ClipCount => states.Count;

    PoseMixer Mixer => mixer ??= new PoseMixer(this);

    /// <summary>
    /// Adds a clip under its own name (or <paramref name="name"/>) and returns its state. A clip already
    /// under that name is replaced. The clip's problems, if any, are logged here.
    /// </summary>
    public AnimationState? AddClip(AnimationClip? clip, string? name = null)
    {
        if (clip == null)
        {
            Warn("AddClip was given no clip");
            return null;
        }
        name ??= clip.Name;
        foreach (var p in clip.Problems) Warn($"clip \"{clip.Name}\": {p}", ", ");
        var state = new AnimationState(clip, name);
        if (byName.TryGetValue(name, out var old))
        {
            Warn($"a second clip named \"{name}\" replaces the first");
            states[states.IndexOf(old)] = state;
        }
        else states.Add(state);
        byName[name] = state;
        return state;
    }

    /// <summary>The state of a clip, or null when there is none by that name (no warning).</summary>
    public AnimationState? GetState(string name) =>
        name != null && byName.TryGetValue(name, out var s) ? s : null;

    /// <summary>
    /// The state of a clip. For a name the player does not have, one warning is logged and a detached
    /// stand-in is returned, so that setting its speed or wrap mode changes nothing and breaks nothing.
    /// </summary>
    public AnimationState this[string name] => GetState(name) ?? Missing(name);

    /// <summary>Plays the <see cref="Clip"/>; see <see cref="Play(string)"/>.</summary>
    public bool Play()
    {
        if (defaultClip == null)
        {
            Warn("Play() with no default clip");
            return false;
        }
        return Play(defaultClip.Name);
    }

    /// <summary>
    /// Plays one clip at full weight at once and stops all others. A clip that was not playing starts from
    /// its beginning (its end when its speed is negative); one already playing carries on from where it is.
    /// </summary>
    public bool Play(string name)
    {
        var state = Find(name);
        if (state == null) return false;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s == state) continue;
            s.Enabled = false;
            s.Weight = 0f;
        }
        if (!state.Enabled) state.Rewind();
        state.Enabled = true;
        state.Weight = 1f;
        return true;
    }

    /// <summary>
    /// Fades this clip in to full weight and every other clip out, over <paramref name="fadeLength"/>
    /// seconds of scaled time (each weight moves at 1 / <paramref name="fadeLength"/> per second, so calling
    /// this every frame neither restarts nor slows the fade). The clip keeps its current time. Zero or less
    /// switches at once.
    /// </summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var state = Find(name);
        if (state == null) return;
        float rate = float.IsFinite(fadeLength) && fadeLength > 0f ? 1f / fadeLength : 0f;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s == state) continue;
            // A stopped state's weight no longer shows on screen: clear it so it fades in from nothing later.
            if (!s.Enabled || rate == 0f) { s.Enabled = false; s.Weight = 0f; continue; }
            FadeTowards(s, 0f, rate);
        }
        state.Enabled = true;
        if (rate == 0f) state.Weight = 1f;
        else FadeTowards(state, 1f, rate);
    }

    /// <summary>Fades one clip towards <paramref name="targetWeight"/> without touching the others (layering).</summary>
    public void Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var state = Find(name);
        if (state == null) return;
        if (!float.IsFinite(targetWeight) || targetWeight < 0f) targetWeight = 0f;
        float rate = float.IsFinite(fadeLength) && fadeLength > 0f ? 1f / fadeLength : 0f;
        if (targetWeight > 0f) state.Enabled = true;
        if (rate == 0f)
        {
            state.Weight = targetWeight;
            if (targetWeight == 0f) state.Enabled = false;
        }
        else FadeTowards(state, targetWeight, rate);
    }

    static void FadeTowards(AnimationState s, float target, float rate)
    {
        s.TargetWeight = target;
        s.FadeRate = s.Weight == target ? 0f : rate;
    }

    /// <summary>Stops every clip where it is: poses stay, times rewind, weights clear.</summary>
    public void Stop()
    {
        for (int i = 0; i < states.Count; i++) StopState(states[i]);
    }

    public void Stop(string name)
    {
        var state = Find(name);
        if (state != null) StopState(state);
    }

    static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Weight = 0f;
        s.Time = 0f;
    }

    public bool IsPlaying(string name) => Find(name)?.Enabled ?? false;

    public bool IsPlayingAny
    {
        get
        {
            for (int i = 0; i < states.Count; i++)
                if (states[i].Enabled) return true;
            return false;
        }
    }

    /// <summary>Looks the animated children up again after the hierarchy under this object changed.</summary>
    public void Rebind()
    {
        Mixer.Rebind();
        for (int i = 0; i < states.Count; i++) states[i].BoundCurveCount = -1;
    }

    /// <summary>Applies the current times and weights to the transforms now, without advancing time or fades.</summary>
    public void Sample() => Evaluate(0f, advance: false);

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnLateFrame() => Evaluate(Time.DeltaTime, advance: true);

    void Evaluate(float dt, bool advance)
    {
        if (states.Count == 0) return;
        var mix = Mixer;
        mix.Begin();
        bool any = false;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled) continue;
            any = true;
            var curveBindings = s.CurveBindings;
            if (curveBindings == null || s.BoundCurveCount != s.Clip.Curves.Count)
            {
                curveBindings = s.CurveBindings = mix.BindClip(s.Clip);
                s.BoundCurveCount = s.Clip.Curves.Count;
            }
            bool fadedOut = false, finished = false;
            if (advance)
            {
                if (s.FadeRate > 0f)
                {
                    s.SetWeightRaw(Rotations.MoveTowards(s.Weight, s.TargetWeight, s.FadeRate * dt));
                    if (s.Weight == s.TargetWeight)
                    {
                        s.FadeRate = 0f;
                        fadedOut = s.TargetWeight <= 0f;
                    }
                }
                finished = s.Advance(dt);
            }
            mix.AddClip(s.Clip, curveBindings, s.SampleTime, s.Weight);
            // Stopping after the sample: the last pose of this frame is the end (or the rest, for a faded-out clip).
            if (finished || fadedOut) s.Enabled = false;
        }
        if (any) mix.Apply(ownsAllChannels: false);
    }

    AnimationState? Find(string name) => GetState(name) ?? ReportMissing(name);

    AnimationState? ReportMissing(string name)
    {
        reportedMissing ??= new HashSet<string>(StringComparer.Ordinal);
        if (reportedMissing.Add(name ?? ""))
        {
            var known = states.Count == 0 ? "none" : string.Join(", ", states.ConvertAll(s => s.Name));
            Warn($"no clip named \"{name}\" (clips: {known})");
        }
        return null;
    }

    /// <summary>Clips may be added before the player is attached (object initialisers); their lines wait for the log.</summary>
    void Warn(string message, string separator = ": ")
    {
        if (GameObject == null) (pendingWarnings ??= new()).Add((separator, message));
        else Log.Warning($"Animation on '{Name}'{separator}{message}");
    }

    protected internal override void OnAttached()
    {
        if (pendingWarnings == null) return;
        foreach (var (separator, message) in pendingWarnings) Warn(message, separator);
        pendingWarnings = null;
    }

    AnimationState Missing(string name)
    {
        ReportMissing(name);
        return placeholder ??= new AnimationState(new AnimationClip("missing", 0f), "missing");
    }
}
