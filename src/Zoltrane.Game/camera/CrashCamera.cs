using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Race;

namespace Zoltrane.Game.CameraRig;

/// <summary>
/// On the camera itself, under the shaken transform: once the rider is dead, the camera eases back along
/// its line of sight and up, so the thrown rider and the wreck come into view during the death wait.
/// It moves only the camera's own local offset, which nothing else positions, and only after the death;
/// it runs on scaled time, so a pause holds it.
/// </summary>
public sealed class CrashCamera : Behaviour
{
    /// <summary>Units back along the line of sight, and straight up, at the end of the pull.</summary>
    public float pullBack = 5.5f;
    public float rise = 3f;
    /// <summary>Seconds the pull takes; it eases in and out.</summary>
    public float pullTime = 1.4f;

    CollisionController? crash;
    Vector3 restPosition;
    float elapsed;
    bool pulling;

    public float Elapsed => elapsed;

    protected override void OnStart() => crash = GetComponentInParent<CollisionController>();

    /// <summary>The offset from the rest position <paramref name="t"/> seconds into the pull, for a camera turned by <paramref name="look"/>.</summary>
    public static Vector3 Offset(float t, float pullTime, float pullBack, float rise, Quaternion look)
    {
        float u = pullTime > 0f ? Rotations.Clamp01(t / pullTime) : 1f;
        float k = u * u * (3f - 2f * u);
        return (-Vector3.Transform(Vector3.UnitZ, look) * pullBack + Vector3.UnitY * rise) * k;
    }

    protected override void OnFrame()
    {
        if (!pulling)
        {
            if (crash == null || !crash.dead_call) return;
            pulling = true;
            restPosition = Transform.LocalPosition;
        }
        else elapsed += Time.DeltaTime;
        Transform.LocalPosition = restPosition + Offset(elapsed, pullTime, pullBack, rise, Transform.LocalRotation);
    }
}
