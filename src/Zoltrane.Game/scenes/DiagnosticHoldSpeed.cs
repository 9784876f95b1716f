using Zoltrane.Engine;
using Zoltrane.Game.Bike;

namespace Zoltrane.Game.Scenes;

/// <summary>
/// A diagnostics aid of the desktop app (never part of a player's game): the bike rides at a given
/// measured speed whatever its throttle, so the ride can be looked at, and shot, at that speed. It sets
/// the controller's speed term each frame to the push whose steady speed under the bike's drag is the
/// one asked for, trimmed by what the speedometer shows (the fixed steps and the drag's per-step form
/// leave the worked-out push a few percent short); the bike settles there within a few seconds of the gate.
/// </summary>
public sealed class DiagnosticHoldSpeed : Behaviour
{
    public float speed = 100f;

    PlayerController? bike;
    Rigidbody? body;
    float trim;

    public static void Install(Runtime rt, float speed)
    {
        // Part of what the ride is: its replay must ride the same way.
        Replays.RideRecorder.Of(rt).HoldSpeed = speed;
        rt.Scenes.SceneLoaded += index =>
        {
            if (index != GameContent.RaceScene) return;
            rt.CreateObject("DiagnosticHoldSpeed").AddComponent<DiagnosticHoldSpeed>(d => d.speed = speed);
        };
    }

    /// <summary>
    /// The speed term that holds <paramref name="target"/>: the controller pushes (moveSpeed + term) × 10
    /// per second, the physics step turns a push k into a steady speed k·h / (m·d).
    /// </summary>
    public static float SpeedTermFor(float target, float moveSpeed, float mass, float drag, float step) =>
        target * mass * drag / (10f * step) - moveSpeed;

    protected override void OnStart()
    {
        bike = Find<PlayerController>();
        body = bike?.GetComponent<Rigidbody>();
        Log.Info($"diagnostics: the bike holds {speed} on the speedometer");
    }

    protected override void OnLateFrame()
    {
        if (bike == null || body == null || !bike.Enabled || !bike.GameStart) return;
        float measured = bike.Player_currentSpeed;
        // Trimmed only near the speed, so the climb to it does not wind the trim up into an overshoot.
        float error = speed - measured;
        if (float.IsFinite(measured) && MathF.Abs(error) < 0.1f * speed) trim = Math.Clamp(trim + error * 1.5f * Time.DeltaTime, -0.3f * speed, 0.3f * speed);
        bike.speedFactor = SpeedTermFor(speed + trim, bike.moveSpeed, body.Mass, body.Drag, Time.FixedDeltaTime);
    }
}
