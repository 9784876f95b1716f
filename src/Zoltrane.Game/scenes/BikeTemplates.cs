using System.Globalization;
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Bike;
using Zoltrane.Game.CameraRig;
using Zoltrane.Game.Race;

namespace Zoltrane.Game.Scenes;

/// <summary>
/// The ride's bikes, "Player_Bike/Bike0" … "Player_Bike/Bike31": the model, the rigid body and
/// collider tagged "Player", the controller and crash logic, the gear model, the wheelie, the
/// handlebar and needle, the rider's throttle hand and crash animation, and the camera rig.
/// </summary>
public static class BikeTemplates
{
    public const string PathPrefix = "Player_Bike/Bike";

    // The model is drawn larger than life so the rider reads well among the traffic.
    public const float VisualScale = 1.45f;

    // Chase camera: where the eye sits, its pitch and its field of view follow the rig's preset and the
    // speed (CameraView, which holds the placements); the template starts it at the nearest preset.
    const float CameraNear = 0.5f;
    const float CameraFar = 650f;

    // The distance label: its height over the bike's root (which rides 0.43 over the road) and how far
    // behind the rear wheel it floats.
    public const float DistanceLabelHeight = -0.25f, DistanceLabelBehind = 0.9f;
    // Where score labels start (their left end), from the bike's root: to the right, from about the
    // height of the model's top (the rider's head) and ahead of it, so the chase view sees them beside
    // the head, clear of him and of a vehicle straight ahead in his lane.
    public const float ScoreLabelSide = 1.3f, ScoreLabelRise = -0.7f, ScoreLabelAhead = 5f;

    // The rider's hand twists the throttle by this much.
    const float ThrottleTwist = -32f;
    const float ThrottleClipSeconds = 0.35f;

    // Wheelie pose: the body pitches nose-up about the rear contact, far enough that from behind the
    // front wheel rises level with the rider's helmet.
    const float WheeliePitch = -36f;

    public static string PathOf(int n) => PathPrefix + n.ToString(CultureInfo.InvariantCulture);

    public static void Register(Runtime rt)
    {
        for (int n = 0; n < Content.ContentTables.Of(rt).Bikes.Count; n++)
        {
            int number = n;
            rt.Templates.Register(PathOf(n), r => Build(r, number));
        }
    }

    static GameObject Child(Runtime rt, string name, Transform parent, Vector3 localPosition)
    {
        var go = rt.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    public static GameObject Build(Runtime rt, int n)
    {
        var tuning = Content.Bikes.Tuning(Content.ContentTables.Of(rt).Bikes, n);
        var root = rt.CreateObject("Bike" + n.ToString(CultureInfo.InvariantCulture));
        root.Tag = "Player";

        var com = Child(rt, "COM", root.Transform, new Vector3(0f, -0.15f, -0.1f));
        var parentCar = Child(rt, "ParentCar", root.Transform, Vector3.Zero);
        var model = BikeModels.Build(rt, n, root.Transform);
        foreach (var r in model.Renderers) r.Lod = LodGroup.Detail;
        var body = model.Body;
        body.LocalScale = new Vector3(VisualScale);
        // The root sits at the origin while it is built, so the renderers' world box is the model's own.
        var box = model.RideBounds();
        float length = box.Size.Z, width = box.Size.X, height = box.Max.Y;

        // Collider: the bike's footprint.
        root.AddComponent<BoxCollider>(c =>
        {
            // Clear of the road surface (the root rides at 0.43), so riding makes no road contact.
            c.Center = new Vector3(box.Center.X, 0.35f, box.Center.Z);
            c.Size = new Vector3(width, 1.1f, length);
        });
        root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = tuning.Mass;
            b.Drag = tuning.Drag;
            b.AngularDrag = 0f;
            b.UseGravity = false;
            b.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
            b.ContinuousCollision = true;
        });

