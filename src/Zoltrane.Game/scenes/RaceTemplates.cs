using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Race;
using Zoltrane.Game.Services;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Scenes;

/// <summary>The floating score label: a 3D text that rises with the camera rig and expires.</summary>
public static class ScoreLabelTemplate
{
    public const string Path = "Race/ScoreLabel";
    // Labels of a quick combo must read one above the other: at the nearest camera preset a line is
    // about 34 px tall and rises 100 px a second, so the digits of passes 0.4 s apart stand clear of
    // each other, and one lives long enough to climb from beside the rider's head to the top third of
    // the picture, where the road ahead comes into sight (three show at once in a quick combo). The bike template sets where they start (ScorePosition); they
    // grow rightwards from there, so a longer number never reaches back over the rider.
    public const float RiseSpeed = 2.3f;
    public const float LifeTime = 0.9f;
    public const float Size = 0.8f;

    public static void Register(Runtime rt) => rt.Templates.Register(Path, r =>
    {
        var go = r.CreateObject("ScoreLabel");
        go.AddComponent<TextLabel3D>(t =>
        {
            t.Size = Size;
            t.Color = new Color(1f, 0.86f, 0.2f);
            t.OutlineColor = new Color(0.15f, 0.05f, 0f);
            t.OutlineWidth = 0.12f;
            t.Align = TextAlign.Left;
        });
        go.AddComponent<ScoreAnimation>(a => a.value = RiseSpeed);
        go.AddComponent<TimedObjectDestroyer>(d => d.lifeTime = LifeTime);
        return go;
    });
}

/// <summary>
/// Road segments: 400 units of four-lane road along +z with verges, rails, markings and the theme's
/// scenery, a <see cref="NextTrigger"/> zone across the road near the start (so the road always
/// reaches at least 300 units ahead of the bike), and the distance clean-up.
/// Every other segment is a checkpoint (used only in the checkpoint time trial).
/// </summary>
public static class RoadTemplates
{
    // The cross-section and length are the road layout's (content/RoadLayout.cs).
    public const float Length = Content.RoadLayout.SegmentLength;
    public const float HalfWidth = Content.RoadLayout.HalfWidth;
    public const float LaneWidth = Content.RoadLayout.LaneWidth;
    public const float TriggerZ = 40f;           // where across the segment the chaining zone sits
    public const float TriggerDepth = 4f;
    public const float RailX = Content.RoadLayout.BarrierX;    // the barriers' inner faces, where the guard rails stand
    public const float RemoveDistance = 700f;    // the segment start is this far behind: its end is 300 behind
    public const int TemplateCount = 4;
    public const string PathPrefix = "Road/Segment";

    // Every segment has the same road surface: its meshes are made once and shared.
    static readonly Lazy<(Mesh asphalt, Mesh markings, Mesh leftVerge, Mesh rightVerge)> SegmentMeshes =
        new(() => RoadMeshes.Segment(Length, LaneCount, LaneWidth));

    /// <summary>Lanes across the asphalt; the lines between them are painted at the lane edges <see cref="LaneX"/> implies.</summary>
    public const int LaneCount = Content.RoadLayout.LaneCount;

    /// <summary>The scenery seed of segment template <paramref name="index"/>: each template has its own dressing.</summary>
    public static int SeedOf(int index) => index * 7919 + 17;

    public static IEnumerable<int> Seeds => Enumerable.Range(0, TemplateCount).Select(SeedOf);

    /// <summary>Lane centres, lane 0 leftmost.</summary>
    public static float LaneX(int lane) => Content.RoadLayout.LaneX(lane);

    static readonly Material MarkingsMaterial = new(Color.White, "markings");

    /// <summary>Makes every theme's dressed segments now, the roadside's merged pieces with the markings too (on a worker, before a ride).</summary>
    public static void Prepare(GraphicsQuality level = GraphicsQuality.Low)
    {
        var markings = SegmentMeshes.Value.markings;
        foreach (var theme in Content.Themes.Standard) Scenery.Prepare(Content.Themes.Standard, theme.Number, Length, Seeds, markings, MarkingsMaterial, level);
    }

    /// <summary>The theme row of a stored track number (the first row for one the table has not).</summary>
    public static Content.ThemeRow ThemeOf(Runtime rt, int track) => Content.ContentTables.Of(rt).Themes.Of(track);

    /// <summary>
    /// The segment templates are reused: a segment left behind keeps its road, scenery and zones for
    /// the next one of its kind, and only its behaviours are made again (<see cref="Wire"/>). A ride
    /// keeps one theme, so a kept segment's materials stay right; a new scene builds afresh.
    /// </summary>
    public static void Register(Runtime rt)
    {
        for (int i = 0; i < TemplateCount; i++)
        {
            int index = i;
            bool checkpoint = index % 2 == 1;
            rt.Templates.Register(PathPrefix + index, r => BuildShell(r, index, checkpoint, addTrigger: true), (r, root) => Wire(r, root, checkpoint));
        }
    }

