using Zoltrane.Engine;

namespace Zoltrane.Game.Bike;

/// <summary>
/// Lets the running engine sound ride with the bike. Revs come from the gear model: a standing start
/// holds the engine at <see cref="launchRevs"/> (the clutch slipping), each gear band runs the revs
/// up to the red line, and an up-shift drops them to what the next gear gives at that speed (the
/// bands' own ratios, deepened by <see cref="shiftDrop"/>: 38 % into second, 20 % into top), with the
/// throttle shut for a moment. Revs set
/// the pitch (the loop is made at launch revs, so it plays at pitch 1 there, where the start clip
/// hands over; each gear adds <see cref="gearPitchLift"/>, so the saw of revs climbs with the speed)
/// and, with the throttle, the level and brightness: off the throttle the engine is quieter and darker.
///
/// It writes the engine source's <see cref="AudioSource.Pitch"/>, <see cref="AudioSource.Gain"/>
/// and <see cref="AudioSource.LowPassHz"/>, never its volume, which stays with the race (the
/// settings, pause, death and results). Once the bike is stopped by a crash it keeps the engine
/// silent, whatever the volume is set back to later. It also lowers the music's gain (never its volume)
/// while a vehicle goes by close, as it does the engine's.
/// </summary>
public sealed class EngineTone : Behaviour
{
    /// <summary>Share of the red line at a standing start with the throttle open.</summary>
    public float launchRevs = 0.65f;
    /// <summary>Share of the red line at a standstill off the throttle.</summary>
    public float idleRevs = 0.4f;
    /// <summary>No up-shift drops the revs below this share of the red line (the bands' own ratio would halve them into second).</summary>
    public float lowestShiftRevs = 0.62f;
    /// <summary>
    /// How much deeper than the bands' own ratio the revs fall at a shift: the top gears' drops (a
    /// seventh of the revs into top) are made plainly audible.
    /// </summary>
    public float shiftDrop = 1.4f;
    /// <summary>How fast the revs follow, per second (exponential), climbing and falling (the clutch bites fast).</summary>
    public float response = 14f, fallResponse = 24f;
    /// <summary>How fast the throttle load follows, per second.</summary>
    public float loadResponse = 12f;
    /// <summary>
    /// How fast the speed the revs are worked out from follows the measured one, per second: the
    /// measured speed jumps from frame to frame when the fixed physics steps and the frames fall
    /// unevenly, and high in a gear band a few percent of speed are a large change of revs.
    /// </summary>
    public float speedResponse = 6f;
    /// <summary>Seconds the throttle is shut at an up-shift.</summary>
    public float shiftCut = 0.09f;
    /// <summary>Level lost off the throttle.</summary>
    public float offThrottleLevel = 0.55f;
    /// <summary>Extra level per gear: the higher gears pull harder and louder.</summary>
    public float gearLevel = 0.03f;
    /// <summary>Extra pitch per gear: the rider lets each higher gear rev a little further, so the engine climbs with the speed overall.</summary>
    public float gearPitchLift = 0.02f;
    /// <summary>Low-pass cut-off on and off the throttle at the red line, Hz (scaled down with the revs).</summary>
    public float onThrottleCutoff = 16000f, offThrottleCutoff = 2600f;

    /// <summary>
    /// Share of the engine's level that gives way to a vehicle close by (at <see cref="Traffic.TrafficHearing.Presence"/> 1,
    /// one alongside): room in the mix for the pass, and its side clearly heard.
    /// </summary>
    public float trafficDuck = 0.8f;
    /// <summary>Share of the music's level that gives way to a vehicle close by, for the same reason: it is centred too.</summary>
    public float musicDuck = 0.8f;
    /// <summary>
    /// The running engine's share of full scale: at the top of the effects volume its loop's peaks
    /// (about 3.3 times its RMS) stay under full scale, with room above them for a vehicle alongside.
    /// </summary>
    public float mixLevel = 0.7f;

    PlayerController? bike;
    Traffic.TrafficHearing? hearing;
    VehicleAudio? gears;
    float revs = -1f;
    float speed;
    float load = 1f;
    float cut;
    int lastGear;
    double limiterPhase;

    /// <summary>The current engine speed as a share of the red line (before smoothing it is the target).</summary>
    public float Revs => revs;

    protected override void OnStart()
    {
        bike = GetComponent<PlayerController>();
        gears = GetComponent<VehicleAudio>();
        hearing = Find<Traffic.TrafficHearing>(includeInactive: true);
    }

    /// <summary>
    /// Engine speed, as a share of the red line, for a normalised speed <paramref name="f"/> in
    /// <paramref name="gear"/> of <paramref name="totalGears"/>, with throttle load 0..1.
    /// </summary>
    public float RevsFor(float f, int gear, int totalGears, float throttle)
    {
        var (lower, upper) = VehicleAudio.Band(gear, totalGears);
        float inBand = Rotations.Clamp01((f - lower) / (upper - lower));
        float bottom = gear == 0
            ? idleRevs + (launchRevs - idleRevs) * throttle
            : System.MathF.Max(1f - shiftDrop / (gear + 1), lowestShiftRevs);
        return bottom + (1f - bottom) * inBand;
    }

    /// <summary>Pitch of the running loop at <paramref name="r"/> of the red line.</summary>
    public float PitchFor(float r) => r / launchRevs;

    protected override void OnFrame()
    {
        var system = InputSystem.Instance;
        if (system == null || bike == null || gears == null || !bike.GameStart) return;
        var engine = system.Engine_audio;
        if (!bike.Enabled)
        {
            engine.Gain = 0f;   // stopped by a crash: the engine died with it
            return;
        }
        float dt = Time.DeltaTime;
        int gear = gears.currentGear;
        if (gear > lastGear) cut = shiftCut;
        lastGear = gear;
        cut = System.MathF.Max(0f, cut - dt);
        bool open = bike.isThrottle && !bike.isBrake && cut <= 0f;
        load = Smoothing.Toward(load, open ? 1f : 0f, loadResponse, dt);

        speed = Smoothing.Toward(speed, System.MathF.Abs(bike.Player_currentSpeed), speedResponse, dt);
        float f = speed / gears.nextGearSpeed;
        float target = RevsFor(f, gear, gears.totalGears, load);
        var (_, upper) = VehicleAudio.Band(gear, gears.totalGears);
        if (f > upper && gear < gears.totalGears - 1 && open)
        {
            // Held at the red line until the shift comes: the limiter cuts in and out.
            limiterPhase = (limiterPhase + dt * 17.0) % 1.0;
            target -= 0.025f * (limiterPhase < 0.5 ? 1f : 0f);
        }
        if (revs < 0f) revs = launchRevs;   // the start clip hands over at launch revs
        revs = Smoothing.Toward(revs, target, target < revs ? fallResponse : response, dt);

        engine.Pitch = PitchFor(revs) * (1f + gearPitchLift * gear);
        float level = (0.55f + 0.45f * revs) / (0.55f + 0.45f * launchRevs) + gearLevel * gear;
        float presence = hearing != null && !hearing.IsDestroyed ? hearing.Presence : 0f;
        float duck = 1f - trafficDuck * presence;
        // The music's volume stays with the settings and the race; its gain is ours to lower.
        var music = system.BgmusicSource;
        if (music != null) music.Gain = 1f - musicDuck * presence;
        engine.Gain = level * (offThrottleLevel + (1f - offThrottleLevel) * load) * duck * mixLevel;
        engine.LowPassHz = (offThrottleCutoff + (onThrottleCutoff - offThrottleCutoff) * load) * (0.5f + 0.5f * revs);
    }
}
