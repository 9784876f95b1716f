using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>What a clip state does when its time reaches an end of the clip.</summary>
public enum WrapMode
{
    /// <summary>Plays to the end (or, backwards, to the start) and stops there; the pose stays where it ended.</summary>
    Once,
    Loop,
    /// <summary>Forwards, then backwards, then forwards again.</summary>
    PingPong,
    /// <summary>Holds the end pose and keeps playing, so a negative speed later plays it back from there.</summary>
    ClampForever,
}

/// <summary>The part of a transform a curve drives; all three are local to the parent.</summary>
public enum AnimatedProperty { Position, Rotation, Scale }

/// <summary>How a curve moves between two keys.</summary>
public enum Ease
{
    Linear,
    /// <summary>Eases out of each key and into the next (smoothstep on every segment).</summary>
    Smooth,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

/// <summary>
/// Keyframes of one property of one transform, addressed by a path of child names relative to the
/// animated object ("" is the object itself, "Arm/Hand" a grandchild). Position and scale keys
/// interpolate linearly (or eased); rotation keys are quaternions and interpolate by slerp, which
/// always takes the shorter way: keep consecutive keys less than 180 degrees apart.
/// </summary>
public sealed class ClipCurve
{
    readonly float[] times;
    readonly Vector3[]? vectors;        // a rotation curve has no vectors, a position or scale curve no rotations
    readonly Quaternion[]? rotations;

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public Ease Ease { get; }

    internal ClipCurve(string path, AnimatedProperty property, Ease ease, float[] times, Vector3[]? vectors, Quaternion[]? rotations)
    {
        Path = path;
        Property = property;
        Ease = ease;
        this.times = times;
        this.vectors = vectors;
        this.rotations = rotations;
    }

    public int KeyCount => times.Length;
    public float EndTime => times[^1];

    /// <summary>The position or scale at <paramref name="time"/>; before the first key the first value, after the last the last.</summary>
    public Vector3 SampleVector(float time)
    {
        if (vectors == null) return Property == AnimatedProperty.Scale ? Vector3.One : Vector3.Zero;
        int i = Segment(time, out float t);
        return t <= 0f ? vectors[i] : Vector3.Lerp(vectors[i], vectors[i + 1], t);
    }

    /// <summary>The rotation at <paramref name="time"/>, slerped between the keys around it.</summary>
    public Quaternion SampleRotation(float time)
    {
        if (rotations == null) return Quaternion.Identity;
        int i = Segment(time, out float t);
        return t <= 0f ? rotations[i] : Quaternion.Normalize(Quaternion.Slerp(rotations[i], rotations[i + 1], t));
    }

    /// <summary>The key at or before <paramref name="time"/> and the eased fraction of the way to the next one.</summary>
    int Segment(float time, out float t)
    {
        int last = times.Length - 1;
        if (last == 0 || !(time > times[0])) { t = 0f; return 0; }
        if (time >= times[last]) { t = 0f; return last; }
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        t = span > 0f ? (time - times[lo]) / span : 1f;
        t = Ease switch
        {
            Ease.Smooth => t * t * (3f - 2f * t),
            Ease.Step => 0f,
            _ => t,
        };
        return lo;
    }
}

/// <summary>
/// A named, reusable set of curves: data, built once in scene code and shared by any number of
/// players. Built fluently:
/// <code>new AnimationClip("Throttle", 0.4f).Rotate("Hand", (0f, Vector3.Zero), (0.4f, new Vector3(0, 0, -35)))</code>
/// Rotation keys given as Euler degrees use <see cref="Rotations.Euler(Vector3)"/> (z, then x, then y).
/// Faulty keys (not finite, out of order, none at all) are repaired or dropped and noted in
/// <see cref="Problems"/>; the player that receives the clip logs them.
/// </summary>
public sealed class AnimationClip
{
    readonly List<ClipCurve> curves = new();
    readonly List<string> problems = new();
    float length;
    readonly bool lengthGiven;

    public string Name { get; }

    /// <summary>What a state made from this clip starts with; each state may change its own.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    public IReadOnlyList<ClipCurve> Curves => curves;
    public IReadOnlyList<string> Problems => problems;

    /// <param name="length">Seconds; left out, it is the time of the last key of any curve.</param>
    public AnimationClip(string name, float length = float.NaN)
    {
        Name = string.IsNullOrEmpty(name) ? "clip" : name;
        if (string.IsNullOrEmpty(name)) problems.Add("clip has no name; called \"clip\"");
        if (float.IsNaN(length)) return;
        if (!float.IsFinite(length) || length < 0f)
        {
            problems.Add($"length {length} is not a duration; taken from the keys");
            return;
        }
        this.length = length;
        lengthGiven = true;
    }

    /// <summary>Seconds from start to end.</summary>
    public float Length => length;

    public AnimationClip Move(string path, params (float time, Vector3 position)[]? keys) => Move(path, Ease.Linear, keys);

    public AnimationClip Move(string path, Ease ease, params (float time, Vector3 position)[]? keys) =>
        AddVectorCurve(path, AnimatedProperty.Position, ease, keys);

    public AnimationClip Scale(string path, params (float time, Vector3 scale)[]? keys) => Scale(path, Ease.Linear, keys);

    public AnimationClip Scale(string path, Ease ease, params (float time, Vector3 scale)[]? keys) =>
        AddVectorCurve(path, AnimatedProperty.Scale, ease, keys);

