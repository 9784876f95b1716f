using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.CameraRig;

/// <summary>Jolts the camera at random for a short time after the rider's death.</summary>
public sealed class CameraShake : Behaviour
{
    // OnCreate, which runs before every other hook, takes the object's own when the builder sets none.
    public Transform camTransform = null!;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    public Vector3 originalPos;

    protected override void OnCreate() => camTransform ??= Transform;

    protected override void OnEnabled() => originalPos = camTransform.LocalPosition;

    protected override void OnFrame()
    {
        if (shakeDuration > 0f)
        {
            // Offsets start from originalPos, not the current place, so jolts never accumulate and
            // stay within shakeAmount of rest.
            camTransform.LocalPosition = originalPos + InsideUnitSphere() * shakeAmount;
            shakeDuration -= Time.DeltaTime * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            camTransform.LocalPosition = originalPos;
        }
    }

    Vector3 InsideUnitSphere()
    {
        while (true)
        {
            // Draws from a cube and retries outside the sphere: (0.9, 0.9, 0.9) has squared length
            // 2.43 and is redrawn, which keeps directions even.
            var v = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
