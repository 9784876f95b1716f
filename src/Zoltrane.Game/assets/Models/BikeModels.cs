using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

/// <summary>
/// The transforms of a built bike that the ride animates, and its overall size.
/// Hierarchy: parent → Body (leans, pitches for a wheelie about the rear tyre's contact) →
/// Chassis (the bike's own meshes; FrontWheel, RearWheel and Handlebar under it) and Rider
/// (RiderHand under it). NeedlePivot sits on the dashboard, under the handlebar or the chassis.
/// </summary>
public sealed class BikeModelParts
{
    public int Number { get; init; }
    public int Family { get; init; }
    public Transform Body { get; init; }
    public Transform Chassis { get; init; }
    /// <summary>Turns about its own y: bars, grips, levers (and the headlamp and clocks of the naked bikes).</summary>
    public Transform Handlebar { get; init; }
    /// <summary>Rotates about its own z to show the speed; rests at <see cref="BikeModels.NeedleTilt"/> about x.</summary>
    public Transform NeedlePivot { get; init; }
    public Transform Rider { get; init; }
    /// <summary>The throttle hand: its origin is on the right grip, a twist is a turn about its own x.</summary>
    public Transform RiderHand { get; init; }
    /// <summary>Wheel origins are on the axles; a spin is a turn about local x.</summary>
    public Transform FrontWheel { get; init; }
    public Transform RearWheel { get; init; }
    public float Length { get; init; }
    public float Width { get; init; }
    /// <summary>From the road to the top of the rider's helmet.</summary>
    public float Height { get; init; }
    public float WheelRadius { get; init; }
    public IReadOnlyList<MeshRenderer> Renderers { get; init; }
}

/// <summary>
/// The 32 player bikes, built in code: 0–14 light singles (naked commuters), 15–25 faired sport
/// twins, 26–31 superbikes with full fairings and wide tyres. Each bike is about 2.1 long, 0.8 wide
/// and 1.2 high to the top of its screen, front towards +z, centred on the parent's z, with its
/// tyres on the road when the parent rides at <see cref="RideHeight"/>. Meshes are made once per
/// bike number and shared; every build gets its own objects and materials.
/// </summary>
public static class BikeModels
{
    public static int Count => Content.Bikes.Count;
    /// <summary>Height of the bike's parent above the road while riding; the model reaches down to the road.</summary>
    public const float RideHeight = 0.43f;
    /// <summary>The dial faces the rider tilted back by this much (the needle behaviour keeps the same tilt).</summary>
    public const float NeedleTilt = 21f;

    public static int Family(int n) => Content.Bikes.FamilyOf(n);

    public static string DisplayName(int n) => Content.Bikes.NameOf(n);

    static BikeMeshes[] cache = Array.Empty<BikeMeshes>();
    static int cacheVersion = -1;
    static readonly object cacheLock = new();

    internal static BikeMeshes Meshes(int n)
    {
        lock (cacheLock)
        {
            // A replaced bike table (a test build's extra row) starts the cache again.
            if (cacheVersion != Content.Bikes.Version) { cache = new BikeMeshes[Count]; cacheVersion = Content.Bikes.Version; }
            return cache[n] ??= new BikeBuilder(BikeDesign.Get(n)).Build();
        }
    }

    /// <summary>Makes a bike's meshes now (a few milliseconds), for a garage that is about to show it.</summary>
    public static void Prepare(int bikeNumber)
    {
        if ((uint)bikeNumber < Count) Meshes(bikeNumber);
    }

    public static BikeModelParts Build(Runtime rt, int bikeNumber, Transform parent)
    {
        if ((uint)bikeNumber >= Count)
        {
            rt.Log.Warning($"bike model: no bike {bikeNumber}; showing bike {Math.Clamp(bikeNumber, 0, Count - 1)} instead");
            bikeNumber = Math.Clamp(bikeNumber, 0, Count - 1);
        }
        var m = Meshes(bikeNumber);
        var paint = ModelKit.Plain("bike" + bikeNumber);
        var headGlow = ModelKit.Lamp("bike_headlamp", new Color(1f, 0.98f, 0.9f), new Color(0.85f, 0.83f, 0.72f));
        var tailGlow = ModelKit.Lamp("bike_taillamp", new Color(0.7f, 0.05f, 0.04f), new Color(0.75f, 0.06f, 0.03f));
        var needleMat = new Material(new Color(1f, 0.3f, 0.08f), "bike_needle") { Unlit = true };
        var renderers = new List<MeshRenderer>();

        var body = ModelKit.Node(rt, "Body", parent, new Vector3(0f, -RideHeight, m.RearAxleZ));
        var chassis = ModelKit.Node(rt, "Chassis", body.Transform, Vector3.Zero);
        renderers.Add(ModelKit.DrawOn(chassis, m.Chassis, paint));
        renderers.Add(ModelKit.Draw(rt, "TailLamp", chassis.Transform, m.TailLamp, tailGlow));

        var front = ModelKit.Node(rt, "FrontWheel", chassis.Transform, m.FrontAxle);
        renderers.Add(ModelKit.DrawOn(front, m.FrontWheel, paint));
        var rear = ModelKit.Node(rt, "RearWheel", chassis.Transform, m.RearAxle);
        renderers.Add(ModelKit.DrawOn(rear, m.RearWheel, paint));

        var bars = ModelKit.Node(rt, "Handlebar", chassis.Transform, m.HandlebarPivot);
        renderers.Add(ModelKit.DrawOn(bars, m.Handlebar, paint));
        var lampParent = m.LampsOnBars ? bars.Transform : chassis.Transform;
        renderers.Add(ModelKit.Draw(rt, "HeadLamp", lampParent, m.HeadLamp, headGlow));

        var dialParent = m.LampsOnBars ? bars.Transform : chassis.Transform;
        var dialAt = m.LampsOnBars ? m.DialCentre - m.HandlebarPivot : m.DialCentre;
        var dial = ModelKit.Node(rt, "Dial", dialParent, dialAt);
        // Mirrored in x so the needle, which turns positive about its z, sweeps clockwise as the rider sees it.
        dial.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var needle = ModelKit.Node(rt, "NeedlePivot", dial.Transform, Vector3.Zero);
        needle.Transform.LocalRotation = Rotations.Euler(NeedleTilt, 0f, 0f);
        renderers.Add(ModelKit.DrawOn(needle, m.Needle, needleMat));

        var rider = ModelKit.Node(rt, "Rider", body.Transform, m.RiderOrigin);
        renderers.Add(ModelKit.DrawOn(rider, m.Rider, paint));
        var hand = ModelKit.Node(rt, "RiderHand", rider.Transform, m.HandPivot - m.RiderOrigin);
        renderers.Add(ModelKit.DrawOn(hand, m.Hand, paint));

        return new BikeModelParts
        {
            Number = bikeNumber,
            Family = m.Family,
            Body = body.Transform,
            Chassis = chassis.Transform,
            Handlebar = bars.Transform,
            NeedlePivot = needle.Transform,
            Rider = rider.Transform,
            RiderHand = hand.Transform,
            FrontWheel = front.Transform,
            RearWheel = rear.Transform,
            Length = m.Bounds.Size.Z,
            Width = m.Bounds.Size.X,
            Height = m.Bounds.Max.Y,
            WheelRadius = m.WheelRadius,
            Renderers = renderers,
        };
    }
}

/// <summary>The shared meshes of one bike and where its parts sit, in the body's frame (road at y 0, rear contact at z 0).</summary>
internal sealed class BikeMeshes
{
    public int Family;
    public Mesh Chassis, Handlebar, FrontWheel, RearWheel, Rider, Hand, HeadLamp, TailLamp, Needle;
    /// <summary>Naked bikes carry the headlamp and clocks on the bars; faired ones on the fairing.</summary>
    public bool LampsOnBars;
    public Vector3 HandlebarPivot, RiderOrigin, HandPivot, FrontAxle, RearAxle, DialCentre;
    public float WheelRadius;
    /// <summary>Every part together, in the body's frame.</summary>
    public Bounds Bounds;
    /// <summary>Where the body sits along the parent's z so the whole bike is centred on it.</summary>
    public float RearAxleZ;
}