    /// <summary>
    /// Builds a segment whose root sits at its start. The theme follows the stored track, so the
    /// segments chained during the ride match the first one that the theme changer dresses.
    /// </summary>
    public static GameObject Build(Runtime rt, int index, bool checkpoint, bool addTrigger)
    {
        var root = BuildShell(rt, index, checkpoint, addTrigger);
        Wire(rt, root, checkpoint);
        return root;
    }

    /// <summary>The chaining zone's behaviour (where the segment has the zone) and the distance clean-up, on a built segment.</summary>
    static void Wire(Runtime rt, GameObject root, bool checkpoint)
    {
        rt.BeginBuild();
        try
        {
            var zone = Assets.Models.ModelKit.Child(root.Transform, "NextTrigger");
            if (zone != null)
            {
                // The marker shows as built; the zone's behaviour hides it where the mode has no checkpoints.
                if (zone.ChildCount > 0) zone.GetChild(0).GameObject.SetActive(true);
                var t = zone.GameObject.AddComponent<NextTrigger>();
                t.root = root.Transform;
                t.is_collectable = checkpoint;
            }
            var d = root.AddComponent<DestroyByDistance>();
            d.distanceToDestroy = RemoveDistance;
            d.updateInterval = 1f;
        }
        finally { rt.EndBuild(); }
    }

    static GameObject BuildShell(Runtime rt, int index, bool checkpoint, bool addTrigger)
    {
        var theme = ThemeOf(rt, rt.Settings.GetInt(SettingsKeys.Scenemanager));
        Material roadMat = theme.RoadMaterial, sideMat = theme.VergeMaterial;
        var (asphalt, markings, leftVerge, rightVerge) = SegmentMeshes.Value;

        var root = rt.CreateObject("Segment" + index);
        // The root carries the asphalt: its world bounds give the segment's length for chaining.
        root.Tag = "Road";
        root.AddComponent<MeshRenderer>(m => { m.Mesh = asphalt; m.Material = roadMat; });
        root.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0f, -0.5f, Length / 2f); c.Size = new Vector3(HalfWidth * 2f, 1f, Length); });

        var marks = rt.CreateObject("Markings", root.Transform);
        var marksRenderer = marks.AddComponent<MeshRenderer>(m => { m.Mesh = markings; m.Material = MarkingsMaterial; });
        var side1 = rt.CreateObject("side1", root.Transform);
        side1.AddComponent<MeshRenderer>(m => { m.Mesh = leftVerge; m.Material = sideMat; });
        var side2 = rt.CreateObject("side2", root.Transform);
        side2.AddComponent<MeshRenderer>(m => { m.Mesh = rightVerge; m.Material = sideMat; });

        foreach (float x in new[] { -RailX - 0.5f, RailX + 0.5f })
        {
            var rail = rt.CreateObject("Barrier", root.Transform);
            rail.Tag = "Road";
            rail.Transform.LocalPosition = new Vector3(x, 1f, Length / 2f);
            rail.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 2f, Length));
        }

        var dressing = rt.CreateObject("Scenery", root.Transform);
        Scenery.Dress(rt, theme, dressing.Transform, Length, SeedOf(index));
        // The markings are drawn in the roadside's pieces.
        SceneryLod.Apply(rt, dressing.Transform, marksRenderer);

        if (addTrigger)
        {
            var zone = rt.CreateObject("NextTrigger", root.Transform);
            zone.Transform.LocalPosition = new Vector3(0f, 1.5f, TriggerZ);
            zone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(HalfWidth * 2f, 3f, TriggerDepth); });
            // The checkpoint marker is the zone's first child; it shows only in the checkpoint trial,
            // and only checkpoints carry a gate.
            var marker = rt.CreateObject("CheckpointMarker", zone.Transform);
            marker.Transform.LocalPosition = new Vector3(0f, -1.5f, 0f);
            if (checkpoint) CheckpointGate.Build(rt, marker.Transform, HalfWidth * 2f);
        }
        return root;
    }
}

