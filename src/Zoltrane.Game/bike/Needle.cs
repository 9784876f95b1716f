using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Bike;

/// <summary>The dashboard needle on the bike model, following the speed smoothly.</summary>
public sealed class Needle : Behaviour
{
    public float maxAngle = 100f;
    public float maxVel = 200f;
    public float xAxisDegree = 21f;
    public PlayerController? bike;
    public Vector3 rotationAxis = new(0, 0, 1);
    public float speed;

    protected override void OnStart() => bike = Find<PlayerController>();

    protected override void OnFrame()
    {
        if (bike == null) return;
        speed += (bike.Player_currentSpeed - speed) * Rotations.Clamp01(Time.DeltaTime * 10f);
        // The world rotation's z component is added as degrees: a tiny wobble the needle has always had.
        float q = Transform.Rotation.Z;
        Transform.LocalRotation = Rotations.Euler(xAxisDegree, 0f, maxAngle * speed / maxVel * rotationAxis.Z + q);
    }
}
