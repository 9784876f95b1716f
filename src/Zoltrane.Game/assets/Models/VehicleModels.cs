using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

public enum VehicleKind { Hatchback, Saloon, Suv, Van, Truck, Bus }

/// <summary>A built traffic vehicle: its model root, its paint colour and its size.</summary>
public sealed class VehicleModelParts
{
    public VehicleKind Kind { get; init; }
    /// <summary>The model's own object under the parent; the parent keeps its colliders and behaviours.</summary>
    public required Transform Root { get; init; }
    /// <summary>The body's colour; it is baked into the body mesh, which carries the trim too.</summary>
    public Color Paint { get; init; }
    /// <summary>Bumper to bumper.</summary>
    public float Length { get; init; }
    /// <summary>Across the body; the mirrors stand out a little beyond it.</summary>
    public float Width { get; init; }
    /// <summary>From the road to the roof.</summary>
    public float Height { get; init; }
    public required IReadOnlyList<MeshRenderer> Renderers { get; init; }
    /// <summary>
    /// The lit turn signals on the model's own -x and +x side (front, back and a side repeater),
    /// off until a behaviour blinks them; the unlit amber lenses are part of the trim.
    /// </summary>
    public required MeshRenderer IndicatorLeft { get; init; }
    public required MeshRenderer IndicatorRight { get; init; }
    /// <summary>The level of detail the meshes were built at; the sizes above are the plain (Low) model's at any level.</summary>
    public GraphicsQuality Detail { get; init; }
}

/// <summary>
/// Traffic: hatchback, saloon, SUV, van, box truck and bus, each built in code about 2.5 wide,
/// 2 to 3.3 high and 4.3 to 10 long, wheels on the parent's y = 0, front towards +z and centred on
/// the parent's z. A vehicle is two draw calls: its body (paint, trim such as glass, tyres and
/// bumpers, a truck's cargo box) in one mesh with the colours in its corners, made once per kind and
/// colouring, and its lamps (head and tail lamps, a bus's route sign) in one mesh with their glow in
/// its corners, made once per kind and brake state; a braking vehicle swaps to the lamps with bright
/// tail lamps. The lamps keep their full detail at any distance: they are a few dozen triangles, and
/// a simplified body would lose them.
/// Each side's turn signals are one more mesh, drawn only while they blink. All of them are batched
/// (<see cref="MeshBatches"/>): the whole traffic of a frame costs a call or two.
/// </summary>
public static class VehicleModels
{
    const int Levels = 3;
    static readonly VehicleMeshes?[] cache = new VehicleMeshes?[6 * Levels];
    static readonly object cacheLock = new();

    /// <summary>Believable car paints: whites, greys and black most often, then the colours.</summary>
    public static readonly Color[] CarPaints =
    {
        Color.Hex("#eef0f2"), Color.Hex("#a9adb3"), Color.Hex("#1c1d20"), Color.Hex("#5b6068"),
        Color.Hex("#a3161d"), Color.Hex("#1f3b73"), Color.Hex("#6c93c4"), Color.Hex("#c9b793"),
        Color.Hex("#2f4a36"), Color.Hex("#e3b31b"), Color.Hex("#d3621b"), Color.Hex("#5c1c2a"),
    };

    static readonly Color[] busPaints = { Color.Hex("#f2b705"), Color.Hex("#c8242b"), Color.Hex("#1d5fa8"), Color.Hex("#2f8f4e"), Color.Hex("#eeeeee") };
    static readonly Color[] cargoPaints = { Color.Hex("#f1f1ee"), Color.Hex("#c9ccd0"), Color.Hex("#264f8c"), Color.Hex("#b8322a"), Color.Hex("#e8a21c"), Color.Hex("#3d7a3a") };

    /// <summary>The cargo box's colour of <paramref name="variant"/> (trucks).</summary>
    internal static Color CargoPaintOf(int variant) => cargoPaints[CargoIndex(variant)];

    internal static int CargoIndex(int variant) => Mod(variant * 7 + 3, cargoPaints.Length);

    internal static int PaintIndex(VehicleKind kind, int variant) => Mod(variant, (kind == VehicleKind.Bus ? busPaints : CarPaints).Length);

    /// <summary>
    /// Gives a built model (the "Model" object <see cref="Build"/> made) the colours of
    /// <paramref name="variant"/>: a reused vehicle takes the next variant as a new one would.
    /// Its paint and cargo materials are its own, so changing their colour touches no other vehicle.
    /// </summary>
    public static void Repaint(Transform model, VehicleKind kind, int variant)
    {
        var body = ModelKit.Child(model, "Body")?.GetComponent<MeshRenderer>();
        if (body == null || !IsKind(kind)) return;
        // The level the model was built at: the one whose bodies hold its mesh (Low when none does).
        var level = GraphicsQuality.Low;
        for (int l = 0; l < Levels; l++)
            if (body.Mesh != null && Meshes(kind, (GraphicsQuality)l).Holds(body.Mesh)) level = (GraphicsQuality)l;
        body.Mesh = Meshes(kind, level).Body(kind, variant);
    }

    public static Color PaintOf(VehicleKind kind, int variant)
    {
        var palette = kind == VehicleKind.Bus ? busPaints : CarPaints;
        return palette[PaintIndex(kind, variant)];
    }

    static int Mod(int a, int n) => ((a % n) + n) % n;

    // Not Enum.IsDefined: what it knows of the enum is dropped at each collection and remade on the next
    // call, 256 bytes in the frame a reused vehicle is repainted.
    static bool IsKind(VehicleKind kind) => kind >= VehicleKind.Hatchback && kind <= VehicleKind.Bus;

    // Shared by every vehicle: a blinking signal swaps nothing but its renderer's Enabled flag.
    // A lamp shines through haze that swallows the paint round it: unlit, and only a third of the fog,
    // so the amber still reads from 150 units and more. An unlit surface shows its colour and its glow
    // added, so the glow is left black: amber and a glow of amber would sum past one in red and green
    // and show as yellow.
    public static readonly Color IndicatorAmber = new(1f, 0.5f, 0.03f);
    static readonly Material IndicatorLit = new(IndicatorAmber, "vehicle_indicator")
    {
        Unlit = true,
        FogAmount = 0.3f,
    };