/// <summary>
/// Traffic: six vehicle kinds tagged "Traffic Car", each with a rigid body, the driving behaviour, a
/// near-miss zone shaped so that only a close pass counts, the wind zone and the distance clean-up.
///
/// Driving: the push is moveSpeed × 100,000 × frame time, so on a clear road (drag 1) the speed is
/// moveSpeed × 100,000 × h / mass = moveSpeed × 1000 / mass. With mass 700, forces 52.5–73.5 give
/// 75–105 on the HUD scale: slow enough that the slowest bike (150) overtakes all of them, fast enough
/// that each stays a few seconds in view (see the spawner's density curve in the race scene); behind
/// an obstacle the ray cast pulls the push down towards the gap and the drag up towards 3, so
/// followers fall back before they touch.
///
/// Lane changes: vehicles of the outer lanes may change (their permission is rolled on start). The
/// indicators start blinking when the bike would reach the vehicle within 2.4 s (<see cref="LaneChangeStarter"/>:
/// about 145 units ahead at 150 behind traffic, at once for oncoming vehicles) and blink for 0.5-1 s in
/// sight of the rider (within 250 units) before the slide may start; the slide then starts only with the
/// bike more than 32 units and 0.7 s behind the vehicle, or 32 units past it, and the vehicle holds its lane,
/// still blinking, while the bike is closer. The slide runs sideMoveAmount a second
/// and stops sideMoveAmount right of where it began, or at sideMoveAmount minus its start x to the
/// left; with two lane widths both outer lanes end on lane 2. So a slide from lane 0 sweeps lane 1
/// and the centre line, and one from lane 3 cuts into lane 2, about a second before the bike
/// arrives: the rider has the blinking to read, and no line of the road is safe without steering.
/// </summary>
public static class TrafficTemplates
{
    public const string PathPrefix = "Traffic/";
    public const float Mass = 700f;
    public const float MinForce = 52.5f, MaxForce = 73.5f;
    public const float RaycastLength = 30f;
    public const float RaycastUpdate = 0.1f;
    /// <summary>Air between the bike and the vehicle's side that still counts as a close pass.</summary>
    public const float CloseGap = 1.1f;
    /// <summary>Beyond the spawn distance (vehicles appear at it), and behind the bike well out of the camera's view.</summary>
    public const float RemoveDistance = 400f;
    /// <summary>
    /// Sideways distance and speed of a lane change, two lane widths: the slide ends on lane 2 from
    /// either outer lane (lane 0 + 12 = 3; 12 - lane 3 = 3), one lane from lane 3 in half a second, two
    /// from lane 0 in one second, crossing the centre line where the bike starts.
    /// </summary>
    public const float SideMoveAmount = 2f * RoadTemplates.LaneWidth;
    /// <summary>Seconds the indicators blink in sight of the rider before the slide may start, drawn per vehicle.</summary>
    public const float MinSignalTime = 0.5f, MaxSignalTime = 1f;
    /// <summary>A change starts signalling when the bike would reach the vehicle within this many seconds.</summary>
    public const float ChangeLeadTime = 2.4f;
    /// <summary>No slide starts with the bike less than this far (units) or this long (s) behind the vehicle, beside it, or less than this far past it.</summary>
    public const float ChangeClearGap = 32f, ChangeClearTime = 0.7f;

    /// <summary>Width of the line that marks the near-miss zone's edge on the road.</summary>
    const float CloseEdgeWidth = 0.28f;
    static readonly Mesh UnitBox = MeshBuilder.Box(Vector3.One);
    static readonly Color CloseGold = new(1f, 0.78f, 0.16f);
    static readonly Material CloseEdge = new(CloseGold with { A = 0.8f }, "close_edge") { Unlit = true };
    static readonly Material CloseBand = new(new Color(1f, 0.9f, 0.45f, 0.7f), "close_band") { Unlit = true };

    public static readonly VehicleKind[] Kinds =
        { VehicleKind.Hatchback, VehicleKind.Saloon, VehicleKind.Suv, VehicleKind.Van, VehicleKind.Truck, VehicleKind.Bus };

    public static string PathOf(VehicleKind kind) => PathPrefix + kind;

    /// <summary>
    /// The vehicle templates are reused: a vehicle left behind keeps its model and zones for the next
    /// one of its kind, which gets the next paint variant, a new rigid body and new behaviours
    /// (<see cref="Wire"/>), as a newly built one would.
    /// </summary>
    public static void Register(Runtime rt)
    {
        int variant = 0;
        foreach (var kind in Kinds)
        {
            var k = kind;
            rt.Templates.Register(PathOf(k), r => BuildShell(r, k), (r, root) => Wire(r, root, k, variant++));
        }
    }

    public static GameObject Build(Runtime rt, VehicleKind kind, int variant)
    {
        var root = BuildShell(rt, kind);
        Wire(rt, root, kind, variant);
        return root;
    }

