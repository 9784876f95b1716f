using System.Globalization;
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;

namespace Zoltrane.Game.CameraRig;

/// <summary>Rolls the camera while the bike steers, harder at speed, and lets it return to level.</summary>
public sealed class CameraLean : Behaviour
{
    public float leanValue = 0.5f;
    public float leanSpeed = 3f;
    public float currentSpeed;
    public Transform target;
    public float steerInput;
    public PlayerController racer;
    public float accelInput;
    public bool isAccel;
    public float value;

    protected override void OnStart()
    {
        isAccel = InputSystem.TiltSteers(Runtime);
        if (!isAccel) accelInput = 1f;
        racer = GetComponentInParent<PlayerController>();
    }

    /// <summary>The roll of one steering frame, in degrees, capped at 2 per frame.</summary>
    public static float Roll(float leanValue, float accelInput, float measuredSpeed, float steerInput)
    {
        float a = leanValue * MathF.Abs(accelInput) + (measuredSpeed + 100f) / -150f;
        if (steerInput > 0f) return a <= -2f ? 2f : -a;
        if (steerInput < 0f) return a <= -2f ? -2f : a;
        return 0f;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (isAccel) accelInput = Input.Acceleration.X;
        steerInput = racer.steerInput;
        currentSpeed = racer.Player_currentSpeed + 100f;
        if (steerInput != 0f)
        {
            value = Roll(leanValue, accelInput, racer.Player_currentSpeed, steerInput);
            target.Rotate(Vector3.UnitZ, value);
        }
        if (Log.IsEnabled(LogLevel.Trace)) Log.Trace("value....." + value.ToString(CultureInfo.InvariantCulture));
        var parent = target.Parent;
        if (parent != null) target.Rotation = Rotations.Slerp(target.Rotation, parent.Rotation, dt * leanSpeed);
    }
}