/// <summary>Puts one bike together from its design. All coordinates are in the body's frame.</summary>
internal sealed class BikeBuilder
{
    readonly BikeDesign d;
    readonly MeshBuilder chassis = new(), bars = new(), front = new(), rear = new(), rider = new(), hand = new(), head = new(), tail = new(), needle = new();

    // Fixed colours.
    static readonly Color Tyre = Color.Hex("#151517");
    static readonly Color Rubber = Color.Hex("#202124");
    static readonly Color Chrome = Color.Hex("#cfd3d8");
    static readonly Color DarkMetal = Color.Hex("#35373b");
    static readonly Color Black = Color.Hex("#121214");
    static readonly Color Smoke = Color.Hex("#1c2430");
    static readonly Color Visor = Color.Hex("#0d1016");
    static readonly Color DialFace = Color.Hex("#e8ecef");
    static readonly Color Plate = Color.Hex("#f1d33a");
    static readonly Color Amber = Color.Hex("#f29b12");
    static readonly Color Lens = Color.White;

    const float Rake = 25f * Rotations.Deg2Rad;

    float r, wb;
    Vector3 frontAxle, rearAxle, headTop, rakeUp, swingPivot;
    Vector3 gripL, gripR, pegL, pegR, dialCentre;
    float seatTop, seatZ;

    public BikeBuilder(BikeDesign design) => d = design;

    public BikeMeshes Build()
    {
        r = d.WheelRadius;
        wb = d.Wheelbase;
        rearAxle = new Vector3(0, r, 0);
        frontAxle = new Vector3(0, r, wb);
        rakeUp = new Vector3(0, MathF.Cos(Rake), -MathF.Sin(Rake));
        float headY = d.Family == 1 ? 0.92f : 0.90f;
        headTop = frontAxle + rakeUp * ((headY - r) / rakeUp.Y);
        seatTop = d.SeatHeight + (d.Family == 1 ? 0.02f : 0.03f);
        seatZ = d.Family switch { 1 => 0.36f, 2 => 0.34f, _ => 0.32f };
        swingPivot = new Vector3(0, d.Family switch { 1 => 0.38f, 2 => 0.40f, _ => 0.42f }, d.Family == 3 ? 0.54f : 0.52f);
        float pegY = d.Family == 1 ? 0.34f : 0.40f, pegZ = d.Family == 1 ? 0.44f : 0.34f;
        pegL = new Vector3(-0.17f, pegY, pegZ);
        pegR = new Vector3(0.17f, pegY, pegZ);

        Wheel(front, d.FrontTyre, isFront: true);
        Wheel(rear, d.RearTyre, isFront: false);
        Fork();
        Handlebar();
        if (d.Family == 1) Naked(); else Faired();
        Rider();
        NeedleMesh();

        var m = new BikeMeshes
        {
            Family = d.Family,
            Chassis = chassis.ToMesh($"bike{d.Number}_chassis"),
            Handlebar = bars.ToMesh($"bike{d.Number}_bars"),
            FrontWheel = front.ToMesh($"bike{d.Number}_front_wheel"),
            RearWheel = rear.ToMesh($"bike{d.Number}_rear_wheel"),
            Rider = rider.ToMesh($"bike{d.Number}_rider"),
            Hand = hand.ToMesh($"bike{d.Number}_hand"),
            HeadLamp = head.ToMesh($"bike{d.Number}_headlamp"),
            TailLamp = tail.ToMesh($"bike{d.Number}_taillamp"),
            Needle = needle.ToMesh($"bike{d.Number}_needle"),
            LampsOnBars = d.Family == 1,
            HandlebarPivot = headTop,
            RiderOrigin = new Vector3(0, seatTop, seatZ),
            HandPivot = gripR,
            FrontAxle = frontAxle,
            RearAxle = rearAxle,
            DialCentre = dialCentre,
            WheelRadius = r,
        };

        var b = m.Chassis.Bounds;
        b.Encapsulate(Offset(m.FrontWheel.Bounds, frontAxle));
        b.Encapsulate(Offset(m.RearWheel.Bounds, rearAxle));
        b.Encapsulate(Offset(m.Handlebar.Bounds, headTop));
        b.Encapsulate(Offset(m.Rider.Bounds, m.RiderOrigin));
        b.Encapsulate(Offset(m.Hand.Bounds, gripR));
        b.Encapsulate(Offset(m.HeadLamp.Bounds, m.LampsOnBars ? headTop : Vector3.Zero));
        b.Encapsulate(m.TailLamp.Bounds);
        m.Bounds = b;
        m.RearAxleZ = -b.Center.Z;
        return m;
    }

    static Bounds Offset(Bounds b, Vector3 by) => new() { Center = b.Center + by, Extents = b.Extents };

    // ---- wheels ------------------------------------------------------------------------------

    void Wheel(MeshBuilder w, float width, bool isFront)
    {
        var c = Vector3.Zero;
        float profile = d.Family == 1 ? 0.36f : 0.28f;
        w.AddTyre(c, r, width, Axis.X, Tyre, profile, 20);
        float inner = r * (1f - profile) + 0.004f;
        float barrel = width * 0.62f;
        // The barrel inside the rim is dark so the spokes read against it.
        w.AddCylinder(c, inner, barrel, Axis.X, DarkMetal, 16);
        float face = barrel * 0.5f + 0.004f;
        for (int side = -1; side <= 1; side += 2)
        {
            w.AddTorus(c + new Vector3(side * face, 0, 0), inner - 0.012f, 0.014f, Axis.X, d.Rim, 16, 4);
            Spokes(w, side * (face + 0.004f), inner - 0.02f);
        }
        w.AddCylinder(c, 0.055f, width * 0.9f, Axis.X, Chrome, 10);

        // Brake discs: left of the front wheel (both for twin discs), right of the rear.
        float discR = isFront ? r * (d.Family == 1 ? 0.52f : 0.62f) : r * 0.45f;
        float discX = face + 0.03f;
        if (isFront)
        {
            Disc(w, -discX, discR);
            if (d.TwinDiscs) Disc(w, discX, discR);
        }
        else
        {
            Disc(w, discX, discR);
            // The chain sprocket on the left.
            w.AddCylinder(new Vector3(-discX, 0, 0), r * 0.34f, 0.012f, Axis.X, DarkMetal, 14);
        }
    }

    void Disc(MeshBuilder w, float x, float radius)
    {
        w.AddCylinder(new Vector3(x, 0, 0), radius, 0.008f, Axis.X, Chrome, 14);
        w.AddCylinder(new Vector3(x + MathF.Sign(x) * 0.003f, 0, 0), radius * 0.55f, 0.008f, Axis.X, DarkMetal, 12);
    }

