namespace Zoltrane.Engine;

public enum AnimatorParameterKind { Bool, Float }

/// <summary>
/// A test on one animator parameter. A bool test is written as a tuple wherever a condition is
/// expected: <c>when: ("Dead", true)</c>.
/// </summary>
public readonly struct AnimatorCondition
{
    internal enum Test : byte { BoolEquals, Greater, Less }

    public string Parameter { get; }
    internal Test Kind { get; }
    internal bool BoolValue { get; }
    internal float Threshold { get; }

    AnimatorCondition(string parameter, Test kind, bool boolValue, float threshold)
    {
        Parameter = parameter;
        Kind = kind;
        BoolValue = boolValue;
        Threshold = threshold;
    }

    public static AnimatorCondition If(string parameter, bool value = true) => new(parameter, Test.BoolEquals, value, 0f);
    public static AnimatorCondition Greater(string parameter, float threshold) => new(parameter, Test.Greater, false, threshold);
    public static AnimatorCondition Less(string parameter, float threshold) => new(parameter, Test.Less, false, threshold);

    public static implicit operator AnimatorCondition((string parameter, bool value) test) => If(test.parameter, test.value);

    internal AnimatorParameterKind ParameterKind => Kind switch
    {
        Test.BoolEquals => AnimatorParameterKind.Bool,
        _ => AnimatorParameterKind.Float,
    };

    public override string ToString() => Kind switch
    {
        Test.BoolEquals => $"{Parameter} == {BoolValue}",
        Test.Greater => $"{Parameter} > {Threshold}",
        _ => $"{Parameter} < {Threshold}",
    };
}

/// <summary>One pose state of an <see cref="Animator"/>: a clip, or with no clip the rest pose.</summary>
public sealed class AnimatorState
{
    float speed = 1f;
    internal float Time;
    internal int Cycles;
    internal int[]? CurveBindings;
    internal int BoundCurveCount = -1;
    internal readonly List<AnimatorTransition> Outgoing = new();

    internal AnimatorState(string name, AnimationClip? clip, bool loop, float speed)
    {
        Name = name;
        Clip = clip;
        Loop = loop;
        Speed = speed;
    }

    public string Name { get; }

    /// <summary>Null for a state that holds every animated transform at its rest pose.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Loops the clip; otherwise it plays once and holds its last pose.</summary>
    public bool Loop { get; set; }

    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : 0f;
    }

    public float Length => Clip?.Length ?? 0f;

    internal void Enter()
    {
        Cycles = 0;
        Time = speed < 0f ? Length : 0f;
    }

    internal void Advance(float step)
    {
        float len = Length;
        float t = Time + step * speed;
        if (!Loop || len <= 0f)
        {
            Time = Math.Clamp(t, 0f, len);
            return;
        }
        while (t >= len) { t -= len; Cycles++; }
        while (t < 0f) { t += len; Cycles++; }
        Time = t;
    }

    /// <summary>Played through: to its end once (or, looping, one whole cycle).</summary>
    internal bool Finished => Loop && Length > 0f ? Cycles > 0 : speed >= 0f ? Time >= Length : Time <= 0f;

    public override string ToString() => Clip == null ? $"{Name} (rest pose)" : $"{Name} ({Clip.Name})";
}

internal sealed class AnimatorTransition
{
    public string? FromName;   // null: from any state
    public required string ToName;
    public required AnimatorCondition[] Conditions;
    public float Duration;
    // Both set when Resolve finds the states; only such valid transitions are ever tested or taken.
    public AnimatorState? To;
    public Animator.Parameter[] Parameters = Array.Empty<Animator.Parameter>();
    public bool Valid;

    public override string ToString() => $"{FromName ?? Animator.AnyState} -> {ToName}";
}

