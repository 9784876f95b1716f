using System.Collections;
using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Traffic;

/// <summary>
/// Drives a traffic vehicle along its own forward direction; a periodic forward ray cast slows it
/// behind anything ahead and lets it speed up again on a clear road. Vehicles never steer round.
/// </summary>
public sealed class TrafficCar : Behaviour
{
    public float moveSpeed;
    public float startSpeed;
    Rigidbody? car;
    public bool isActive;
    public float minForce;
    public float maxForce;
    public Transform? raycastSpot;
    public float raycastLength = 30f;
    public float raycastUpdate;
    public float sideMovingRandomize = 7f;
    public float sideMoveAmount = 10f;
    public float sideMoveTemp;
    VehicleSpawner? spawner;
    RaycastHit hitInfo;
    // The obstacle ray's colour for a debug view of the road (red: blocked, green: clear); nothing in
    // the game draws it, so it is written and never read.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0052", Justification = "Set for a debug view of the obstacle ray")]
    Color rayColor;
    public bool canRight, canLeft;
    public bool moveRight, moveLeft;

    // The tail lamps burn dim while the vehicle runs free and bright while its ray holds it back, so
    // the rider sees from behind which vehicles are slowing. The lamps' mesh is shared by the kind,
    // and has a twin with them bright.
    public static readonly Color TailRunning = new(0.42f, 0.03f, 0.02f), TailRunningGlow = new(0.3f, 0.02f, 0.01f);
    public static readonly Color TailBraking = new(1f, 0.12f, 0.08f), TailBrakingGlow = new(1f, 0.2f, 0.14f);
    MeshRenderer? lamps;
    bool blocked;
    bool braking = true;

    /// <summary>True while the obstacle ray holds the vehicle below its own pace.</summary>
    public bool Braking => blocked && moveSpeed < startSpeed;

    protected override void OnStart()
    {
        ShowHalos();
        LayShadow();
        spawner = Find<VehicleSpawner>();
        if (spawner == null) { Log.Warning($"TrafficCar '{Name}': no traffic spawner; this vehicle stays put."); return; }
        float x = Transform.Position.X;
        var lines = spawner.Lines;
        if (lines.Length > 0 && x == lines[0].Position.X)
        {
            if (Random.Range(0, 2) == 0) canRight = true;
        }
        else if (lines.Length > 3 && x == lines[3].Position.X)
        {
            canRight = false;
            if (Random.Range(0, 2) == 0) canLeft = true;
        }
        else if (lines.Length < 4)
        {
            Log.Warning($"TrafficCar '{Name}': the spawner has fewer than four lanes; this vehicle stays put.");
            return;
        }
        else { canRight = false; canLeft = false; }

        car = GetComponent<Rigidbody>();
        moveSpeed = startSpeed = Random.Range(minForce, maxForce);
        var model = Assets.Models.ModelKit.Child(Transform, "Model");
        lamps = model != null ? Assets.Models.ModelKit.Child(model, "Lamps")?.GetComponent<MeshRenderer>() : null;
        braking = true; // so the call below sets the running lamps whatever the kept body showed
        ShowBraking(false);
        StartTask(Raycasting());
    }

    // The lamps' halos, in the scene's batch while this vehicle is in the scene; they follow the lamps' braking twin.
    Assets.Models.HaloSet? halos;
    Assets.Models.HaloBatch? haloBatch;

    /// <summary>The lamps' halos while the vehicle is in the scene.</summary>
    public Assets.Models.HaloSet? Halos => halos;

    void ShowHalos()
    {
        var model = Assets.Models.ModelKit.Child(Transform, "Model");
        var lit = model != null ? Assets.Models.ModelKit.Child(model, "Lamps")?.GetComponent<MeshRenderer>() : null;
        if (model == null || lit?.Mesh == null) return;
        halos = new Assets.Models.HaloSet(model, Assets.Models.VehicleModels.HaloSpots(lit.Mesh))
        {
            lamps = lit,
            lampsBraking = Assets.Models.VehicleModels.WithBrakes(lit.Mesh, true),
        };
        haloBatch = Assets.Models.HaloBatch.Of(Runtime);
        haloBatch.Enlist(halos);
    }

