using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Race;

namespace Zoltrane.Game.Frontend;

/// <summary>
/// Counts how long the home screen has sat without input (keys, buttons, clicks, touches, the mouse
/// moving) and, after <see cref="idleSeconds"/> with nothing but the home screen open, starts the demo
/// ride (<see cref="AttractRide"/>). Unscaled time, so a frozen clock never starts it by itself.
/// </summary>
public sealed class AttractMode : Behaviour
{
    public float idleSeconds = 30f;
    public HomeManager? home;

    double idle;

    /// <summary>Seconds without input so far.</summary>
    public double IdleSeconds => idle;

    protected override void OnFrame()
    {
        if (Input.DevicesUsed || Input.MouseDelta != Vector2.Zero || Input.MouseWheel != 0f || !Input.Focused) { idle = 0; return; }
        idle += Time.UnscaledDeltaTime;
        if (idle < idleSeconds) return;
        idle = 0;
        if (home != null && !home.OnlyHomeShown) return;
        if (AttractRide.IsPlaying(Runtime)) return;
        AttractRide.Begin(Runtime);
    }
}
