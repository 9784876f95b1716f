#nullable enable
using Zoltrane.Engine;

namespace Zoltrane.Game.Bike;

/// <summary>
/// A lean of the bike or the camera whose size follows <see cref="accelInput"/>: on the tilt scheme the
/// device's sideways tilt, read each frame; on every other scheme a steady 1, set at the start.
/// </summary>
public abstract class LeanBehaviour : Behaviour
{
    public float accelInput;
    public bool isAccel;

    /// <summary>Reads the scheme the ride starts with.</summary>
    protected void StartTilt()
    {
        isAccel = InputSystem.TiltSteers(Runtime);
        if (!isAccel) accelInput = 1f;
    }

    /// <summary>The frame's tilt, on the tilt scheme.</summary>
    protected void ReadTilt()
    {
        if (isAccel) accelInput = Input.Acceleration.X;
    }
}
