using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Frontend;

/// <summary>Turns its object steadily about the vertical axis: the garage's stand, showing each bike from every side.</summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Degrees per second of unscaled time, so the stand keeps turning whatever the time scale.</summary>
    public float degreesPerSecond = 14f;

    protected override void OnFrame() => Transform.Rotate(Vector3.UnitY, degreesPerSecond * Time.UnscaledDeltaTime);
}
