using System.Globalization;
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.CameraRig;

/// <summary>
/// Rolls the camera while the bike steers, harder at speed, and lets it return to level. The player's
/// "Cam_Lean" setting can tame it: 0 (Full) rolls exactly as tuned, 1 (Gentle) holds the total roll
/// within <see cref="GentleLimit"/> degrees, 2 (Off) keeps the camera level.
/// </summary>
public sealed class CameraLean : LeanBehaviour
{
    public const int Full = 0, Gentle = 1, Off = 2;
    public const float GentleLimit = 10f;

    public float leanValue = 0.5f;
    public float leanSpeed = 3f;
    public float currentSpeed;
    public Transform? target;
    public float steerInput;
    public PlayerController? racer;
    public float value;

    protected override void OnStart()
    {
        StartTilt();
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
        ReadTilt();
        if (racer == null || target == null) return;
        steerInput = racer.steerInput;
        currentSpeed = racer.Player_currentSpeed + 100f;
        int mode = Settings.GetInt(SettingsKeys.Cam_Lean);
        if (steerInput != 0f)
        {
            value = Roll(leanValue, accelInput, racer.Player_currentSpeed, steerInput);
            if (mode != Off) target.Rotate(Vector3.UnitZ, value);
        }
        if (Log.IsEnabled(LogLevel.Trace)) Log.Trace("value....." + value.ToString(CultureInfo.InvariantCulture));
        var parent = target.Parent;
        if (parent == null) return;
        target.Rotation = Rotations.Slerp(target.Rotation, parent.Rotation, dt * leanSpeed);
        if (mode == Off) target.Rotation = parent.Rotation;
        else if (mode == Gentle) target.LocalRotation = CapRoll(target.LocalRotation, GentleLimit);
    }

    /// <summary>The same turn, no more than <paramref name="limitDegrees"/> from level (a roll about z stays a roll about z).</summary>
    public static Quaternion CapRoll(Quaternion local, float limitDegrees)
    {
        local = Quaternion.Normalize(local);
        if (local.W < 0f) local = -local;   // the short way round
        float angle = 2f * MathF.Acos(Math.Clamp(local.W, -1f, 1f)) * Rotations.Rad2Deg;
        if (angle <= limitDegrees) return local;
        var axis = new Vector3(local.X, local.Y, local.Z);
        if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), limitDegrees * Rotations.Deg2Rad);
    }
}