    /// <summary>
    /// On a built vehicle: the paint of <paramref name="variant"/>, the lamps off, the rigid body and
    /// the behaviours, in the order a vehicle has always had them.
    /// </summary>
    static void Wire(Runtime rt, GameObject root, VehicleKind kind, int variant)
    {
        var t = root.Transform;
        var model = ModelKit.Child(t, "Model");
        var zone = ModelKit.Child(t, "ScoreTrigger");
        var wind = ModelKit.Child(t, "AIMoveTrigger");
        var spot = ModelKit.Child(t, "raycastSpot");
        if (model == null || zone == null || wind == null || spot == null)
        {
            rt.Log.Error($"traffic: '{root.Name}' lacks a part of its build; it gets no behaviours");
            return;
        }
        VehicleModels.Repaint(model, kind, variant);
        var left = ModelKit.Child(model, "IndicatorLeft")?.GetComponent<MeshRenderer>();
        var right = ModelKit.Child(model, "IndicatorRight")?.GetComponent<MeshRenderer>();
        if (left != null) left.Enabled = false;
        if (right != null) right.Enabled = false;

        rt.BeginBuild();
        try
        {
            var b = root.AddComponent<Rigidbody>();
            b.Mass = Mass;
            b.Drag = 1f;
            b.UseGravity = false;
            b.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
            var trigger = zone.GameObject.AddComponent<ScoreTrigger>();
            wind.GameObject.AddComponent<AIMoveTrigger>();
            var marks = root.AddComponent<NearMissZone>();
            marks.trigger = trigger;
            marks.zone = zone.GetComponent<BoxCollider>();
            marks.leftMark = ModelKit.Child(zone, "CloseMarkLeft")?.GetComponent<MeshRenderer>();
            marks.rightMark = ModelKit.Child(zone, "CloseMarkRight")?.GetComponent<MeshRenderer>();
            marks.nearMaterial = CloseEdge;
            marks.insideMaterial = CloseBand;
            marks.closeGap = CloseGap;
            marks.lineWidth = CloseEdgeWidth;

            var car = root.AddComponent<TrafficCar>();
            car.isActive = true;
            car.minForce = MinForce;
            car.maxForce = MaxForce;
            car.raycastSpot = spot;
            car.raycastLength = RaycastLength;
            car.raycastUpdate = RaycastUpdate;
            car.sideMoveAmount = SideMoveAmount;
            var changer = root.AddComponent<LaneChangeStarter>();
            changer.leadTime = ChangeLeadTime;
            changer.minDelay = MinSignalTime;
            changer.maxDelay = MaxSignalTime;
            changer.clearGap = ChangeClearGap;
            changer.clearTime = ChangeClearTime;
            var signals = root.AddComponent<TurnSignals>();
            signals.changer = changer;
            signals.left = left;
            signals.right = right;
            var d = root.AddComponent<DestroyByDistance>();
            d.distanceToDestroy = RemoveDistance;
            d.updateInterval = 1f;
            TrafficEngineSound.Attach(root, kind);
        }
        finally { rt.EndBuild(); }
    }

    /// <summary>The model, the body's box, the ray's spot and the two zones; paint variant 0 until <see cref="Wire"/> repaints it.</summary>
    static GameObject BuildShell(Runtime rt, VehicleKind kind)
    {
        var root = rt.CreateObject(kind.ToString());
        root.Tag = "Traffic Car";
        var model = VehicleModels.Build(rt, kind, 0, root.Transform);
        // The lamps are a few dozen triangles, which a simplified mesh would lose: they stay as made.
        foreach (var r in model.Renderers) r.Lod = r.Name == "Lamps" ? LodGroup.None : LodGroup.Detail;
        float h = model.Height, w = model.Width, l = model.Length;

        // The body's box starts a little above the road, so driving makes no contact with it.
        root.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0f, h / 2f + 0.075f, 0f); c.Size = new Vector3(w, h - 0.15f, l); });

        var spot = rt.CreateObject("raycastSpot", root.Transform);
        spot.Transform.LocalPosition = new Vector3(0f, h * 0.5f, l / 2f + 0.3f);

        // Near-miss zone: the vehicle widened by the close gap on each side, so the bike's box reaches it
        // only with less than that much air between them; a pass along the middle of the next lane
        // (over 4 units of air) does not count.
        var zone = rt.CreateObject("ScoreTrigger", root.Transform);
        zone.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0f, h / 2f, 0f);
            c.Size = new Vector3(w + 2f * CloseGap, h, l * 0.8f);
        });

        // Where close begins, marked on the road along each side of the zone; its NearMissZone sizes and shows them.
        foreach (var name in new[] { "CloseMarkLeft", "CloseMarkRight" })
        {
            var mark = ModelKit.Draw(rt, name, zone.Transform, UnitBox, CloseEdge);
            mark.Enabled = false;
            // With the shadows, in the see-through batch: every vehicle's marks cost no call of their own.
            mark.Batched = true;
        }

        var wind = rt.CreateObject("AIMoveTrigger", root.Transform);
        wind.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0f, h / 2f, 0f);
            c.Size = new Vector3(w + 4f, h, l + 2f);
        });
        return root;
    }
}
