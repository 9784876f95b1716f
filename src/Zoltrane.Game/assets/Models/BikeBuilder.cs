/*
 * Turns a BikeDesign into the meshes, pivots and bounds of one bike. Build first derives the
 * layout fields from the design, then calls a method for each group of parts; these append to the
 * shared mesh builders and read the shared layout. The order matters: the axles and headTop come
 * before Fork and Handlebar, and Handlebar sets the grips that Rider reaches for. Last, each
 * builder becomes a mesh, and the bounds of the separate parts are moved into the body's frame and
 * merged.
 */
using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

/// <summary>Puts one bike together from its design. All coordinates are in the body's frame. The shared layout, fork, bars and clocks are here; the wheels, the two body styles and the rider each have their own file.</summary>
internal sealed partial class BikeBuilder
{
    readonly BikeDesign d;
    /// <summary>
    /// The builders don't share one frame: chassis and tail are in the body's frame, front and rear
    /// about their axles, bars about headTop, and needle about its own pivot. Rider and hand take
    /// body coordinates, which their transforms shift to the seat and the right grip. Head is about
    /// headTop on family 1 and in the body's frame otherwise.
    /// </summary>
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

    /// <summary>
    /// The steering axis leans back this far from upright; the fork, the steering head and headTop
    /// follow it through rakeUp.
    /// </summary>
    const float Rake = 25f * Rotations.Deg2Rad;

    /// <summary>
    /// The layout fields hold nothing useful until Build fills them. X runs across the bike with
    /// left negative, Y is height above the ground, and Z runs forward from the rear axle.
    /// </summary>
    float r, wb;
    Vector3 frontAxle, rearAxle, headTop, rakeUp, swingPivot;
    /// <summary>
    /// Build sets the pegs, but the grips come from Handlebar, in the body's frame, because they
    /// depend on the bar's shape.
    /// </summary>
    Vector3 gripL, gripR, pegL, pegR, dialCentre;
    float seatTop, seatZ;

    /// <summary>
    /// Compared with &gt;=, so Mid and Fine rely on the quality levels being declared from lowest
    /// to highest.
    /// </summary>
    readonly GraphicsQuality level;
    /// <summary>Medium and High: the parts a middle distance still shows (chain, rear brake, tank cap).</summary>
    bool Mid => level >= GraphicsQuality.Medium;
    /// <summary>High: the small parts only a close view shows.</summary>
    bool Fine => level >= GraphicsQuality.High;

    /// <summary>Round parts get more sides the finer the level: as given at Low, a third more at Medium, three quarters more at High.</summary>
    int Seg(int n) => level switch { GraphicsQuality.Low => n, GraphicsQuality.Medium => n + n / 3, _ => n * 7 / 4 };

    public BikeBuilder(BikeDesign design, GraphicsQuality level = GraphicsQuality.Low)
    {
        d = design;
        this.level = level;
    }

    public BikeMeshes Build()
    {
        r = d.WheelRadius;
        wb = d.Wheelbase;
        // Both axles sit one wheel radius up, which puts the bottom of the tyres at height 0.
        rearAxle = new Vector3(0, r, 0);
        frontAxle = new Vector3(0, r, wb);
        rakeUp = new Vector3(0, MathF.Cos(Rake), -MathF.Sin(Rake));
        float headY = d.Family == 1 ? 0.92f : 0.90f;
        // Dividing by rakeUp.Y gives the distance along the sloping fork that ends exactly at
        // headY. For family 1 at tier 0, (0.92 - 0.31) / 0.906 is about 0.673, so the head ends up
        // 0.284 behind the front axle, at z 1.056.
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
        // Must run before Rider, which takes the grip positions for its arms and moves the hand's
        // origin to gripR.
        Handlebar();
        // LampsOnBars below tests the same family, since only family 1 gets its headlamp from
        // Handlebar; keep the two conditions in step.
        if (d.Family == 1) Naked(); else Faired();
        Rider();
        NeedleMesh();
        Details();

        // Made ahead of the others because its bounds also size the brake glow.
        var tailLamp = tail.ToMesh($"bike{d.Number}_taillamp");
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
            TailLamp = tailLamp,
            Needle = needle.ToMesh($"bike{d.Number}_needle"),
            LampsOnBars = d.Family == 1,
            HandlebarPivot = headTop,
            RiderOrigin = new Vector3(0, seatTop, seatZ),
            HandPivot = gripR,
            FrontAxle = frontAxle,
            RearAxle = rearAxle,
            DialCentre = dialCentre,
            WheelRadius = r,
            BrakeGlow = BrakeGlowAround(tailLamp.Bounds, d.Number),
            ExhaustOutlet = ExhaustOutlet,
        };

