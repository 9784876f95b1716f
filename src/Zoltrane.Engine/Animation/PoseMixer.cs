using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// Blends weighted clip samples into the transforms under one animated object. Each transform is
/// bound once by its path and remembers its rest pose (its local pose when first bound). Per frame:
/// <see cref="Begin"/>, any number of <c>Add</c> calls, then <see cref="Apply"/>, which writes for every
/// touched channel the weighted average of its samples, topped up with the rest pose where the
/// weights sum to less than 1. Nothing here allocates after binding.
/// </summary>
internal sealed class PoseMixer
{
    sealed class Binding
    {
        public required string Path;
        public Transform? Target;   // null while Gone
        public bool Gone;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public Vector3 RestScale;
        public AnimatedMask Animated;

        public AnimatedMask Touched;
        public float PositionWeight, RotationWeight, ScaleWeight;
        public Vector3 PositionSum, ScaleSum;
        public Quaternion RotationBlend;
    }

    [Flags]
    enum AnimatedMask : byte { None = 0, Position = 1, Rotation = 2, Scale = 4 }

    readonly Behaviour owner;
    readonly List<Binding> bindings = new();
    readonly Dictionary<string, int> byPath = new(StringComparer.Ordinal);
    HashSet<string>? reportedMissing;

    public PoseMixer(Behaviour owner) => this.owner = owner;

    static AnimatedMask Mask(AnimatedProperty p) => p switch
    {
        AnimatedProperty.Position => AnimatedMask.Position,
        AnimatedProperty.Rotation => AnimatedMask.Rotation,
        _ => AnimatedMask.Scale,
    };

    /// <summary>One binding index per curve of <paramref name="clip"/>; -1 where the path names no transform.</summary>
    public int[] BindClip(AnimationClip clip)
    {
        var curves = clip.Curves;
        var result = new int[curves.Count];
        for (int i = 0; i < curves.Count; i++)
        {
            int b = Bind(curves[i].Path, clip.Name);
            result[i] = b;
            if (b >= 0) bindings[b].Animated |= Mask(curves[i].Property);
        }
        return result;
    }

    int Bind(string path, string clipName)
    {
        if (byPath.TryGetValue(path, out int index)) return index;
        var root = owner.Transform;
        var target = path.Length == 0 ? root : root.Find(path);
        if (target == null)
        {
            reportedMissing ??= new HashSet<string>(StringComparer.Ordinal);
            if (reportedMissing.Add(path))
                owner.Log.Warning($"{owner.GetType().Name} on '{owner.Name}': clip \"{clipName}\" animates \"{path}\", but no child has that path; its curves are skipped");
            return -1;
        }
        var binding = new Binding
        {
            Path = path,
            Target = target,
            RestPosition = target.LocalPosition,
            RestRotation = target.LocalRotation,
            RestScale = target.LocalScale,
        };
        bindings.Add(binding);
        byPath[path] = bindings.Count - 1;
        return bindings.Count - 1;
    }

    /// <summary>
    /// Looks every bound path up again (after the hierarchy under the object was rebuilt). A transform
    /// still in place keeps its rest pose; a new one gets its current pose as rest. Paths that named no
    /// transform before are not retried here: the next <see cref="BindClip"/> does that.
    /// </summary>
    public void Rebind()
    {
        if (owner.GameObject == null) return;
        var root = owner.Transform;
        foreach (var b in bindings)
        {
            var target = b.Path.Length == 0 ? root : root.Find(b.Path);
            if (target == b.Target && !b.Gone) continue;
            b.Target = target;
            b.Gone = target == null;
            if (target == null) continue;
            b.RestPosition = target.LocalPosition;
            b.RestRotation = target.LocalRotation;
            b.RestScale = target.LocalScale;
        }
        reportedMissing?.Clear();
    }

