/*
 * Builds one wheel into the mesh builder it is given, centred on the origin with the axle along X.
 * Wheel lays down the tyre, barrel and hub, calls Spokes once for each face and then Disc for the
 * brakes. It needs r, which Build sets before calling it. Sideways positions step outward from the
 * barrel, so a change to its width moves the rims, spokes and discs with it.
 */
using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

/// <summary>The wheels: tyres, rims, discs and spokes, each built about its own axle.</summary>
internal sealed partial class BikeBuilder
{
    void Wheel(MeshBuilder w, float width, bool isFront)
    {
        var c = Vector3.Zero;
        float profile = d.Family == 1 ? 0.36f : 0.28f;
        w.AddTyre(c, r, width, Axis.X, Tyre, profile, Seg(20));
        TyreMarks(w, width, profile);
        // Rim and spokes are sized from this radius: with r 0.31 and profile 0.36 it is 0.2024,
        // which puts the rim ring at 0.1904 and the spoke ends at 0.1824.
        float inner = r * (1f - profile) + 0.004f;
        float barrel = width * 0.62f;
        // The barrel inside the rim is dark so the spokes read against it.
        w.AddCylinder(c, inner, barrel, Axis.X, DarkMetal, Seg(16));
        float face = barrel * 0.5f + 0.004f;
        for (int side = -1; side <= 1; side += 2)
        {
            w.AddTorus(c + new Vector3(side * face, 0, 0), inner - 0.012f, 0.014f, Axis.X, d.Rim, Seg(16), Fine ? 6 : 4);
            Spokes(w, side * (face + 0.004f), inner - 0.02f);
        }
        w.AddCylinder(c, 0.055f, width * 0.9f, Axis.X, Chrome, Seg(10));

        // Brake discs: left of the front wheel (both for twin discs), right of the rear.
        float discR = isFront ? r * (d.Family == 1 ? 0.52f : 0.62f) : r * 0.45f;
        // Fork works out the same offset for the calipers from the tyre width, so change both
        // together; a 0.09 tyre gives 0.0619 in each.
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
            w.AddCylinder(new Vector3(-discX, 0, 0), r * 0.34f, 0.012f, Axis.X, DarkMetal, Seg(14));
        }
    }

    void Disc(MeshBuilder w, float x, float radius)
    {
        w.AddCylinder(new Vector3(x, 0, 0), radius, 0.008f, Axis.X, Chrome, Seg(14));
        // Sign pushes the dark centre outward on either side, so it stands 0.003 proud of the
        // equally thick disc.
        w.AddCylinder(new Vector3(x + MathF.Sign(x) * 0.003f, 0, 0), radius * 0.55f, 0.008f, Axis.X, DarkMetal, Seg(12));
    }

    void Spokes(MeshBuilder w, float x, float outer)
    {
        if (d.Spokes == 0)
        {
            // Wire spokes.
            for (int i = 0; i < 16; i++)
            {
                float a = MathF.Tau * i / 16f;
                // The hub end is turned 0.35 radians alternately forward and back, so neighbours
                // cross: wire 0 runs from 0.35 at the hub to 0 at the rim, wire 1 from 0.04 to
                // 0.39.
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
                    // Both arms of a pair start at angle a near the hub and part to 0.16 radians
                    // either side of it at the rim.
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
}
