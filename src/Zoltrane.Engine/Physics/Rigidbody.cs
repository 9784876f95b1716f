using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zoltrane.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in mass·units/s²: Δv = F / mass × step time, at the next physics step.</summary>
    Force,
    /// <summary>An acceleration, mass ignored: Δv = a × step time.</summary>
    Acceleration,
    /// <summary>An impulse in mass·units/s: Δv = I / mass, once.</summary>
    Impulse,
    /// <summary>A velocity change, mass ignored: Δv as given, once.</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move along or turn about, in world space.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 0,
    FreezePositionY = 1 << 1,
    FreezePositionZ = 1 << 2,
    FreezeRotationX = 1 << 3,
    FreezeRotationY = 1 << 4,
    FreezeRotationZ = 1 << 5,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Puts its object under the physics simulation. The colliders on this object and on its children
/// (down to the next rigid body) form its shape; without solid colliders it still moves, as a point
/// mass. Bodies never fall asleep.
///
/// Forces added with <see cref="AddForce"/> accumulate until the next physics step, act on that step
/// and are then cleared, so a frame tick that scales its force by the frame time pushes the same at
/// any frame rate. Drag is applied per step as v × 1 / (1 + drag × step).
///
/// Kinematic bodies are moved by game code (their transform) or by the velocity given to them; forces
/// do not move them. They raise contact events with dynamic bodies only, never with static colliders
/// or other kinematic bodies; they do take part in trigger zones.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    bool isKinematic;
    Vector3 centerOfMass;
    RigidbodyConstraints constraints;
    Vector3 storedVelocity;
    Vector3 storedAngularVelocity;

    // Working state owned by the physics world.
    internal JBody? Body;   // null until the world builds the body
    internal int RegistryIndex = -1;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 PendingForce, PendingAcceleration, PendingImpulse, PendingVelocityChange;
    internal bool MassDirty;
    internal bool CenterOfMassDirty;
    internal Vector3 ScaledCenterOfMass;
    internal int SyncedVersion;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    internal Vector3 BodyPositionSeen;
    internal Quaternion BodyRotationSeen;
    internal float SmallestHalfExtent = float.PositiveInfinity;
    internal bool DuplicateWarned;

    /// <summary>Mass in kilograms (any consistent unit); must be positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Warn($"mass {value} ignored; it must be positive and finite");
                return;
            }
            mass = value;
            MassDirty = true;
        }
    }

    /// <summary>Linear drag per second: each step scales the velocity by 1 / (1 + drag × step).</summary>
    public float Drag
    {
        get => drag;
        set => drag = CheckedDrag(value, nameof(Drag), drag);
    }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/> to the angular velocity.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = CheckedDrag(value, nameof(AngularDrag), angularDrag);
    }

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set => useGravity = value;
    }

    /// <summary>A kinematic body ignores forces and contacts. Switching to kinematic freezes it where it is.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (value)
            {
                storedVelocity = storedAngularVelocity = Vector3.Zero;
                ClearPendingForces();
            }
            if (Body == null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                Body.Velocity = Jitter2.LinearMath.JVector.Zero;
                Body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            }
        }
    }

    /// <summary>
    /// The point, in this object's local space, about which the body turns and at which forces act.
    /// Defaults to the object's origin (not to the middle of the colliders).
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (!IsFinite(value)) { Warn($"centre of mass {value} ignored"); return; }
            if (centerOfMass == value) return;
            centerOfMass = value;
            CenterOfMassDirty = true;
        }
    }

    /// <summary>The centre of mass in world space, as of the last physics step when simulated.</summary>
    public Vector3 WorldCenterOfMass =>
        Body != null ? (Vector3)Body.Position : Transform.TransformPoint(centerOfMass);

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Body != null) Body.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>
    /// Always sweep this body's motion for contacts. The physics world does so anyway for any body
    /// that moves further per step than a quarter of its thinnest side (a 2-unit-high car above
    /// 50 units/s at the 1/100 s step; the bike at any riding speed).
    /// </summary>
    public bool ContinuousCollision { get; set; }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? (Vector3)Body.Velocity : storedVelocity;
        set
        {
            if (!IsFinite(value)) { Warn($"velocity {value} ignored"); return; }
            storedVelocity = value;
            if (Body != null) Body.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? (Vector3)Body.AngularVelocity : storedAngularVelocity;
        set
        {
            if (!IsFinite(value)) { Warn($"angular velocity {value} ignored"); return; }
            storedAngularVelocity = value;
            if (Body != null) Body.AngularVelocity = value;
        }
    }

    /// <summary>True while the body is in the simulation (its object is active and it has been stepped).</summary>
    public bool IsSimulated => Body != null;

    /// <summary>
    /// Adds a push that acts at the next physics step, at the centre of mass. Calls before that step
    /// add up; kinematic bodies ignore them.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) { Warn($"force {force} ignored"); return; }
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
            default: Warn($"unknown force mode {mode}"); break;
        }
    }

    internal void ClearPendingForces() =>
        PendingForce = PendingAcceleration = PendingImpulse = PendingVelocityChange = Vector3.Zero;

    /// <summary>Keeps the velocities while the body is out of the simulation (object inactive).</summary>
    internal void StoreVelocities(Vector3 linear, Vector3 angular)
    {
        storedVelocity = linear;
        storedAngularVelocity = angular;
    }

    internal Vector3 StoredVelocity => storedVelocity;
    internal Vector3 StoredAngularVelocity => storedAngularVelocity;

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.None;
        if ((c & RigidbodyConstraints.FreezePositionX) == 0) axes |= MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) == 0) axes |= MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) == 0) axes |= MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) == 0) axes |= MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) == 0) axes |= MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) == 0) axes |= MotionAxes.AngularZ;
        return axes;
    }

    float CheckedDrag(float value, string what, float previous)
    {
        if (value >= 0f && float.IsFinite(value)) return value;
        Warn($"{what} {value} ignored; it must be zero or more");
        return previous;
    }

    void Warn(string message) => GameObject?.Runtime.Log.Warning($"Rigidbody on '{GameObject.Name}': {message}");

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnAttached() => Runtime.Physics.Register(this);
    protected internal override void OnDetached() => Runtime.Physics.Unregister(this);
}
