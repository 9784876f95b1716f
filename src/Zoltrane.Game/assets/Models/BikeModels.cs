using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;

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
    public required Transform Body { get; init; }
    public required Transform Chassis { get; init; }
    /// <summary>Turns about its own y: bars, grips, levers (and the headlamp and clocks of the naked bikes).</summary>
    public required Transform Handlebar { get; init; }
    /// <summary>Rotates about its own z to show the speed; rests at <see cref="BikeModels.NeedleTilt"/> about x.</summary>
    public required Transform NeedlePivot { get; init; }
    public required Transform Rider { get; init; }
    /// <summary>The throttle hand: its origin is on the right grip, a twist is a turn about its own x.</summary>
    public required Transform RiderHand { get; init; }
    /// <summary>Wheel origins are on the axles; a spin is a turn about local x.</summary>
    public required Transform FrontWheel { get; init; }
    public required Transform RearWheel { get; init; }
    /// <summary>The tail lamp; its material is this build's own.</summary>
    public required MeshRenderer TailLamp { get; init; }
    /// <summary>A soft glow around the tail lamp, inactive until the brake lights it.</summary>
    public required GameObject BrakeGlow { get; init; }
    /// <summary>The tail lamp's halo, brightened by the brake.</summary>
    public required HaloSet TailHalo { get; init; }
    public float Length { get; init; }
    public float Width { get; init; }
    /// <summary>From the road to the top of the rider's helmet.</summary>
    public float Height { get; init; }
    public float WheelRadius { get; init; }
    /// <summary>Where the exhaust's gas comes out, in the chassis's frame.</summary>
    public Vector3 ExhaustOutlet { get; init; }
    public required IReadOnlyList<MeshRenderer> Renderers { get; init; }
    /// <summary>The level of detail the meshes were built at.</summary>
    public GraphicsQuality Detail { get; init; }
    /// <summary>Low's meshes, one for each of <see cref="Renderers"/>: what the ride measures.</summary>
    public required IReadOnlyList<Mesh> PlainMeshes { get; init; }

    /// <summary>
    /// The world box around the bike as Low draws it, wherever its renderers stand now. The ride sizes
    /// its collider, labels and shadows from this, so a finer level changes the picture and never the ride.
    /// </summary>
    public Bounds RideBounds()
    {
        var box = PlainMeshes[0].Bounds.Transformed(Renderers[0].WorldMatrix);
        for (int i = 0; i < Renderers.Count; i++) box.Encapsulate(PlainMeshes[i].Bounds.Transformed(Renderers[i].WorldMatrix));
        return box;
    }
}

/// <summary>
/// The 32 player bikes, built in code: 0–14 light singles (naked commuters), 15–25 faired sport
/// twins, 26–31 superbikes with full fairings and wide tyres. Each bike is about 2.1 long, 0.8 wide
/// and 1.2 high to the top of its screen, front towards +z, centred on the parent's z, with its
/// tyres on the road when the parent rides at <see cref="RideHeight"/>. Meshes are made once per
/// bike number and level of detail and shared; every build gets its own objects and materials. The
/// level is the one the game draws when the bike is built: Low is the plain model, Medium adds the
/// chain, the rear brake and the tank's cap, High rounds everything off and adds the small parts a close
/// view looks for (visor, gloves, boots, knee sliders, exhaust tips, fork seals, chain links).
/// </summary>
public static class BikeModels
{
    /// <summary>Height of the bike's parent above the road while riding; the model reaches down to the road.</summary>
    public const float RideHeight = 0.43f;
    /// <summary>The dial faces the rider tilted back by this much (the needle behaviour keeps the same tilt).</summary>
    public const float NeedleTilt = 21f;

    const int Levels = 3;

    /// <summary>The meshes of one table's bikes at each level, each made on first use and shared by every build from that table.</summary>
    sealed class MeshCache(int count)
    {
        public readonly BikeMeshes?[] Meshes = new BikeMeshes?[count * Levels];
    }