        // The rider's hand on the throttle.
        var handAnim = model.Rider.GameObject.AddComponent<Animation>(a =>
        {
            string path = PathFrom(model.Rider, model.RiderHand);
            var rest = model.RiderHand.LocalEulerAngles;
            var clip = new AnimationClip("Throttle", ThrottleClipSeconds)
                .Rotate(path, (0f, rest), (ThrottleClipSeconds, rest + new Vector3(ThrottleTwist, 0f, 0f)));
            a.AddClip(clip);
        });

        // Crash: the chassis tips over onto its side; the rider's throw, tumble and slide are worked out at
        // the crash by CrashEffects (they depend on the vehicle hit), started by the same "Dead" flag.
        var crash = body.GameObject.AddComponent<Animator>(an =>
        {
            string chassis = PathFrom(body, model.Chassis);
            var chassisRot = model.Chassis.LocalEulerAngles;
            var fall = new AnimationClip("Dead", 0.6f)
                .Rotate(chassis, (0f, chassisRot), (0.6f, chassisRot + new Vector3(0f, 0f, 78f)));
            an.AddBool("Dead");
            an.AddState("Ride");
            an.AddState("Dead", fall);
            an.EntryState = "Ride";
            an.AddTransition("Ride", "Dead", ("Dead", true), 0.05f);
        });
        root.AddComponent<CrashEffects>(e => { e.rider = model.Rider; e.chassis = model.Chassis; e.bikeNumber = model.Number; });

        // Wheelie: its object's pitch is the pose the body eases towards while the wheelie is up.
        var wheelieGo = Child(rt, "Wheelie", root.Transform, body.LocalPosition);
        wheelieGo.AddComponent<Animator>(an =>
        {
            var up = new AnimationClip("WheelieUp", 0.4f).Rotate("", (0f, Vector3.Zero), (0.4f, new Vector3(WheeliePitch, 0f, 0f)));
            var down = new AnimationClip("WheelieDown", 0.3f).Rotate("", (0f, new Vector3(WheeliePitch, 0f, 0f)), (0.3f, Vector3.Zero));
            an.AddBool("Wheelie");
            an.AddState("Down", down);
            an.AddState("Up", up);
            an.EntryState = "Down";
            an.AddTransition("Down", "Up", ("Wheelie", true), 0.1f);
            an.AddTransition("Up", "Down", ("Wheelie", false), 0.1f);
        });
        wheelieGo.AddComponent<Wheelie>(w => w.carBody = body);
        root.AddComponent<WheelieRiderLean>(l => { l.rider = model.Rider; l.body = body; });
        int puffs = ExhaustSmoke.PuffsFor(model.Detail);
        if (puffs > 0)
        {
            var outlet = Child(rt, "ExhaustOutlet", model.Chassis, model.ExhaustOutlet);
            root.AddComponent<ExhaustSmoke>(s => { s.outlet = outlet.Transform; s.puffs = puffs; });
        }

        // Camera rig: follow (distance presets), the eye under it (placed by CameraView from the rig's
        // preset), lean (roll while steering, about the eye), shake (crash).
        var rig = Child(rt, "Dynamic_cam", root.Transform, new Vector3(0f, 15f, -15f));
        rig.AddComponent<CameraFollow>();
        var eye = Child(rt, "ChaseEye", rig.Transform, CameraView.EyeOffset(rig.Transform.LocalPosition, CameraView.Presets[0], 1f));
        var lean = Child(rt, "CameraLean", eye.Transform, Vector3.Zero);
        lean.AddComponent<CameraLean>(l => l.target = lean.Transform);
        var shake = Child(rt, "CameraShake", lean.Transform, Vector3.Zero);
        shake.AddComponent<CameraShake>();
        var cam = Child(rt, "Camera", shake.Transform, Vector3.Zero);
        cam.Transform.LocalRotation = Rotations.Euler(CameraView.Presets[0].Pitch, 0f, 0f);
        cam.AddComponent<Zoltrane.Engine.Camera>(c => { c.FieldOfView = CameraView.Presets[0].FieldOfView; c.Near = CameraNear; c.Far = CameraFar; c.Depth = 1f; });
        cam.AddComponent<CameraView>(v => { v.rig = rig.Transform; v.mount = eye.Transform; });
        cam.AddComponent<CrashCamera>();
        cam.AddComponent<SpeedLines>();
        // The theme's far skyline rides with the eye, so it stays on the horizon however far the bike goes.
        var theme = RoadTemplates.ThemeOf(rt, rt.Settings.GetInt(Services.SettingsKeys.Scenemanager));
        var skyline = Child(rt, "Skyline", eye.Transform, new Vector3(0f, 0f, Scenery.SkylineDistance));
        ModelKit.DrawOn(skyline, Content.Themes.SkylineOf(Content.ContentTables.Of(rt).Themes, theme.Number), theme.SkylineMaterial);