    // The body's colours are in its mesh, so every vehicle shares this white material.
    static readonly Material BodyMaterial = ModelKit.Plain("vehicle_body");
    // The lamps' colours and glows are in their corners too.
    static readonly Material LampsMaterial = new(Color.White, "vehicle_lamps") { VertexGlow = true };

    /// <summary>
    /// <paramref name="lamps"/> (a vehicle's lamps, running or braking) with the tail lamps bright when
    /// <paramref name="braking"/>, dim when not; a mesh that is no vehicle's lamps comes back as it is.
    /// </summary>
    public static Mesh WithBrakes(Mesh lamps, bool braking)
    {
        lock (cacheLock) return twins.TryGetValue(lamps, out var t) ? (braking ? t.Braking : t.Running) : lamps;
    }

    static readonly Dictionary<Mesh, (Mesh Running, Mesh Braking)> twins = new();
    static readonly Dictionary<Mesh, HaloSet.Spot[]> haloSpots = new();

    /// <summary>The halos of the vehicle whose lamps are <paramref name="lamps"/> (running or braking), in its model's space; none for other meshes.</summary>
    public static HaloSet.Spot[] HaloSpots(Mesh lamps)
    {
        lock (cacheLock) return haloSpots.TryGetValue(lamps, out var spots) ? spots : [];
    }

    internal static void Twin(Mesh running, Mesh braking)
    {
        lock (cacheLock) twins[running] = twins[braking] = (running, braking);
    }

    internal static VehicleMeshes Meshes(VehicleKind kind, GraphicsQuality level = GraphicsQuality.Low)
    {
        int l = Math.Clamp((int)level, 0, Levels - 1);
        lock (cacheLock) return cache[(int)kind * Levels + l] ??= new VehicleBuilder(kind, (GraphicsQuality)l).Build();
    }

    /// <summary>
    /// Makes every kind's meshes and bodies now (a few milliseconds each), so the first bus of a ride does
    /// not stall a frame; at every level, as this runs before the window has said which level it draws.
    /// </summary>
    public static void Prepare()
    {
        // And every colouring's bodies: a variant's paint and cargo repeat after as many as there are car paints.
        for (int l = 0; l < Levels; l++)
            foreach (var kind in Enum.GetValues<VehicleKind>())
            {
                var m = Meshes(kind, (GraphicsQuality)l);
                for (int v = 0; v < CarPaints.Length; v++) m.Body(kind, v);
                m.Lamps(false);
                if (l == 0) _ = m.Halos;
            }
    }

    public static VehicleModelParts Build(Runtime rt, VehicleKind kind, int variant, Transform parent)
    {
        if (!IsKind(kind))
        {
            rt.Log.Warning($"vehicle model: unknown kind {(int)kind}; building a hatchback");
            kind = VehicleKind.Hatchback;
        }
        var detail = (GraphicsQuality)Math.Clamp((int)rt.App.EffectiveQuality, 0, Levels - 1);
        var m = Meshes(kind, detail);
        // The ride measures the plain model, so a finer level changes the picture and never the colliders.
        var plain = Meshes(kind);
        var root = ModelKit.Node(rt, "Model", parent, Vector3.Zero);
        var renderers = new List<MeshRenderer>
        {
            ModelKit.Draw(rt, "Body", root.Transform, m.Body(kind, variant), BodyMaterial),
            ModelKit.Draw(rt, "Lamps", root.Transform, m.Lamps(false), LampsMaterial),
        };
        var left = ModelKit.Draw(rt, "IndicatorLeft", root.Transform, m.IndicatorLeft, IndicatorLit);
        var right = ModelKit.Draw(rt, "IndicatorRight", root.Transform, m.IndicatorRight, IndicatorLit);
        left.Enabled = right.Enabled = false;
        // Every vehicle of the ride is drawn in the one batch of solid things (the signals in one of their own).
        foreach (var r in renderers) r.Batched = true;
        left.Batched = right.Batched = true;
        var size = plain.Bounds.Size;
        // The halos stand at the plain lamps' middles, where every level's lamps are; a vehicle's behaviour shows them.
        lock (cacheLock) haloSpots[m.Lamps(false)] = haloSpots[m.Lamps(true)] = plain.Halos;
        // Its shadow on the road: the model stands on it with its parent at the road's height.
        GroundShadow.Still(rt, root.Transform, new Vector2(plain.BodyWidth, size.Z), plain.Bounds.Center.Z);
        return new VehicleModelParts
        {
            Kind = kind,
            Root = root.Transform,
            Paint = PaintOf(kind, variant),
            Length = size.Z,
            Width = plain.BodyWidth,
            Height = plain.Bounds.Max.Y,
            Detail = detail,
            Renderers = renderers,
            IndicatorLeft = left,
            IndicatorRight = right,
        };
    }
}

internal sealed class VehicleMeshes
{
    public required Mesh Paint, Trim, HeadLamps, TailLamps, IndicatorLeft, IndicatorRight;
    /// <summary>A truck's cargo box and a bus's route sign; the other kinds carry neither.</summary>
    public Mesh? Cargo, Sign;
    readonly Dictionary<(int Paint, int Cargo), Mesh> bodies = new();

    /// <summary>True when <paramref name="mesh"/> is one of the bodies made here.</summary>
    public bool Holds(Mesh mesh)
    {
        lock (bodies) return bodies.ContainsValue(mesh);
    }

    // The lamps' colours and glows, baked into the body with the paint.
    internal static readonly Color HeadColour = new(1f, 0.97f, 0.86f), HeadGlow = new(0.8f, 0.77f, 0.62f);
    internal static readonly Color SignColour = new(1f, 0.62f, 0.1f), SignGlow = new(0.85f, 0.45f, 0.05f);

    /// <summary>
    /// The body of <paramref name="variant"/>: the white paint mesh coloured, the trim as it is and the
    /// cargo box coloured, in one mesh so a vehicle draws them in one call. Made once per colouring.
    /// </summary>
    public Mesh Body(VehicleKind kind, int variant)
    {
        var key = (VehicleModels.PaintIndex(kind, variant), Cargo != null ? VehicleModels.CargoIndex(variant) : -1);
        lock (bodies)
        {
            if (bodies.TryGetValue(key, out var mesh)) return mesh;
            var b = new MeshBuilder();
            Append(b, Paint, VehicleModels.PaintOf(kind, variant), Color.Black);
            Append(b, Trim, Color.White, Color.Black);
            if (Cargo != null) Append(b, Cargo, VehicleModels.CargoPaintOf(variant), Color.Black);
            mesh = b.ToMesh($"{Paint.Name.Replace("_paint", "")}_body_{key.Item1}_{key.Item2}");
            bodies[key] = mesh;
            return mesh;
        }
    }

