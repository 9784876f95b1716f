using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Race;

/// <summary>
/// The ghost of a ride on a fixed course (the daily ride, the checkpoint time trial): records the
/// bike's path every few physics steps from the opening of the gate to the crash, keeps it as the
/// course's ghost when the run beats the one kept, and, unless "Ghost_Rider" is 0, shows the kept one
/// riding beside the bike as a see-through bike of its own. The ghost is looks only: no collider, no
/// trigger, no random draw, nothing the ride reads, so a ride goes the same with it and without it.
/// Its time is the ride's: physics steps since the gate opened, so a pause holds it too.
/// </summary>
public sealed class GhostRun : Behaviour
{
    /// <summary>One sample every four physics steps: 25 a second at the 1/100 s step, played back between them.</summary>
    public const int StepsPerSample = 4;
    /// <summary>Ten minutes of samples (360 KB) are made ready before the ride.</summary>
    public const int PreparedSeconds = 600;
    /// <summary>How see-through the ghost is, and how much more so while it rides close over the bike.</summary>
    public const float Opacity = 0.5f, NearOpacity = 0.15f, ClearDistance = 2.5f;
    static readonly Color GhostGlow = new(0.18f, 0.42f, 0.62f);

    public int seed, mode, theme;
    /// <summary>The UTC day the ride was built on: a daily ride that runs past midnight is still that day's.</summary>
    public DateOnly day;

    PlayerController? bike;
    CollisionController? crash;
    // Made in OnCreate, which the engine runs before any other call.
    GhostTrack recording = null!;
    /// <summary>The kept ghost of this course, or null when there is none (or it could not be read).</summary>
    public GhostTrack? Best { get; private set; }
    /// <summary>The ghost bike on the road, or null when none is shown.</summary>
    public GameObject? Ghost { get; private set; }
    public GhostTrack Recording => recording;
    Transform? ghostBody;
    MeshRenderer[] ghostRenderers = Array.Empty<MeshRenderer>();
    long steps;
    bool stopped, kept;
    float shownOpacity = -1f;

    protected override void OnCreate()
    {
        recording = new GhostTrack(PreparedSeconds * (int)MathF.Ceiling(1f / (Time.FixedDeltaTime * StepsPerSample)))
        {
            Seed = seed, Mode = mode, Theme = theme,
            SampleSeconds = Time.FixedDeltaTime * StepsPerSample,
            Bike = Settings.GetInt(SettingsKeys.CurrentPlayer),
        };
        Best = GhostStore.Of(Runtime).Load(seed, mode, theme);
        if (Best != null && Best.Count == 0) Best = null;
        if (Best != null && SettingsKeys.GhostShown(Settings)) BuildGhost(Best);
    }

    void BuildGhost(GhostTrack best)
    {
        var ghost = Runtime.CreateObject("Ghost");
        Ghost = ghost;
        var model = BikeModels.Build(Runtime, Math.Clamp(best.Bike, 0, Content.ContentTables.Of(Runtime).Bikes.Count - 1), ghost.Transform);
        ghostBody = model.Body;
        ghostBody.LocalScale = new Vector3(BikeTemplates.VisualScale);
        ghostRenderers = model.Renderers.ToArray();
        foreach (var r in ghostRenderers)
        {
            // Each build has materials of its own: a cold glow marks it out from the live bike.
            if (r.Material != null) r.Material.Emission = GhostGlow;
        }
        SetOpacity(Opacity);
        Place(best[0]);
    }

    void SetOpacity(float opacity)
    {
        if (opacity == shownOpacity) return;
        shownOpacity = opacity;
        foreach (var r in ghostRenderers) r.Opacity = opacity;
    }

    void Place(in GhostSample s)
    {
        if (Ghost == null || ghostBody == null) return;
        Ghost.Transform.Position = s.Position;
        Ghost.Transform.Rotation = Rotations.Euler(0f, s.Yaw, 0f);
        ghostBody.LocalRotation = Rotations.Euler(s.Wheelie, 0f, s.Lean);
    }

    protected override void OnPhysicsStep()
    {
        if (bike == null)
        {
            bike = Find<PlayerController>();
            crash = bike?.GetComponent<CollisionController>();
            if (bike == null) return;
        }
        if (!bike.GameStart) return;
        if (!stopped && crash != null && crash.dead_call) stopped = true;
        if (!stopped && steps % StepsPerSample == 0) recording.Add(SampleOf(bike));
        steps++;
    }

    static GhostSample SampleOf(PlayerController bike)
    {
        var body = bike.carBody != null ? bike.carBody.LocalEulerAngles : Vector3.Zero;
        return new GhostSample
        {
            Position = bike.Transform.Position,
            Yaw = Signed(bike.Transform.LocalEulerAngles.Y),
            Lean = Signed(body.Z),
            Wheelie = Signed(body.X),
        };
    }

    static float Signed(float degrees)
    {
        float d = Rotations.Wrap360(degrees);
        return d > 180f ? d - 360f : d;
    }

    protected override void OnLateFrame()
    {
        if (Best == null) return;
        // The display panel of the pause menu turns it on and off in the ride too.
        bool shown = SettingsKeys.GhostShown(Settings);
        if (shown && Ghost == null) BuildGhost(Best);
        if (Ghost == null) return;
        // Past the end of the kept run its ghost is gone.
        shown &= Best.At(steps * (double)Time.FixedDeltaTime, out var s);
        if (Ghost.ActiveSelf != shown) Ghost.SetActive(shown);
        if (!shown) return;
        Place(s);
        float near = bike != null ? Vector3.Distance(bike.Transform.Position, s.Position) : ClearDistance;
        SetOpacity(Rotations.Lerp(NearOpacity, Opacity, MathF.Round(near / ClearDistance * 8f) / 8f));
    }

    /// <summary>
    /// The run is over with <paramref name="distance"/> metres and <paramref name="score"/> points: its path
    /// becomes the course's ghost when it beats the kept one. Once per run.
    /// </summary>
    public void RunEnded(float distance, int score)
    {
        if (kept || recording.Count < 2) return;
        kept = true;
        recording.Distance = distance;
        recording.Score = score;
        if (!recording.Beats(Best)) return;
        GhostStore.Of(Runtime).Save(recording);
    }
}
