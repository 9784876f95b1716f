using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zoltrane.Engine;

/// <summary>
/// A collision shape on a scene object: solid, or a trigger zone that reports entries and exits.
/// It moves with its <see cref="AttachedRigidbody"/> (the rigid body on its own object or the nearest
/// parent); without one it is static, and moving its transform moves it. Colliders on inactive
/// objects and disabled colliders take no part in physics, ray casts or trigger zones.
/// Changes take effect at the next physics step.
///
/// Trigger zones report entries and exits even of a pass straight through within one step. A pair
/// needs a rigid body on at least one side; zones do not detect other zones; a pair is tested only
/// when a behaviour on either side has trigger hooks that would hear of it (see
/// <see cref="TriggerTagAttribute"/>). A collider that is
/// destroyed, deactivated, disabled or made a zone while inside a zone (or in contact) raises the
/// exit at the end of the next physics step, to whichever side is still active.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger zone has no physical response; it reports entries and exits instead.</summary>
    public bool IsTrigger { get; set; }
    public bool Enabled { get; set; } = true;

    /// <summary>The rigid body this collider moves with: its own object's, or the nearest parent's.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The world-space axis-aligned box around this collider, from its transform as it is now.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>The box in this object's local space (before its scale).</summary>
    internal abstract void GetLocalBox(out Vector3 center, out Vector3 size);

    // Working state owned by the physics world.
    internal int PhysicsId;
    internal int RegistryIndex = -1;
    internal bool Participating;
    internal bool BuiltAsTrigger;
    internal Rigidbody? Owner;        // null for a static collider
    internal RigidBodyShape? Shape;   // null for a trigger zone and while not built
    internal JBody? StaticBody;
    /// <summary>Box centre and turn relative to the owner's body frame (centre of mass), or in the world when static.</summary>
    internal Vector3 RelativeCenter;
    internal Quaternion RelativeRotation = Quaternion.Identity;
    internal Vector3 HalfExtents;
    internal int StaticVersion;
    internal BoxPose PoseNow;
    /// <summary>Pose at the start of the step (after any jump), for sweeping trigger zones.</summary>
    internal BoxPose PoseBefore;
    internal bool InvalidWarned;
    /// <summary>Built, moved or jumped by game code since the last step: zones test it even if it stands still.</summary>
    internal bool Placed;

    protected internal override void OnAttached() => Runtime.Physics.Register(this);
    protected internal override void OnDetached() => Runtime.Physics.Unregister(this);
}

/// <summary>
/// What a contact event carries, seen from the object that receives it: the other collider (its tag
/// and object), where the bodies touched, the normal pointing from the other collider towards the
/// receiver, and the other body's velocity minus the receiver's at the moment of contact.
/// </summary>
public readonly struct Contact
{
    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public string Tag => Collider.GameObject.Tag;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }

    public Contact(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other; Point = point; Normal = normal; RelativeVelocity = relativeVelocity;
    }
}
