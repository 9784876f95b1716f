/*
 * Samples the straight-line distance to the player in a repeating task; if the player is missing
 * or found destroyed, the task ends and the object stays.
 */
using System.Collections;
using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Traffic;

/// <summary>Removes its object once it is far enough from the rider, ahead or behind.</summary>
public sealed class DestroyByDistance : Behaviour
{
    public float updateInterval = 1f;
    public float distanceToDestroy = 300f;
    public float distance;
    Transform? target;

    protected override void OnStart() => StartTask(Measure());

    IEnumerator Measure()
    {
        target = FindWithTag("Player")?.Transform;
        if (target == null) yield break;
        var interval = Wait.Seconds(updateInterval);
        while (true)
        {
            if (target.GameObject.IsDestroyed) yield break;
            distance = Vector3.Distance(Transform.Position, target.Position);
            yield return interval;
            // Tests the reading taken before the wait: at the defaults, an object measured at 300
            // goes about a second later, even if nearer by then.
            if (distance >= distanceToDestroy) { Destroy(GameObject); yield break; }
        }
    }
}