    /// <summary>
    /// The lamps (head, tail, a bus's sign) in their colours, each corner carrying its glow, in one mesh
    /// drawn in one call; the tail lamps dim, or bright in the braking twin.
    /// </summary>
    public Mesh Lamps(bool braking)
    {
        lock (bodies)
        {
            if (lamps[braking ? 1 : 0] is { } made) return made;
            var dim = LampsMesh(false);
            var bright = LampsMesh(true);
            lamps[0] = dim;
            lamps[1] = bright;
            VehicleModels.Twin(dim, bright);
            return braking ? bright : dim;
        }
    }

    Mesh LampsMesh(bool braking)
    {
        var b = new MeshBuilder();
        Append(b, HeadLamps, HeadColour, HeadGlow);
        Append(b, TailLamps, braking ? Traffic.TrafficCar.TailBraking : Traffic.TrafficCar.TailRunning,
            braking ? Traffic.TrafficCar.TailBrakingGlow : Traffic.TrafficCar.TailRunningGlow);
        if (Sign != null) Append(b, Sign, SignColour, SignGlow);
        return b.ToMesh($"{Paint.Name.Replace("_paint", "")}_lamps{(braking ? "_braking" : "")}");
    }

    readonly Mesh?[] lamps = new Mesh?[2];

    static void Append(MeshBuilder b, Mesh part, Color tint, Color glow)
    {
        var uv = Material.GlowUv(glow);
        int first = b.VertexCount;
        for (int i = 0; i < part.VertexCount; i++)
        {
            var c = part.Colors[i];
            b.AddVertex(part.Positions[i], part.Normals[i], new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A), uv);
        }
        var idx = part.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3) b.AddTriangle(first + idx[t], first + idx[t + 1], first + idx[t + 2]);
    }
    public Bounds Bounds;
    /// <summary>Each head and tail lamp's middle and larger side, where the halos stand.</summary>
    /// <summary>A halo at each head and tail lamp (see <see cref="HaloSet"/>), found in the lamps' meshes once.</summary>
    public HaloSet.Spot[] Halos => halos ??=
        HaloSet.SpotsOf(HeadLamps, HaloSet.Kind.Head).Concat(HaloSet.SpotsOf(TailLamps, HaloSet.Kind.Tail)).ToArray();
    HaloSet.Spot[]? halos;
    /// <summary>Across the body, without the mirrors: what colliders and near-miss zones should use.</summary>
    public float BodyWidth;
}

/// <summary>Puts one kind of vehicle together. Painted parts are white (the material paints them); trim carries its own colours.</summary>
internal sealed partial class VehicleBuilder
{
    readonly VehicleKind kind;
    readonly MeshBuilder paint = new(), trim = new(), head = new(), tail = new(), litLeft = new(), litRight = new();
    MeshBuilder? cargo, sign;

    static readonly Color White = Color.White;
    static readonly Color Glass = Color.Hex("#1b2430");
    static readonly Color Tyre = Color.Hex("#18181a");
    static readonly Color Rim = Color.Hex("#b7bcc2");
    static readonly Color Plastic = Color.Hex("#2a2b2e");
    static readonly Color Chrome = Color.Hex("#c8ccd1");
    static readonly Color Plate = Color.Hex("#f2f2ea");
    static readonly Color Amber = Color.Hex("#f08a10");
    static readonly Color Lens = Color.White;
    static readonly Color Housing = Color.Hex("#202226");
    static readonly Color Underside = Color.Hex("#1e1f22");

    public VehicleBuilder(VehicleKind kind, GraphicsQuality level = GraphicsQuality.Low)
    {
        this.kind = kind;
        this.level = level;
    }

    float bodyWidth;

    public VehicleMeshes Build()
    {
        switch (kind)
        {
            case VehicleKind.Hatchback: Car(hatch: true); break;
            case VehicleKind.Saloon: Car(hatch: false); break;
            case VehicleKind.Suv: Suv(); break;
            case VehicleKind.Van: Van(); break;
            case VehicleKind.Truck: Truck(); break;
            default: Bus(); break;
        }
        string n = kind.ToString().ToLowerInvariant() + (level == GraphicsQuality.Low ? "" : "_" + level.ToString().ToLowerInvariant());
        var m = new VehicleMeshes
        {
            Paint = paint.ToMesh(n + "_paint"),
            Trim = trim.ToMesh(n + "_trim"),
            HeadLamps = head.ToMesh(n + "_headlamps"),
            TailLamps = tail.ToMesh(n + "_taillamps"),
            Cargo = cargo?.ToMesh(n + "_cargo"),
            Sign = sign?.ToMesh(n + "_sign"),
            IndicatorLeft = litLeft.ToMesh(n + "_indicator_left"),
            IndicatorRight = litRight.ToMesh(n + "_indicator_right"),
        };
        var b = m.Paint.Bounds;
        b.Encapsulate(m.Trim.Bounds);
        b.Encapsulate(m.HeadLamps.Bounds);
        b.Encapsulate(m.TailLamps.Bounds);
        if (m.Cargo != null) b.Encapsulate(m.Cargo.Bounds);
        b.Encapsulate(m.IndicatorLeft.Bounds);
        b.Encapsulate(m.IndicatorRight.Bounds);
        m.Bounds = b;
        m.BodyWidth = bodyWidth;
        return m;
    }

    // ---- shared pieces -----------------------------------------------------------------------

