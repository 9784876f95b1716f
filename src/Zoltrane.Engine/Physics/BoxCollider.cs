using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// A box collider: <see cref="Size"/> and <see cref="Center"/> in the object's local units, scaled by
/// the object's scale. A size of zero along an axis is read as a very thin box.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds WorldBounds => new Bounds(Center, Size).Transformed(Transform.LocalToWorld);

    internal override void GetLocalBox(out Vector3 center, out Vector3 size)
    {
        center = Center;
        size = Size;
    }
}
