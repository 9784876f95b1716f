using Zoltrane.Engine;

namespace Zoltrane.Game.Bike;

/// <summary>
/// A lean of the bike or the camera whose size follows <see cref="accelInput"/>: on the tilt scheme the
/// device's sideways tilt, read each frame; on every other scheme a steady value, set at the start
/// (1, or what the behaviour asks for).
/// </summary>
public abstract class LeanBehaviour : Behaviour
{
    public float accelInput;
    public bool isAccel;

    /// <summary>Reads the scheme the ride starts with (or has just been changed to); off the tilt scheme the lean takes <paramref name="steady"/>.</summary>
    protected void StartTilt(float steady = 1f)
    {
        isAccel = InputSystem.TiltSteers(Runtime);
        if (!isAccel) accelInput = steady;
    }

    /// <summary>The frame's tilt, on the tilt scheme.</summary>
    protected void ReadTilt()
    {
        if (isAccel) accelInput = Input.Acceleration.X;
    }
}
