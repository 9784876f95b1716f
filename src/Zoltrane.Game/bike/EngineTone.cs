using Zoltrane.Engine;

namespace Zoltrane.Game.Bike;

/// <summary>
/// Lets the running engine sound rev with the ride: its pitch climbs through each gear band and drops
/// back at the up-shift. It only changes the pitch of the input system's engine source; volumes stay
/// with the race (pause, death and results mute it as before).
/// </summary>
public sealed class EngineTone : Behaviour
{
    public float idlePitch = 0.78f;
    public float bandRise = 0.55f;
    public float gearLift = 0.04f;
    public float response = 8f;

    PlayerController bike;
    VehicleAudio gears;
    float pitch = 1f;

    protected override void OnStart()
    {
        bike = GetComponent<PlayerController>();
        gears = GetComponent<VehicleAudio>();
    }

    protected override void OnFrame()
    {
        var engine = InputSystem.Instance?.Engine_audio;
        if (engine == null || bike == null || gears == null || !bike.GameStart) return;
        float f = System.MathF.Abs(bike.Player_currentSpeed / gears.nextGearSpeed);
        var (lower, upper) = VehicleAudio.Band(gears.currentGear, gears.totalGears);
        float inBand = Rotations.Clamp01((f - lower) / (upper - lower));
        float target = idlePitch + bandRise * inBand + gearLift * gears.currentGear;
        pitch = Rotations.Lerp(pitch, target, Time.DeltaTime * response);
        engine.Pitch = pitch;
    }
}
