/*
 * Builds the body of a naked bike around headTop, rakeUp, swingPivot, rearAxle and the pegs,
 * shared fields that must be set first. Naked works from the bare frame to the engine, the tank
 * and its fittings, the seat and tail, and last the swingarm, exhaust and pegs. The tank's
 * Sections are chosen by Shape, then read again by TankParts, the stripe and the badge, so they
 * must be filled before those run. Exhaust1 leaves one outlet in tips for Details and the smoke.
 * The tail lamp goes into tail, the rest into chassis.
 */
using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

/// <summary>Family 1, the naked singles: frame, engine, tank, seat, tail, swingarm and exhaust.</summary>
internal sealed partial class BikeBuilder
{
    void Naked()
    {
        var frame = d.Frame;
        // Frame: backbone, cradle under the engine, seat rails.
        var tankRear = new Vector3(0, 0.72f, 0.55f);
        ModelKit.Tube(chassis, headTop - rakeUp * 0.1f, tankRear, 0.03f, frame, 8);
        // These points chain the down tube to the cradle: each tube starts where the last one
        // ended, so moving a point keeps the frame closed. The loop runs from the head, under the
        // engine, to swingPivot and back up to tankRear.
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
        // Matrices apply left to right: a part is leaned about the local origin, moved to the
        // cylinder's place, then put through the outer transform. Coordinates below are therefore
        // local to the cylinder; the block at (0, 0.13, 0) lands at about y 0.676, z 0.894,
        // further forward than the base.
        chassis.Transform = Matrix4x4.CreateRotationX(15f * Rotations.Deg2Rad) * Matrix4x4.CreateTranslation(new Vector3(0, 0.55f, 0.86f)) * saved;
        chassis.AddBox(Vector3.Zero, new Vector3(0.16f, 0.24f, 0.16f), DarkMetal);
        for (int i = 0; i < 5; i++)
            chassis.AddBox(new Vector3(0, -0.08f + i * 0.04f, 0), new Vector3(0.23f, 0.012f, 0.2f), ModelKit.Shade(d.Engine, 1.15f));
        chassis.AddBox(new Vector3(0, 0.13f, 0), new Vector3(0.2f, 0.06f, 0.19f), d.Engine);
        // Without this the side covers and all later chassis parts would be tilted and shifted
        // too.
        chassis.Transform = saved;
        for (int side = -1; side <= 1; side += 2)
            chassis.AddCylinder(new Vector3(side * 0.125f, 0.33f, 0.72f), 0.095f, 0.03f, Axis.X, side > 0 ? Chrome : ModelKit.Shade(d.Engine, 1.2f), Seg(14));

        // Tank: rounded, angular or long and flat.
        Span<Section> tank = stackalloc Section[4];
        switch (d.Shape)
        {
            case 0:
                // Sections run from the back forwards, each starting with z, lower edge, upper
                // edge and half-width. TankParts relies on that order: here its cap sits at 0.66 +
                // 0.22 * 0.4 = 0.748.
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
        // The angular tank keeps eight sides whatever the detail level, so its facets stay; the
        // others take their count from Seg.
        int tankSides = d.Shape == 1 ? 8 : Seg(12);
        ModelKit.Loft(chassis, tank, tankSides, d.Main);
        TankParts(tank);
        if (d.Stripe)
        {
            ModelKit.SideStripe(chassis, tank, 0.87f, 0.6f, 1.0f, 0.035f, d.Accent, 5);
        }
        // Tank badge on each side.
        var badgeSec = ModelKit.At(tank, 0.82f);
        // Taking the skin's width at the badge's own z and height keeps it 0.002 proud on each
        // tank shape. The badge reaches up to 0.87, the stripe's centre line, so on striped bikes
        // it is chrome to stand out from the accent colour.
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
        // The seat moves with SeatHeight while the tail cowl stays put. At 0.82 the seat's
        // underside at z 0.15 is 0.75, about level with the cowl's top there; a taller seat would
        // start to show a gap.
        seat[0] = new(0.05f, s - 0.06f, s - 0.01f, 0.08f, 3f);
        seat[1] = new(0.15f, s - 0.07f, s + 0.02f, 0.13f, 3f);
        seat[2] = new(0.50f, s - 0.08f, s + 0.02f, 0.145f, 3f);
        seat[3] = new(0.60f, s - 0.05f, s + 0.01f, 0.11f, 3f);
        ModelKit.Loft(chassis, seat, Seg(10), d.Seat);
        Span<Section> tailCowl = stackalloc Section[3];
        tailCowl[0] = new(-0.11f, 0.70f, 0.76f, 0.06f, 3f);
        tailCowl[1] = new(0.06f, 0.66f, 0.77f, 0.11f, 3f);
        tailCowl[2] = new(0.2f, 0.64f, 0.74f, 0.12f, 3f);
        ModelKit.Loft(chassis, tailCowl, Seg(8), d.Main);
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
        // Details repeats this height and tilt for the plate's characters, with z at -0.194 to set
        // them just behind it; change both together.
        ModelKit.Box(chassis, new Vector3(0, 0.52f, -0.19f), new Vector3(0.17f, 0.12f, 0.008f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f), Plate);

        // Swingarm and twin shocks.
        for (int side = -1; side <= 1; side += 2)
        {
            var x = new Vector3(side * 0.09f, 0, 0);
            ModelKit.TaperedBox(chassis, swingPivot + x, rearAxle + x, Vector3.UnitY, 0.055f, 0.04f, 0.045f, 0.035f, d.Rank % 2 == 0 ? Chrome : Black);
            var lo = new Vector3(side * 0.105f, r + 0.05f, 0.04f);
            var hi = new Vector3(side * 0.105f, 0.7f, 0.2f);
            ModelKit.Tube(chassis, lo, hi, 0.014f, Chrome, 6);
            // The spring covers the damper from 20% to 85% of its length, leaving bare rod at both
            // ends. From rank 7 it takes the accent colour.
            ModelKit.Tube(chassis, Vector3.Lerp(lo, hi, 0.2f), Vector3.Lerp(lo, hi, 0.85f), 0.03f, d.Rank >= 7 ? d.Accent : Color.Hex("#c0392b"), 8);
        }
        // Chain run.
        chassis.AddBox(new Vector3(-0.115f, r + 0.03f, 0.26f), new Vector3(0.012f, 0.05f, 0.52f), DarkMetal);

        Exhaust1();

        // Foot pegs.
        foreach (var p in new[] { pegL, pegR })
            ModelKit.Tube(chassis, p with { X = MathF.Sign(p.X) * 0.11f }, p with { X = MathF.Sign(p.X) * 0.22f }, 0.014f, Rubber, 6);
    }

    /// <summary>
    /// Uses ExhaustStyle as it stands, without the rank: 0 is a long low pipe, 1 a high one with a
    /// guard plate, anything else a short low box. Each starts at port, in front of the leaning
    /// cylinder, and stays on the right, away from the chain.
    /// </summary>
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
                // Starts at z 0.5, ahead of the header's end at 0.46, so the silencer sleeves over
                // it and hides the joint.
                ModelKit.Tube(chassis, new Vector3(0.17f, 0.24f, 0.5f), new Vector3(0.19f, 0.34f, 0.02f), 0.05f, pipe, Seg(12));
                chassis.AddCylinder(new Vector3(0.19f, 0.34f, 0.02f), 0.04f, 0.02f, Axis.Z, DarkMetal, 10);
                // The cap is 0.02 long around z 0.02, so its rear face, the outlet, is at 0.01.
                Tip(new Vector3(0.19f, 0.34f, 0.01f), 0.045f);
                break;
            case 1:
                ModelKit.Tube(chassis, port, new Vector3(0.13f, 0.5f, 0.98f), 0.022f, Chrome, 8);
                ModelKit.Tube(chassis, new Vector3(0.13f, 0.5f, 0.98f), new Vector3(0.17f, 0.53f, 0.58f), 0.022f, Chrome, 8);
                ModelKit.Tube(chassis, new Vector3(0.17f, 0.53f, 0.6f), new Vector3(0.18f, 0.63f, 0.1f), 0.048f, pipe, Seg(12));
                // This style has no cap, so the outlet is the silencer's own end.
                Tip(new Vector3(0.18f, 0.63f, 0.1f), 0.044f);
                ModelKit.TaperedBox(chassis, new Vector3(0.225f, 0.56f, 0.5f), new Vector3(0.228f, 0.63f, 0.2f), Vector3.UnitY, 0.07f, 0.01f, 0.07f, 0.01f, Black);
                break;
            default:
                ModelKit.Tube(chassis, port, new Vector3(0.08f, 0.28f, 1.03f), 0.024f, DarkMetal, 8);
                ModelKit.Tube(chassis, new Vector3(0.08f, 0.28f, 1.03f), new Vector3(0.14f, 0.18f, 0.74f), 0.024f, DarkMetal, 8);
                ModelKit.Tube(chassis, new Vector3(0.14f, 0.19f, 0.76f), new Vector3(0.18f, 0.3f, 0.38f), 0.062f, pipe, 6);
                chassis.AddCylinder(new Vector3(0.18f, 0.3f, 0.38f), 0.045f, 0.02f, Axis.Z, Chrome, 8);
                Tip(new Vector3(0.18f, 0.3f, 0.37f), 0.045f);
                break;
        }
    }
}
