using Zoltrane.Engine;

namespace Zoltrane.Game.Traffic;

/// <summary>
/// Starts a vehicle's lane change where the rider has to deal with it: once the bike is close behind
/// (along the road) and closing in, the vehicle's own lane-change task begins. Its delay,
/// <see cref="TrafficCar.sideMovingRandomize"/>, is drawn per vehicle, and the indicators blink
/// through that delay and the slide (<see cref="Signal"/>, read by <see cref="TurnSignals"/>).
/// Only vehicles whose rolled permission allows a change ever start one.
/// </summary>
public sealed class LaneChangeStarter : Behaviour
{
    /// <summary>The task starts once the bike, closing in from behind, would reach the vehicle within this many seconds.</summary>
    public float leadTime = 2f;
    /// <summary>The range of the per-vehicle delay between the start of the task and the slide.</summary>
    public float minDelay = 0.5f, maxDelay = 1.1f;

    /// <summary>-1 while signalling a move towards -x, +1 towards +x, 0 otherwise.</summary>
    public int Signal { get; private set; }
    public bool Started { get; private set; }

    TrafficCar car;
    Rigidbody body;
    Transform player;
    Rigidbody playerBody;

    protected override void OnStart()
    {
        car = GetComponent<TrafficCar>();
        body = GetComponent<Rigidbody>();
        player = FindWithTag("Player")?.Transform;
        playerBody = player?.GameObject.GetComponent<Rigidbody>();
        if (car != null) car.sideMovingRandomize = Random.Range(minDelay, maxDelay);
    }

    protected override void OnFrame()
    {
        if (car == null) return;
        if (Started)
        {
            if (Signal != 0 && car.SlideDone) Signal = 0;
            return;
        }
        if (!car.Enabled || !car.isActive || !(car.canLeft || car.canRight)) return;
        if (player == null || player.GameObject.IsDestroyed) return;

        float gap = Transform.Position.Z - player.Position.Z;
        if (gap < 0f) return;
        float closing = (playerBody?.Velocity.Z ?? 0f) - (body?.Velocity.Z ?? 0f);
        if (closing <= 0f || gap > closing * leadTime) return;

        Started = true;
        Signal = car.canRight ? 1 : -1;
        car.StartLaneChange();
    }
}
