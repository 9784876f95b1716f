using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

/// <summary>The rider, built in the body's frame: suit, helmet, arms to the grips and legs to the pegs.</summary>
internal sealed partial class BikeBuilder
{
    /// <summary>A frame at <paramref name="from"/> whose z runs to <paramref name="to"/> and whose x stays across the bike; its +y is the rider's back.</summary>
    static Matrix4x4 Spine(Vector3 from, Vector3 to)
    {
        var z = Vector3.Normalize(to - from);
        var x = Vector3.UnitX;
        var y = Vector3.Normalize(Vector3.Cross(z, x));
        if (y.Z > 0f) y = -y;
        return new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, from.X, from.Y, from.Z, 1);
    }

    /// <summary>Rings along a limb's round ends: the sides carry the roundness that shows, so High adds few here.</summary>
    int LimbRings => Mid ? 5 : 4;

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
        rider.AddCapsule(hip, 0.1f, 0.32f, Axis.X, legs, Seg(10), Seg(6));
        float spine = (shoulders - hip).Length();
        var saved = rider.Transform;
        rider.Transform = Spine(hip, shoulders) * saved;
        Span<Section> torso = stackalloc Section[5];
        torso[0] = new(-0.03f, -0.1f, 0.1f, 0.15f, 2.6f);
        torso[1] = new(spine * 0.35f, -0.105f, 0.11f, 0.16f, 2.6f);
        torso[2] = new(spine * 0.75f, -0.115f, 0.125f, 0.195f, 2.6f);
        torso[3] = new(spine * 1.0f, -0.095f, 0.11f, 0.19f, 2.6f);
        torso[4] = new(spine * 1.08f, -0.06f, 0.07f, 0.11f, 2.4f);
        ModelKit.Loft(rider, torso, Seg(10), jacket);
        Span<Section> band = stackalloc Section[2];
        band[0] = ModelKit.At(torso, spine * 0.5f);
        band[1] = ModelKit.At(torso, spine * 0.64f);
        for (int i = 0; i < 2; i++) band[i] = band[i] with { Bottom = band[i].Bottom - 0.006f, Top = band[i].Top + 0.006f, HalfWidth = band[i].HalfWidth + 0.006f };
        ModelKit.Loft(rider, band, Seg(10), trim);
        if (!upright)
        {
            // Aero hump on the back of the leathers.
            ModelKit.Limb(rider, new Vector3(0, 0.1f, spine * 0.7f), new Vector3(0, 0.11f, spine * 1.02f), 0.06f, jacket, Seg(8), LimbRings);
        }
        rider.Transform = saved;
        ModelKit.Limb(rider, shoulders + new Vector3(0, 0.02f, 0), headAt - new Vector3(0, 0.075f, 0.02f), 0.05f, Black, Seg(8), LimbRings);
        // A collar round the neck, where the jacket meets the helmet.
        if (Fine) rider.AddTorus(shoulders + new Vector3(0, 0.055f, 0.01f), 0.05f, 0.02f, Axis.Y, trim, Seg(12), 4);

        // Helmet, visor and a stripe over the crown.
        rider.AddSphere(headAt, HelmetRadius, d.Helmet, Seg(14), Seg(10));
        if (Fine) HelmetDetail(headAt, HelmetRadius, upright, trim);
        else rider.AddBox(headAt + new Vector3(0, 0.0f, 0.078f), new Vector3(0.185f, 0.07f, 0.095f), Visor);
        rider.AddBox(headAt + new Vector3(0, -0.07f, 0.065f), new Vector3(0.15f, 0.055f, 0.085f), d.Helmet);
        rider.AddTorus(headAt, HelmetRadius - 0.003f, 0.015f, Axis.X, d.HelmetAccent, Seg(20), 6);

        // Arms to the grips.
        foreach (int side in new[] { -1, 1 })
        {
            var s = shoulders + new Vector3(side * 0.18f, -0.02f, 0);
            var g = side < 0 ? gripL : gripR;
            var wrist = g + new Vector3(0, 0.025f, -0.06f);
            var elbow = Vector3.Lerp(s, wrist, 0.5f) + new Vector3(side * 0.07f, -0.06f, -0.02f);
            ModelKit.Limb(rider, s, elbow, 0.056f, suit, Seg(8), LimbRings);
            ModelKit.Limb(rider, elbow, wrist, 0.048f, upright ? suit : d.SuitAccent, Seg(8), LimbRings);
            ModelKit.Limb(rider, s + new Vector3(side * 0.012f, 0.015f, -0.01f), s + new Vector3(side * 0.01f, 0.015f, 0.02f), 0.058f, trim, Seg(8), LimbRings);
            if (Fine) rider.AddSphere(elbow + new Vector3(side * 0.01f, -0.01f, -0.01f), 0.057f, trim, Seg(8), Seg(6));
            var gloveAt = g + new Vector3(0, 0.012f, -0.012f);
            if (side < 0) rider.AddBox(gloveAt, new Vector3(0.09f, 0.075f, 0.105f), glove);
            else
            {
                hand.AddBox(gloveAt, new Vector3(0.09f, 0.075f, 0.105f), glove);
                ModelKit.Limb(hand, wrist + new Vector3(0, 0, 0.012f), wrist - new Vector3(0, 0.004f, 0.035f), 0.05f, glove, Seg(8), LimbRings);
            }
            if (Fine) GloveDetail(side < 0 ? rider : hand, gloveAt, glove);

            // Legs: thigh to a knee tucked against the tank, shin down to the peg, boot on it.
            var hipSide = hip + new Vector3(side * 0.1f, 0, 0);
            var knee = new Vector3(side * (upright ? 0.21f : 0.245f), seatTop + d.Family switch { 1 => -0.02f, 2 => 0.02f, _ => 0.04f }, seatZ + (upright ? 0.36f : 0.34f));
            var peg = side < 0 ? pegL : pegR;
            var ankle = peg + new Vector3(side * 0.01f, 0.075f, -0.03f);
            ModelKit.Limb(rider, hipSide, knee, 0.078f, legs, Seg(8), LimbRings);
            ModelKit.Limb(rider, knee, ankle, 0.058f, legs, Seg(8), LimbRings);
            if (!upright) rider.AddBox(knee + new Vector3(side * 0.07f, -0.01f, 0.01f), new Vector3(0.03f, 0.06f, 0.09f), d.SuitAccent);
            ModelKit.Box(rider, peg + new Vector3(side * 0.01f, 0.04f, 0.03f), new Vector3(0.095f, 0.1f, 0.22f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, upright ? 0f : 0.25f), boot);
            if (Fine) LegDetail(side, knee, ankle, peg, upright, legs, boot);
        }
    }

    /// <summary>High's helmet: a visor that wraps round the front, its seal, a chin vent and, on racers, a spoiler at the back.</summary>
    void HelmetDetail(Vector3 headAt, float radius, bool upright, Color trim)
    {
        var saved = rider.Transform;
        // The arc turns about x; a quarter turn about z stands that axis upright, so it sweeps round the face.
        rider.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(headAt) * saved;
        ModelKit.Arc(rider, Vector3.Zero, radius - 0.006f, 35f, 145f, Seg(6), 0.072f, 0.014f, Visor);
        ModelKit.Arc(rider, new Vector3(0.043f, 0, 0), radius - 0.004f, 32f, 148f, Seg(6), 0.012f, 0.012f, Black);
        rider.Transform = saved;
        rider.AddBox(headAt + new Vector3(0, -0.062f, 0.108f), new Vector3(0.06f, 0.018f, 0.02f), Black);
        if (!upright)
            ModelKit.TaperedBox(rider, headAt + new Vector3(0, 0.075f, -0.09f), headAt + new Vector3(0, 0.085f, -0.15f), Vector3.UnitX, 0.11f, 0.02f, 0.07f, 0.012f, trim);
    }

    /// <summary>High's glove: a hard knuckle guard and the fingers curled round the grip.</summary>
    void GloveDetail(MeshBuilder b, Vector3 gloveAt, Color glove)
    {
        b.AddBox(gloveAt + new Vector3(0, 0.04f, 0.012f), new Vector3(0.075f, 0.016f, 0.05f), ModelKit.Shade(glove, 2.2f));
        ModelKit.Limb(b, gloveAt + new Vector3(-0.036f, -0.012f, 0.05f), gloveAt + new Vector3(0.036f, -0.012f, 0.05f), 0.02f, glove, Seg(6), 3);
    }

    /// <summary>High's legs: knee sliders or pads, boot shafts up the shin, soles, toe sliders and ankle guards.</summary>
    void LegDetail(int side, Vector3 knee, Vector3 ankle, Vector3 peg, bool upright, Color legs, Color boot)
    {
        if (upright) ModelKit.Limb(rider, knee + new Vector3(side * 0.03f, 0.005f, 0.03f), knee + new Vector3(side * 0.03f, -0.05f, 0.04f), 0.05f, ModelKit.Shade(legs, 0.8f), Seg(8), LimbRings);
        else rider.AddCylinder(knee + new Vector3(side * 0.09f, -0.01f, 0.01f), 0.032f, 0.014f, Axis.X, Alloy, Seg(10));
        if (!upright) ModelKit.Limb(rider, ankle, Vector3.Lerp(ankle, knee, 0.45f), 0.063f, boot, Seg(8), LimbRings);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, upright ? 0f : 0.25f);
        var centre = peg + new Vector3(side * 0.01f, 0.04f, 0.03f);
        ModelKit.Box(rider, centre + Vector3.Transform(new Vector3(0, -0.052f, 0.005f), turn), new Vector3(0.1f, 0.012f, 0.235f), turn, Black);
        ModelKit.Box(rider, centre + Vector3.Transform(new Vector3(side * 0.05f, -0.025f, 0.075f), turn), new Vector3(0.01f, 0.035f, 0.06f), turn, Alloy);
        rider.AddCylinder(centre + Vector3.Transform(new Vector3(side * 0.05f, 0.02f, -0.06f), turn), 0.024f, 0.01f, Axis.X, upright ? Rubber : Alloy, Seg(8));
    }
}