    // A tree kept for reuse took its shadow's node out of the scene's shadows: back in the scene, it lays it again.
    void LayShadow()
    {
        var model = Assets.Models.ModelKit.Child(Transform, "Model");
        if (model != null && Assets.Models.ModelKit.Child(model, "Shadow") is { } shadow) Assets.Models.StillShadows.Add(Runtime, shadow);
    }

    protected override void OnDestroyed()
    {
        if (halos != null) haloBatch?.Release(halos);
    }

    void ShowBraking(bool on)
    {
        if (on == braking || lamps?.Mesh == null) return;
        braking = on;
        // The lamps' mesh is shared: its braking twin has the tail lamps bright.
        lamps.Mesh = Assets.Models.VehicleModels.WithBrakes(lamps.Mesh, on);
    }

    protected override void OnFrame()
    {
        ShowBraking(isActive && Braking);
        if (!isActive || car == null) return;
        float dt = Time.DeltaTime;
        car.AddForce(Transform.Forward * moveSpeed * 100000f * dt);
        var p = Transform.Position;
        if (moveRight)
        {
            if (p.X < sideMoveTemp + sideMoveAmount) Transform.Position = new Vector3(p.X + sideMoveAmount * dt, p.Y, p.Z);
        }
        else if (moveLeft)
        {
            // The leftward bound is sideMoveAmount - sideMoveTemp, not a mirror of the rightward one. Our lanes
            // lie symmetric about the centre line and sideMoveAmount is two lane widths, so a lane-3 vehicle
            // (1.5 lanes right of centre) stops half a lane right of it, on lane 2, where lane 0 ends up too.
            if (p.X > sideMoveAmount - sideMoveTemp) Transform.Position = new Vector3(p.X - sideMoveAmount * dt, p.Y, p.Z);
        }
    }

    IEnumerator Raycasting()
    {
        var interval = Wait.Seconds(raycastUpdate);
        while (true)
        {
            yield return interval;
            if (raycastSpot == null)
            {
                Log.Warning($"TrafficCar '{Name}': no raycastSpot; obstacle checks stop.");
                yield break;
            }
            var origin = raycastSpot.Position;
            var direction = raycastSpot.Forward;
            bool hit = Physics.Raycast(origin, direction, raycastLength, out hitInfo, ignore: null);
            float t = Rotations.Clamp01(Time.DeltaTime * 10f);
            blocked = hit;
            // A hit always names its collider; the body is there on every vehicle template.
            if (hit && hitInfo.Collider is { } ahead)
            {
                rayColor = new Color(1, 0, 0, 1);
                float d = Vector3.Distance(origin, ahead.Transform.Position);
                moveSpeed += (d - moveSpeed) * t;
                if (car != null) car.Drag += (3f - car.Drag) * t;
            }
            else
            {
                moveSpeed = startSpeed;
                rayColor = new Color(0, 1, 0, 1);
                if (car != null) car.Drag += (1f - car.Drag) * t;
            }
        }
    }

    /// <summary>True once a slide has been started and has reached its bound.</summary>
    public bool SlideDone
    {
        get
        {
            float x = Transform.Position.X;
            return moveRight ? x >= sideMoveTemp + sideMoveAmount : moveLeft && x <= sideMoveAmount - sideMoveTemp;
        }
    }

    /// <summary>Starts a lane change after <see cref="sideMovingRandomize"/> seconds, where the lane allows one.</summary>
    public void StartLaneChange() => StartTask(LaneChange());

    IEnumerator LaneChange()
    {
        yield return Wait.Seconds(sideMovingRandomize);
        float x = Transform.Position.X;
        if (canRight) { moveRight = true; moveLeft = false; sideMoveTemp = x; }
        else if (canLeft) { sideMoveTemp = x; moveRight = false; moveLeft = true; }
        else { moveRight = false; moveLeft = false; }
    }
}
