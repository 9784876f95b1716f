using Zoltrane.Engine;

namespace Zoltrane.Game.Traffic;

/// <summary>
/// Decides whether and when a vehicle changes lane, so that the rider always gets a fair warning:
/// once the bike, closing in, would reach the vehicle within <see cref="leadTime"/>, the indicators
/// blink (<see cref="Signal"/>, read by <see cref="TurnSignals"/>) for a signal time drawn per vehicle
/// between <see cref="minDelay"/> and <see cref="maxDelay"/>; only then, and only while the bike is
/// clear of the vehicle (<see cref="ClearOfBike"/>), does the vehicle's own lane-change task start and
/// the slide follow. A bike that closes in meanwhile keeps the vehicle in its lane, still blinking,
/// until the bike has passed or fallen back again. Only vehicles whose rolled permission allows a
/// change ever signal.
/// </summary>
public sealed class LaneChangeStarter : Behaviour
{
    /// <summary>The signal starts once the bike, closing in from behind, would reach the vehicle within this many seconds.</summary>
    public float leadTime = 2.4f;
    /// <summary>The range of the per-vehicle signal time before the slide may start.</summary>
    public float minDelay = 0.5f, maxDelay = 1f;
    /// <summary>The signal time counts only while the vehicle is this close ahead, where the rider can see it blink.</summary>
    public float seenFrom = 250f;
    /// <summary>
    /// No slide starts with the bike closer than this behind the vehicle's near end (its rear, or the
    /// front of one coming at the rider), nor beside it, nor less than this past its far end.
    /// </summary>
    public float clearGap = 32f;
    /// <summary>Nor with the bike due at the near end within this many seconds at the closing speed.</summary>
    public float clearTime = 0.7f;

    /// <summary>-1 while signalling a move towards -x, +1 towards +x, 0 otherwise.</summary>
    public int Signal { get; private set; }
    /// <summary>The indicators have started blinking for a change.</summary>
    public bool Started { get; private set; }
    /// <summary>The vehicle's lane-change task has been started: the slide follows in the next frame.</summary>
    public bool SlideStarted { get; private set; }
    /// <summary>Seconds of blinking in sight of the rider before the slide started (its drawn signal time and any hold).</summary>
    public float SignalledSeconds { get; private set; }
    /// <summary>The signal time drawn for this vehicle.</summary>
    public float SignalTime { get; private set; }

    TrafficCar? car;
    Rigidbody? body;
    BoxCollider? box;
    Transform? player;
    Rigidbody? playerBody;
    double signalledFor;

    protected override void OnStart()
    {
        car = GetComponent<TrafficCar>();
        body = GetComponent<Rigidbody>();
        box = GetComponent<BoxCollider>();
        player = FindWithTag("Player")?.Transform;
        playerBody = player?.GameObject.GetComponent<Rigidbody>();
        SignalTime = Random.Range(minDelay, maxDelay);
        // The blinking is the wait: the task, once started, slides at once.
        if (car != null) car.sideMovingRandomize = 0f;
    }

    protected override void OnFrame()
    {
        if (car == null) return;
        if (SlideStarted)
        {
            if (Signal != 0 && car.SlideDone) Signal = 0;
            return;
        }
        if (player == null || player.GameObject.IsDestroyed) return;
        float closing = (playerBody?.Velocity.Z ?? 0f) - (body?.Velocity.Z ?? 0f);
        if (!Started)
        {
            if (!car.Enabled || !car.isActive || !(car.canLeft || car.canRight)) return;
            float gap = NearEnd - player.Position.Z;
            if (gap < 0f || closing <= 0f || gap > closing * leadTime) return;
            Started = true;
            Signal = car.canRight ? 1 : -1;
            return;
        }
        if (NearEnd - player.Position.Z <= seenFrom) signalledFor += Time.DeltaTime;
        if (signalledFor < SignalTime || !car.Enabled || !car.isActive) return;
        if (!ClearOfBike(player.Position.Z, closing)) return;
        SlideStarted = true;
        SignalledSeconds = (float)signalledFor;
        car.StartLaneChange();
    }

    float HalfLength => box != null ? box.Size.Z * 0.5f : 2.5f;
    /// <summary>World z of the vehicle's end the bike comes up to (the bike rides towards +z).</summary>
    float NearEnd => Transform.Position.Z - HalfLength;
    float FarEnd => Transform.Position.Z + HalfLength;

    /// <summary>
    /// Whether a slide may start with the bike at <paramref name="bikeZ"/>, closing at
    /// <paramref name="closing"/> units a second: well behind the near end, in distance and in time,
    /// or well past the far end.
    /// </summary>
    public bool ClearOfBike(float bikeZ, float closing)
    {
        float behind = NearEnd - bikeZ;
        if (behind > 0f) return behind > clearGap && behind > closing * clearTime;
        return bikeZ - FarEnd > clearGap;
    }
}
