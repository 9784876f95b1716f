using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Traffic;

/// <summary>
/// Blinks the vehicle's amber lamps on the side it is about to move to, while its
/// <see cref="LaneChangeStarter"/> signals. The lamps are the model's own -x and +x renderers; a
/// vehicle turned to face the rider has them the other way round in the world.
/// </summary>
public sealed class TurnSignals : Behaviour
{
    public LaneChangeStarter? changer;
    public MeshRenderer? left, right;
    /// <summary>One blink: on for <see cref="onTime"/> of every <see cref="period"/> seconds, twice a second.</summary>
    public float period = 0.5f, onTime = 0.3f;

    double phase;

    protected override void OnFrame()
    {
        if (changer == null || left == null || right == null) return;
        int signal = changer.Signal;
        if (signal == 0)
        {
            left.Enabled = right.Enabled = false;
            phase = 0;
            return;
        }
        // Starts lit, so the first blink shows at once.
        bool on = phase % period < onTime;
        phase += Time.DeltaTime;
        bool towardsModelRight = signal * Vector3.Transform(Vector3.UnitX, Transform.Rotation).X > 0f;
        right.Enabled = on && towardsModelRight;
        left.Enabled = on && !towardsModelRight;
    }
}
