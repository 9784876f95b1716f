#nullable enable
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
    public float Length { get; init; }
    public float Width { get; init; }
    /// <summary>From the road to the top of the rider's helmet.</summary>
    public float Height { get; init; }
    public float WheelRadius { get; init; }
    public required IReadOnlyList<MeshRenderer> Renderers { get; init; }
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
        var tailLamp = ModelKit.Draw(rt, "TailLamp", chassis.Transform, m.TailLamp, tailGlow);
        renderers.Add(tailLamp);
        var brakeGlow = ModelKit.Draw(rt, "BrakeGlow", chassis.Transform, m.BrakeGlow,
            new Material(new Color(1f, 0.12f, 0.08f, 0.45f), "bike_brakeglow") { Unlit = true }).GameObject;
        brakeGlow.SetActive(false);

        var front = ModelKit.Node(rt, "FrontWheel", chassis.Transform, m.FrontAxle);
        renderers.Add(ModelKit.DrawOn(front, m.FrontWheel, paint));
        var rear = ModelKit.Node(rt, "RearWheel", chassis.Transform, m.RearAxle);
        renderers.Add(ModelKit.DrawOn(rear, m.RearWheel, paint));

        var bars = ModelKit.Node(rt, "Handlebar", chassis.Transform, m.HandlebarPivot);
        renderers.Add(ModelKit.DrawOn(bars, m.Handlebar, paint));
        // The head lamp and the dial turn with the bars on the bikes that carry them there.
        var lampParent = m.LampsOnBars ? bars.Transform : chassis.Transform;
        renderers.Add(ModelKit.Draw(rt, "HeadLamp", lampParent, m.HeadLamp, headGlow));

        var dialAt = m.LampsOnBars ? m.DialCentre - m.HandlebarPivot : m.DialCentre;
        var dial = ModelKit.Node(rt, "Dial", lampParent, dialAt);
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
            TailLamp = tailLamp,
            BrakeGlow = brakeGlow,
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
    public required Mesh Chassis, Handlebar, FrontWheel, RearWheel, Rider, Hand, HeadLamp, TailLamp, Needle;
    /// <summary>Around the tail lamp, drawn while braking; not part of <see cref="Bounds"/>.</summary>
    public required Mesh BrakeGlow;
    /// <summary>Naked bikes carry the headlamp and clocks on the bars; faired ones on the fairing.</summary>
    public bool LampsOnBars;
    public Vector3 HandlebarPivot, RiderOrigin, HandPivot, FrontAxle, RearAxle, DialCentre;
    public float WheelRadius;
    /// <summary>Every part together, in the body's frame.</summary>
    public Bounds Bounds;
    /// <summary>Where the body sits along the parent's z so the whole bike is centred on it.</summary>
    public float RearAxleZ;
}