    /// <summary>
    /// A turn signal on the body's front or back: a dark housing, the amber lens in it and, a little
    /// larger than the lens and proud of it, the lit lamp of its side (drawn only while it blinks), so
    /// a blink reads as a lamp lighting in its housing, not as a patch painted on the body.
    /// </summary>
    void Indicator(ReadOnlySpan<Section> body, float x, float y, float width, float height, bool front)
    {
        ModelKit.Decal(trim, body, x, y, width + 2f * HousingRim, height + 2f * HousingRim, 0.015f, Housing, front);
        ModelKit.Decal(trim, body, x, y, width, height, 0.025f, Amber, front);
        // Grown inwards from the lens's outer edge, so the lit lamp never widens the vehicle, and no
        // further than its own side of the middle.
        float outer = MathF.Abs(x) + width / 2f;
        float lit = MathF.Min(width + LitGrow, outer - 0.1f);
        ModelKit.Decal(x < 0f ? litLeft : litRight, body, MathF.Sign(x) * (outer - lit / 2f), y, lit, height + LitGrowHeight, LitDepth, Lens, front);
    }

    /// <summary>A turn signal as a box (flat-fronted cabs and tails, side repeaters): housing, lens and lit lamp.</summary>
    void IndicatorBox(Vector3 centre, Vector3 size, Vector3 outward)
    {
        trim.AddBox(centre - outward * 0.005f, size + new Vector3(2f * HousingRim) - Abs(outward) * (2f * HousingRim), Housing);
        trim.AddBox(centre, size, Amber);
        (centre.X < 0f ? litLeft : litRight).AddBox(centre + outward * 0.02f, size + new Vector3(LitGrow, LitGrowHeight, LitGrow) - Abs(outward) * (LitGrow - 0.04f), Lens);
    }

    /// <summary>
    /// How much wider and taller a lit turn signal is than its lens: a lamp's size, just over the lens
    /// so it covers it, its light carried to the chase camera by its own unlit amber.
    /// </summary>
    const float LitGrow = 0.08f, LitGrowHeight = 0.05f;
    /// <summary>How far a lit lamp on the body's front or back stands out: its reach is part of the vehicle's size.</summary>
    const float LitDepth = 0.08f;
    /// <summary>The dark housing's rim round a lens.</summary>
    const float HousingRim = 0.03f;

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>Side repeaters just behind the front wheels, seen when the vehicle is beside the bike.</summary>
    void Repeaters(float halfWidth, float y, float z)
    {
        for (int side = -1; side <= 1; side += 2)
            IndicatorBox(new Vector3(side * (halfWidth + 0.015f), y, z), new Vector3(0.03f, 0.08f, 0.24f), new Vector3(side, 0f, 0f));
    }

    /// <summary>
    /// Body sections from a side profile (z, bottom, top, width factor) with the underside raised over
    /// each axle into a wheel arch.
    /// </summary>
    static Section[] Body(ReadOnlySpan<(float Z, float Bottom, float Top, float Width)> profile, float halfWidth, float round, float topScale, ReadOnlySpan<float> axles, float wheelRadius)
    {
        var list = new List<Section>();
        foreach (var p in profile) list.Add(new Section(p.Z, p.Bottom, p.Top, halfWidth * p.Width, round, topScale));
        float archTop = wheelRadius * 2f + 0.06f;
        foreach (float a in axles)
        {
            float outer = wheelRadius + 0.16f, inner = wheelRadius - 0.02f;
            foreach (var (z, lift) in new[] { (a - outer, false), (a - inner, true), (a + inner, true), (a + outer, false) })
            {
                var at = Interpolate(profile, z);
                float bottom = lift ? MathF.Max(at.Bottom, MathF.Min(archTop, at.Top - 0.2f)) : at.Bottom;
                list.Add(new Section(z, bottom, at.Top, halfWidth * at.Width, round, topScale));
            }
        }
        list.Sort((x, y) => x.Z.CompareTo(y.Z));
        return list.ToArray();
    }

    static (float Bottom, float Top, float Width) Interpolate(ReadOnlySpan<(float Z, float Bottom, float Top, float Width)> p, float z)
    {
        if (z <= p[0].Z) return (p[0].Bottom, p[0].Top, p[0].Width);
        for (int i = 0; i + 1 < p.Length; i++)
        {
            if (z > p[i + 1].Z) continue;
            float t = (z - p[i].Z) / (p[i + 1].Z - p[i].Z);
            return (p[i].Bottom + (p[i + 1].Bottom - p[i].Bottom) * t, p[i].Top + (p[i + 1].Top - p[i].Top) * t, p[i].Width + (p[i + 1].Width - p[i].Width) * t);
        }
        return (p[^1].Bottom, p[^1].Top, p[^1].Width);
    }

    void Wheel(float x, float z, float radius, float width, bool dual = false)
    {
        float side = MathF.Sign(x);
        var c = new Vector3(x, radius, z);
        trim.AddTyre(c, radius, width, Axis.X, Tyre, 0.5f, Seg(20));
        float rim = radius * 0.52f;
        trim.AddCylinder(c, rim, width * 0.8f, Axis.X, dual ? Plastic : Rim, Seg(14));
        trim.AddCylinder(c + new Vector3(side * width * 0.4f, 0, 0), rim * 0.35f, 0.03f, Axis.X, dual ? Rim : Plastic, Seg(10));
        // Arch shadow: the dark wheel well behind the tyre, clear of the road.
        trim.AddCylinder(c + new Vector3(-side * width * 0.35f, 0.06f, 0), radius + 0.04f, 0.05f, Axis.X, Underside, Seg(16));
        WheelDetail(c, side, radius, width, dual);
    }

