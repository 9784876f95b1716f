using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Assets.Sounds;

namespace Zoltrane.Game.Traffic;

/// <summary>
/// A traffic vehicle heard where it is: its kind's running loop on its own source, panned by which side
/// of the camera it is on, louder as it comes close and gone beyond <see cref="HearingDistance"/>, its
/// pitch nudged up while it closes in and down as it draws away. Only the <see cref="Voices"/> nearest
/// vehicles sound; one that drops out of them, or a frozen game (pause, results), fades out over
/// <see cref="FadeSeconds"/> and stops its voice, and one coming into them fades in. From the rider's
/// crash on the traffic fades out too: the crash and what follows it are the rider's, not the road's.
///
/// The rider is the listener, facing the way the camera looks: what is seen on the left of the screen is
/// heard on the left, and a vehicle alongside the bike is heard from that side at full level (the camera
/// rides high and behind, so from there everything would sound centred and far). Without a rider (the
/// gallery) the camera listens. The nearest are picked once a frame by the runtime's
/// <see cref="TrafficHearing"/>, asked by whichever vehicle's late tick runs first; the rest only read the pick.
/// The bike's own engine stays centred and gives way a little to a vehicle close by (see
/// <see cref="TrafficHearing.Presence"/>), so the pair never clips: a vehicle alongside peaks at <see cref="PeakGain"/>.
/// </summary>
public sealed class TrafficEngineSound : Behaviour
{
    /// <summary>Vehicles heard at once.</summary>
    public const int Voices = 4;
    /// <summary>Beyond this a vehicle is silent (units, metres).</summary>
    public const float HearingDistance = 110f;
    /// <summary>Within this (a lane's width: a vehicle alongside in the next lane) a vehicle is at its full level; beyond it the level falls as 1 / distance.</summary>
    public const float NearDistance = Content.RoadLayout.LaneWidth;
    /// <summary>
    /// Gain of a vehicle right beside the rider, times the effects volume. With the loops at about 0.16 RMS
    /// a truck alongside (kind level 1.2) comes to 0.19 RMS in its near speaker at full volume, some 3 dB
    /// over the bike's engine while that gives way (<see cref="TrafficHearing.Presence"/>): the pass is
    /// plainly heard on its side, and the two together peak under full scale. Far off, the 1 / distance
    /// fall leaves the engine on top.
    /// </summary>
    public const float PeakGain = 0.85f;
    /// <summary>A vehicle straight beside the camera is this far to its side: its far speaker keeps a trace.</summary>
    public const float MaxPan = 0.95f;
    /// <summary>
    /// How much wider than its true bearing a vehicle is heard: from the rider's seat the next lane 20
    /// ahead is only 17 degrees off, which would sound nearly centred; widened, it is heard on its side
    /// well before it draws level, and one dead ahead in the rider's lane stays centred.
    /// </summary>
    public const float PanSpread = 2.5f;
    public const float FadeSeconds = 0.3f;
    /// <summary>Share of the true Doppler shift: enough to hear a pass, not a siren's swoop.</summary>
    public const float DopplerShare = 0.5f;
    const float SpeedOfSound = 343f;
    const float MinPitch = 0.75f, MaxPitch = 1.35f;

    /// <summary>The kind's running loop.</summary>
    public AudioClip clip;
    /// <summary>The kind's level against the others (a bus is bigger than a hatchback).</summary>
    public float level = 1f;

    AudioSource source;
    float fade;
    internal float distance = float.PositiveInfinity;
    internal float lateral;
    float lastDistance = float.NaN;
    float closing;
    float pitch = 1f;
    internal long pickedIn = -1;
    TrafficHearing hearing;

    /// <summary>Distance to the listener last frame (infinite before the first pick).</summary>
    public float Distance => distance;
    /// <summary>0 silent .. 1 fully faded in.</summary>
    public float Fade => fade;
    /// <summary>True in frames where this vehicle is among the nearest heard.</summary>
    public bool Picked => pickedIn == Time.FrameCount;
    public AudioSource Source => source;

    /// <summary>How loud each kind runs against the others, by <see cref="VehicleKind"/>: the big diesels carry farther.</summary>
    static readonly float[] KindLevels = { 0.8f, 0.75f, 0.9f, 0.9f, 1.2f, 1.1f };

