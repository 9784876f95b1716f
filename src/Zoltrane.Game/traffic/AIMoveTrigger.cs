using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Traffic;

/// <summary>The zone round a vehicle that whooshes when the rider passes through it.</summary>
[TriggerTag("Player")]
public sealed class AIMoveTrigger : Behaviour
{
    public bool isRight;
    public TrafficCar tCar;

    protected override void OnStart() => tCar = GetComponentInParent<TrafficCar>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player") AudioManager.Instance?.Playwind_add_sound();
    }
}