    void Pillar(Section[] glass, float z0, float y0, float z1, float y1, float width, Color color, MeshBuilder b)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            float x0 = ModelKit.SurfaceHalfWidth(ModelKit.At(glass, z0), y0) + 0.012f;
            float x1 = ModelKit.SurfaceHalfWidth(ModelKit.At(glass, z1), y1) + 0.012f;
            ModelKit.TaperedBox(b, new Vector3(side * x0, y0, z0), new Vector3(side * x1, y1, z1), Vector3.UnitZ, width, 0.05f, width, 0.05f, color);
        }
    }

    /// <summary>Door mirrors at height <paramref name="y"/> and <paramref name="z"/>, stuck to the side of <paramref name="glass"/> there.</summary>
    void Mirrors(Section[] glass, float y, float z)
    {
        float x = ModelKit.SurfaceHalfWidth(ModelKit.At(glass, z), y) - 0.02f;
        for (int side = -1; side <= 1; side += 2)
        {
            paint.AddBox(new Vector3(side * (x + 0.1f), y, z), new Vector3(0.2f, 0.14f, 0.12f), White);
            trim.AddBox(new Vector3(side * (x + 0.1f), y, z - 0.065f), new Vector3(0.16f, 0.1f, 0.01f), Chrome);
        }
    }

    void Plates(Section[] body, float yFront, float yBack)
    {
        ModelKit.Decal(trim, body, 0f, yFront, 0.52f, 0.13f, 0.02f, Plate, front: true);
        ModelKit.Decal(trim, body, 0f, yBack, 0.52f, 0.13f, 0.02f, Plate, front: false);
        PlateNumbers(body, yFront, yBack);
    }

    // ---- cars --------------------------------------------------------------------------------

    void Car(bool hatch)
    {
        const float R = 0.42f, Hw = 1.2f;
        bodyWidth = Hw * 2f;
        float front = hatch ? 1.42f : 1.55f, back = hatch ? -1.42f : -1.45f;
        var profile = hatch
            ? new (float, float, float, float)[] { (-2.15f, 0.44f, 1.02f, 0.93f), (-2.07f, 0.34f, 1.1f, 1f), (1.55f, 0.34f, 1.04f, 1f), (2.02f, 0.36f, 0.92f, 0.97f), (2.17f, 0.46f, 0.84f, 0.9f) }
            : new (float, float, float, float)[] { (-2.45f, 0.44f, 1.06f, 0.93f), (-2.37f, 0.34f, 1.14f, 1f), (1.9f, 0.34f, 1.02f, 1f), (2.32f, 0.36f, 0.9f, 0.97f), (2.47f, 0.46f, 0.82f, 0.9f) };
        var body = Body(profile, Hw, 5f, 0.93f, stackalloc float[] { back, front }, R);
        ModelKit.Loft(paint, body, 14, White);

        var glass = hatch
            ? new Section[] { new(-2.02f, 1.04f, 1.09f, 1.07f, 4f, 0.82f), new(-1.9f, 1.04f, 1.86f, 1.08f, 4f, 0.8f), new(0.05f, 1.04f, 1.93f, 1.1f, 4f, 0.8f), new(1.28f, 1.0f, 1.04f, 1.1f, 4f, 0.86f) }
            : new Section[] { new(-1.78f, 1.1f, 1.13f, 1.07f, 4f, 0.82f), new(-0.95f, 1.08f, 1.8f, 1.08f, 4f, 0.8f), new(0.5f, 1.06f, 1.82f, 1.1f, 4f, 0.8f), new(1.52f, 1.0f, 1.03f, 1.1f, 4f, 0.86f) };
        ModelKit.Loft(trim, glass, 12, Glass);
        float roofTop = hatch ? 1.93f : 1.82f;
        var roof = hatch
            ? new Section[] { new(-1.93f, 1.81f, 1.9f, 0.9f, 5f), new(0.02f, 1.87f, 1.96f, 0.92f, 5f) }
            : new Section[] { new(-0.92f, 1.75f, 1.84f, 0.9f, 5f), new(0.46f, 1.77f, 1.86f, 0.92f, 5f) };
        ModelKit.Loft(paint, roof, 10, White);

        // Pillars: windscreen edges, the middle post, the rear window's edges.
        var ws0 = glass[2];
        var ws1 = glass[3];
        Pillar(glass, ws0.Z - 0.02f, roofTop - 0.06f, ws1.Z - 0.06f, ws1.Bottom + 0.06f, 0.1f, White, paint);
        float mid = hatch ? -0.55f : -0.2f;
        Pillar(glass, mid, 1.1f, mid - 0.04f, roofTop - 0.06f, 0.12f, White, paint);
        var rw0 = glass[0];
        var rw1 = glass[1];
        Pillar(glass, rw1.Z + 0.03f, roofTop - 0.08f, rw0.Z + 0.04f, rw0.Bottom + 0.04f, hatch ? 0.22f : 0.16f, White, paint);
        if (hatch)
        {
            // Rear spoiler over the hatch.
            paint.AddBox(new Vector3(0, 1.9f, -1.96f), new Vector3(1.7f, 0.06f, 0.22f), White);
        }

        // Lamps, grille, bumpers, plates, mirrors, handles.
        float zb = profile[0].Item1, zf = profile[^1].Item1;
        for (int side = -1; side <= 1; side += 2)
        {
            ModelKit.Decal(head, body, side * 0.78f, 0.78f, 0.42f, 0.14f, 0.03f, Lens, front: true);
            Indicator(body, side * 1.0f, 0.64f, 0.12f, 0.06f, front: true);
            ModelKit.Decal(tail, body, side * 0.86f, hatch ? 0.92f : 0.96f, 0.36f, 0.16f, 0.03f, Lens, front: false);
            Indicator(body, side * 0.86f, hatch ? 0.8f : 0.84f, 0.36f, 0.06f, front: false);
            paint.AddBox(new Vector3(side * (Hw + 0.005f), 0.98f, 0.25f), new Vector3(0.03f, 0.04f, 0.18f), White);
        }
        ModelKit.Decal(trim, body, 0f, 0.62f, 0.9f, 0.16f, 0.03f, Plastic, front: true);
        trim.AddBox(new Vector3(0, 0.46f, zf - 0.1f), new Vector3(Hw * 1.9f, 0.16f, 0.2f), Plastic);
        trim.AddBox(new Vector3(0, 0.48f, zb + 0.08f), new Vector3(Hw * 1.88f, 0.18f, 0.18f), Plastic);
        Plates(body, 0.62f, 0.72f);
        Mirrors(glass, 1.12f, glass[3].Z - 0.3f);
        Repeaters(Hw, 0.78f, front - 0.7f);
        foreach (float z in new[] { back, front })
            for (int side = -1; side <= 1; side += 2) Wheel(side * (Hw - 0.2f), z, R, 0.34f);
        trim.AddBox(new Vector3(0, 0.3f, 0), new Vector3(Hw * 1.8f, 0.06f, (zf - zb) * 0.8f), Underside);
        SideDetail(body, glass[1].Bottom + 0.01f, glass[1].Z, glass[3].Z, hatch ? stackalloc float[] { -0.55f, 0.95f } : stackalloc float[] { -1.25f, -0.2f, 1.0f });
        Exhaust(new Vector3(0.62f, 0.33f, zb + 0.02f));
    }

    void Suv()
    {
        const float R = 0.5f, Hw = 1.25f;
        bodyWidth = Hw * 2f;
        var profile = new (float, float, float, float)[] { (-2.4f, 0.52f, 1.28f, 0.95f), (-2.32f, 0.46f, 1.34f, 1f), (1.75f, 0.46f, 1.3f, 1f), (2.28f, 0.48f, 1.18f, 0.97f), (2.42f, 0.56f, 1.08f, 0.92f) };
        var body = Body(profile, Hw, 6f, 0.95f, stackalloc float[] { -1.5f, 1.5f }, R);
        ModelKit.Loft(paint, body, 14, White);
        var glass = new Section[] { new(-2.27f, 1.3f, 2.02f, 1.16f, 5f, 0.9f), new(-2.2f, 1.3f, 2.12f, 1.16f, 5f, 0.88f), new(0.62f, 1.3f, 2.16f, 1.17f, 5f, 0.88f), new(1.58f, 1.26f, 1.3f, 1.17f, 5f, 0.9f) };
        ModelKit.Loft(trim, glass, 12, Glass);
        var roof = new Section[] { new(-2.23f, 2.08f, 2.18f, 1.06f, 6f), new(0.58f, 2.11f, 2.21f, 1.07f, 6f) };
        ModelKit.Loft(paint, roof, 10, White);
        Pillar(glass, 0.6f, 2.1f, 1.5f, 1.36f, 0.12f, White, paint);
        Pillar(glass, -0.55f, 1.32f, -0.55f, 2.1f, 0.13f, White, paint);
        Pillar(glass, -2.08f, 2.08f, -2.18f, 1.34f, 0.3f, White, paint);
        // Roof rails.
        for (int side = -1; side <= 1; side += 2)
        {
            ModelKit.Tube(trim, new Vector3(side * 0.85f, 2.28f, -2.0f), new Vector3(side * 0.85f, 2.28f, 0.4f), 0.035f, Plastic, 6);
            foreach (float z in new[] { -1.95f, -0.8f, 0.35f })
                trim.AddBox(new Vector3(side * 0.85f, 2.22f, z), new Vector3(0.06f, 0.1f, 0.08f), Plastic);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            ModelKit.Decal(head, body, side * 0.8f, 1.0f, 0.42f, 0.16f, 0.03f, Lens, front: true);
            ModelKit.Decal(tail, body, side * 0.95f, 1.12f, 0.26f, 0.28f, 0.03f, Lens, front: false);
            Indicator(body, side * 0.95f, 0.9f, 0.26f, 0.08f, front: false);
            Indicator(body, side * 1.05f, 0.82f, 0.14f, 0.07f, front: true);
            // Grey cladding along the sills and over the arches.
            ModelKit.SideStripe(trim, body, 0.62f, -2.25f, 2.2f, 0.22f, Plastic, 12);
        }
        ModelKit.Decal(trim, body, 0f, 0.86f, 1.1f, 0.26f, 0.03f, Plastic, front: true);
        trim.AddBox(new Vector3(0, 0.58f, 2.38f), new Vector3(2.38f, 0.2f, 0.2f), Plastic);
        trim.AddBox(new Vector3(0, 0.6f, -2.36f), new Vector3(2.38f, 0.22f, 0.2f), Plastic);
        Plates(body, 0.72f, 0.82f);
        // The spare wheel on the tailgate.
        trim.AddCylinder(new Vector3(0, 1.0f, -2.5f), 0.4f, 0.22f, Axis.Z, Tyre, 16);
        paint.AddCylinder(new Vector3(0, 1.0f, -2.62f), 0.3f, 0.03f, Axis.Z, White, 16);
        Mirrors(glass, 1.4f, 1.35f);
        Repeaters(Hw, 1.0f, 0.75f);
        foreach (float z in new[] { -1.5f, 1.5f })
            for (int side = -1; side <= 1; side += 2) Wheel(side * (Hw - 0.21f), z, R, 0.38f);
        trim.AddBox(new Vector3(0, 0.4f, 0), new Vector3(Hw * 1.8f, 0.06f, 3.9f), Underside);
        SideDetail(body, 1.31f, -2.2f, 1.55f, stackalloc float[] { -1.6f, -0.55f, 0.62f });
        Exhaust(new Vector3(0.7f, 0.42f, -2.36f));
    }

    void Van()
    {
        const float R = 0.45f, Hw = 1.25f;
        bodyWidth = Hw * 2f;
        var profile = new (float, float, float, float)[] { (-2.8f, 0.46f, 1.2f, 0.98f), (-2.74f, 0.38f, 1.25f, 1f), (2.2f, 0.38f, 1.2f, 1f), (2.65f, 0.42f, 1.05f, 0.97f), (2.8f, 0.5f, 0.95f, 0.92f) };
        var body = Body(profile, Hw, 6f, 0.98f, stackalloc float[] { -1.8f, 1.9f }, R);
        ModelKit.Loft(paint, body, 14, White);
        var box = new Section[] { new(-2.78f, 1.1f, 2.52f, Hw * 0.99f, 7f, 0.96f), new(-2.72f, 1.1f, 2.58f, Hw, 7f, 0.96f), new(1.15f, 1.1f, 2.58f, Hw, 7f, 0.96f), new(1.42f, 1.1f, 2.5f, Hw * 0.98f, 7f, 0.95f) };
        ModelKit.Loft(paint, box, 14, White);
        var cab = new Section[] { new(1.25f, 1.12f, 2.46f, Hw * 0.95f, 6f, 0.92f), new(2.3f, 1.12f, 1.2f, Hw * 0.95f, 6f, 0.95f) };
        ModelKit.Loft(trim, cab, 12, Glass);
        Pillar(cab, 1.4f, 2.4f, 2.2f, 1.3f, 0.12f, White, paint);
        Pillar(cab, 1.3f, 1.16f, 1.3f, 2.4f, 0.3f, White, paint);
        for (int side = -1; side <= 1; side += 2)
        {
            ModelKit.Decal(head, body, side * 0.85f, 0.88f, 0.4f, 0.16f, 0.03f, Lens, front: true);
            ModelKit.Decal(tail, box, side * 1.08f, 1.5f, 0.16f, 0.5f, 0.03f, Lens, front: false);
            ModelKit.Decal(tail, body, side * 1.08f, 1.02f, 0.16f, 0.22f, 0.03f, Lens, front: false);
            Indicator(body, side * 1.08f, 0.8f, 0.16f, 0.08f, front: false);
            Indicator(body, side * 1.08f, 0.72f, 0.14f, 0.07f, front: true);
            // Small windows in the rear doors.
            ModelKit.Decal(trim, box, side * 0.5f, 2.12f, 0.75f, 0.46f, 0.02f, Glass, front: false);
            ModelKit.SideStripe(trim, body, 0.52f, -2.65f, 2.6f, 0.16f, Plastic, 12);
        }
        // The seam between the rear doors and the sliding door's rail.
        ModelKit.Decal(trim, box, 0f, 1.8f, 0.03f, 1.35f, 0.015f, Plastic, front: false);
        for (int side = -1; side <= 1; side += 2)
            ModelKit.SideStripe(trim, box, 2.3f, -1.2f, 0.8f, 0.04f, Plastic, 4);
        ModelKit.Decal(trim, body, 0f, 0.74f, 1.0f, 0.2f, 0.03f, Plastic, front: true);
        trim.AddBox(new Vector3(0, 0.5f, 2.72f), new Vector3(2.4f, 0.2f, 0.2f), Plastic);
        trim.AddBox(new Vector3(0, 0.52f, -2.74f), new Vector3(2.42f, 0.2f, 0.18f), Plastic);
        Plates(body, 0.6f, 0.72f);
        Mirrors(cab, 1.5f, 1.75f);
        Repeaters(Hw, 0.9f, 1.2f);
        foreach (float z in new[] { -1.8f, 1.9f })
            for (int side = -1; side <= 1; side += 2) Wheel(side * (Hw - 0.22f), z, R, 0.36f);
        trim.AddBox(new Vector3(0, 0.36f, 0), new Vector3(Hw * 1.8f, 0.06f, 4.8f), Underside);
        SideDetail(body, 1.12f, 1.3f, 2.25f, stackalloc float[] { -1.2f, 0.8f, 1.3f });
        Exhaust(new Vector3(0.75f, 0.34f, -2.74f));
    }

    // ---- heavy vehicles ----------------------------------------------------------------------

    void Truck()
    {
        const float R = 0.55f, Hw = 1.25f;
        bodyWidth = Hw * 2f;
        cargo = new MeshBuilder();
        // Cab.
        var cabProfile = new (float, float, float, float)[] { (2.15f, 0.8f, 2.95f, 0.98f), (2.2f, 0.75f, 3.0f, 1f), (3.95f, 0.75f, 3.0f, 1f), (4.2f, 0.78f, 2.9f, 0.98f), (4.3f, 0.85f, 2.7f, 0.96f) };
        var cab = Body(cabProfile, Hw * 0.98f, 7f, 0.93f, stackalloc float[] { 3.4f }, R);
        ModelKit.Loft(paint, cab, 14, White);
        ModelKit.Decal(trim, cab, 0f, 2.25f, 2.0f, 0.85f, 0.03f, Glass, front: true);
        for (int side = -1; side <= 1; side += 2)
        {
            trim.AddBox(new Vector3(side * (Hw * 0.98f * 0.95f + 0.005f), 2.3f, 3.4f), new Vector3(0.02f, 0.7f, 1.1f), Glass);
            ModelKit.Decal(head, cab, side * 0.9f, 1.05f, 0.34f, 0.2f, 0.04f, Lens, front: true);
            Indicator(cab, side * 0.9f, 1.3f, 0.26f, 0.08f, front: true);
            // Big mirrors on arms.
            ModelKit.Tube(trim, new Vector3(side * 1.2f, 2.4f, 3.9f), new Vector3(side * 1.45f, 2.45f, 3.85f), 0.03f, Plastic, 5);
            trim.AddBox(new Vector3(side * 1.5f, 2.2f, 3.85f), new Vector3(0.08f, 0.55f, 0.22f), Plastic);
        }
        ModelKit.Decal(trim, cab, 0f, 1.45f, 1.5f, 0.7f, 0.04f, Plastic, front: true);
        trim.AddBox(new Vector3(0, 0.78f, 4.33f), new Vector3(2.5f, 0.36f, 0.22f), Plastic);
        paint.AddBox(new Vector3(0, 3.08f, 3.2f), new Vector3(2.2f, 0.18f, 1.3f), White);
        // Chassis rails, fuel tank, the gap between cab and box.
        for (int side = -1; side <= 1; side += 2)
            trim.AddBox(new Vector3(side * 0.5f, 0.8f, -0.2f), new Vector3(0.18f, 0.26f, 8.0f), Underside);
        trim.AddCylinder(new Vector3(-0.95f, 0.85f, 1.4f), 0.32f, 1.1f, Axis.Z, Chrome, 12);
        trim.AddBox(new Vector3(0, 1.9f, 2.1f), new Vector3(2.0f, 1.6f, 0.12f), Underside);

        // Cargo box, ribbed, with its doors at the back.
        var boxSections = new Section[] { new(-4.3f, 1.05f, 3.3f, Hw, 10f), new(2.02f, 1.05f, 3.3f, Hw, 10f) };
        ModelKit.Loft(cargo, boxSections, 16, White);
        var rib = new Color(0.86f, 0.86f, 0.86f);
        for (float z = -3.9f; z < 2.0f; z += 0.9f)
            for (int side = -1; side <= 1; side += 2)
                cargo.AddBox(new Vector3(side * (Hw + 0.012f), 2.18f, z), new Vector3(0.03f, 2.2f, 0.08f), rib);
        cargo.AddBox(new Vector3(0, 3.31f, -1.15f), new Vector3(Hw * 1.9f, 0.02f, 6.1f), rib);
        trim.AddBox(new Vector3(0, 2.15f, -4.315f), new Vector3(0.04f, 2.1f, 0.02f), Plastic);
        for (int side = -1; side <= 1; side += 2)
        {
            trim.AddBox(new Vector3(side * 1.22f, 2.15f, -4.32f), new Vector3(0.06f, 2.2f, 0.03f), Plastic);
            foreach (float y in new[] { 1.6f, 2.7f })
                trim.AddBox(new Vector3(side * 0.35f, y, -4.33f), new Vector3(0.05f, 0.12f, 0.04f), Chrome);
            tail.AddBox(new Vector3(side * 0.95f, 0.82f, -4.36f), new Vector3(0.36f, 0.14f, 0.04f), Lens);
            IndicatorBox(new Vector3(side * 0.6f, 0.82f, -4.36f), new Vector3(0.16f, 0.12f, 0.04f), -Vector3.UnitZ);
            // Mud flaps behind the rear wheels.
            trim.AddBox(new Vector3(side * 0.98f, 0.55f, -4.12f), new Vector3(0.5f, 0.6f, 0.03f), Plastic);
        }
        trim.AddBox(new Vector3(0, 0.82f, -4.3f), new Vector3(2.3f, 0.2f, 0.12f), Plastic);
        Repeaters(Hw * 0.98f, 1.2f, 2.9f);
        trim.AddBox(new Vector3(0, 0.5f, -4.2f), new Vector3(2.2f, 0.1f, 0.1f), Chrome);
        trim.AddBox(new Vector3(0, 0.82f, -4.37f), new Vector3(0.52f, 0.13f, 0.02f), Plate);
        PlateNumbers(new Vector3(0, 0.82f, -4.37f));

        for (int side = -1; side <= 1; side += 2)
        {
            Wheel(side * (Hw - 0.2f), 3.4f, R, 0.34f);
            foreach (float z in new[] { -2.35f, -3.5f })
            {
                Wheel(side * (Hw - 0.16f), z, R, 0.3f, dual: true);
                Wheel(side * (Hw - 0.5f), z, R, 0.3f, dual: true);
            }
        }
    }

    void Bus()
    {
        const float R = 0.52f, Hw = 1.25f;
        bodyWidth = Hw * 2f;
        sign = new MeshBuilder();
        var profile = new (float, float, float, float)[] { (-5.0f, 0.46f, 3.02f, 0.96f), (-4.92f, 0.4f, 3.12f, 1f), (4.86f, 0.4f, 3.12f, 1f), (5.0f, 0.46f, 3.0f, 0.96f) };
        var body = Body(profile, Hw, 8f, 0.96f, stackalloc float[] { -2.6f, 3.3f }, R);
        ModelKit.Loft(paint, body, 16, White);

        // Window band with posts, the livery stripe below it, the doors on the kerb side.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = ModelKit.SurfaceHalfWidth(ModelKit.At(body, 0f), 2.15f);
            trim.AddBox(new Vector3(side * (x + 0.008f), 2.15f, -0.2f), new Vector3(0.02f, 1.05f, 9.2f), Glass);
            for (float z = -4.4f; z <= 4.1f; z += 1.25f)
                paint.AddBox(new Vector3(side * (x + 0.02f), 2.15f, z), new Vector3(0.02f, 1.07f, 0.12f), White);
            ModelKit.SideStripe(trim, body, 1.35f, -4.85f, 4.8f, 0.22f, Color.Hex("#e8e8e8"), 4);
            ModelKit.SideStripe(trim, body, 0.56f, -4.85f, 4.8f, 0.2f, Plastic, 4);
        }
        float xd = ModelKit.SurfaceHalfWidth(ModelKit.At(body, 3.9f), 1.6f);
        trim.AddBox(new Vector3(xd + 0.02f, 1.58f, 4.05f), new Vector3(0.03f, 2.2f, 1.15f), Glass);
        trim.AddBox(new Vector3(xd + 0.036f, 1.58f, 4.05f), new Vector3(0.02f, 2.2f, 0.05f), Plastic);
        trim.AddBox(new Vector3(xd + 0.02f, 1.6f, -0.4f), new Vector3(0.03f, 2.15f, 1.1f), Glass);

        // Front: big windscreen, route sign, lamps, bumper. Back: engine grille, rear window, lamps.
        ModelKit.Decal(trim, body, 0f, 1.95f, 2.2f, 1.5f, 0.03f, Glass, front: true);
        ModelKit.Decal(sign, body, 0f, 2.88f, 1.7f, 0.3f, 0.035f, Lens, front: true);
        ModelKit.Decal(trim, body, 0f, 2.5f, 2.0f, 0.8f, 0.03f, Glass, front: false);
        ModelKit.Decal(trim, body, 0f, 1.15f, 1.6f, 0.55f, 0.03f, Plastic, front: false);
        for (int side = -1; side <= 1; side += 2)
        {
            ModelKit.Decal(head, body, side * 0.9f, 0.8f, 0.34f, 0.18f, 0.03f, Lens, front: true);
            Indicator(body, side * 0.9f, 1.02f, 0.2f, 0.08f, front: true);
            ModelKit.Decal(tail, body, side * 1.02f, 1.0f, 0.2f, 0.42f, 0.03f, Lens, front: false);
            Indicator(body, side * 1.02f, 0.7f, 0.2f, 0.12f, front: false);
            ModelKit.Tube(trim, new Vector3(side * 1.2f, 2.7f, 4.9f), new Vector3(side * 1.42f, 2.6f, 5.15f), 0.03f, Plastic, 5);
            trim.AddBox(new Vector3(side * 1.45f, 2.3f, 5.15f), new Vector3(0.08f, 0.55f, 0.2f), Plastic);
        }
        trim.AddBox(new Vector3(0, 0.55f, 5.0f), new Vector3(2.45f, 0.3f, 0.16f), Plastic);
        trim.AddBox(new Vector3(0, 0.55f, -5.0f), new Vector3(2.45f, 0.3f, 0.16f), Plastic);
        Plates(body, 0.72f, 0.8f);
        Repeaters(Hw, 1.0f, 2.4f);
        foreach (float z in new[] { -2.6f, 3.3f })
            for (int side = -1; side <= 1; side += 2) Wheel(side * (Hw - 0.22f), z, R, 0.36f);
        // Roof units.
        paint.AddBox(new Vector3(0, 3.2f, -1.0f), new Vector3(1.6f, 0.18f, 2.4f), new Color(0.9f, 0.9f, 0.9f));
        Exhaust(new Vector3(-0.8f, 0.36f, -4.98f));
    }
}
