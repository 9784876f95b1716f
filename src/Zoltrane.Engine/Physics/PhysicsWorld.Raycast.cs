using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Zoltrane.Engine;

/// <summary>
/// What a ray cast hit: the collider, its object, how far along the ray, where and the surface normal.
/// A cast that hit nothing leaves the default, with no collider.
/// </summary>
public readonly struct RaycastHit
{
    public Collider? Collider { get; }
    public GameObject? GameObject => Collider?.GameObject;
    public Transform? Transform => Collider?.GameObject.Transform;
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    /// <summary>Distance from the ray's origin to <see cref="Point"/>; 0 when the ray starts inside the collider.</summary>
    public float Distance { get; }
    public Vector3 Point { get; }
    /// <summary>The surface normal at <see cref="Point"/>; zero when the ray starts inside the collider.</summary>
    public Vector3 Normal { get; }

    public RaycastHit(Collider collider, float distance, Vector3 point, Vector3 normal)
    {
        Collider = collider; Distance = distance; Point = point; Normal = normal;
    }
}

public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre rayPre;
    Collider? rayIgnore;
    Rigidbody? rayIgnoreBody;
    bool rayHitsTriggers;
    bool badRayWarned;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length) up to
    /// <paramref name="maxDistance"/> and reports the nearest collider it meets. Trigger zones are
    /// skipped unless <paramref name="hitTriggers"/> is set. <paramref name="ignore"/> skips that
    /// collider and every other collider of its rigid body (the caster's own). A ray that starts inside
    /// a collider hits it at distance 0. The world is as of the last physics step.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        bool hitTriggers = false, Collider? ignore = null)
    {
        hit = default;
        if (disposed) return false;
        float length = direction.Length();
        if (!Finite(origin) || !float.IsFinite(length) || length < 1e-12f || float.IsNaN(maxDistance))
        {
            if (!badRayWarned) runtime.Log.Warning($"physics: ray cast from {origin} along {direction} over {maxDistance} ignored (further bad rays are not logged)");
            badRayWarned = true;
            return false;
        }
        if (!(maxDistance > 0f)) return false;
        var dir = direction / length;
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;

        Collider? best = null;
        float bestDistance = limit;
        Vector3 bestNormal = Vector3.Zero;
        rayIgnore = ignore;
        rayIgnoreBody = Component.Alive(ignore) ? ignore.AttachedRigidbody : null;
        rayHitsTriggers = hitTriggers;
        Probe?.RayCast(origin, dir, limit);
        try
        {
            if (world.DynamicTree.RayCast(origin, dir, limit, rayPre, null, out var proxy, out var normal, out float lambda))
            {
                best = ResolveCollider(proxy as RigidBodyShape);
                bestDistance = lambda;
                bestNormal = normal;
            }
            if (hitTriggers)
            {
                for (int i = 0; i < activeTriggers.Count; i++)
                {
                    var t = activeTriggers[i];
                    if (!Usable(t)) continue;
                    if (BoxMath.RayBox(origin, dir, bestDistance, t.PoseNow, out float d, out var n)
                        && (best == null || d < bestDistance))
                    {
                        best = t;
                        bestDistance = d;
                        bestNormal = n;
                    }
                }
            }
        }
        finally
        {
            rayIgnore = null;
            rayIgnoreBody = null;
        }
        if (best == null) return false;
        hit = new RaycastHit(best, bestDistance, origin + dir * bestDistance, bestNormal);
        return true;
    }

    bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        var c = ResolveCollider(proxy as RigidBodyShape);
        return c != null && Usable(c) && (rayHitsTriggers || !c.IsTrigger);
    }

    /// <summary>Still enabled and active now (a change since the last step already counts), and not the ignored body.</summary>
    bool Usable(Collider c)
    {
        if (c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) return false;
        if (rayIgnore == null) return true;
        return c != rayIgnore && (rayIgnoreBody == null || c.Owner != rayIgnoreBody);
    }

    static Collider? ResolveCollider(RigidBodyShape? shape)
    {
        switch (shape?.RigidBody?.Tag)
        {
            case Collider c:
                return c;
            case Rigidbody rb:
                var list = rb.Colliders;
                for (int i = 0; i < list.Count; i++)
                    if (list[i].Shape == shape) return list[i];
                return null;
            default:
                return null;
        }
    }
}
