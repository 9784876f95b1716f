using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>A collision shape on a scene object: solid, or a trigger zone that reports entries and exits.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public bool Enabled { get; set; } = true;
    /// <summary>The rigid body this collider moves with: its own object's, or the nearest parent's.</summary>
    public Rigidbody AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();
}

/// <summary>What a contact event carries: the other collider, its object, where and how hard.</summary>
public readonly struct Contact
{
    public Collider Collider { get; }
    public GameObject GameObject => Collider?.GameObject;
    public string Tag => Collider?.GameObject.Tag;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }

    public Contact(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other; Point = point; Normal = normal; RelativeVelocity = relativeVelocity;
    }
}
