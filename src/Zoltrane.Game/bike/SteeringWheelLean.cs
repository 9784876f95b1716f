using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Bike;

/// <summary>Turns the handlebar while steering and lets it return to its rest pose.</summary>
public sealed class SteeringWheelLean : LeanBehaviour
{
    public float leanValue = 0.14f;
    public float leanSpeed;
    // Wired by the bike template's builder, which always gives the handlebar.
    public Transform target = null!;
    public float steerInput;
    public PlayerController? racer;
    public Quaternion orginalRotation;

    protected override void OnStart()
    {
        StartTilt();
        racer = GetComponentInParent<PlayerController>();
        orginalRotation = target.LocalRotation;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        ReadTilt();
        if (racer == null) return;
        steerInput = racer.steerInput;
        leanSpeed = racer.steerSpeed / 10f;
        if (steerInput > 0f) target.Rotate(Vector3.UnitY, leanValue * MathF.Abs(accelInput));
        if (steerInput < 0f) target.Rotate(Vector3.UnitY, -leanValue * MathF.Abs(accelInput));
        target.LocalRotation = Rotations.Slerp(target.LocalRotation, orginalRotation, dt * leanSpeed);
    }
}
