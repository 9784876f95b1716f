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
/// A vehicle going by holds its nearest level and side for a moment (<see cref="HoldSeconds"/>), so a fast
/// pass is heard as well as a slow one. The bike's own engine and the music stay centred and give way to a
/// vehicle close by (see <see cref="TrafficHearing.Presence"/>): the pass stands out on its side, and the
/// mix stays under full scale; a vehicle alongside peaks at <see cref="PeakGain"/>.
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
    /// Gain of a vehicle right beside the rider, times the effects volume. The loops run at about 0.16
    /// RMS, the bike's engine at about the same and the music some 9 dB under it, all centred: a
    /// vehicle alongside has to stand well over that bed in its own speaker to be heard on its side
    /// (6 dB between the speakers takes it some 5 dB over the bed there), so it comes in this loud
    /// while the bed gives way (<see cref="TrafficHearing.Presence"/>). Far off, the 1 / distance fall
    /// leaves the engine on top.
    /// </summary>
    public const float PeakGain = 1.1f;
    /// <summary>A vehicle straight beside the rider is this far to its side: its far speaker keeps a trace.</summary>
    public const float MaxPan = 0.95f;
    /// <summary>
    /// Sideways offset from the rider at which a vehicle is heard wholly on its side: one in the
    /// rider's own lane, a little off, leans only a little; one in the next lane, or passed close, is
    /// on its side. (The true bearing from the rider's seat would put the next lane 20 ahead only 17
    /// degrees off, nearly centred.)
    /// </summary>
    public const float SideOffset = 1.5f;
    /// <summary>Within this distance a vehicle is heard on its side in full; from it to <see cref="CentredDistance"/> it draws to the middle.</summary>
    public const float SideDistance = 12f;
    public const float CentredDistance = 60f;
    /// <summary>
    /// A vehicle going by keeps its nearest level and side this long before it dies away: a pass at any
    /// speed, even a fast bike against oncoming traffic (some 400 units a second), is heard on its side
    /// for at least a fifth of a second.
    /// </summary>
    public const float HoldSeconds = 0.25f;
    /// <summary>After the hold, how fast the level and side follow the vehicle away (time constant, seconds).</summary>
    public const float ReleaseSeconds = 0.3f;
    /// <summary>
    /// Share of their level the other vehicles give way by while one goes by alongside (at its
    /// <see cref="TrafficHearing.Presence"/> 1): a car in the far lane or one coming up on the other side
    /// would otherwise fill the other speaker as the pass goes by.
    /// </summary>
    public const float OthersGiveWay = 0.5f;
    /// <summary>How fast a vehicle gives way and comes back (time constant, seconds): quick, yet never a click.</summary>
    public const float GiveWaySeconds = 0.06f;
    public const float FadeSeconds = 0.3f;
    /// <summary>Share of the true Doppler shift: enough to hear a pass, not a siren's swoop.</summary>
    public const float DopplerShare = 0.5f;
    const float SpeedOfSound = 343f;
    const float MinPitch = 0.75f, MaxPitch = 1.35f;

    /// <summary>The kind's running loop.</summary>
    public AudioClip? clip;
    /// <summary>The kind's level against the others (a bus is bigger than a hatchback).</summary>
    public float level = 1f;

    // Both set in OnCreate, which the engine runs before any other call.
    AudioSource source = null!;
    float fade;
    internal float distance = float.PositiveInfinity;
    internal float lateral;
    float lastDistance = float.NaN;
    float closing;
    float pitch = 1f;
    float heldLoudness, heldPan, heldFor;
    float giveWay = 1f;
    internal long pickedIn = -1;
    TrafficHearing hearing = null!;

    /// <summary>Distance to the listener last frame (infinite before the first pick).</summary>
    public float Distance => distance;
    /// <summary>0 silent .. 1 fully faded in.</summary>
    public float Fade => fade;
    /// <summary>True in frames where this vehicle is among the nearest heard.</summary>
    public bool Picked => pickedIn == Time.FrameCount;
    public AudioSource Source => source;

    /// <summary>How loud each kind runs against the others, by <see cref="VehicleKind"/>: the big diesels carry farther.</summary>
    // Close together, so the small cars are heard going by too.
    static readonly float[] KindLevels = { 0.95f, 0.9f, 1f, 0.9f, 1.1f, 1.05f };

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
        heldLoudness = heldPan = heldFor = 0f;
        giveWay = 1f;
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

        Hold(Loudness(distance), PanFor(lateral, distance), dt);
        if (fade <= 0f)
        {
            if (source.IsPlaying) source.Stop();
            return;
        }
        source.Volume = hearing.EffectsVolume;
        float room = hearing.Leader == this || hearing.Leader == null ? 1f : 1f - OthersGiveWay * hearing.Presence;
        giveWay = Smoothing.Toward(giveWay, room, 1f / GiveWaySeconds, Time.UnscaledDeltaTime);
        source.Gain = fade * level * heldLoudness * giveWay;
        source.Pan = heldPan;
        source.Pitch = Math.Clamp(pitch * (1f - DopplerShare * closing / SpeedOfSound), MinPitch, MaxPitch);
        if (!source.IsPlaying)
        {
            source.Play();
            // Started somewhere into the loop, so vehicles of one kind are not heard in step.
            source.PlaybackTime = (hearing.Started * 0.37f + pitch * 5f) % MathF.Max(clip?.Length ?? 0f, 0.01f);
        }
    }

    /// <summary>Follows the level and side at once while the vehicle comes nearer; going away, holds them for <see cref="HoldSeconds"/>, then lets them go.</summary>
    void Hold(float loudness, float pan, float dt)
    {
        if (loudness >= heldLoudness)
        {
            heldLoudness = loudness;
            heldPan = pan;
            heldFor = 0f;
            return;
        }
        heldFor += dt;
        if (heldFor < HoldSeconds) return;
        heldLoudness = MathF.Max(loudness, Smoothing.Toward(heldLoudness, loudness, 1f / ReleaseSeconds, dt));
        heldPan = Smoothing.Toward(heldPan, pan, 1f / ReleaseSeconds, dt);
    }

    /// <summary>Level at a distance: <see cref="PeakGain"/> within <see cref="NearDistance"/>, then 1 / distance, to nothing at the hearing edge.</summary>
    public static float Loudness(float distance)
    {
        if (!(distance < HearingDistance)) return 0f;
        float near = NearDistance / MathF.Max(distance, NearDistance);
        float edge = 1f - distance / HearingDistance;
        return PeakGain * near * MathF.Min(1f, edge * 4f);
    }

    /// <summary>
    /// The side a vehicle is heard on: by its offset to the rider's side (wholly from <see cref="SideOffset"/>),
    /// in full within <see cref="SideDistance"/>, drawing to the middle by <see cref="CentredDistance"/>; up to <see cref="MaxPan"/>.
    /// </summary>
    public static float PanFor(float lateral, float distance)
    {
        if (!float.IsFinite(distance) || !float.IsFinite(lateral)) return 0f;
        float side = Math.Clamp(lateral / SideOffset, -1f, 1f);
        float near = Math.Clamp((CentredDistance - distance) / (CentredDistance - SideDistance), 0f, 1f);
        return side * near * MaxPan;
    }

    /// <summary>How near this vehicle was heard last, 0..1 (1 alongside, fully faded in), whatever its kind.</summary>
    internal float Presence => fade * heldLoudness / PeakGain;
}
