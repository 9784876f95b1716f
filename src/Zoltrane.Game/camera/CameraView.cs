using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.CameraRig;

/// <summary>
/// Turns the rig's distance presets into a low chase view. The rig stands where its presets put it (as
/// far behind the bike as it is high), which from 15 up looks down on a small bike; the eye under it
/// (<see cref="mount"/>) is placed from the rig's local position instead, a few units over the bike's
/// shoulder and some ten behind at the nearest preset, stepping back and up with the farther ones, and
/// the camera's pitch and field of view follow. As every value is read from the rig's height, a glide
/// between presets glides the view too, and the rig's sideways placement carries through: in the static
/// angle mode the eye follows <see cref="staticShare"/> of the bike's sideways travel, so the bike
/// crosses the picture without leaving it.
///
/// While the wheelie is up the eye sinks a little and swings aside, so the raised front shows beside
/// the rider, unless traffic stands along the road where it would go.
/// With speed the view widens (from <see cref="WidenFromSpeed"/>), and above <see cref="VibrateFromSpeed"/>
/// the eye trembles slightly with the road (not when the stored "Cam_Vibrate" is 0, nor after a crash).
/// </summary>
public sealed class CameraView : Behaviour
{
    /// <summary>The rig whose local position picks the view; found among the parents on start when not set.</summary>
    public Transform? rig;
    /// <summary>The eye: the transform under the rig that this behaviour places (its parent is the rig).</summary>
    public Transform? mount;
    public Camera? view;
    public PlayerController? racer;

    /// <summary>Extra field of view at and above <see cref="FullWidenSpeed"/>, degrees.</summary>
    public float speedWiden = 14f;
    /// <summary>How quickly the widening follows the speed, per second.</summary>
    public float widenRate = 2.5f;
    /// <summary>Share of the bike's sideways travel the eye follows while the rig holds over the centre line.</summary>
    public float staticShare = 0.5f;
    /// <summary>The road's tremble at <see cref="FullWidenSpeed"/>: the eye's rise and fall (units) and its pitch (degrees).</summary>
    public float vibrateHeight = 0.045f, vibratePitch = 0.18f;
    /// <summary>
    /// While the wheelie is up the eye sinks by this much (units) and looks up by <see cref="wheelieLook"/>
    /// degrees: from behind and above the raised front hides behind the rider, from lower down it
    /// stands up over his shoulders.
    /// </summary>
    public float wheelieDip = 1.1f, wheelieLook = 2.5f;
    /// <summary>
    /// And it swings this far (units) to the bike's right, turned back onto the bike: straight from
    /// behind a wheelie is the rider growing taller; a little from the side it is the bike's pitch, the
    /// front wheel in the air and the belly underneath.
    /// </summary>
    public float wheelieSide = 2.8f;
    /// <summary>How quickly the eye follows the wheelie up and down, per second.</summary>
    public float wheelieRate = 5f;
    /// <summary>
    /// How quickly the swung eye comes back over the bike, and up to its usual height, per second, when a
    /// vehicle stands under the swung eye or along the road beside the bike: swung out over the next
    /// lane and sunk by the dip, the eye would pass a few tenths over a bus's roof, or through a truck,
    /// and the roof would fill the picture.
    /// </summary>
    public float wheelieClearRate = 14f;

    /// <summary>Anything standing this high over the road under the swung eye keeps it over the bike (a car's roof does; a guard rail does not).</summary>
    public const float ClearHeight = 1f;
    /// <summary>The bike's root rides this high over the road.</summary>
    const float RootHeight = 0.43f;
    /// <summary>Rays cast down along the swung eye's line while the wheelie is up.</summary>
    const int Probes = 6;

    public const float WidenFromSpeed = 120f;
    public const float FullWidenSpeed = 300f;
    public const float VibrateFromSpeed = 220f;

    /// <summary>Where the eye sits for one distance preset, relative to the bike, and how it looks.</summary>
    public readonly record struct Placement(float RigHeight, float EyeHeight, float EyeBack, float Pitch, float FieldOfView);

    /// <summary>
    /// The eye at the rig heights of the three presets: height over the bike's root (which rides 0.43 over
    /// the road), distance behind it, pitch down and field of view, degrees. At the nearest the bike and
    /// rider stand about 190 px tall in a 720 px picture with the horizon a third down; each farther one
    /// shows the bike a third smaller and more of the road round it.
    /// </summary>
    public static readonly Placement[] Presets =
    {
        new(15f, 4.4f, 10f, 11f, 58f),
        new(25f, 6.4f, 14.5f, 12.5f, 56f),
        new(35f, 8.6f, 20f, 14f, 54f),
    };

    /// <summary>The widening now applied, degrees.</summary>
    public float Widen { get; private set; }
    /// <summary>How strongly the road trembles now, 0..1.</summary>
    public float Vibration { get; private set; }
    /// <summary>How far the eye has followed the wheelie, 0 (down) to 1 (up).</summary>
    public float Wheelie { get; private set; }
    /// <summary>How far the eye has swung aside and sunk for the wheelie, 0 (over the bike at its usual height) to 1 (<see cref="wheelieSide"/> out, <see cref="wheelieDip"/> down).</summary>
    public float Aside { get; private set; }

    double phase;

    protected override void OnStart()
    {
        rig ??= GetComponentInParent<CameraFollow>()?.Transform;
        view ??= GetComponent<Camera>();
        racer ??= GetComponentInParent<PlayerController>();
        Apply(0f);
    }