        // The distance rides low behind the rear wheel, over the road, where the chase view sees it below
        // the bike instead of on the rider's back, and nothing else is drawn. Score labels start beside the
        // rider's head (to the right, off the column of road ahead where the vehicle in the bike's lane
        // shows) and rise from there, with the rig, towards the combo meter's side of the screen.
        var label = Child(rt, "SpeedLabel", root.Transform, new Vector3(0f, DistanceLabelHeight, box.Min.Z - DistanceLabelBehind));
        var speedText = label.AddComponent<TextLabel3D>(t =>
        {
            t.Size = 0.3f;
            t.Color = new Color(1f, 1f, 1f);
            t.OutlineColor = new Color(0.05f, 0.05f, 0.08f);
            t.OutlineWidth = 0.08f;
        });
        var scorePosition = Child(rt, "ScorePosition", root.Transform, new Vector3(ScoreLabelSide, height + ScoreLabelRise, ScoreLabelAhead));

        model.NeedlePivot.GameObject.AddComponent<Needle>();
        root.AddComponent<SteeringWheelLean>(s => s.target = model.Handlebar);
        // Shadows on the road: the bike's under its footprint (it stays flat while the body leans), the
        // rider's under him, which follows him when a crash throws him off.
        GroundShadow.Attach(rt, root.Transform, root.Transform, new Vector2(width * 1.5f, length * 1.05f), BikeModels.RideHeight, box.Center.Z);
        GroundShadow.Attach(rt, root.Transform, model.Rider, new Vector2(width * 0.8f, length * 0.4f), model.Rider.Position.Y + BikeModels.RideHeight);
        root.AddComponent<WheelSpin>(w => { w.frontWheel = model.FrontWheel; w.rearWheel = model.RearWheel; w.radius = model.WheelRadius * VisualScale; });

        var controller = root.AddComponent<PlayerController>(p =>
        {
            p.is_Player_Bike = true;
            p.COM = com.Transform;
            p.carBody = body;
            p.parentCar = parentCar.Transform;
            p.speedText = speedText;
            p.handANim = handAnim;
            p.Dynamic_cam = rig;
            p.moveSpeed = tuning.moveSpeed;
            p.acceration_speed = tuning.acceration_speed;
            p.Top_Speed = tuning.Top_Speed;
            p.Break_speed = tuning.Break_speed;
        });
        root.AddComponent<BrakeLight>(l => { l.controller = controller; l.lamp = model.TailLamp.Material; l.glow = model.BrakeGlow; l.halo = model.TailHalo; });
        root.AddComponent<CollisionController>(c =>
        {
            c.deadAnimation = crash;
            c.scoreTemplate = rt.Templates.Load(ScoreLabelTemplate.Path);
            c.scorePosition = scorePosition.Transform;
        });
        root.AddComponent<VehicleAudio>(v => v.nextGearSpeed = tuning.TopSpeed + 10f);
        root.AddComponent<EngineTone>();
        root.AddComponent<WindRush>(w => w.clip = Assets.Sounds.SoundBank.Shared.WindRush);
        return root;
    }

    /// <summary>The slash path of names from <paramref name="from"/> down to <paramref name="to"/> ("" when they are the same).</summary>
    public static string PathFrom(Transform from, Transform to)
    {
        var names = new List<string>();
        for (var t = to; t != null && t != from; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
