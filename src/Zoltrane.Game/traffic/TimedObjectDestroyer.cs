using System.Collections;
using Zoltrane.Engine;

namespace Zoltrane.Game.Traffic;

/// <summary>Removes its object a fixed time of game time after it started.</summary>
public sealed class TimedObjectDestroyer : Behaviour
{
    public float lifeTime = 14f;

    protected override void OnStart() => StartTask(Expire());

    IEnumerator Expire()
    {
        yield return Wait.Seconds(lifeTime);
        Destroy(GameObject);
    }
}
