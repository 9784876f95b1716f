using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Traffic;

/// <summary>The zone round a vehicle that whooshes when the rider passes through it, heard on the side the vehicle goes by.</summary>
[TriggerTag("Player")]
public sealed class AIMoveTrigger : Behaviour
{
    public bool isRight;
    public TrafficCar? tCar;
    /// <summary>How far to its side the whoosh is heard: the far speaker keeps a little of it.</summary>
    public const float WhooshPan = 0.8f;

    protected override void OnStart() => tCar = GetComponentInParent<TrafficCar>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        var at = (tCar != null ? tCar.Transform : Transform).Position;
        AudioManager.Instance?.Playwind_add_sound(WhooshPan * Race.NearMissZone.ScreenSide(Runtime, other.Transform.Position, at));
    }
}
