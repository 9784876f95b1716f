/*
 * Builds the body of a faired bike around head, pivot, axle and peg positions that must already be
 * set in the shared fields. Faired describes each shell as a row of Sections along z, lofts it,
 * then reads the fairing's row again to lay stripes, vents, wings and lamps on its skin, so a row
 * must be complete before anything is fixed to it. Exhaust2 picks the pipes and notes each outlet
 * with Tip, for Details and ExhaustOutlet to read. Lamp lenses go into the head and tail builders,
 * everything else into chassis.
 */
using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

/// <summary>Families 2 and 3, the faired twins and superbikes: frame, fairing, lamps, screen, tank, tail, swingarm and exhausts.</summary>
internal sealed partial class BikeBuilder
{
    /// <summary>
    /// x runs sideways, y up and z forwards, with the rear axle near z = 0. Front parts are placed
    /// relative to w and the seat relative to SeatHeight. The rows keep their order along z while w
    /// is above 1.22; below that, the tank's last section at w - 0.34 would fall behind the one at
    /// 0.88.
    /// </summary>
    void Faired()
    {
        bool super = d.Family == 3;
        float w = wb;
        // The superbike starts from the twin's numbers: widths times 1.08, nose 0.06 further
        // forward, upper edges 0.02 higher. A half-width of 0.26 becomes 0.281.
        float grow = super ? 1.08f : 1f;
        float nose = super ? 0.06f : 0f;
        float hi = super ? 0.02f : 0f;

        // Frame spars and engine, seen through the gaps and below a half fairing.
        for (int side = -1; side <= 1; side += 2)
        {
            var x = new Vector3(side * 0.11f, 0, 0);
            ModelKit.TaperedBox(chassis, headTop - rakeUp * 0.12f + x * 0.8f, new Vector3(side * 0.14f, 0.56f, 0.56f), Vector3.UnitZ, 0.12f, 0.05f, 0.1f, 0.05f, d.Frame);
            // Starts 0.02 ahead of and above where the upper spar ends, so the two overlap and no
            // crack shows at the bend.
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
        // Shape 1 fills six sections and the others seven, so fCount cuts the span before use;
        // otherwise a section that was never filled would be lofted as part of the skin.
        int fCount;
        switch (d.Shape)
        {
            case 0:
                // Each Section gives z, lower edge, upper edge and half-width first. The lower
                // edge stays at 0.66 or above back to w - 0.36, over the front wheel, then drops
                // to 0.28 within 0.04 to form the side panel's steep front.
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
        ModelKit.Loft(chassis, fairing, Seg(12), d.Main);

        if (d.Stripe)
        {
            ModelKit.SideStripe(chassis, fairing, 0.72f, w - 0.1f, 0.62f, 0.05f, d.Accent, 8);
            if (super) ModelKit.SideStripe(chassis, fairing, 0.6f, w - 0.42f, 0.7f, 0.025f, ModelKit.Shade(d.Accent, 0.8f), 6);
        }
        // Vents in the side panels.
        for (int i = 0; i < (super ? 3 : 2); i++)
        {
            float z = w - 0.5f - i * 0.07f, y = 0.5f;
            // Takes the fairing's width at the vent's own z and height and sets the box 0.002
            // outside it, so the vents follow each shape. Height 0.5 has to stay above the half
            // fairing's lower edge, around 0.45 to 0.47 here.
            var sec = ModelKit.At(fairing, z);
            float hw = ModelKit.SurfaceHalfWidth(sec, y);
            for (int side = -1; side <= 1; side += 2)
                ModelKit.Box(chassis, new Vector3(side * (hw + 0.002f), y, z), new Vector3(0.012f, 0.12f, 0.035f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f), Black);
        }
        if (d.Winglets)
        {
            float z = w - 0.2f, y = 0.84f;
            // The wing's root is sunk 0.02 into the fairing so no gap opens along the curved skin;
            // its tip reaches 0.08 beyond it.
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
        // The screen's front end starts inside the cowl, so the two need no matching edge. On
        // shape 0, before hi is added, its top is 0.95 where the cowl is already above 0.97; by w
        // - 0.26 it has risen to 1.09, clear of the cowl's 1.02 or so.
        screen[0] = new(w - 0.10f, 0.92f + hi, 0.95f + hi, 0.11f * grow, 2.5f);
        screen[1] = new(w - 0.26f, 0.97f + hi, 1.09f + hi + (super ? 0.02f : 0f), 0.16f * grow, 2.5f);
        screen[2] = new(w - 0.40f, 0.99f + hi, 1.12f + hi + (super ? 0.03f : 0f), 0.18f * grow, 2.6f);
        ModelKit.Loft(chassis, screen, Seg(10), Smoke);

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
        ModelKit.Loft(chassis, tank, Seg(10), d.Main);
        // TankParts reads sections 1 and 2, so the row must keep this back-to-front order: the
        // filler cap lands 40% of the way between them, at 0.62 + 0.26 * 0.4 = 0.724.
        TankParts(tank);
        if (d.Stripe && super)
        {
            // Twin stripes over the tank.
            var band = new Section[3];
            for (int side = -1; side <= 1; side += 2)
            {
                band[0] = new(0.56f, 0.9f, 0.94f + 0.006f, 0.02f, 2f, 1f, side * 0.06f);
                // Here the tank's top is halfway between 1.00 and 1.04, so 1.02, and the stripe's
                // 1.0 + 0.02 + 0.004 = 1.024 stands just proud of it. The last argument shifts the
                // section sideways, giving one stripe each side of the centre.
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
        ModelKit.Loft(chassis, seat, Seg(10), d.Seat);

        float lift = super ? 0.06f : 0f;
        Span<Section> tailUnit = stackalloc Section[4];
        // Tops follow the seat height but lower edges are fixed, so s has to be above 0.715 or the
        // last section turns upside down (0.80 against s + 0.085). The front section's top, s -
        // 0.04, ends inside the seat, whose underside is near s - 0.07.
        tailUnit[0] = new(0.46f, 0.56f, s - 0.04f, 0.17f, 3f, 0.8f);
        tailUnit[1] = new(0.20f, 0.62f, s - 0.01f, 0.15f, 3f, 0.85f);
        tailUnit[2] = new(-0.05f, 0.72f + lift * 0.5f, s + 0.06f + lift, 0.11f, 3f, 0.8f);
        tailUnit[3] = new(-0.24f, 0.80f + lift, s + 0.085f + lift, 0.05f, 2.5f);
        ModelKit.Loft(chassis, tailUnit, Seg(10), d.Main);
        if (d.Stripe) ModelKit.SideStripe(chassis, tailUnit, s - 0.005f + lift * 0.4f, 0.4f, -0.12f, 0.03f, d.Accent, 6);
        // The pillion seat cowl in the second colour on the richer bikes.
        if (d.Tier > 0.5f || super)
        {
            Span<Section> cowl = stackalloc Section[3];
            cowl[0] = new(0.16f, s - 0.02f, s + 0.035f, 0.12f, 3f);
            cowl[1] = new(0.04f, s, s + 0.07f + lift * 0.6f, 0.11f, 3f);
            cowl[2] = new(-0.06f, s + 0.02f + lift * 0.6f, s + 0.075f + lift, 0.09f, 3f);
            ModelKit.Loft(chassis, cowl, Seg(8), super ? d.Accent : ModelKit.Shade(d.Main, 0.6f));
        }
        tail.AddBox(new Vector3(0, 0.83f + lift, -0.24f), new Vector3(0.1f, 0.035f, 0.03f), Lens);
        // Ends at 15 degrees, while the hugger in Details starts at 5 on a slightly smaller
        // radius, so at High the two overlap and leave no gap over the tyre.
        ModelKit.Arc(chassis, rearAxle, r + 0.03f, -60f, 15f, 3, d.RearTyre + 0.03f, 0.012f, Black);
        ModelKit.Tube(chassis, new Vector3(0, 0.72f, -0.05f), new Vector3(0, 0.56f, -0.2f), 0.012f, Black, 5);
        // Details places the plate's characters and reflector from its own copy of this position
        // and tilt (0.53, -0.224, -0.3), so they have to be changed together.
        ModelKit.Box(chassis, new Vector3(0, 0.53f, -0.22f), new Vector3(0.17f, 0.12f, 0.008f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f), Plate);
        for (int side = -1; side <= 1; side += 2)
            chassis.AddBox(new Vector3(side * 0.09f, 0.6f, -0.17f), new Vector3(0.04f, 0.022f, 0.03f), Amber);

        // Swingarm: two braced beams, or one heavy arm on the left.
        var armColour = d.Rank % 2 == 0 ? Color.Hex("#a9aeb5") : Black;
        if (d.SingleSidedArm)
        {
            // The full arm is on the left, the chain's side; the right gets a stub 0.12 long at
            // the pivot, which leaves that side of the wheel open.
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
            // Keeps the peg's height and z but replaces its x, using the sign to stay on the same
            // side. A peg with x = 0 would give Sign 0 and a tube of no length.
            ModelKit.Tube(chassis, p with { X = MathF.Sign(p.X) * 0.1f }, p with { X = MathF.Sign(p.X) * 0.2f }, 0.012f, Chrome, 6);
            ModelKit.TaperedBox(chassis, p with { X = MathF.Sign(p.X) * 0.12f }, new Vector3(MathF.Sign(p.X) * 0.12f, 0.6f, 0.46f), Vector3.UnitZ, 0.06f, 0.015f, 0.04f, 0.015f, Black);
        }
    }

    void Exhaust2()
    {
        var pipe = d.Pipe;
        bool super = d.Family == 3;
        // From rank 4 a superbike moves one style on, with no wrap: 0 becomes the twin pipes under
        // the tail, 1 becomes the low six-sided silencer, and 2 gives 3, which the default case
        // still catches.
        int style = super ? d.ExhaustStyle + (d.Rank >= 4 ? 1 : 0) : d.ExhaustStyle;
        switch (style)
        {
            case 0:
                ModelKit.Tube(chassis, new Vector3(0.13f, 0.24f, 0.72f), new Vector3(0.17f, 0.33f, 0.46f), 0.03f, DarkMetal, 8);
                ModelKit.Tube(chassis, new Vector3(0.17f, 0.33f, 0.5f), new Vector3(0.21f, 0.52f, 0.0f), super ? 0.075f : 0.065f, pipe, super ? 6 : Seg(12));
                ModelKit.Tube(chassis, new Vector3(0.21f, 0.52f, 0.0f), new Vector3(0.212f, 0.53f, -0.03f), super ? 0.05f : 0.045f, DarkMetal, super ? 6 : Seg(12));
                Tip(new Vector3(0.212f, 0.53f, -0.03f), super ? 0.05f : 0.045f);
                break;
            case 1:
                for (int side = -1; side <= 1; side += 2)
                {
                    ModelKit.Tube(chassis, new Vector3(side * 0.065f, 0.62f, 0.14f), new Vector3(side * 0.065f, 0.7f + (super ? 0.04f : 0f), -0.2f), 0.042f, pipe, Seg(10));
                    chassis.AddCylinder(new Vector3(side * 0.065f, 0.702f + (super ? 0.04f : 0f), -0.205f), 0.03f, 0.02f, Axis.Z, DarkMetal, Seg(10));
                    // The left outlet is noted first, so ExhaustOutlet, which takes tips[0],
                    // returns that one. Its z is the cap's rear face: -0.205 less half of the 0.02
                    // length.
                    Tip(new Vector3(side * 0.065f, 0.702f + (super ? 0.04f : 0f), -0.215f), 0.034f);
                }
                break;
            default:
                ModelKit.Tube(chassis, new Vector3(0.12f, 0.2f, 0.7f), new Vector3(0.19f, 0.25f, 0.3f), 0.075f, pipe, 6);
                chassis.AddCylinder(new Vector3(0.195f, 0.255f, 0.28f), 0.05f, 0.03f, Axis.Z, DarkMetal, 6);
                Tip(new Vector3(0.195f, 0.255f, 0.265f), 0.05f);
                break;
        }
    }
}
