using Zoltrane.Engine;
using Zoltrane.Game.Bike;

namespace Zoltrane.Game.CameraRig;

/// <summary>
/// Aims the race camera under the rig: its pitch and field of view follow the rig's height (so a
/// glide between distance presets turns the view smoothly), and the field of view widens a little
/// with the bike's speed. Every preset sits as far behind as it is high, so the bike is always about
/// 45 degrees below the camera's level: the view is tall enough to hold the bike near the bottom and
/// the horizon, with a band of sky, near the top.
/// </summary>
public sealed class CameraView : Behaviour
{
    /// <summary>The rig whose local height picks the view; found among the parents on start when not set.</summary>
    public Transform rig;
    public Camera view;
    public PlayerController racer;

    /// <summary>Extra field of view at and above <see cref="FullWidenSpeed"/>.</summary>
    public float speedWiden = 10f;
    /// <summary>How quickly the widening follows the speed, per second.</summary>
    public float widenRate = 2.5f;

    public const float WidenFromSpeed = 80f;
    public const float FullWidenSpeed = 300f;

    /// <summary>Pitch down and field of view (degrees) at the rig heights of the three presets.</summary>
    static readonly (float Height, float Pitch, float FieldOfView)[] Presets =
    {
        (15f, 23f, 66f),
        (25f, 22f, 63f),
        (35f, 21.5f, 61f),
    };

    /// <summary>The widening now applied, degrees.</summary>
    public float Widen { get; private set; }

    protected override void OnStart()
    {
        rig ??= GetComponentInParent<CameraFollow>()?.Transform;
        view ??= GetComponent<Camera>();
        racer ??= GetComponentInParent<PlayerController>();
        Apply(0f);
    }

    /// <summary>Pitch and resting field of view for a rig at local height <paramref name="height"/>, between the presets' values.</summary>
    public static (float Pitch, float FieldOfView) ForHeight(float height)
    {
        if (!float.IsFinite(height) || height <= Presets[0].Height) return (Presets[0].Pitch, Presets[0].FieldOfView);
        for (int i = 1; i < Presets.Length; i++)
        {
            if (height > Presets[i].Height) continue;
            var a = Presets[i - 1];
            var b = Presets[i];
            float t = (height - a.Height) / (b.Height - a.Height);
            return (Rotations.Lerp(a.Pitch, b.Pitch, t), Rotations.Lerp(a.FieldOfView, b.FieldOfView, t));
        }
        var last = Presets[^1];
        return (last.Pitch, last.FieldOfView);
    }

    /// <summary>The widening the view settles at for a measured speed.</summary>
    public static float WidenFor(float speed, float maxWiden) =>
        maxWiden * Rotations.Clamp01((speed - WidenFromSpeed) / (FullWidenSpeed - WidenFromSpeed));

    protected override void OnFrame() => Apply(Time.DeltaTime);

    void Apply(float dt)
    {
        float speed = racer != null ? racer.Player_currentSpeed : 0f;
        if (!float.IsFinite(speed)) speed = 0f;
        float goal = WidenFor(speed, speedWiden);
        // An exponential approach: the same glide at any frame rate, and none while the game is frozen.
        Widen = Smoothing.Toward(Widen, goal, widenRate, dt);

        var (pitch, fov) = ForHeight(rig != null ? rig.LocalPosition.Y : Presets[0].Height);
        Transform.LocalRotation = Rotations.Euler(pitch, 0f, 0f);
        if (view != null) view.FieldOfView = fov + Widen;
    }
}