    internal static BikeMeshes Meshes(RowTable<BikeRow> bikes, int n, GraphicsQuality level = GraphicsQuality.Low)
    {
        int l = LevelIndex(level);
        var cache = bikes.Derived(static t => new MeshCache(t.Count));
        lock (cache)
            return cache.Meshes[n * Levels + l] ??= new BikeBuilder(bikes.Design(n), (GraphicsQuality)l).Build();
    }

    /// <summary>Low, Medium or High; Auto (resolved by the app before anything is built) reads as High.</summary>
    static int LevelIndex(GraphicsQuality level) => Math.Clamp((int)level, 0, Levels - 1);

    /// <summary>The level the game draws now, which a bike built now takes.</summary>
    public static GraphicsQuality DetailFor(Runtime rt) => (GraphicsQuality)LevelIndex(rt.App.EffectiveQuality);

    /// <summary>
    /// Makes a bike's meshes now (a few milliseconds a level), for a garage that is about to show it; at
    /// every level, as this runs before the window has said which level it draws.
    /// </summary>
    public static void Prepare(RowTable<BikeRow> bikes, int bikeNumber)
    {
        if (!bikes.Has(bikeNumber)) return;
        for (int l = 0; l < Levels; l++) Meshes(bikes, bikeNumber, (GraphicsQuality)l);
    }

