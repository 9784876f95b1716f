using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Bike;

/// <summary>
/// Turns the bike's wheels with the road going by: each frame by the distance ridden over the wheel's
/// radius. Once the speed passes <see cref="BlurSpeed"/> a wheel no longer turns as fast as it would, but
/// at a steady, readable rate: past some 20 turns a second a few spokes seen at the frame rate would only
/// strobe, seeming to stand or run backwards. Stops with the bike at a crash; frozen with the game.
/// </summary>
public sealed class WheelSpin : Behaviour
{
    public Transform? frontWheel, rearWheel;
    /// <summary>The wheels' radius as drawn (the model's, times the template's scale).</summary>
    public float radius = 0.5f;
    public const float BlurSpeed = 40f;

    PlayerController? bike;
    Quaternion frontRest, rearRest;
    float angle;

    public float Angle => angle;

    protected override void OnStart()
    {
        bike = GetComponent<PlayerController>();
        if (frontWheel != null) frontRest = frontWheel.LocalRotation;
        if (rearWheel != null) rearRest = rearWheel.LocalRotation;
    }

    /// <summary>How fast a wheel is drawn turning, degrees a second, at a measured speed.</summary>
    public static float TurnRate(float speed, float radius)
    {
        if (!float.IsFinite(speed) || !(radius > 0.01f)) return 0f;
        float shown = MathF.Min(MathF.Abs(speed), BlurSpeed + MathF.Sqrt(MathF.Max(0f, MathF.Abs(speed) - BlurSpeed)));
        return shown / radius * Rotations.Rad2Deg;
    }

    protected override void OnFrame()
    {
        if (bike == null || !bike.Enabled || !bike.GameStart) return;
        angle = (angle + TurnRate(bike.Player_currentSpeed, radius) * Time.DeltaTime) % 360f;
        var turn = Rotations.AngleAxis(angle, Vector3.UnitX);
        if (frontWheel != null) frontWheel.LocalRotation = frontRest * turn;
        if (rearWheel != null) rearWheel.LocalRotation = rearRest * turn;
    }
}