    /// <summary>Gives a vehicle of <paramref name="kind"/> its running sound (called by the vehicle's template).</summary>
    public static void Attach(GameObject vehicle, VehicleKind kind)
    {
        var clip = SoundBank.Shared.TrafficEngine(kind);
        vehicle.AddComponent<AudioSource>(a => { a.Clip = clip; a.Loop = true; });
        vehicle.AddComponent<TrafficEngineSound>(t =>
        {
            t.clip = clip;
            t.level = (uint)kind < (uint)KindLevels.Length ? KindLevels[(int)kind] : 1f;
        });
    }

    protected override void OnCreate()
    {
        source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        source.Loop = true;
        source.Clip = clip;
        hearing = TrafficHearing.Of(Runtime);
        // Each vehicle a little off the others in revs, so two of a kind do not drone in unison.
        int n = hearing.NextStarted();
        pitch = 1f + ((n * 7) % 9 - 4) * 0.015f;
    }

    protected override void OnEnabled()
    {
        if (hearing == null || hearing.IsDestroyed) hearing = TrafficHearing.Of(Runtime);
        hearing.Add(this);
        fade = 0f;
        lastDistance = float.NaN;
        closing = 0f;
    }

    protected override void OnDisabled()
    {
        hearing?.Remove(this);
        source?.Stop();
    }

    protected override void OnDestroyed() => hearing?.Remove(this);

    protected override void OnLateFrame()
    {
        if (hearing == null || hearing.IsDestroyed) hearing = TrafficHearing.Of(Runtime);
        hearing.PickOnce();
        Apply();
    }

    void Apply()
    {
        bool frozen = Time.TimeScale == 0f;
        bool wanted = Picked && !frozen && !hearing.RiderDown && clip != null;
        float step = Time.UnscaledDeltaTime / FadeSeconds;
        fade = wanted ? MathF.Min(1f, fade + step) : MathF.Max(0f, fade - step);

        // How fast the vehicle closes in on the listener (negative while it comes nearer).
        float dt = Time.DeltaTime;
        if (dt > 0f && float.IsFinite(distance))
        {
            if (float.IsFinite(lastDistance))
            {
                float rate = (distance - lastDistance) / dt;
                // Smoothed over about a tenth of a second: a respawn or a camera cut is not a swoop.
                closing += (Math.Clamp(rate, -120f, 120f) - closing) * MathF.Min(1f, dt / 0.1f);
            }
            lastDistance = distance;
        }

        if (fade <= 0f)
        {
            if (source.IsPlaying) source.Stop();
            return;
        }
        source.Volume = hearing.EffectsVolume;
        source.Gain = fade * level * Loudness(distance);
        source.Pan = PanFor(lateral, distance);
        source.Pitch = Math.Clamp(pitch * (1f - DopplerShare * closing / SpeedOfSound), MinPitch, MaxPitch);
        if (!source.IsPlaying)
        {
            source.Play();
            // Started somewhere into the loop, so vehicles of one kind are not heard in step.
            source.PlaybackTime = (hearing.Started * 0.37f + pitch * 5f) % MathF.Max(clip.Length, 0.01f);
        }
    }

    /// <summary>Level at a distance: <see cref="PeakGain"/> within <see cref="NearDistance"/>, then 1 / distance, to nothing at the hearing edge.</summary>
    public static float Loudness(float distance)
    {
        if (!(distance < HearingDistance)) return 0f;
        float near = NearDistance / MathF.Max(distance, NearDistance);
        float edge = 1f - distance / HearingDistance;
        return PeakGain * near * MathF.Min(1f, edge * 4f);
    }

    /// <summary>The side a vehicle is on: the sine of its bearing from the rider, widened by <see cref="PanSpread"/>, up to <see cref="MaxPan"/>.</summary>
    public static float PanFor(float lateral, float distance) =>
        distance > 1e-3f && float.IsFinite(distance) ? Math.Clamp(PanSpread * lateral / distance, -1f, 1f) * MaxPan : 0f;

    /// <summary>How near this vehicle was heard last, 0..1 (1 alongside, fully faded in), whatever its kind.</summary>
    internal float Presence => fade * Loudness(distance) / PeakGain;
}