    void Spokes(MeshBuilder w, float x, float outer)
    {
        if (d.Spokes == 0)
        {
            // Wire spokes.
            for (int i = 0; i < 16; i++)
            {
                float a = MathF.Tau * i / 16f;
                float b = a + (i % 2 == 0 ? 0.35f : -0.35f);
                var p0 = new Vector3(x * 0.3f, MathF.Cos(b) * 0.06f, MathF.Sin(b) * 0.06f);
                var p1 = new Vector3(x, MathF.Cos(a) * outer, MathF.Sin(a) * outer);
                ModelKit.Tube(w, p0, p1, 0.0045f, Chrome, 4, caps: false);
            }
            return;
        }
        int n = d.Spokes;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            if (d.SplitSpokes)
            {
                for (int k = -1; k <= 1; k += 2)
                {
                    float b = a + k * 0.16f;
                    var p0 = new Vector3(x, MathF.Cos(a) * 0.07f, MathF.Sin(a) * 0.07f);
                    var p1 = new Vector3(x, MathF.Cos(b) * outer, MathF.Sin(b) * outer);
                    ModelKit.TaperedBox(w, p0, p1, Vector3.UnitX, 0.014f, 0.03f, 0.012f, 0.018f, d.Rim);
                }
            }
            else
            {
                var p0 = new Vector3(x, MathF.Cos(a) * 0.05f, MathF.Sin(a) * 0.05f);
                var p1 = new Vector3(x, MathF.Cos(a) * outer, MathF.Sin(a) * outer);
                ModelKit.TaperedBox(w, p0, p1, Vector3.UnitX, 0.016f, d.Spokes == 3 ? 0.06f : 0.04f, 0.014f, 0.026f, d.Rim);
            }
        }
    }

    // ---- front end ---------------------------------------------------------------------------

    void Fork()
    {
        float span = (headTop - frontAxle).Length();
        float legX = d.Family == 1 ? 0.085f : 0.095f;
        bool upsideDown = d.Family > 1;
        // Upside-down forks on the faired bikes: thick outer tubes on top, in gold or black.
        var upper = d.Rank % 2 == 0 ? Color.Hex("#c9a227") : Black;
        var lower = upsideDown ? DarkMetal : d.Rank % 3 == 0 ? Color.Hex("#3a3b3f") : Chrome;
        for (int side = -1; side <= 1; side += 2)
        {
            var x = new Vector3(side * legX, 0, 0);
            var a = frontAxle + x - rakeUp * 0.03f;
            var m = frontAxle + x + rakeUp * (span * 0.42f);
            var t = headTop + x - rakeUp * 0.03f;
            if (upsideDown)
            {
                ModelKit.Tube(chassis, a, m + rakeUp * 0.04f, 0.024f, Chrome, 10);
                ModelKit.Tube(chassis, m, t, 0.036f, upper, 10);
            }
            else
            {
                ModelKit.Tube(chassis, a, m, 0.034f, lower, 10);
                ModelKit.Tube(chassis, m - rakeUp * 0.02f, t, 0.024f, Chrome, 10);
            }
            // Axle lug.
            chassis.AddBox(frontAxle + x, new Vector3(0.04f, 0.07f, 0.07f), upsideDown ? lower : DarkMetal);
        }
        // Lower triple clamp and steering head.
        ModelKit.Box(chassis, headTop - rakeUp * 0.17f, new Vector3(legX * 2f + 0.07f, 0.04f, 0.09f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -Rake), DarkMetal);
        ModelKit.Tube(chassis, headTop - rakeUp * 0.2f, headTop - rakeUp * 0.02f, 0.04f, d.Frame, 10);

        // Mudguard over the front tyre and the brake caliper behind the disc.
        float fender = r + 0.03f;
        ModelKit.Arc(chassis, frontAxle, fender, d.Family == 1 ? -45f : -30f, d.Family == 1 ? 75f : 55f, d.Family == 1 ? 6 : 4,
            d.FrontTyre + 0.03f, 0.009f, d.Family == 1 && d.Rank % 3 == 1 ? Chrome : d.Main);
        float discX = d.FrontTyre * 0.31f + 0.034f;
        var caliper = frontAxle + new Vector3(-discX - 0.01f, r * 0.36f, -r * 0.36f);
        chassis.AddBox(caliper, new Vector3(0.03f, 0.09f, 0.06f), d.Family == 3 ? Color.Hex("#c8102e") : DarkMetal);
        if (d.TwinDiscs) chassis.AddBox(caliper with { X = discX + 0.01f }, new Vector3(0.03f, 0.09f, 0.06f), d.Family == 3 ? Color.Hex("#c8102e") : DarkMetal);
    }

    /// <summary>Handlebar meshes are built about its pivot at the top of the steering head.</summary>
    void Handlebar()
    {
        if (d.Family == 1)
        {
            bars.AddBox(new Vector3(0, 0, 0), new Vector3(0.24f, 0.035f, 0.1f), DarkMetal);
            for (int side = -1; side <= 1; side += 2)
                ModelKit.Tube(bars, new Vector3(side * 0.045f, 0, -0.01f), new Vector3(side * 0.045f, 0.06f, -0.02f), 0.014f, DarkMetal, 6);
            var barColour = d.Rank % 2 == 0 ? Chrome : Black;
            var mid = new Vector3(0.12f, 0.065f, -0.025f);
            var end = new Vector3(0.3f, 0.10f, -0.10f);
            ModelKit.Tube(bars, new Vector3(-mid.X, mid.Y, mid.Z), mid, 0.013f, barColour, 6);
            for (int side = -1; side <= 1; side += 2)
            {
                var m = mid with { X = side * mid.X };
                var e = end with { X = side * end.X };
                ModelKit.Tube(bars, m, e, 0.013f, barColour, 6);
                var g = e + new Vector3(side * 0.1f, 0.01f, -0.02f);
                ModelKit.Tube(bars, e, g, 0.021f, Rubber, 8);
                // Lever ahead of the grip, and a round mirror on a stalk.
                ModelKit.TaperedBox(bars, e + new Vector3(-side * 0.01f, 0, 0.04f), g + new Vector3(0, -0.005f, 0.05f), Vector3.UnitY, 0.012f, 0.02f, 0.01f, 0.016f, DarkMetal);
                var stalkTop = new Vector3(side * 0.31f, 0.32f, -0.07f);
                ModelKit.Tube(bars, new Vector3(side * 0.23f, 0.085f, -0.06f), stalkTop, 0.007f, Black, 5);
                bars.AddCylinder(stalkTop + new Vector3(side * 0.02f, 0.03f, 0), 0.05f, 0.018f, Axis.Z, Black, 10);
            }
            var gripOffset = (end + new Vector3(0.05f, 0.005f, -0.01f));
            gripL = headTop + gripOffset with { X = -gripOffset.X };
            gripR = headTop + gripOffset;

            // Headlamp and clocks ride on the forks.
            var shell = new Vector3(0, -0.13f, 0.13f);
            if (d.Headlamp == 0)
            {
                bars.AddCylinder(shell, 0.085f, 0.12f, Axis.Z, d.Rank % 3 == 2 ? Chrome : Black, 14);
                head.AddCylinder(shell + new Vector3(0, 0, 0.062f), 0.074f, 0.012f, Axis.Z, Lens, 14);
            }
            else
            {
                bars.AddBox(shell, new Vector3(0.17f, 0.14f, 0.1f), Black);
                head.AddBox(shell + new Vector3(0, -0.005f, 0.053f), new Vector3(0.14f, 0.09f, 0.012f), Lens);
                // A small fly screen in the livery.
                ModelKit.TaperedBox(bars, shell + new Vector3(0, 0.05f, 0.05f), shell + new Vector3(0, 0.2f, -0.01f), Vector3.UnitX, 0.17f, 0.02f, 0.13f, 0.015f, d.Main);
            }
            for (int side = -1; side <= 1; side += 2)
                bars.AddBox(shell + new Vector3(side * 0.12f, 0.0f, 0.02f), new Vector3(0.05f, 0.03f, 0.03f), Amber);
            dialCentre = headTop + new Vector3(0, 0.06f, 0.06f);
            Dial(bars, dialCentre - headTop);
        }
        else
        {
            bars.AddBox(new Vector3(0, 0, 0), new Vector3(0.22f, 0.03f, 0.1f), DarkMetal);
            for (int side = -1; side <= 1; side += 2)
            {
                var a = new Vector3(side * 0.1f, -0.04f, 0.0f);
                var e = new Vector3(side * 0.22f, -0.05f, -0.09f);
                ModelKit.Tube(bars, a, e, 0.014f, DarkMetal, 6);
                var g = new Vector3(side * 0.33f, -0.056f, -0.13f);
                ModelKit.Tube(bars, e, g, 0.021f, Rubber, 8);
                ModelKit.TaperedBox(bars, e + new Vector3(0, 0, 0.04f), g + new Vector3(0, -0.005f, 0.045f), Vector3.UnitY, 0.012f, 0.02f, 0.01f, 0.016f, DarkMetal);
            }
            gripL = headTop + new Vector3(-0.285f, -0.053f, -0.113f);
            gripR = headTop + new Vector3(0.285f, -0.053f, -0.113f);
        }
    }

    void Dial(MeshBuilder b, Vector3 at)
    {
        var saved = b.Transform;
        b.Transform = Matrix4x4.CreateRotationX(BikeModels.NeedleTilt * Rotations.Deg2Rad) * Matrix4x4.CreateTranslation(at) * saved;
        b.AddCylinder(new Vector3(0, 0, 0.024f), 0.058f, 0.045f, Axis.Z, Black, 14);
        b.AddCylinder(new Vector3(0, 0, 0.0005f), 0.047f, 0.002f, Axis.Z, DialFace, 14);
        // Ticks from the needle's rest at lower left, clockwise round to lower right; the last ones red.
        for (int i = 0; i <= 6; i++)
        {
            float a = (216.9f - i * 42f) * Rotations.Deg2Rad;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            ModelKit.TaperedBox(b, dir * 0.034f + new Vector3(0, 0, -0.0012f), dir * 0.044f + new Vector3(0, 0, -0.0012f), Vector3.UnitZ, 0.002f, 0.005f, 0.002f, 0.005f, i >= 5 ? Color.Hex("#d0202a") : Black);
        }
        b.Transform = saved;
    }

    /// <summary>The needle in its pivot's frame: the dial is mirrored, so it is built pointing lower right to show lower left.</summary>
    void NeedleMesh()
    {
        var dir = Vector3.Normalize(new Vector3(0.8f, -0.6f, 0));
        ModelKit.TaperedBox(needle, new Vector3(0, 0, -0.004f) - dir * 0.008f, new Vector3(0, 0, -0.004f) + dir * 0.042f, Vector3.UnitZ, 0.003f, 0.007f, 0.003f, 0.003f, Color.White);
        needle.AddCylinder(new Vector3(0, 0, -0.005f), 0.007f, 0.004f, Axis.Z, Color.White, 8);
    }

    // ---- family 1: naked singles -------------------------------------------------------------

    void Naked()
    {
        var frame = d.Frame;
        // Frame: backbone, cradle under the engine, seat rails.
        var tankRear = new Vector3(0, 0.72f, 0.55f);
        ModelKit.Tube(chassis, headTop - rakeUp * 0.1f, tankRear, 0.03f, frame, 8);
        var dn0 = headTop - rakeUp * 0.18f;
        var dn1 = new Vector3(0, 0.26f, 0.95f);
        var dn2 = new Vector3(0, 0.15f, 0.72f);
        var dn3 = new Vector3(0, 0.2f, 0.5f);
        ModelKit.Tube(chassis, dn0, dn1, 0.024f, frame, 8);
        ModelKit.Tube(chassis, dn1, dn2, 0.024f, frame, 8);
        ModelKit.Tube(chassis, dn2, dn3, 0.024f, frame, 8);
        ModelKit.Tube(chassis, tankRear, swingPivot, 0.026f, frame, 8);
        ModelKit.Tube(chassis, dn3, swingPivot, 0.024f, frame, 8);
        for (int side = -1; side <= 1; side += 2)
        {
            ModelKit.Tube(chassis, new Vector3(side * 0.09f, 0.72f, 0.55f), new Vector3(side * 0.085f, 0.72f, -0.02f), 0.018f, frame, 6);
            ModelKit.Tube(chassis, new Vector3(side * 0.09f, 0.42f, 0.5f), new Vector3(side * 0.085f, 0.71f, 0.12f), 0.016f, frame, 6);
        }

        // Engine: crankcase, a finned cylinder leaning forward, side covers.
        chassis.AddBox(new Vector3(0, 0.33f, 0.76f), new Vector3(0.24f, 0.25f, 0.34f), d.Engine);
        var saved = chassis.Transform;
        chassis.Transform = Matrix4x4.CreateRotationX(15f * Rotations.Deg2Rad) * Matrix4x4.CreateTranslation(new Vector3(0, 0.55f, 0.86f)) * saved;
        chassis.AddBox(Vector3.Zero, new Vector3(0.16f, 0.24f, 0.16f), DarkMetal);
        for (int i = 0; i < 5; i++)
            chassis.AddBox(new Vector3(0, -0.08f + i * 0.04f, 0), new Vector3(0.23f, 0.012f, 0.2f), ModelKit.Shade(d.Engine, 1.15f));
        chassis.AddBox(new Vector3(0, 0.13f, 0), new Vector3(0.2f, 0.06f, 0.19f), d.Engine);
        chassis.Transform = saved;
        for (int side = -1; side <= 1; side += 2)
            chassis.AddCylinder(new Vector3(side * 0.125f, 0.33f, 0.72f), 0.095f, 0.03f, Axis.X, side > 0 ? Chrome : ModelKit.Shade(d.Engine, 1.2f), 14);

        // Tank: rounded, angular or long and flat.
        Span<Section> tank = stackalloc Section[4];
        switch (d.Shape)
        {
            case 0:
                tank[0] = new(0.56f, 0.74f, 0.84f, 0.10f, 2.2f); tank[1] = new(0.66f, 0.71f, 0.95f, 0.15f, 2.2f);
                tank[2] = new(0.88f, 0.73f, 0.98f, 0.155f, 2.2f); tank[3] = new(1.02f, 0.80f, 0.95f, 0.10f, 2.2f);
                break;
            case 1:
                tank[0] = new(0.56f, 0.74f, 0.83f, 0.11f, 3.6f, 0.8f); tank[1] = new(0.66f, 0.71f, 0.94f, 0.165f, 3.6f, 0.8f);
                tank[2] = new(0.90f, 0.72f, 1.01f, 0.175f, 3.6f, 0.8f); tank[3] = new(1.03f, 0.80f, 1.00f, 0.12f, 3.2f, 0.8f);
                break;
            default:
                tank[0] = new(0.54f, 0.75f, 0.84f, 0.11f, 2.8f); tank[1] = new(0.64f, 0.72f, 0.93f, 0.15f, 2.8f);
                tank[2] = new(0.93f, 0.72f, 0.95f, 0.15f, 2.8f); tank[3] = new(1.03f, 0.78f, 0.92f, 0.10f, 2.8f);
                break;
        }
        int tankSides = d.Shape == 1 ? 8 : 12;
        ModelKit.Loft(chassis, tank, tankSides, d.Main);
        if (d.Stripe)
        {
            ModelKit.SideStripe(chassis, tank, 0.87f, 0.6f, 1.0f, 0.035f, d.Accent, 5);
        }
        // Tank badge on each side.
        var badgeSec = ModelKit.At(tank, 0.82f);
        float badgeX = ModelKit.SurfaceHalfWidth(badgeSec, 0.84f);
        for (int side = -1; side <= 1; side += 2)
            chassis.AddCylinder(new Vector3(side * (badgeX + 0.002f), 0.84f, 0.82f), 0.03f, 0.01f, Axis.X, d.Stripe ? Chrome : d.Accent, 10);
        if (d.Shape == 1)
        {
            // Radiator shrouds flanking the tank's front.
            for (int side = -1; side <= 1; side += 2)
                ModelKit.TaperedBox(chassis, new Vector3(side * 0.15f, 0.6f, 0.98f), new Vector3(side * 0.17f, 0.86f, 0.9f), Vector3.UnitZ, 0.2f, 0.03f, 0.14f, 0.03f, d.Accent);
        }

        // Side panels, seat and the little tail.
        chassis.AddBox(new Vector3(0, 0.62f, 0.36f), new Vector3(0.25f, 0.16f, 0.22f), d.Main);
        Span<Section> seat = stackalloc Section[4];
        float s = d.SeatHeight;
        seat[0] = new(0.05f, s - 0.06f, s - 0.01f, 0.08f, 3f);
        seat[1] = new(0.15f, s - 0.07f, s + 0.02f, 0.13f, 3f);
        seat[2] = new(0.50f, s - 0.08f, s + 0.02f, 0.145f, 3f);
        seat[3] = new(0.60f, s - 0.05f, s + 0.01f, 0.11f, 3f);
        ModelKit.Loft(chassis, seat, 10, d.Seat);
        Span<Section> tailCowl = stackalloc Section[3];
        tailCowl[0] = new(-0.11f, 0.70f, 0.76f, 0.06f, 3f);
        tailCowl[1] = new(0.06f, 0.66f, 0.77f, 0.11f, 3f);
        tailCowl[2] = new(0.2f, 0.64f, 0.74f, 0.12f, 3f);
        ModelKit.Loft(chassis, tailCowl, 8, d.Main);
        tail.AddBox(new Vector3(0, 0.725f, -0.115f), new Vector3(0.09f, 0.045f, 0.03f), Lens);
        for (int side = -1; side <= 1; side += 2)
        {
            ModelKit.Tube(chassis, new Vector3(side * 0.07f, 0.7f, -0.06f), new Vector3(side * 0.15f, 0.68f, -0.12f), 0.007f, Black, 5);
            chassis.AddBox(new Vector3(side * 0.16f, 0.68f, -0.125f), new Vector3(0.035f, 0.025f, 0.035f), Amber);
        }
        // Grab rail.
        ModelKit.Tube(chassis, new Vector3(-0.12f, 0.78f, 0.16f), new Vector3(-0.1f, 0.78f, -0.02f), 0.011f, Chrome, 6);
        ModelKit.Tube(chassis, new Vector3(0.12f, 0.78f, 0.16f), new Vector3(0.1f, 0.78f, -0.02f), 0.011f, Chrome, 6);
        ModelKit.Tube(chassis, new Vector3(-0.1f, 0.78f, -0.02f), new Vector3(0.1f, 0.78f, -0.02f), 0.011f, Chrome, 6);

        // Rear mudguard, number plate on its bracket.
        ModelKit.Arc(chassis, rearAxle, r + 0.025f, -85f, -20f, 4, d.RearTyre + 0.02f, 0.008f, d.Rank % 2 == 0 ? Black : d.Main);
        ModelKit.Tube(chassis, new Vector3(0, 0.68f, -0.08f), new Vector3(0, 0.55f, -0.17f), 0.012f, Black, 5);
        ModelKit.Box(chassis, new Vector3(0, 0.52f, -0.19f), new Vector3(0.17f, 0.12f, 0.008f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f), Plate);

        // Swingarm and twin shocks.
        for (int side = -1; side <= 1; side += 2)
        {
            var x = new Vector3(side * 0.09f, 0, 0);
            ModelKit.TaperedBox(chassis, swingPivot + x, rearAxle + x, Vector3.UnitY, 0.055f, 0.04f, 0.045f, 0.035f, d.Rank % 2 == 0 ? Chrome : Black);
            var lo = new Vector3(side * 0.105f, r + 0.05f, 0.04f);
            var hi = new Vector3(side * 0.105f, 0.7f, 0.2f);
            ModelKit.Tube(chassis, lo, hi, 0.014f, Chrome, 6);
            ModelKit.Tube(chassis, Vector3.Lerp(lo, hi, 0.2f), Vector3.Lerp(lo, hi, 0.85f), 0.03f, d.Rank >= 7 ? d.Accent : Color.Hex("#c0392b"), 8);
        }
        // Chain run.
        chassis.AddBox(new Vector3(-0.115f, r + 0.03f, 0.26f), new Vector3(0.012f, 0.05f, 0.52f), DarkMetal);

        Exhaust1();

        // Foot pegs.
        foreach (var p in new[] { pegL, pegR })
            ModelKit.Tube(chassis, p with { X = MathF.Sign(p.X) * 0.11f }, p with { X = MathF.Sign(p.X) * 0.22f }, 0.014f, Rubber, 6);
    }

    void Exhaust1()
    {
        var pipe = d.Pipe;
        var port = new Vector3(0.02f, 0.58f, 1.0f);
        switch (d.ExhaustStyle)
        {
            case 0:
                ModelKit.Tube(chassis, port, new Vector3(0.08f, 0.3f, 1.04f), 0.022f, Chrome, 8);
                ModelKit.Tube(chassis, new Vector3(0.08f, 0.3f, 1.04f), new Vector3(0.14f, 0.17f, 0.78f), 0.022f, Chrome, 8);
                ModelKit.Tube(chassis, new Vector3(0.14f, 0.17f, 0.78f), new Vector3(0.17f, 0.24f, 0.46f), 0.024f, Chrome, 8);
                ModelKit.Tube(chassis, new Vector3(0.17f, 0.24f, 0.5f), new Vector3(0.19f, 0.34f, 0.02f), 0.05f, pipe, 12);
                chassis.AddCylinder(new Vector3(0.19f, 0.34f, 0.02f), 0.04f, 0.02f, Axis.Z, DarkMetal, 10);
                break;
            case 1:
                ModelKit.Tube(chassis, port, new Vector3(0.13f, 0.5f, 0.98f), 0.022f, Chrome, 8);
                ModelKit.Tube(chassis, new Vector3(0.13f, 0.5f, 0.98f), new Vector3(0.17f, 0.53f, 0.58f), 0.022f, Chrome, 8);
                ModelKit.Tube(chassis, new Vector3(0.17f, 0.53f, 0.6f), new Vector3(0.18f, 0.63f, 0.1f), 0.048f, pipe, 12);
                ModelKit.TaperedBox(chassis, new Vector3(0.225f, 0.56f, 0.5f), new Vector3(0.228f, 0.63f, 0.2f), Vector3.UnitY, 0.07f, 0.01f, 0.07f, 0.01f, Black);
                break;
            default:
                ModelKit.Tube(chassis, port, new Vector3(0.08f, 0.28f, 1.03f), 0.024f, DarkMetal, 8);
                ModelKit.Tube(chassis, new Vector3(0.08f, 0.28f, 1.03f), new Vector3(0.14f, 0.18f, 0.74f), 0.024f, DarkMetal, 8);
                ModelKit.Tube(chassis, new Vector3(0.14f, 0.19f, 0.76f), new Vector3(0.18f, 0.3f, 0.38f), 0.062f, pipe, 6);
                chassis.AddCylinder(new Vector3(0.18f, 0.3f, 0.38f), 0.045f, 0.02f, Axis.Z, Chrome, 8);
                break;
        }
    }

    // ---- families 2 and 3: faired twins and superbikes ---------------------------------------

    void Faired()
    {
        bool super = d.Family == 3;
        float w = wb;
        float grow = super ? 1.08f : 1f;
        float nose = super ? 0.06f : 0f;
        float hi = super ? 0.02f : 0f;

        // Frame spars and engine, seen through the gaps and below a half fairing.
        for (int side = -1; side <= 1; side += 2)
        {
            var x = new Vector3(side * 0.11f, 0, 0);
            ModelKit.TaperedBox(chassis, headTop - rakeUp * 0.12f + x * 0.8f, new Vector3(side * 0.14f, 0.56f, 0.56f), Vector3.UnitZ, 0.12f, 0.05f, 0.1f, 0.05f, d.Frame);
            ModelKit.TaperedBox(chassis, new Vector3(side * 0.14f, 0.58f, 0.58f), swingPivot + x * 1.1f, Vector3.UnitZ, 0.1f, 0.05f, 0.09f, 0.05f, d.Frame);
        }
        chassis.AddBox(new Vector3(0, 0.37f, 0.78f), new Vector3(0.3f, 0.28f, 0.4f), d.Engine);
        ModelKit.Box(chassis, new Vector3(0, 0.58f, 0.9f), new Vector3(0.32f, 0.18f, 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f), d.Engine);
        // Engine covers and the radiator behind the front wheel, for the bikes that show them.
        for (int side = -1; side <= 1; side += 2)
            chassis.AddCylinder(new Vector3(side * 0.155f, 0.36f, 0.74f), 0.1f, 0.025f, Axis.X, side > 0 ? Color.Hex("#8b9096") : Color.Hex("#55585d"), 14);
        ModelKit.Box(chassis, new Vector3(0, 0.56f, 1.02f), new Vector3(0.34f, 0.3f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f), Color.Hex("#2b2c2f"));

        // Fairing: nose and upper cowl over the wheel, side panels behind it.
        Span<Section> f = stackalloc Section[7];
        int fCount;
        switch (d.Shape)
        {
            case 0:
                f[0] = new(w + 0.08f + nose, 0.80f + hi, 0.86f + hi, 0.05f, 2.5f);
                f[1] = new(w - 0.04f + nose * 0.5f, 0.71f, 0.97f + hi, 0.16f * grow, 2.6f, 0.85f);
                f[2] = new(w - 0.22f, 0.67f, 1.02f + hi, 0.24f * grow, 2.8f, 0.8f);
                f[3] = new(w - 0.36f, 0.66f, 1.0f + hi, 0.26f * grow, 3f, 0.8f);
                f[4] = new(w - 0.40f, 0.28f, 0.98f + hi, 0.25f * grow, 3.2f, 0.75f);
                f[5] = new(0.80f, 0.26f, 0.86f, 0.24f * grow, 3.2f, 0.7f);
                f[6] = new(0.56f, 0.36f, 0.74f, 0.19f, 3f, 0.8f);
                fCount = 7;
                break;
            case 1:
                f[0] = new(w + 0.04f + nose, 0.77f, 0.90f + hi, 0.09f, 3f);
                f[1] = new(w - 0.08f + nose * 0.5f, 0.69f, 1.0f + hi, 0.2f * grow, 3f, 0.85f);
                f[2] = new(w - 0.30f, 0.66f, 1.03f + hi, 0.25f * grow, 3.2f, 0.8f);
                f[3] = new(w - 0.40f, super ? 0.3f : 0.47f, 0.99f + hi, 0.25f * grow, 3.4f, 0.75f);
                f[4] = new(0.82f, super ? 0.27f : 0.45f, 0.86f, 0.23f * grow, 3.4f, 0.7f);
                f[5] = new(0.60f, super ? 0.36f : 0.5f, 0.76f, 0.18f, 3f, 0.8f);
                fCount = 6;
                break;
            default:
                f[0] = new(w + 0.11f + nose, 0.76f + hi, 0.80f + hi, 0.04f, 2.2f);
                f[1] = new(w - 0.02f + nose * 0.5f, 0.68f, 0.93f + hi, 0.17f * grow, 2.6f, 0.8f);
                f[2] = new(w - 0.22f, 0.64f, 1.0f + hi, 0.26f * grow, 3f, 0.75f);
                f[3] = new(w - 0.36f, 0.64f, 0.99f + hi, 0.27f * grow, 3f, 0.75f);
                f[4] = new(w - 0.40f, 0.26f, 0.97f + hi, 0.26f * grow, 3.2f, 0.72f);
                f[5] = new(0.80f, 0.24f, 0.84f, 0.25f * grow, 3.2f, 0.7f);
                f[6] = new(0.56f, 0.34f, 0.72f, 0.20f, 3f, 0.8f);
                fCount = 7;
                break;
        }
        var fairing = f[..fCount];
        ModelKit.Loft(chassis, fairing, 12, d.Main);

        if (d.Stripe)
        {
            ModelKit.SideStripe(chassis, fairing, 0.72f, w - 0.1f, 0.62f, 0.05f, d.Accent, 8);
            if (super) ModelKit.SideStripe(chassis, fairing, 0.6f, w - 0.42f, 0.7f, 0.025f, ModelKit.Shade(d.Accent, 0.8f), 6);
        }
        // Vents in the side panels.
        for (int i = 0; i < (super ? 3 : 2); i++)
        {
            float z = w - 0.5f - i * 0.07f, y = 0.5f;
            var sec = ModelKit.At(fairing, z);
            float hw = ModelKit.SurfaceHalfWidth(sec, y);
            for (int side = -1; side <= 1; side += 2)
                ModelKit.Box(chassis, new Vector3(side * (hw + 0.002f), y, z), new Vector3(0.012f, 0.12f, 0.035f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f), Black);
        }
        if (d.Winglets)
        {
            float z = w - 0.2f, y = 0.84f;
            float hw = ModelKit.SurfaceHalfWidth(ModelKit.At(fairing, z), y);
            for (int side = -1; side <= 1; side += 2)
                ModelKit.TaperedBox(chassis, new Vector3(side * (hw - 0.02f), y, z), new Vector3(side * (hw + 0.08f), y + 0.02f, z - 0.03f), Vector3.UnitZ, 0.16f, 0.014f, 0.1f, 0.01f, d.Accent);
        }

        // Headlamps: twin round eyes, one wide lamp, or slim strips (with a ram-air intake between them).
        switch (d.Headlamp)
        {
            case 0:
                for (int side = -1; side <= 1; side += 2)
                    ModelKit.Decal(head, fairing, side * 0.07f, 0.84f + hi, 0.09f, 0.07f, 0.016f, Lens, front: true);
                break;
            case 1:
                ModelKit.Decal(head, fairing, 0f, 0.86f + hi, 0.2f, 0.075f, 0.016f, Lens, front: true);
                break;
            default:
                for (int side = -1; side <= 1; side += 2)
                    ModelKit.Decal(head, fairing, side * 0.09f, 0.85f + hi, 0.11f, 0.03f, 0.015f, Lens, front: true, tilt: side * 0.35f);
                ModelKit.Decal(chassis, fairing, 0f, 0.8f + hi, 0.07f, 0.05f, 0.02f, Black, front: true);
                break;
        }

        // Screen: smoked, taller and more bubbled on the superbikes.
        Span<Section> screen = stackalloc Section[3];
        screen[0] = new(w - 0.10f, 0.92f + hi, 0.95f + hi, 0.11f * grow, 2.5f);
        screen[1] = new(w - 0.26f, 0.97f + hi, 1.09f + hi + (super ? 0.02f : 0f), 0.16f * grow, 2.5f);
        screen[2] = new(w - 0.40f, 0.99f + hi, 1.12f + hi + (super ? 0.03f : 0f), 0.18f * grow, 2.6f);
        ModelKit.Loft(chassis, screen, 10, Smoke);

        // Clocks behind the screen.
        dialCentre = new Vector3(0, 1.05f + hi, w - 0.43f);
        Dial(chassis, dialCentre);

        // Mirrors on stalks from the cowl.
        for (int side = -1; side <= 1; side += 2)
        {
            var root = new Vector3(side * 0.2f * grow, 0.97f + hi, w - 0.3f);
            var tip = new Vector3(side * 0.32f * grow, 1.0f + hi, w - 0.33f);
            ModelKit.Tube(chassis, root, tip, 0.01f, Black, 5);
            chassis.AddBox(tip + new Vector3(side * 0.02f, 0.01f, 0), new Vector3(0.1f, 0.055f, 0.04f), super ? Black : d.Main);
            chassis.AddBox(tip + new Vector3(side * 0.03f, 0.0f, 0.025f), new Vector3(0.04f, 0.012f, 0.012f), Amber);
        }

        // Tank, seat and a tail that sweeps up.
        Span<Section> tank = stackalloc Section[4];
        tank[0] = new(0.52f, 0.78f, 0.88f, 0.14f, 3f);
        tank[1] = new(0.62f, 0.76f, 0.98f + hi, 0.19f * grow, 3f, 0.8f);
        tank[2] = new(0.88f, 0.74f, 1.02f + hi, 0.21f * grow, 3f, 0.8f);
        tank[3] = new(w - 0.34f, 0.8f, 1.0f + hi, 0.19f * grow, 3f, 0.8f);
        ModelKit.Loft(chassis, tank, 10, d.Main);
        if (d.Stripe && super)
        {
            // Twin stripes over the tank.
            var band = new Section[3];
            for (int side = -1; side <= 1; side += 2)
            {
                band[0] = new(0.56f, 0.9f, 0.94f + 0.006f, 0.02f, 2f, 1f, side * 0.06f);
                band[1] = new(0.75f, 0.95f, 1.0f + hi + 0.004f, 0.02f, 2f, 1f, side * 0.06f);
                band[2] = new(w - 0.36f, 0.95f, 0.99f + hi + 0.004f, 0.02f, 2f, 1f, side * 0.06f);
                ModelKit.Loft(chassis, band, 6, d.Accent);
            }
        }

        float s = d.SeatHeight;
        Span<Section> seat = stackalloc Section[4];
        seat[0] = new(0.12f, s - 0.05f, s + 0.01f, 0.10f, 3f);
        seat[1] = new(0.24f, s - 0.06f, s + 0.03f, 0.14f, 3f);
        seat[2] = new(0.50f, s - 0.07f, s + 0.025f, 0.15f, 3f);
        seat[3] = new(0.58f, s - 0.04f, s + 0.01f, 0.12f, 3f);
        ModelKit.Loft(chassis, seat, 10, d.Seat);

        float lift = super ? 0.06f : 0f;
        Span<Section> tailUnit = stackalloc Section[4];
        tailUnit[0] = new(0.46f, 0.56f, s - 0.04f, 0.17f, 3f, 0.8f);
        tailUnit[1] = new(0.20f, 0.62f, s - 0.01f, 0.15f, 3f, 0.85f);
        tailUnit[2] = new(-0.05f, 0.72f + lift * 0.5f, s + 0.06f + lift, 0.11f, 3f, 0.8f);
        tailUnit[3] = new(-0.24f, 0.80f + lift, s + 0.085f + lift, 0.05f, 2.5f);
        ModelKit.Loft(chassis, tailUnit, 10, d.Main);
        if (d.Stripe) ModelKit.SideStripe(chassis, tailUnit, s - 0.005f + lift * 0.4f, 0.4f, -0.12f, 0.03f, d.Accent, 6);
        // The pillion seat cowl in the second colour on the richer bikes.
        if (d.Tier > 0.5f || super)
        {
            Span<Section> cowl = stackalloc Section[3];
            cowl[0] = new(0.16f, s - 0.02f, s + 0.035f, 0.12f, 3f);
            cowl[1] = new(0.04f, s, s + 0.07f + lift * 0.6f, 0.11f, 3f);
            cowl[2] = new(-0.06f, s + 0.02f + lift * 0.6f, s + 0.075f + lift, 0.09f, 3f);
            ModelKit.Loft(chassis, cowl, 8, super ? d.Accent : ModelKit.Shade(d.Main, 0.6f));
        }
        tail.AddBox(new Vector3(0, 0.83f + lift, -0.24f), new Vector3(0.1f, 0.035f, 0.03f), Lens);
        ModelKit.Arc(chassis, rearAxle, r + 0.03f, -60f, 15f, 3, d.RearTyre + 0.03f, 0.012f, Black);
        ModelKit.Tube(chassis, new Vector3(0, 0.72f, -0.05f), new Vector3(0, 0.56f, -0.2f), 0.012f, Black, 5);
        ModelKit.Box(chassis, new Vector3(0, 0.53f, -0.22f), new Vector3(0.17f, 0.12f, 0.008f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f), Plate);
        for (int side = -1; side <= 1; side += 2)
            chassis.AddBox(new Vector3(side * 0.09f, 0.6f, -0.17f), new Vector3(0.04f, 0.022f, 0.03f), Amber);

        // Swingarm: two braced beams, or one heavy arm on the left.
        var armColour = d.Rank % 2 == 0 ? Color.Hex("#a9aeb5") : Black;
        if (d.SingleSidedArm)
        {
            var x = new Vector3(-0.11f, 0, 0);
            ModelKit.TaperedBox(chassis, swingPivot + x, rearAxle + x, Vector3.UnitY, 0.11f, 0.08f, 0.09f, 0.07f, armColour);
            ModelKit.TaperedBox(chassis, swingPivot + new Vector3(0.1f, 0, 0), swingPivot + new Vector3(0.1f, -0.02f, -0.12f), Vector3.UnitY, 0.07f, 0.05f, 0.05f, 0.04f, armColour);
        }
        else
        {
            for (int side = -1; side <= 1; side += 2)
            {
                var x = new Vector3(side * 0.105f, 0, 0);
                ModelKit.TaperedBox(chassis, swingPivot + x, rearAxle + x, Vector3.UnitY, 0.08f, 0.05f, 0.055f, 0.04f, armColour);
            }
        }
        // Mono shock.
        ModelKit.Tube(chassis, new Vector3(0, 0.4f, 0.34f), new Vector3(0, 0.66f, 0.5f), 0.03f, d.Rank % 3 == 0 ? Color.Hex("#d9b43a") : Color.Hex("#c0392b"), 8);

        Exhaust2();

        foreach (var p in new[] { pegL, pegR })
        {
            ModelKit.Tube(chassis, p with { X = MathF.Sign(p.X) * 0.1f }, p with { X = MathF.Sign(p.X) * 0.2f }, 0.012f, Chrome, 6);
            ModelKit.TaperedBox(chassis, p with { X = MathF.Sign(p.X) * 0.12f }, new Vector3(MathF.Sign(p.X) * 0.12f, 0.6f, 0.46f), Vector3.UnitZ, 0.06f, 0.015f, 0.04f, 0.015f, Black);
        }
    }

    void Exhaust2()
    {
        var pipe = d.Pipe;
        bool super = d.Family == 3;
        int style = super ? d.ExhaustStyle + (d.Rank >= 4 ? 1 : 0) : d.ExhaustStyle;
        switch (style)
        {
            case 0:
                ModelKit.Tube(chassis, new Vector3(0.13f, 0.24f, 0.72f), new Vector3(0.17f, 0.33f, 0.46f), 0.03f, DarkMetal, 8);
                ModelKit.Tube(chassis, new Vector3(0.17f, 0.33f, 0.5f), new Vector3(0.21f, 0.52f, 0.0f), super ? 0.075f : 0.065f, pipe, super ? 6 : 12);
                ModelKit.Tube(chassis, new Vector3(0.21f, 0.52f, 0.0f), new Vector3(0.212f, 0.53f, -0.03f), super ? 0.05f : 0.045f, DarkMetal, super ? 6 : 12);
                break;
            case 1:
                for (int side = -1; side <= 1; side += 2)
                {
                    ModelKit.Tube(chassis, new Vector3(side * 0.065f, 0.62f, 0.14f), new Vector3(side * 0.065f, 0.7f + (super ? 0.04f : 0f), -0.2f), 0.042f, pipe, 10);
                    chassis.AddCylinder(new Vector3(side * 0.065f, 0.702f + (super ? 0.04f : 0f), -0.205f), 0.03f, 0.02f, Axis.Z, DarkMetal, 10);
                }
                break;
            default:
                ModelKit.Tube(chassis, new Vector3(0.12f, 0.2f, 0.7f), new Vector3(0.19f, 0.25f, 0.3f), 0.075f, pipe, 6);
                chassis.AddCylinder(new Vector3(0.195f, 0.255f, 0.28f), 0.05f, 0.03f, Axis.Z, DarkMetal, 6);
                break;
        }
    }

    // ---- rider -------------------------------------------------------------------------------

    /// <summary>A frame at <paramref name="from"/> whose z runs to <paramref name="to"/> and whose x stays across the bike; its +y is the rider's back.</summary>
    static Matrix4x4 Spine(Vector3 from, Vector3 to)
    {
        var z = Vector3.Normalize(to - from);
        var x = Vector3.UnitX;
        var y = Vector3.Normalize(Vector3.Cross(z, x));
        if (y.Z > 0f) y = -y;
        return new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, from.X, from.Y, from.Z, 1);
    }

    /// <summary>The rider is built in the body's frame and moved to his own origin on the seat.</summary>
    void Rider()
    {
        var origin = new Vector3(0, seatTop, seatZ);
        rider.Transform = Matrix4x4.CreateTranslation(-origin);
        hand.Transform = Matrix4x4.CreateTranslation(-gripR);

        bool upright = d.Family == 1;
        // Commuters wear a jacket and jeans; racers wear leathers whose back, the part the chase camera
        // sees most, carries the bike's colour.
        var jacket = upright ? d.Suit : d.SuitAccent;
        var suit = d.Suit;
        var legs = upright ? d.SuitAccent : d.Suit;
        var trim = upright ? ModelKit.Shade(d.Suit, 0.7f) : d.Suit;
        var glove = d.Family == 1 ? Black : d.Family == 3 ? d.SuitAccent : Black;
        var boot = d.Family == 1 ? Color.Hex("#2a211a") : Black;

        var hip = new Vector3(0, seatTop + 0.09f, seatZ);
        // A touch smaller than life, so the bike stays the hero from the chase camera.
        var lean = d.Family switch { 1 => new Vector3(0, 0.42f, 0.15f), 2 => new Vector3(0, 0.37f, 0.28f), _ => new Vector3(0, 0.32f, 0.34f) };
        var shoulders = hip + lean;
        var headAt = shoulders + d.Family switch { 1 => new Vector3(0, 0.155f, 0.055f), 2 => new Vector3(0, 0.13f, 0.09f), _ => new Vector3(0, 0.12f, 0.11f) };
        const float HelmetRadius = 0.125f;

        // Pelvis and a rounded torso, lofted along the spine; a band of the trim colour round the chest.
        rider.AddCapsule(hip, 0.1f, 0.32f, Axis.X, legs, 10, 6);
        float spine = (shoulders - hip).Length();
        var saved = rider.Transform;
        rider.Transform = Spine(hip, shoulders) * saved;
        Span<Section> torso = stackalloc Section[5];
        torso[0] = new(-0.03f, -0.1f, 0.1f, 0.15f, 2.6f);
        torso[1] = new(spine * 0.35f, -0.105f, 0.11f, 0.16f, 2.6f);
        torso[2] = new(spine * 0.75f, -0.115f, 0.125f, 0.195f, 2.6f);
        torso[3] = new(spine * 1.0f, -0.095f, 0.11f, 0.19f, 2.6f);
        torso[4] = new(spine * 1.08f, -0.06f, 0.07f, 0.11f, 2.4f);
        ModelKit.Loft(rider, torso, 10, jacket);
        Span<Section> band = stackalloc Section[2];
        band[0] = ModelKit.At(torso, spine * 0.5f);
        band[1] = ModelKit.At(torso, spine * 0.64f);
        for (int i = 0; i < 2; i++) band[i] = band[i] with { Bottom = band[i].Bottom - 0.006f, Top = band[i].Top + 0.006f, HalfWidth = band[i].HalfWidth + 0.006f };
        ModelKit.Loft(rider, band, 10, trim);
        if (!upright)
        {
            // Aero hump on the back of the leathers.
            ModelKit.Limb(rider, new Vector3(0, 0.1f, spine * 0.7f), new Vector3(0, 0.11f, spine * 1.02f), 0.06f, jacket, 8, 4);
        }
        rider.Transform = saved;
        ModelKit.Limb(rider, shoulders + new Vector3(0, 0.02f, 0), headAt - new Vector3(0, 0.075f, 0.02f), 0.05f, Black, 8, 4);

        // Helmet, visor and a stripe over the crown.
        rider.AddSphere(headAt, HelmetRadius, d.Helmet, 14, 10);
        rider.AddBox(headAt + new Vector3(0, 0.0f, 0.078f), new Vector3(0.185f, 0.07f, 0.095f), Visor);
        rider.AddBox(headAt + new Vector3(0, -0.07f, 0.065f), new Vector3(0.15f, 0.055f, 0.085f), d.Helmet);
        rider.AddTorus(headAt, HelmetRadius - 0.003f, 0.015f, Axis.X, d.HelmetAccent, 20, 6);

        // Arms to the grips.
        foreach (int side in new[] { -1, 1 })
        {
            var s = shoulders + new Vector3(side * 0.18f, -0.02f, 0);
            var g = side < 0 ? gripL : gripR;
            var wrist = g + new Vector3(0, 0.025f, -0.06f);
            var elbow = Vector3.Lerp(s, wrist, 0.5f) + new Vector3(side * 0.07f, -0.06f, -0.02f);
            ModelKit.Limb(rider, s, elbow, 0.056f, suit, 8, 4);
            ModelKit.Limb(rider, elbow, wrist, 0.048f, upright ? suit : d.SuitAccent, 8, 4);
            ModelKit.Limb(rider, s + new Vector3(side * 0.012f, 0.015f, -0.01f), s + new Vector3(side * 0.01f, 0.015f, 0.02f), 0.058f, trim, 8, 4);
            var gloveAt = g + new Vector3(0, 0.012f, -0.012f);
            if (side < 0) rider.AddBox(gloveAt, new Vector3(0.09f, 0.075f, 0.105f), glove);
            else
            {
                hand.AddBox(gloveAt, new Vector3(0.09f, 0.075f, 0.105f), glove);
                ModelKit.Limb(hand, wrist + new Vector3(0, 0, 0.012f), wrist - new Vector3(0, 0.004f, 0.035f), 0.05f, glove, 8, 4);
            }

            // Legs: thigh to a knee tucked against the tank, shin down to the peg, boot on it.
            var hipSide = hip + new Vector3(side * 0.1f, 0, 0);
            var knee = new Vector3(side * (upright ? 0.21f : 0.245f), seatTop + d.Family switch { 1 => -0.02f, 2 => 0.02f, _ => 0.04f }, seatZ + (upright ? 0.36f : 0.34f));
            var peg = side < 0 ? pegL : pegR;
            var ankle = peg + new Vector3(side * 0.01f, 0.075f, -0.03f);
            ModelKit.Limb(rider, hipSide, knee, 0.078f, legs, 8, 4);
            ModelKit.Limb(rider, knee, ankle, 0.058f, legs, 8, 4);
            if (!upright) rider.AddBox(knee + new Vector3(side * 0.07f, -0.01f, 0.01f), new Vector3(0.03f, 0.06f, 0.09f), d.SuitAccent);
            ModelKit.Box(rider, peg + new Vector3(side * 0.01f, 0.04f, 0.03f), new Vector3(0.095f, 0.1f, 0.22f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, upright ? 0f : 0.25f), boot);
        }
    }
}
