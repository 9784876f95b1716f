using System.Collections;
using Zoltrane.Engine;

namespace Zoltrane.Game.Bike;

/// <summary>
/// The gear model: tracks a gear from the measured speed and blips the rider's throttle on each
/// up-shift. It makes no sound itself; the engine sound belongs to the input system.
/// </summary>
public sealed class VehicleAudio : Behaviour
{
    public PlayerController? m_CarController;
    public int totalGears = 7;
    public float GearShiftDelay = 0.3f;
    public float nextGearSpeed = 300f;
    public int currentGear;

    static readonly Wait Poll = Wait.Seconds(0.01f);

    protected override void OnStart()
    {
        m_CarController = GetComponent<PlayerController>();
        StartTask(GearChanging());
    }

    /// <summary>The normalised speed's band edges for a gear: [gear / total, (gear + 1) / total].</summary>
    public static (float lower, float upper) Band(int gear, int totalGears) =>
        (1f / totalGears * gear, 1f / totalGears * (gear + 1));

    IEnumerator GearChanging()
    {
        var shiftDelay = Wait.Seconds(GearShiftDelay);
        while (true)
        {
            yield return Poll;
            var bike = m_CarController;
            if (bike == null) yield break;
            float f = MathF.Abs(bike.Player_currentSpeed / nextGearSpeed);
            var (lower, upper) = Band(currentGear, totalGears);
            if (currentGear > 0 && f < lower)
            {
                yield return Wait.Seconds(0f);
                currentGear--;
            }
            if (f > upper && currentGear < totalGears - 1)
            {
                bike.ChangeGearAnimation();
                yield return shiftDelay;
                currentGear++;
            }
        }
    }
}