    /// <summary>The placement for a rig at local height <paramref name="height"/>, between the presets' values.</summary>
    public static Placement ForHeight(float height)
    {
        if (!float.IsFinite(height) || height <= Presets[0].RigHeight) return Presets[0];
        for (int i = 1; i < Presets.Length; i++)
        {
            if (height > Presets[i].RigHeight) continue;
            var a = Presets[i - 1];
            var b = Presets[i];
            float t = (height - a.RigHeight) / (b.RigHeight - a.RigHeight);
            return new Placement(height, Rotations.Lerp(a.EyeHeight, b.EyeHeight, t), Rotations.Lerp(a.EyeBack, b.EyeBack, t),
                Rotations.Lerp(a.Pitch, b.Pitch, t), Rotations.Lerp(a.FieldOfView, b.FieldOfView, t));
        }
        return Presets[^1];
    }

    /// <summary>
    /// The eye's local position under a rig at <paramref name="rigLocal"/> (in the bike's space): the
    /// placement's height and distance from the bike, and, of the rig's own sideways offset (non-zero
    /// only while it holds over the centre line), <paramref name="share"/> kept.
    /// </summary>
    public static Vector3 EyeOffset(Vector3 rigLocal, Placement p, float share)
    {
        if (!float.IsFinite(rigLocal.X)) rigLocal.X = 0f;
        return new Vector3(rigLocal.X * (share - 1f), p.EyeHeight - rigLocal.Y, -p.EyeBack - rigLocal.Z);
    }

    /// <summary>The widening the view settles at for a measured speed.</summary>
    public static float WidenFor(float speed, float maxWiden) =>
        maxWiden * Rotations.Clamp01((speed - WidenFromSpeed) / (FullWidenSpeed - WidenFromSpeed));

    /// <summary>How strongly the road trembles at a measured speed, 0..1.</summary>
    public static float VibrationFor(float speed) =>
        Rotations.Clamp01((speed - VibrateFromSpeed) / (FullWidenSpeed - VibrateFromSpeed));

    /// <summary>
    /// The tremble at <paramref name="t"/> seconds of riding, -1..1 about: a few unrelated quick waves,
    /// so it never settles into a hum; <paramref name="salt"/> gives another axis its own pattern.
    /// </summary>
    public static float Tremble(double t, float salt) =>
        (float)(0.5 * Math.Sin(t * 71.0 + salt) + 0.3 * Math.Sin(t * 113.0 + 2.1 * salt) + 0.2 * Math.Sin(t * 173.0 + 3.7 * salt));

    // Late, so the rig has been placed for this frame (its glide runs in the frame tick).
    protected override void OnLateFrame() => Apply(Time.DeltaTime);

    void Apply(float dt)
    {
        bool riding = racer != null && racer.Enabled && racer.GameStart;
        float speed = racer != null ? racer.Player_currentSpeed : 0f;
        if (!float.IsFinite(speed)) speed = 0f;
        // An exponential approach: the same glide at any frame rate, and none while the game is frozen.
        Widen = Smoothing.Toward(Widen, WidenFor(speed, speedWiden), widenRate, dt);
        float tremble = riding && Settings.GetInt(SettingsKeys.Cam_Vibrate) != 0 ? VibrationFor(speed) : 0f;
        Vibration = Smoothing.Toward(Vibration, tremble, 8f, dt);
        bool up = racer != null && racer.isWheelie;
        Wheelie = Smoothing.Toward(Wheelie, up ? 1f : 0f, wheelieRate, dt);
        phase += dt;

        var rigLocal = rig != null ? rig.LocalPosition : new Vector3(0f, Presets[0].RigHeight, -Presets[0].RigHeight);
        var p = ForHeight(rigLocal.Y);
        float pitch = p.Pitch + Vibration * vibratePitch * Tremble(phase, 1.3f) - Wheelie * wheelieLook;
        var eye = EyeOffset(rigLocal, p, staticShare) + new Vector3(0f, Vibration * vibrateHeight * Tremble(phase, 0f), 0f);
        bool clear = !up || SideClear(eye, p.EyeBack);
        Aside = Smoothing.Toward(Aside, up && clear ? 1f : 0f, clear ? wheelieRate : wheelieClearRate, dt);
        float side = Aside * wheelieSide;
        if (mount != null)
            mount.LocalPosition = eye + new Vector3(side, -Aside * wheelieDip, 0f);
        float yaw = -MathF.Atan2(side, MathF.Max(1f, p.EyeBack)) * Rotations.Rad2Deg;
        Transform.LocalRotation = Rotations.Euler(pitch, yaw, 0f);
        if (view != null) view.FieldOfView = p.FieldOfView + Widen;
    }

    /// <summary>
    /// Whether the eye, swung fully out from <paramref name="eye"/> (in the rig's space), would have the
    /// road under it clear of traffic: rays straight down from the swung eye and from points on to as far
    /// ahead of the bike as the eye is behind it, so a vehicle the bike is passing is seen well before the
    /// eye reaches it.
    /// </summary>
    bool SideClear(Vector3 eye, float back)
    {
        if (racer == null || mount?.Parent is not { } space) return true;
        var world = space.LocalToWorld;
        float floor = racer.Transform.Position.Y - RootHeight + ClearHeight;
        var down = -Vector3.UnitY;
        for (int k = 0; k < Probes; k++)
        {
            var probe = Vector3.Transform(eye + new Vector3(wheelieSide, -wheelieDip, 2f * back * k / (Probes - 1)), world);
            float reach = probe.Y - floor;
            if (reach > 0f && Physics.Raycast(probe, down, reach, out _)) return false;
        }
        return true;
    }
}