        // Starts from the chassis, already in the body's frame, and shifts each separately pivoted
        // part by its pivot before merging it. Without the shift, the front wheel would count as
        // sitting at the rear axle.
        var b = m.Chassis.Bounds;
        b.Encapsulate(Offset(m.FrontWheel.Bounds, frontAxle));
        b.Encapsulate(Offset(m.RearWheel.Bounds, rearAxle));
        b.Encapsulate(Offset(m.Handlebar.Bounds, headTop));
        b.Encapsulate(Offset(m.Rider.Bounds, m.RiderOrigin));
        b.Encapsulate(Offset(m.Hand.Bounds, gripR));
        // A lamp on the bars was built about headTop and needs moving; otherwise it is already in
        // the body's frame and the shift is zero.
        b.Encapsulate(Offset(m.HeadLamp.Bounds, m.LampsOnBars ? headTop : Vector3.Zero));
        b.Encapsulate(m.TailLamp.Bounds);
        m.Bounds = b;
        // The rear axle is at z 0 in the body's frame, so measured from the centre of the bounds
        // it lies at minus the centre's z: a centre at 0.7 gives -0.7.
        m.RearAxleZ = -b.Center.Z;
        return m;
    }

    /// <summary>The brake's glow: a soft box around the tail lamp, wider and taller, thin along the bike.</summary>
    static Mesh BrakeGlowAround(Bounds lamp, int number) => new MeshBuilder()
        .AddBox(lamp.Center - new Vector3(0f, 0f, lamp.Extents.Z), new Vector3(lamp.Size.X * 3.2f, lamp.Size.Y * 5f, lamp.Size.Z * 0.5f), Color.White)
        .ToMesh($"bike{number}_brakeglow");

    /// <summary>
    /// Only moves the box. The extents can stay as they are because the pivots add no rotation.
    /// </summary>
    static Bounds Offset(Bounds b, Vector3 by) => new() { Center = b.Center + by, Extents = b.Extents };

    // ---- front end ---------------------------------------------------------------------------

    void Fork()
    {
        // Length of the fork line from axle to head; the joint between the tubes is placed as a
        // share of it, so it follows changes in head height or wheel size.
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
            // The joint sits 42% of the way up the leg. In both fork types the thinner tube runs a
            // little past it into the thicker one, so no gap shows there.
            var m = frontAxle + x + rakeUp * (span * 0.42f);
            var t = headTop + x - rakeUp * 0.03f;
            if (upsideDown)
            {
                ModelKit.Tube(chassis, a, m + rakeUp * 0.04f, 0.024f, Chrome, Seg(10));
                ModelKit.Tube(chassis, m, t, 0.036f, upper, Seg(10));
            }
            else
            {
                ModelKit.Tube(chassis, a, m, 0.034f, lower, Seg(10));
                ModelKit.Tube(chassis, m - rakeUp * 0.02f, t, 0.024f, Chrome, Seg(10));
            }
            // Axle lug.
            chassis.AddBox(frontAxle + x, new Vector3(0.04f, 0.07f, 0.07f), upsideDown ? lower : DarkMetal);
        }
        // Lower triple clamp and steering head.
        ModelKit.Box(chassis, headTop - rakeUp * 0.17f, new Vector3(legX * 2f + 0.07f, 0.04f, 0.09f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -Rake), DarkMetal);
        ModelKit.Tube(chassis, headTop - rakeUp * 0.2f, headTop - rakeUp * 0.02f, 0.04f, d.Frame, Seg(10));

        // Mudguard over the front tyre and the brake caliper behind the disc.
        float fender = r + 0.03f;
        // The guard's radius clears the tyre by 0.03 and it is 0.03 wider than the tyre. Family 1
        // gets a longer sweep, 120 degrees in 6 pieces against 85 in 4, which keeps the pieces
        // about as long.
        ModelKit.Arc(chassis, frontAxle, fender, d.Family == 1 ? -45f : -30f, d.Family == 1 ? 75f : 55f, d.Family == 1 ? 6 : 4,
            d.FrontTyre + 0.03f, 0.009f, d.Family == 1 && d.Rank % 3 == 1 ? Chrome : d.Main);
        // Repeats Wheel's sum for the disc, half of 0.62 times the width plus 0.004 and 0.03,
        // because the calipers belong to the chassis and not to the wheel.
        float discX = d.FrontTyre * 0.31f + 0.034f;
        // Equal steps up and back put the caliper's centre about 0.51 r from the axle, just inside
        // the disc's edge at 0.52 r or 0.62 r. The second caliper mirrors only X.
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
            // These two points describe the right half of the bar; the left half comes from
            // flipping the sign of X.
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
            // The hand goes to the middle of the grip, so this adds half of the step from e to g
            // used above. Change that step and this must follow. The result is (0.35, 0.105,
            // -0.11) from headTop.
            var gripOffset = (end + new Vector3(0.05f, 0.005f, -0.01f));
            gripL = headTop + gripOffset with { X = -gripOffset.X };
            gripR = headTop + gripOffset;

            // Headlamp and clocks ride on the forks.
            var shell = new Vector3(0, -0.13f, 0.13f);
            if (d.Headlamp == 0)
            {
                bars.AddCylinder(shell, 0.085f, 0.12f, Axis.Z, d.Rank % 3 == 2 ? Chrome : Black, 14);
                // The lens goes into a mesh of its own, yet uses the bars' coordinates, which is
                // why Build reports LampsOnBars and shifts its bounds by headTop.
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
            // Kept in the body's frame for the finished meshes, while Dial gets the offset from
            // headTop because bars is built about that point.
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
            // Typed in by hand as points a little past the middle of the grip tubes above; if e or
            // g moves, move these too or the rider's hands will miss the grips.
            gripL = headTop + new Vector3(-0.285f, -0.053f, -0.113f);
            gripR = headTop + new Vector3(0.285f, -0.053f, -0.113f);
        }
    }

    void Dial(MeshBuilder b, Vector3 at)
    {
        var saved = b.Transform;
        // With row vectors the leftmost matrix acts first: the dial is tilted about its own
        // centre, then moved into place, then put through the builder's earlier transform. That
        // one is restored at the end so later parts aren't tilted.
        b.Transform = Matrix4x4.CreateRotationX(BikeModels.NeedleTilt * Rotations.Deg2Rad) * Matrix4x4.CreateTranslation(at) * saved;
        b.AddCylinder(new Vector3(0, 0, 0.024f), 0.058f, 0.045f, Axis.Z, Black, 14);
        b.AddCylinder(new Vector3(0, 0, 0.0005f), 0.047f, 0.002f, Axis.Z, DialFace, 14);
        // Ticks from the needle's rest at lower left, clockwise round to lower right; the last ones red.
        for (int i = 0; i <= 6; i++)
        {
            // Six steps of 42 degrees take the ticks from 216.9 down to -35.1. The red ones, i 5
            // and 6, fall at 6.9 and -35.1.
            float a = (216.9f - i * 42f) * Rotations.Deg2Rad;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            ModelKit.TaperedBox(b, dir * 0.034f + new Vector3(0, 0, -0.0012f), dir * 0.044f + new Vector3(0, 0, -0.0012f), Vector3.UnitZ, 0.002f, 0.005f, 0.002f, 0.005f, i >= 5 ? Color.Hex("#d0202a") : Black);
        }
        b.Transform = saved;
    }

    /// <summary>The needle in its pivot's frame: the dial is mirrored, so it is built pointing lower right to show lower left.</summary>
    void NeedleMesh()
    {
        // This is the first tick's direction with X flipped. The needle starts 0.008 behind the
        // pivot and reaches 0.042, so its tip ends within the ticks, which run from 0.034 to
        // 0.044.
        var dir = Vector3.Normalize(new Vector3(0.8f, -0.6f, 0));
        ModelKit.TaperedBox(needle, new Vector3(0, 0, -0.004f) - dir * 0.008f, new Vector3(0, 0, -0.004f) + dir * 0.042f, Vector3.UnitZ, 0.003f, 0.007f, 0.003f, 0.003f, Color.White);
        needle.AddCylinder(new Vector3(0, 0, -0.005f), 0.007f, 0.004f, Axis.Z, Color.White, 8);
    }
}
