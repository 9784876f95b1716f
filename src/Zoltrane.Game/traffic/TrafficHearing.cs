using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Race;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Traffic;

/// <summary>
/// The road's traffic as one listener hears it: the vehicles with a running sound, and each frame's pick
/// of the <see cref="TrafficEngineSound.Voices"/> nearest. One per runtime, made by the race (and by the
/// first vehicle that finds none, as in the gallery), so rides side by side in one process hear only
/// their own traffic. The pick is made once a frame, by its own late tick or a vehicle's, whichever runs first.
/// </summary>
public sealed class TrafficHearing : Behaviour
{
    readonly List<TrafficEngineSound> live = new(64);
    readonly TrafficEngineSound?[] nearest = new TrafficEngineSound?[TrafficEngineSound.Voices];
    long pickFrame = -1;
    Camera? listener;
    CollisionController? rider;
    int started;

    /// <summary>Vehicles with a sound on the road now.</summary>
    public int LiveCount => live.Count;
    /// <summary>The effects volume read at the frame's pick.</summary>
    public float EffectsVolume { get; private set; }
    /// <summary>True from the rider's crash: the traffic fades out.</summary>
    public bool RiderDown { get; private set; }
    /// <summary>
    /// How near the nearest vehicle is heard, 0 (none in hearing) to 1 (one alongside), from last frame's
    /// distances and fades: the bike's engine gives way by it, which leaves the mix room for
    /// a vehicle close by and lets its side be heard.
    /// </summary>
    public float Presence { get; private set; }
    /// <summary>The vehicle heard nearest at the last pick (the one going by, in a pass); the others give way to it by its <see cref="Presence"/>.</summary>
    public TrafficEngineSound? Leader { get; private set; }

    /// <summary>This runtime's hearing, made on a scene object of its own when there is none yet.</summary>
    public static TrafficHearing Of(Runtime rt)
    {
        var found = rt.FindObjectOfType<TrafficHearing>(includeInactive: true);
        return found ?? rt.CreateObject(nameof(TrafficHearing)).AddComponent<TrafficHearing>();
    }

    /// <summary>A running number per vehicle heard on this road, so two of a kind are set apart.</summary>
    internal int NextStarted() => started++;
    internal int Started => started;

    internal void Add(TrafficEngineSound s)
    {
        if (!live.Contains(s)) live.Add(s);
    }

    internal void Remove(TrafficEngineSound s) => live.Remove(s);

    // Also picked here, so that with the last vehicle gone the presence falls to nothing.
    protected override void OnLateFrame() => PickOnce();

    /// <summary>Makes this frame's pick unless it is made already.</summary>
    internal void PickOnce()
    {
        if (pickFrame != Time.FrameCount) Pick();
    }

    /// <summary>The listener's view of every vehicle, and the voices nearest in hearing.</summary>
    void Pick()
    {
        var rt = Runtime;
        pickFrame = rt.Time.FrameCount;
        if (listener == null || !listener.IsUsable || rt.Time.FrameCount % 30 == 0) listener = Camera.FindRendering(rt);
        EffectsVolume = rt.Settings.GetFloat(SettingsKeys.SoundManager);
        if (rider == null || rider.IsDestroyed) rider = rt.FindObjectOfType<CollisionController>();
        RiderDown = rider != null && rider.dead_call;
        float presence = 0f;
        TrafficEngineSound? leader = null;
        foreach (var heard in nearest)
            if (heard != null && !heard.IsDestroyed && heard.Presence > presence) { presence = heard.Presence; leader = heard; }
        Presence = float.IsFinite(presence) ? Math.Clamp(presence, 0f, 1f) : 0f;
        Leader = leader;
        Array.Clear(nearest);
        for (int i = live.Count - 1; i >= 0; i--)
            if (live[i].IsDestroyed) live.RemoveAt(i);
        if (listener == null)
        {
            for (int i = 0; i < live.Count; i++) live[i].distance = float.PositiveInfinity;
            return;
        }
        var view = listener.Transform;
        Vector3 at = rider != null ? rider.Transform.Position : view.Position;
        // Sideways on the road: the camera's right, level.
        var right = view.Right;
        right.Y = 0f;
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        for (int i = 0; i < live.Count; i++)
        {
            var s = live[i];
            var d = s.Transform.Position - at;
            s.distance = d.Length();
            s.lateral = Vector3.Dot(d, right);
        }
        // Picked nearest first, a few at a time: a handful of vehicles, no sorting and no garbage.
        for (int k = 0; k < nearest.Length; k++)
        {
            TrafficEngineSound? best = null;
            for (int i = 0; i < live.Count; i++)
            {
                var s = live[i];
                if (s.pickedIn == pickFrame || !(s.distance < TrafficEngineSound.HearingDistance)) continue;
                if (best == null || s.distance < best.distance) best = s;
            }
            if (best == null) break;
            best.pickedIn = pickFrame;
            nearest[k] = best;
        }
    }
}