    /// <summary>Rotation keys as Euler degrees.</summary>
    public AnimationClip Rotate(string path, params (float time, Vector3 eulerDegrees)[]? keys) => Rotate(path, Ease.Linear, keys);

    public AnimationClip Rotate(string path, Ease ease, params (float time, Vector3 eulerDegrees)[]? keys)
    {
        if (keys == null) return Rotate(path, ease, (ValueTuple<float, Quaternion>[]?)null);
        var converted = new (float, Quaternion)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var e = keys[i].eulerDegrees;
            // A non-finite angle would turn into a NaN quaternion; keep it recognisable for the check below.
            converted[i] = (keys[i].time, float.IsFinite(e.X) && float.IsFinite(e.Y) && float.IsFinite(e.Z)
                ? Rotations.Euler(e) : new Quaternion(float.NaN, 0, 0, 0));
        }
        return Rotate(path, ease, converted);
    }

    public AnimationClip Rotate(string path, params (float time, Quaternion rotation)[]? keys) => Rotate(path, Ease.Linear, keys);

    public AnimationClip Rotate(string path, Ease ease, params (float time, Quaternion rotation)[]? keys)
    {
        path ??= "";
        var times = new List<float>();
        var values = new List<Quaternion>();
        if (keys != null)
        {
            foreach (var (time, q) in keys)
            {
                bool finite = float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
                if (!float.IsFinite(time) || !finite || q.LengthSquared() < 1e-12f)
                {
                    problems.Add($"rotation of \"{path}\": dropped the key at {time} (not a finite rotation)");
                    continue;
                }
                times.Add(time);
                values.Add(Quaternion.Normalize(q));
            }
        }
        if (!Prepare(path, AnimatedProperty.Rotation, times, values)) return this;
        Add(new ClipCurve(path, AnimatedProperty.Rotation, ease, times.ToArray(), null, values.ToArray()));
        return this;
    }

    AnimationClip AddVectorCurve(string path, AnimatedProperty property, Ease ease, (float time, Vector3 value)[]? keys)
    {
        path ??= "";
        var times = new List<float>();
        var values = new List<Vector3>();
        if (keys != null)
        {
            foreach (var (time, v) in keys)
            {
                if (!float.IsFinite(time) || !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                {
                    problems.Add($"{Describe(property)} of \"{path}\": dropped the key at {time} (not finite)");
                    continue;
                }
                times.Add(time);
                values.Add(v);
            }
        }
        if (!Prepare(path, property, times, values)) return this;
        Add(new ClipCurve(path, property, ease, times.ToArray(), values.ToArray(), null));
        return this;
    }

    /// <summary>Puts keys in time order (noting it) and refuses a curve left without keys.</summary>
    bool Prepare<T>(string path, AnimatedProperty property, List<float> times, List<T> values)
    {
        if (times.Count == 0)
        {
            problems.Add($"{Describe(property)} of \"{path}\" has no usable keys; ignored");
            return false;
        }
        bool ordered = true;
        for (int i = 1; i < times.Count; i++)
            if (times[i] < times[i - 1]) { ordered = false; break; }
        if (!ordered)
        {
            problems.Add($"{Describe(property)} of \"{path}\": keys were out of time order; sorted");
            var order = new int[times.Count];
            for (int i = 0; i < order.Length; i++) order[i] = i;
            var t = times.ToArray();
            // Stable, so two keys at one time keep the order they were written in.
            Array.Sort(order, (a, b) => t[a] != t[b] ? t[a].CompareTo(t[b]) : a.CompareTo(b));
            var v = values.ToArray();
            for (int i = 0; i < order.Length; i++) { times[i] = t[order[i]]; values[i] = v[order[i]]; }
        }
        if (times[0] < 0f) problems.Add($"{Describe(property)} of \"{path}\" has keys before time 0; they are never reached");
        return true;
    }

    void Add(ClipCurve curve)
    {
        for (int i = 0; i < curves.Count; i++)
        {
            if (curves[i].Path == curve.Path && curves[i].Property == curve.Property)
            {
                problems.Add($"{Describe(curve.Property)} of \"{curve.Path}\" was given twice; the later curve is kept");
                curves[i] = curve;
                if (!lengthGiven) length = LastKeyTime();
                return;
            }
        }
        curves.Add(curve);
        if (!lengthGiven) length = MathF.Max(length, curve.EndTime);
    }

    float LastKeyTime()
    {
        float t = 0f;
        foreach (var c in curves) t = MathF.Max(t, c.EndTime);
        return t;
    }

    static string Describe(AnimatedProperty p) => p switch
    {
        AnimatedProperty.Position => "position",
        AnimatedProperty.Rotation => "rotation",
        _ => "scale",
    };

    /// <summary>
    /// Poses <paramref name="root"/> and its descendants as the clip stands at <paramref name="time"/>, at
    /// full weight; paths that name no child are skipped. For tools and previews: it resolves the paths
    /// on every call, so players use their own cached bindings instead.
    /// </summary>
    public void Apply(Transform root, float time)
    {
        if (root == null) return;
        foreach (var c in curves)
        {
            var t = c.Path.Length == 0 ? root : root.Find(c.Path);
            if (t == null) continue;
            switch (c.Property)
            {
                case AnimatedProperty.Position: t.LocalPosition = c.SampleVector(time); break;
                case AnimatedProperty.Rotation: t.LocalRotation = c.SampleRotation(time); break;
                default: t.LocalScale = c.SampleVector(time); break;
            }
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {curves.Count} curves)";
}