    public void Begin()
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            b.Touched = AnimatedMask.None;
            b.PositionWeight = b.RotationWeight = b.ScaleWeight = 0f;
            b.PositionSum = b.ScaleSum = Vector3.Zero;
            b.RotationBlend = Quaternion.Identity;
        }
    }

    /// <summary>Adds every curve of a clip sampled at <paramref name="time"/>; weight 0 still marks its channels as touched.</summary>
    public void AddClip(AnimationClip clip, int[] curveBindings, float time, float weight)
    {
        var curves = clip.Curves;
        int n = Math.Min(curves.Count, curveBindings.Length);
        for (int i = 0; i < n; i++)
        {
            int index = curveBindings[i];
            if (index < 0) continue;
            var b = bindings[index];
            var curve = curves[i];
            switch (curve.Property)
            {
                case AnimatedProperty.Position:
                    b.Touched |= AnimatedMask.Position;
                    if (weight <= 0f) break;
                    b.PositionSum += curve.SampleVector(time) * weight;
                    b.PositionWeight += weight;
                    break;
                case AnimatedProperty.Scale:
                    b.Touched |= AnimatedMask.Scale;
                    if (weight <= 0f) break;
                    b.ScaleSum += curve.SampleVector(time) * weight;
                    b.ScaleWeight += weight;
                    break;
                default:
                    b.Touched |= AnimatedMask.Rotation;
                    if (weight <= 0f) break;
                    var q = curve.SampleRotation(time);
                    // Running slerp: each new sample pulls the blend by its share of the weight so far.
                    b.RotationBlend = b.RotationWeight <= 0f ? q
                        : Quaternion.Slerp(b.RotationBlend, q, weight / (b.RotationWeight + weight));
                    b.RotationWeight += weight;
                    break;
            }
        }
    }

    /// <summary>
    /// Writes the blended pose. <paramref name="ownsAllChannels"/>: every channel any bound clip animates
    /// is written, going to rest where nothing sampled it (an animator owns its channels); otherwise only
    /// channels touched this frame are written and the rest keep whatever pose they last had.
    /// </summary>
    public void Apply(bool ownsAllChannels)
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            var t = b.Target;
            if (b.Gone || t == null) continue;
            if (t.GameObject.IsDestroyed)
            {
                b.Gone = true;
                continue;
            }
            var write = ownsAllChannels ? b.Animated : b.Touched;
            if (write == AnimatedMask.None) continue;

            if ((write & AnimatedMask.Position) != 0)
            {
                var p = Mix(b.PositionSum, b.PositionWeight, b.RestPosition);
                if (p != t.LocalPosition) t.LocalPosition = p;
            }
            if ((write & AnimatedMask.Rotation) != 0)
            {
                float w = b.RotationWeight;
                var q = w >= 1f ? b.RotationBlend
                    : w <= 0f ? b.RestRotation
                    : Quaternion.Slerp(b.RestRotation, b.RotationBlend, w);
                q = Quaternion.Normalize(q);
                // Unchanged poses are not written, so a held pose does not look like a move to physics.
                // (The setter normalises again, which may move the last bit: compare loosely.)
                if (!Same(q, t.LocalRotation)) t.LocalRotation = q;
            }
            if ((write & AnimatedMask.Scale) != 0)
            {
                var s = Mix(b.ScaleSum, b.ScaleWeight, b.RestScale);
                if (s != t.LocalScale) t.LocalScale = s;
            }
        }
    }

    static bool Same(Quaternion a, Quaternion b) =>
        MathF.Abs(a.X - b.X) < 1e-7f && MathF.Abs(a.Y - b.Y) < 1e-7f && MathF.Abs(a.Z - b.Z) < 1e-7f && MathF.Abs(a.W - b.W) < 1e-7f;

    static Vector3 Mix(Vector3 weightedSum, float weight, Vector3 rest) =>
        weight >= 1f ? weightedSum / weight : weightedSum + rest * (1f - weight);
}