    public static BikeModelParts Build(Runtime rt, int bikeNumber, Transform parent)
    {
        var bikes = ContentTables.Of(rt).Bikes;
        if (!bikes.Has(bikeNumber))
        {
            rt.Log.Warning($"bike model: no bike {bikeNumber}; showing bike {Math.Clamp(bikeNumber, 0, bikes.Count - 1)} instead");
            bikeNumber = Math.Clamp(bikeNumber, 0, bikes.Count - 1);
        }
        var detail = DetailFor(rt);
        var m = Meshes(bikes, bikeNumber, detail);
        var plain = Meshes(bikes, bikeNumber);
        var paint = ModelKit.Plain("bike" + bikeNumber);
        var headGlow = ModelKit.Lamp("bike_headlamp", new Color(1f, 0.98f, 0.9f), new Color(0.85f, 0.83f, 0.72f));
        var tailGlow = ModelKit.Lamp("bike_taillamp", new Color(0.7f, 0.05f, 0.04f), new Color(0.75f, 0.06f, 0.03f));
        var needleMat = new Material(new Color(1f, 0.3f, 0.08f), "bike_needle") { Unlit = true };
        var renderers = new List<MeshRenderer>();
        var plainMeshes = new List<Mesh>();
        void Keep(MeshRenderer r, Mesh plainMesh)
        {
            renderers.Add(r);
            plainMeshes.Add(plainMesh);
        }

        var body = ModelKit.Node(rt, "Body", parent, new Vector3(0f, -RideHeight, plain.RearAxleZ));
        var chassis = ModelKit.Node(rt, "Chassis", body.Transform, Vector3.Zero);
        Keep(ModelKit.DrawOn(chassis, m.Chassis, paint), plain.Chassis);
        var tailLamp = ModelKit.Draw(rt, "TailLamp", chassis.Transform, m.TailLamp, tailGlow);
        Keep(tailLamp, plain.TailLamp);
        var brakeGlowRenderer = ModelKit.Draw(rt, "BrakeGlow", chassis.Transform, m.BrakeGlow,
            new Material(new Color(1f, 0.12f, 0.08f, 0.45f), "bike_brakeglow") { Unlit = true });
        var brakeGlow = brakeGlowRenderer.GameObject;
        brakeGlow.SetActive(false);

        var front = ModelKit.Node(rt, "FrontWheel", chassis.Transform, m.FrontAxle);
        Keep(ModelKit.DrawOn(front, m.FrontWheel, paint), plain.FrontWheel);
        var rear = ModelKit.Node(rt, "RearWheel", chassis.Transform, m.RearAxle);
        Keep(ModelKit.DrawOn(rear, m.RearWheel, paint), plain.RearWheel);

        var bars = ModelKit.Node(rt, "Handlebar", chassis.Transform, m.HandlebarPivot);
        Keep(ModelKit.DrawOn(bars, m.Handlebar, paint), plain.Handlebar);
        // The head lamp and the dial turn with the bars on the bikes that carry them there.
        var lampParent = m.LampsOnBars ? bars.Transform : chassis.Transform;
        Keep(ModelKit.Draw(rt, "HeadLamp", lampParent, m.HeadLamp, headGlow), plain.HeadLamp);
        // The halos stand at the plain lamps' middles, where every level's lamp is.
        LampHalos.Add(lampParent.GameObject, HaloSet.SpotAt(plain.HeadLamp.Bounds, HaloSet.Kind.Head));
        var tailHalo = LampHalos.Add(chassis, HaloSet.SpotAt(plain.TailLamp.Bounds, HaloSet.Kind.Tail));

        var dialAt = m.LampsOnBars ? m.DialCentre - m.HandlebarPivot : m.DialCentre;
        var dial = ModelKit.Node(rt, "Dial", lampParent, dialAt);
        // Mirrored in x so the needle, which turns positive about its z, sweeps clockwise as the rider sees it.
        dial.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var needle = ModelKit.Node(rt, "NeedlePivot", dial.Transform, Vector3.Zero);
        needle.Transform.LocalRotation = Rotations.Euler(NeedleTilt, 0f, 0f);
        Keep(ModelKit.DrawOn(needle, m.Needle, needleMat), plain.Needle);

        var rider = ModelKit.Node(rt, "Rider", body.Transform, m.RiderOrigin);
        Keep(ModelKit.DrawOn(rider, m.Rider, paint), plain.Rider);
        var hand = ModelKit.Node(rt, "RiderHand", rider.Transform, m.HandPivot - m.RiderOrigin);
        Keep(ModelKit.DrawOn(hand, m.Hand, paint), plain.Hand);

        // The parts move on their own (wheels, bars, lean, the rider) but are drawn in the scene's batches.
        foreach (var r in renderers) r.Batched = true;
        brakeGlowRenderer.Batched = true;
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
            TailLamp = tailLamp,
            BrakeGlow = brakeGlow,
            TailHalo = tailHalo,
            Length = plain.Bounds.Size.Z,
            Width = plain.Bounds.Size.X,
            Height = plain.Bounds.Max.Y,
            WheelRadius = m.WheelRadius,
            ExhaustOutlet = m.ExhaustOutlet,
            Renderers = renderers,
            Detail = detail,
            PlainMeshes = plainMeshes,
        };
    }
}

/// <summary>The shared meshes of one bike and where its parts sit, in the body's frame (road at y 0, rear contact at z 0).</summary>
internal sealed class BikeMeshes
{
    public int Family;
    public required Mesh Chassis, Handlebar, FrontWheel, RearWheel, Rider, Hand, HeadLamp, TailLamp, Needle;
    /// <summary>Around the tail lamp, drawn while braking; not part of <see cref="Bounds"/>.</summary>
    public required Mesh BrakeGlow;
    /// <summary>Naked bikes carry the headlamp and clocks on the bars; faired ones on the fairing.</summary>
    public bool LampsOnBars;
    public Vector3 HandlebarPivot, RiderOrigin, HandPivot, FrontAxle, RearAxle, DialCentre;
    public float WheelRadius;
    /// <summary>Where the first exhaust's gas comes out.</summary>
    public Vector3 ExhaustOutlet;
    /// <summary>Every part together, in the body's frame.</summary>
    public Bounds Bounds;
    /// <summary>Where the body sits along the parent's z so the whole bike is centred on it.</summary>
    public float RearAxleZ;
}
