/*
 * Looks the rider up once on start, then copies its speed into a field each frame and maps that
 * onto the arrow's roll.
 */
using Zoltrane.Engine;

namespace Zoltrane.Game.Bike;

/// <summary>Turns the HUD speedometer's arrow with the measured speed once the ride has started.</summary>
public sealed class Speedometer : Behaviour
{
    public float maxSpeed;
    public float minSpeedArrowAngle;
    public float maxSpeedArrowAngle;
    public GameObject? arrow;
    public float speed;
    public PlayerController? Rider;

    protected override void OnStart() => Rider = Find<PlayerController>();

    protected override void OnFrame()
    {
        if (Rider == null || !Rider.GameStart) return;
        speed = Rider.Player_currentSpeed;
        if (arrow == null) return;
        // Linear between the two angles and clamped at both ends: with angles 120 and -120 and a
        // maxSpeed of 300, a speed of 150 gives 0.
        float angle = minSpeedArrowAngle + (maxSpeedArrowAngle - minSpeedArrowAngle) * Rotations.Clamp01(speed / maxSpeed);
        arrow.Transform.LocalRotation = Rotations.Euler(0f, 0f, angle);
    }
}
