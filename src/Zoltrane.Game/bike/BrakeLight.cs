using Zoltrane.Engine;

namespace Zoltrane.Game.Bike;

/// <summary>
/// The tail lamp burns brighter while the brake is held, with a soft red glow around it, so the
/// chase camera shows a brake as plainly as the forward pitch does. Dark again after a crash.
/// </summary>
public sealed class BrakeLight : Behaviour
{
    public PlayerController? controller;
    /// <summary>The tail lamp's own material (each bike build has its own).</summary>
    public Material? lamp;
    /// <summary>The tail lamp's halo, spreading and brightening while braking.</summary>
    public Assets.Models.HaloSet? halo;
    /// <summary>Shown only while braking.</summary>
    public GameObject? glow;

    public static readonly Color RunningColor = new(0.3f, 0.03f, 0.02f);
    public static readonly Color RunningEmission = new(0.2f, 0.02f, 0.01f);
    public static readonly Color BrakingColor = new(1f, 0.15f, 0.1f);
    public static readonly Color BrakingEmission = new(1f, 0.25f, 0.18f);

    bool lit = true;

    public bool Lit => lit;

    protected override void OnStart() => Show(false);

    protected override void OnFrame()
    {
        bool braking = controller != null && controller.Enabled && controller.GameStart && controller.isBrake;
        if (braking != lit) Show(braking);
    }

    void Show(bool on)
    {
        lit = on;
        if (lamp != null)
        {
            lamp.Color = on ? BrakingColor : RunningColor;
            lamp.Emission = on ? BrakingEmission : RunningEmission;
        }
        glow?.SetActive(on);
        if (halo != null) halo.braking = on;
    }
}