/// <summary>
/// Poses an object and its children from a small state graph: states holding clips (or the rest
/// pose), transitions between them taken when conditions on parameters hold, each blending over its
/// duration. Built in scene data:
/// <code>
/// animator.AddState("Ride");
/// animator.AddState("Dead", deadClip);
/// animator.AddTransition(Animator.AnyState, "Dead", when: ("Dead", true), duration: 0.2f);
/// </code>
/// Each late frame, with the scaled frame time × <see cref="Speed"/>: if no transition runs, the first
/// transition whose conditions hold starts (transitions from any state first, then the current
/// state's, each in the order added); the states advance; the pose is written. A transition with no
/// conditions waits for the current state's clip to play through. A running transition is finished
/// before another is considered. The animator owns the channels its clips animate: every one is
/// written every frame, at rest where the current state does not animate it.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The "from" name of a transition that may leave whatever state is current.</summary>
    public const string AnyState = "*";

    internal sealed class Parameter
    {
        public required string Name;
        public AnimatorParameterKind Kind;
        public bool Bool;
        public float Float;
    }

    readonly List<AnimatorState> states = new();
    readonly Dictionary<string, AnimatorState> byName = new(StringComparer.Ordinal);
    readonly List<AnimatorTransition> transitions = new();
    readonly List<AnimatorTransition> anyTransitions = new();
    readonly Dictionary<string, Parameter> parameters = new(StringComparer.Ordinal);
    HashSet<string>? reportedParameters, reportedStates;
    List<string>? pendingWarnings;
    PoseMixer? mixer;
    bool dirty;
    float speed = 1f;

    AnimatorState? current;
    AnimatorState? next;
    float transitionElapsed;
    float transitionDuration;

    /// <summary>The state entered first; the first state added when unset.</summary>
    public string? EntryState { get; set; }

    /// <summary>Multiplies the pace of every state and transition; 0 freezes the animator.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : 0f;
    }

    public IReadOnlyList<AnimatorState> States => states;

    public string? CurrentStateName => current?.Name ?? EntryOrFirst()?.Name;
    /// <summary>The state a running transition leads to, or null.</summary>
    public string? NextStateName => next?.Name;
    public bool IsInTransition => next != null;

    float Progress => transitionDuration > 0f ? Math.Clamp(transitionElapsed / transitionDuration, 0f, 1f) : 1f;

    PoseMixer Mixer => mixer ??= new PoseMixer(this);

    // ---- building ----------------------------------------------------------------------------

    /// <summary>Adds a state: a clip to play (once and hold, or looping), or with no clip the rest pose.</summary>
    public AnimatorState? AddState(string name, AnimationClip? clip = null, bool loop = false, float speed = 1f)
    {
        if (string.IsNullOrEmpty(name) || name == AnyState)
        {
            Warn($"a state needs a name other than \"{name}\"");
            return null;
        }
        if (byName.TryGetValue(name, out var existing))
        {
            Warn($"a second state named \"{name}\" is ignored");
            return existing;
        }
        if (clip != null)
            foreach (var p in clip.Problems) Warn($"clip \"{clip.Name}\": {p}");
        var state = new AnimatorState(name, clip, loop, speed);
        states.Add(state);
        byName[name] = state;
        dirty = true;
        return state;
    }

    public void AddTransition(string from, string to, AnimatorCondition when, float duration = 0.25f) =>
        AddTransition(from, to, duration, when);

    /// <summary>
    /// A transition taken when every condition holds; with none, when the <paramref name="from"/> state
    /// has played through. <paramref name="from"/> may be <see cref="AnyState"/> (which needs a condition).
    /// Parameters named in conditions are declared here if they are new.
    /// </summary>
    public void AddTransition(string from, string to, float duration, params AnimatorCondition[] conditions)
    {
        conditions ??= Array.Empty<AnimatorCondition>();
        bool fromAny = from == AnyState;
        if (fromAny && conditions.Length == 0)
        {
            Warn($"a transition from any state to \"{to}\" needs a condition; ignored");
            return;
        }
        if (from == to && !fromAny)
        {
            Warn($"a transition from \"{from}\" to itself is ignored");
            return;
        }
        foreach (var c in conditions)
        {
            if (string.IsNullOrEmpty(c.Parameter))
            {
                Warn($"transition {from} -> {to}: a condition names no parameter; ignored");
                return;
            }
            if (!parameters.TryGetValue(c.Parameter, out var p))
                parameters[c.Parameter] = new Parameter { Name = c.Parameter, Kind = c.ParameterKind };
            else if (p.Kind != c.ParameterKind)
                Warn($"transition {from} -> {to}: \"{c.Parameter}\" is a {p.Kind} parameter, tested as {c.ParameterKind}; the condition never holds");
        }
        var t = new AnimatorTransition
        {
            FromName = fromAny ? null : from,
            ToName = to,
            Conditions = conditions,
            Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f,
        };
        transitions.Add(t);
        dirty = true;
    }

    public void AddBool(string name, bool value = false) => Declare(name, AnimatorParameterKind.Bool).Bool = value;

    Parameter Declare(string name, AnimatorParameterKind kind)
    {
        name ??= "";
        if (parameters.TryGetValue(name, out var p))
        {
            if (p.Kind != kind) Warn($"parameter \"{name}\" is already a {p.Kind}; kept as it was");
            return p;
        }
        p = new Parameter { Name = name, Kind = kind };
        parameters[name] = p;
        return p;
    }

    public AnimatorState? GetState(string name) => name != null && byName.TryGetValue(name, out var s) ? s : null;

    // ---- parameters --------------------------------------------------------------------------

    public void SetBool(string name, bool value)
    {
        var p = Lookup(name, AnimatorParameterKind.Bool);
        if (p != null) p.Bool = value;
    }

    public bool GetBool(string name) => Lookup(name, AnimatorParameterKind.Bool)?.Bool ?? false;

    public void SetFloat(string name, float value)
    {
        var p = Lookup(name, AnimatorParameterKind.Float);
        if (p != null) p.Float = float.IsFinite(value) ? value : 0f;
    }

    public float GetFloat(string name) => Lookup(name, AnimatorParameterKind.Float)?.Float ?? 0f;

    Parameter? Lookup(string name, AnimatorParameterKind kind)
    {
        if (name != null && parameters.TryGetValue(name, out var p))
        {
            if (p.Kind == kind) return p;
            // Keyed by the bare name so a call repeated every frame builds no strings after the first warning.
            if (FirstReport(ref reportedParameters, name)) Warn($"parameter \"{name}\" is a {p.Kind}, not a {kind}; ignored");
            return null;
        }
        if (FirstReport(ref reportedParameters, name ?? "")) Warn($"no parameter named \"{name}\"; ignored");
        return null;
    }

    // ---- playing -----------------------------------------------------------------------------

    /// <summary>Switches to a state at once, from its start, ending any running transition.</summary>
    public void Play(string state)
    {
        var s = FindState(state);
        if (s == null) return;
        Prepare();
        next = null;
        current = s;
        s.Enter();
    }

    /// <summary>Blends to a state over <paramref name="duration"/>; a transition already running is finished first.</summary>
    public void CrossFade(string state, float duration = 0.25f)
    {
        var s = FindState(state);
        if (s == null) return;
        Prepare();
        if (next != null) { current = next; next = null; }
        if (s == current) return;
        Begin(s, float.IsFinite(duration) && duration > 0f ? duration : 0f);
    }

    /// <summary>Looks the animated children up again after the hierarchy under this object changed.</summary>
    public void Rebind()
    {
        Mixer.Rebind();
        foreach (var s in states) s.BoundCurveCount = -1;
        dirty = true;
    }

    protected internal override void OnStart() => Prepare();

    protected internal override void OnLateFrame()
    {
        Prepare();
        if (current == null) return;
        float step = Time.DeltaTime * speed;
        if (next == null) TakeTransition(current);
        current.Advance(step);
        if (next != null)
        {
            next.Advance(step);
            transitionElapsed += MathF.Abs(step);
            if (Progress >= 1f) { current = next; next = null; }
        }
        var mix = Mixer;
        mix.Begin();
        if (next == null) Add(mix, current, 1f);
        else
        {
            float f = Progress;
            Add(mix, current, 1f - f);
            Add(mix, next, f);
        }
        mix.Apply(ownsAllChannels: true);
    }

    static void Add(PoseMixer mix, AnimatorState s, float weight)
    {
        if (s.Clip == null || s.CurveBindings == null) return;
        float len = s.Length;
        mix.AddClip(s.Clip, s.CurveBindings, len > 0f ? Math.Clamp(s.Time, 0f, len) : 0f, weight);
    }

    /// <summary>Binds new clips, resolves new transitions and enters the entry state, once per change.</summary>
    void Prepare()
    {
        if ((!dirty && current != null) || GameObject == null) return;
        dirty = false;
        var mix = Mixer;
        foreach (var s in states)
        {
            if (s.Clip == null || s.BoundCurveCount == s.Clip.Curves.Count) continue;
            s.CurveBindings = mix.BindClip(s.Clip);
            s.BoundCurveCount = s.Clip.Curves.Count;
        }
        anyTransitions.Clear();
        foreach (var s in states) s.Outgoing.Clear();
        foreach (var t in transitions) Resolve(t);
        if (current == null)
        {
            current = EntryOrFirst();
            current?.Enter();
        }
    }

    void Resolve(AnimatorTransition t)
    {
        t.Valid = false;
        t.To = GetState(t.ToName);
        var from = t.FromName == null ? null : GetState(t.FromName);
        if (t.To == null || (t.FromName != null && from == null))
        {
            string missing = t.To == null ? t.ToName : t.FromName!;
            if (FirstReport(ref reportedStates, missing)) Warn($"transition {t}: no state named \"{missing}\"; ignored");
            return;
        }
        t.Parameters = new Parameter[t.Conditions.Length];
        for (int i = 0; i < t.Conditions.Length; i++) t.Parameters[i] = parameters[t.Conditions[i].Parameter];
        t.Valid = true;
        if (from == null) anyTransitions.Add(t);
        else from.Outgoing.Add(t);
    }

    AnimatorState? EntryOrFirst()
    {
        if (EntryState != null)
        {
            var s = GetState(EntryState);
            if (s != null) return s;
            if (FirstReport(ref reportedStates, EntryState)) Warn($"no entry state named \"{EntryState}\"; starting in the first state");
        }
        return states.Count > 0 ? states[0] : null;
    }

    void TakeTransition(AnimatorState from)
    {
        for (int i = 0; i < anyTransitions.Count; i++)
        {
            var t = anyTransitions[i];
            if (t.To != from && Holds(t, from)) { Take(t); return; }
        }
        var outgoing = from.Outgoing;
        for (int i = 0; i < outgoing.Count; i++)
            if (Holds(outgoing[i], from)) { Take(outgoing[i]); return; }
    }

    bool Holds(AnimatorTransition t, AnimatorState from)
    {
        var conditions = t.Conditions;
        if (conditions.Length == 0) return from.Finished;
        for (int i = 0; i < conditions.Length; i++)
        {
            var p = t.Parameters[i];
            var c = conditions[i];
            if (p.Kind != c.ParameterKind) return false;
            bool ok = c.Kind switch
            {
                AnimatorCondition.Test.BoolEquals => p.Bool == c.BoolValue,
                AnimatorCondition.Test.Greater => p.Float > c.Threshold,
                _ => p.Float < c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Take(AnimatorTransition t)
    {
        Begin(t.To!, t.Duration);
    }

    void Begin(AnimatorState to, float duration)
    {
        to.Enter();
        if (duration <= 0f)
        {
            current = to;
            next = null;
            return;
        }
        next = to;
        transitionElapsed = 0f;
        transitionDuration = duration;
    }

    AnimatorState? FindState(string name)
    {
        var s = GetState(name);
        if (s == null && FirstReport(ref reportedStates, name ?? "")) Warn($"no state named \"{name}\"; ignored");
        return s;
    }

    /// <summary>States may be added before the animator is attached (object initialisers); their lines wait for the log.</summary>
    void Warn(string message)
    {
        if (GameObject == null) (pendingWarnings ??= new()).Add(message);
        else Log.Warning($"Animator on '{Name}': {message}");
    }

    protected internal override void OnAttached()
    {
        if (pendingWarnings == null) return;
        foreach (var message in pendingWarnings) Warn(message);
        pendingWarnings = null;
    }

    static bool FirstReport(ref HashSet<string>? reported, string key)
    {
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        return reported.Add(key);
    }
}
