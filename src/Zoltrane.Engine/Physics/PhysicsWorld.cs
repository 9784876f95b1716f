using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zoltrane.Engine;

/// <summary>
/// The physics simulation of one runtime, on Jitter2, stepped single-threaded in its deterministic
/// solve mode. The runtime calls <see cref="Step"/> once per fixed step, after every behaviour's
/// physics step. Each step:
/// <list type="number">
/// <item>bodies and colliders are brought in line with the scene: new, destroyed, deactivated or
/// disabled ones join or leave; a transform moved by game code moves its body (a jump, not swept);</item>
/// <item>forces added since the last step and gravity act (Δv = (ΣF / m + g) × step), then drag;</item>
/// <item>the solver runs, and body poses are written back to the transforms;</item>
/// <item>contact begin/end events are raised, then trigger enter/exit events.</item>
/// </list>
/// Ray casts and trigger zones see the world as of the last step.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>A body moving further than this fraction of its thinnest side per step is swept for contacts.</summary>
    const float SweepFractionOfThinnestSide = 0.25f;
    /// <summary>Thinnest box side accepted; a zero size becomes this.</summary>
    const float MinimumSide = 0.001f;

    readonly Runtime runtime;
    World world;
    readonly List<Rigidbody> rigidbodies = new();
    readonly List<Collider> colliders = new();
    /// <summary>Colliders taking part in this step, in registration order.</summary>
    readonly List<Collider> active = new();
    readonly List<Collider> activeTriggers = new();
    readonly Action<Arbiter> onBeginCollide;
    readonly Action<Arbiter> onEndCollide;
    Vector3 gravity = new(0f, -9.81f, 0f);
    int nextColliderId;
    int staticColliderCount;
    bool disposed;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        world = NewWorld();
        onBeginCollide = OnBeginCollide;
        onEndCollide = OnEndCollide;
        rayPre = RayPreFilter;
    }

    World NewWorld()
    {
        var w = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
            // The solver's own gravity acts a step late; ours goes in with the other pushes.
            Gravity = JVector.Zero,
        };
        w.NarrowPhaseFilter = new SeamFilter(this);
        return w;
    }

    /// <summary>
    /// Starts the solver afresh once a scene has gone and left no body or collider behind. The solver's
    /// deterministic mode repeats a run only from the same start: its contact caches, the spare bodies
    /// and shapes kept for reuse and the order of its internal tables all carry a scene's history, and
    /// a crash in the next scene came out differently after a ride than after none.
    /// </summary>
    internal void Restart()
    {
        if (disposed || rigidbodies.Count > 0 || colliders.Count > 0) return;
        world.Dispose();
        world = NewWorld();
        parked.Clear();
        handled.Clear();
        shapePool.Clear();
        shapeKeys.Clear();
        pooledShapes = 0;
        contactPairs.Clear();
        contactIndex.Clear();
        contactEvents.Clear();
        insidePairs.Clear(); nextInside.Clear(); insideKeys.Clear(); nextKeys.Clear();
        triggerEvents.Clear();
        nextColliderId = 0;
        staticColliderCount = 0;
        BodyCount = 0;
    }

    /// <summary>World gravity, (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (Finite(value)) gravity = value;
            else runtime.Log.Warning($"physics: gravity {value} ignored");
        }
    }

    /// <summary>Sweep fast bodies for contacts even without <see cref="Rigidbody.ContinuousCollision"/>. On by default.</summary>
    public bool AutoContinuousCollision { get; set; } = true;

    /// <summary>Rigid bodies in the simulation.</summary>
    public int BodyCount { get; private set; }
    /// <summary>Solid colliders without a rigid body (each is a static body of its own).</summary>
    public int StaticColliderCount => staticColliderCount;
    /// <summary>Bodies held by the underlying solver: <see cref="BodyCount"/> + <see cref="StaticColliderCount"/> when nothing leaks.</summary>
    public int SolverBodyCount => world.RigidBodies.Count - 1 - parked.Count;
    /// <summary>Registered colliders, taking part or not.</summary>
    public int ColliderCount => colliders.Count;
    public int ActiveTriggerCount => activeTriggers.Count;
    /// <summary>Collider pairs now inside one another's trigger zone.</summary>
    public int TriggerPairCount => insidePairs.Count;
    /// <summary>Collider pairs now in contact.</summary>
    public int ContactPairCount => contactPairs.Count;
    public long StepCount { get; private set; }

    /// <summary>Sees the solver's world around each step and every ray cast; benchmarks record a ride through it.</summary>
    public IPhysicsProbe? Probe { get; set; }

    // ---- registration ------------------------------------------------------------------------

    internal void Register(Rigidbody rb)
    {
        rb.RegistryIndex = rigidbodies.Count;
        rigidbodies.Add(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        RemoveBody(rb);
        RemoveAt(rigidbodies, rb.RegistryIndex, static (r, i) => r.RegistryIndex = i);
        rb.RegistryIndex = -1;
    }

    /// <summary>Room for <paramref name="more"/> colliders beyond those registered, in every per-step list, so their return grows none.</summary>
    internal void ReserveColliders(int more)
    {
        int n = colliders.Count + more;
        colliders.EnsureCapacity(n);
        active.EnsureCapacity(n);
        activeTriggers.EnsureCapacity(n);
        triggerCandidates.EnsureCapacity(n);
        EnsureSweepRoom(n);
        shapeKeys.EnsureCapacity(n);
    }

    internal void Register(Collider c)
    {
        c.PhysicsId = ++nextColliderId;
        c.RegistryIndex = colliders.Count;
        colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        Leave(c);
        RemoveAt(colliders, c.RegistryIndex, static (x, i) => x.RegistryIndex = i);
        c.RegistryIndex = -1;
    }

    static void RemoveAt<T>(List<T> list, int index, Action<T, int> reindex)
    {
        if (index < 0 || index >= list.Count) return;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            reindex(list[index], index);
        }
        list.RemoveAt(last);
    }

    // ---- the step ----------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (disposed || !(dt > 0f) || !float.IsFinite(dt)) return;
        SyncBodies();
        SyncColliders();
        PrepareBodies(dt);
        Probe?.BeforeSolve(world, dt);
        try { world.Step(dt, false); }
        catch (Exception e) { runtime.Log.Error($"physics: solver step failed: {e.Message}"); }
        Probe?.AfterSolve(world);
        WriteBack();
        StepCount++;
        VerifyContacts();
        DetectTriggers();
        RaiseContactEvents();
        RaiseTriggerEvents();
    }

    void SyncBodies()
    {
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            bool wanted = Component.Alive(rb) && rb.GameObject.ActiveInHierarchy && IsFirstBodyOnObject(rb);
            if (!wanted) { RemoveBody(rb); continue; }
            if (rb.Body is not { } body) CreateBody(rb);
            else FollowTransform(rb, body);
            // A body that could not be made gets its mass when it is.
            if (rb.MassDirty) { rb.MassDirty = false; if (rb.Body != null) SetMass(rb, rb.Body); }
        }
    }

    bool IsFirstBodyOnObject(Rigidbody rb)
    {
        if (rb.GameObject.GetComponent<Rigidbody>() == rb) return true;
        if (!rb.DuplicateWarned)
        {
            rb.DuplicateWarned = true;
            runtime.Log.Warning($"physics: '{rb.GameObject.Name}' has more than one Rigidbody; only the first is simulated");
        }
        return false;
    }

    void CreateBody(Rigidbody rb)
    {
        JBody body;
        try { body = TakeHandledBody(); }
        catch (Exception e) { runtime.Log.Error($"physics: could not create a body for '{rb.GameObject.Name}': {e.Message}"); return; }
        body.Tag = rb;
        body.Damping = (0f, 0f);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = false;
        body.AllowedMotion = Rigidbody.ToMotionAxes(rb.Constraints);
        if (!body.IsActive) body.SetActivationState(true);
        rb.Body = body;
        rb.CenterOfMassDirty = false;
        rb.MassDirty = false;
        PlaceBodyFromTransform(rb, body, true);
        body.Velocity = rb.StoredVelocity;
        body.AngularVelocity = rb.StoredAngularVelocity;
        SetMass(rb, body);
        BodyCount++;
    }

    void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        rb.StoreVelocities(body.Velocity, body.AngularVelocity);
        for (int i = 0; i < rb.Colliders.Count; i++) ForgetBuild(rb.Colliders[i]);
        rb.Colliders.Clear();
        rb.Body = null;
        BodyCount--;
        if (!disposed)
        {
            try { ReleaseBody(body); }
            catch (Exception e) { runtime.Log.Error($"physics: could not remove the body of '{rb.GameObject.Name}': {e.Message}"); }
        }
    }

    /// <summary>Moves the body where game code put the transform, if it did; otherwise leaves it alone.</summary>
    void FollowTransform(Rigidbody rb, JBody body)
    {
        var t = rb.Transform;
        if (t.Version == rb.SyncedVersion && !rb.CenterOfMassDirty) return;
        var rot = t.Rotation;
        bool moved = t.Position != rb.WrittenPosition;
        bool turned = rot != rb.WrittenRotation;
        bool shifted = rb.CenterOfMassDirty || t.LossyScale * rb.CenterOfMass != rb.ScaledCenterOfMass;
        if (moved || turned || shifted)
        {
            rb.CenterOfMassDirty = false;
            PlaceBodyFromTransform(rb, body, turned);
            // A jump is not swept through trigger zones: this step starts from the new place.
            for (int i = 0; i < rb.Colliders.Count; i++)
            {
                rb.Colliders[i].PoseBefore = CurrentPose(rb.Colliders[i]);
                rb.Colliders[i].Placed = true;
            }
        }
        rb.SyncedVersion = t.Version;
    }

    void PlaceBodyFromTransform(Rigidbody rb, JBody body, bool turn)
    {
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        rb.ScaledCenterOfMass = t.LossyScale * rb.CenterOfMass;
        if (turn) body.Orientation = ToJitter(rot);
        body.Position = pos + Vector3.Transform(rb.ScaledCenterOfMass, rot);
        rb.WrittenPosition = pos;
        rb.WrittenRotation = rot;
        rb.BodyPositionSeen = body.Position;
        rb.BodyRotationSeen = FromJitter(body.Orientation);
        rb.SyncedVersion = t.Version;
    }

    void SetMass(Rigidbody rb, JBody body)
    {
        try { body.SetMassInertia(rb.Mass); }
        catch (Exception e) { runtime.Log.Error($"physics: mass of '{rb.GameObject.Name}' not set: {e.Message}"); }
    }

    void SyncColliders()
    {
        active.Clear();
        activeTriggers.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!TryResolve(c, out var owner, out var center, out var rotation, out var half))
            {
                Leave(c);
                continue;
            }
            bool trigger = c.IsTrigger;
            bool same = c.Participating && c.Owner == owner && c.BuiltAsTrigger == trigger && c.HalfExtents == half;
            if (owner != null)
            {
                if (!same || c.RelativeCenter != center || c.RelativeRotation != rotation)
                    Build(c, owner, trigger, center, rotation, half);
            }
            else if (!same) Build(c, null, trigger, center, rotation, half);
            else if (c.StaticVersion != c.Transform.Version) MoveStatic(c, center, rotation);
            active.Add(c);
            if (trigger) activeTriggers.Add(c);
        }
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            if (rb.Body != null && rb.MassDirty) { rb.MassDirty = false; SetMass(rb, rb.Body); }
        }
    }

    /// <summary>
    /// Where the collider's box is: relative to its owner's body frame when it has one, else in the
    /// world. False when it takes no part this step.
    /// </summary>
    bool TryResolve(Collider c, out Rigidbody? owner, out Vector3 center, out Quaternion rotation, out Vector3 half)
    {
        owner = null; center = default; rotation = Quaternion.Identity; half = default;
        if (!Component.Alive(c) || !c.Enabled || !c.GameObject.ActiveInHierarchy) return false;
        c.GetLocalBox(out var localCenter, out var size);
        if (!Finite(localCenter) || !Finite(size))
        {
            if (!c.InvalidWarned) runtime.Log.Warning($"physics: collider on '{c.GameObject.Name}' has a box of centre {localCenter} size {size}; it takes no part");
            c.InvalidWarned = true;
            return false;
        }

        // Walk up to the owning body using local values only, so that the result stays bit-for-bit the
        // same while the body moves.
        var p = localCenter;
        var scale = Vector3.One;
        var rot = Quaternion.Identity;
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null) { owner = rb; break; }
            p = t.LocalPosition + Vector3.Transform(t.LocalScale * p, t.LocalRotation);
            scale *= t.LocalScale;
            rot = t.LocalRotation * rot;
        }
        if (owner != null)
        {
            if (owner.Body == null) return false;
            var bodyScale = owner.Transform.LossyScale;
            center = bodyScale * (p - owner.CenterOfMass);
            rotation = rot;
            half = Half(size * scale * bodyScale);
            return true;
        }
        // Static: p, rot and scale are now in world space.
        center = p;
        rotation = Quaternion.Normalize(rot);
        half = Half(size * scale);
        return true;
    }

    static Vector3 Half(Vector3 size) => Vector3.Max(Vector3.Abs(size), new Vector3(MinimumSide)) * 0.5f;

    void Build(Collider c, Rigidbody? owner, bool trigger, Vector3 center, Quaternion rotation, Vector3 half)
    {
        Leave(c);
        c.Owner = owner;
        c.BuiltAsTrigger = trigger;
        c.RelativeCenter = center;
        c.RelativeRotation = rotation;
        c.HalfExtents = half;
        c.StaticVersion = c.Transform.Version;
        c.Participating = true;
        if (owner != null)
        {
            owner.Colliders.Add(c);
            if (!trigger)
            {
                c.Shape = TakeShape(half, center, rotation);
                try { owner.Body!.AddShape(c.Shape, MassInertiaUpdateMode.Preserve); }   // TryResolve gives no owner without a body
                catch (Exception e) { runtime.Log.Error($"physics: collider on '{c.GameObject.Name}' not added: {e.Message}"); c.Shape = null; }
                owner.MassDirty = true;
                RefreshThinnestSide(owner);
            }
        }
        else if (!trigger)
        {
            try
            {
                var body = TakeBody();
                body.Tag = c;
                body.MotionType = MotionType.Static;
                c.Shape = TakeShape(half, Vector3.Zero, Quaternion.Identity);
                body.AddShape(c.Shape);
                body.Position = center;
                body.Orientation = ToJitter(rotation);
                c.StaticBody = body;
                staticColliderCount++;
            }
            catch (Exception e) { runtime.Log.Error($"physics: static collider on '{c.GameObject.Name}' not added: {e.Message}"); }
        }
        c.PoseNow = c.PoseBefore = CurrentPose(c);
        c.Placed = true;
    }

    void MoveStatic(Collider c, Vector3 center, Quaternion rotation)
    {
        c.StaticVersion = c.Transform.Version;
        if (center == c.RelativeCenter && rotation == c.RelativeRotation) return;
        c.RelativeCenter = center;
        c.RelativeRotation = rotation;
        if (c.StaticBody != null)
        {
            c.StaticBody.Position = center;
            c.StaticBody.Orientation = ToJitter(rotation);
        }
        c.PoseNow = c.PoseBefore = CurrentPose(c);
        c.Placed = true;
    }

    /// <summary>Takes the collider out of the simulation; its trigger and contact pairs end at the next step.</summary>
    void Leave(Collider c)
    {
        if (!c.Participating) return;
        var owner = c.Owner;
        if (c.StaticBody != null)
        {
            staticColliderCount--;
            if (!disposed)
            {
                try { ReleaseBody(c.StaticBody); }
                catch (Exception e) { runtime.Log.Error($"physics: static collider on '{c.GameObject.Name}' not removed: {e.Message}"); }
            }
        }
        else if (c.Shape != null && owner?.Body != null && !disposed)
        {
            try
            {
                owner.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                ReturnShape(c.Shape);
            }
            catch (Exception e) { runtime.Log.Error($"physics: collider on '{c.GameObject.Name}' not removed: {e.Message}"); }
            owner.MassDirty = true;
        }
        if (owner != null)
        {
            owner.Colliders.Remove(c);
            RefreshThinnestSide(owner);
        }
        ForgetBuild(c);
    }

    static void ForgetBuild(Collider c)
    {
        c.Participating = false;
        c.Owner = null;
        c.Shape = null;
        c.StaticBody = null;
    }

    static void RefreshThinnestSide(Rigidbody rb)
    {
        float thinnest = float.PositiveInfinity;
        foreach (var c in rb.Colliders)
            if (!c.BuiltAsTrigger)
                thinnest = MathF.Min(thinnest, MathF.Min(c.HalfExtents.X, MathF.Min(c.HalfExtents.Y, c.HalfExtents.Z)) * 2f);
        rb.SmallestHalfExtent = thinnest * 0.5f;
    }

    /// <summary>Forces, drag and continuous collision, just before the solver runs.</summary>
    void PrepareBodies(float dt)
    {
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            var body = rb.Body;
            if (body == null) continue;
            if (rb.IsKinematic)
            {
                rb.ClearPendingForces();
                SetSweep(rb, body, dt);
                continue;
            }
            float inverseMass = 1f / rb.Mass;
            var acceleration = rb.PendingForce * inverseMass + rb.PendingAcceleration;
            if (rb.UseGravity) acceleration += gravity;
            var dv = acceleration * dt
                     + rb.PendingImpulse * inverseMass + rb.PendingVelocityChange;
            rb.ClearPendingForces();
            Vector3 v = body.Velocity;
            var damped = (v + dv) * (1f / (1f + rb.Drag * dt));
            if (damped != v) body.Velocity = damped;
            if (rb.AngularDrag > 0f)
            {
                Vector3 w = body.AngularVelocity;
                if (w != Vector3.Zero) body.AngularVelocity = w * (1f / (1f + rb.AngularDrag * dt));
            }
            SetSweep(rb, body, dt);
        }
    }

    void SetSweep(Rigidbody rb, JBody body, float dt)
    {
        bool sweep = rb.ContinuousCollision;
        if (!sweep && AutoContinuousCollision && float.IsFinite(rb.SmallestHalfExtent))
        {
            float stepLength = ((Vector3)body.Velocity).Length() * dt;
            sweep = stepLength > SweepFractionOfThinnestSide * 2f * rb.SmallestHalfExtent;
        }
        if (body.EnableCcd != sweep) body.EnableCcd = sweep;
    }

    /// <summary>Writes simulated poses into the transforms and notes the versions, so that our own write is not taken for a jump.</summary>
    void WriteBack()
    {
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            var body = rb.Body;
            if (body == null) continue;
            Vector3 p = body.Position;
            var q = FromJitter(body.Orientation);
            var t = rb.Transform;
            bool turned = q != rb.BodyRotationSeen;
            if (turned || p != rb.BodyPositionSeen)
            {
                rb.BodyPositionSeen = p;
                rb.BodyRotationSeen = q;
                if (turned)
                {
                    t.Rotation = q;
                    rb.WrittenRotation = t.Rotation;
                }
                t.Position = p - Vector3.Transform(rb.ScaledCenterOfMass, q);
                rb.WrittenPosition = t.Position;
            }
            rb.SyncedVersion = t.Version;
        }
    }

    /// <summary>The collider's world box as the simulation has it now.</summary>
    static BoxPose CurrentPose(Collider c)
    {
        var owner = c.Owner;
        if (owner?.Body == null) return new BoxPose(c.RelativeCenter, c.RelativeRotation, c.HalfExtents);
        var body = owner.Body;
        Vector3 p = body.Position;
        var q = FromJitter(body.Orientation);
        return new BoxPose(p + Vector3.Transform(c.RelativeCenter, q), q * c.RelativeRotation, c.HalfExtents);
    }

    internal static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion FromJitter(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }
}

/// <summary>A look at the solver's world as the engine drives it, for benchmarks that replay a ride without the engine.</summary>
public interface IPhysicsProbe
{
    void BeforeSolve(World world, float dt);
    void AfterSolve(World world);
    void RayCast(Vector3 origin, Vector3 direction, float maxDistance);
}
