using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Assets.Models;

internal sealed partial class SceneryBuilder
{
    // ---- what the richer levels add ----------------------------------------------------------

    static int PerLength(int per400, float length) => Math.Max(0, (int)MathF.Floor(per400 * length / 400f));

    /// <summary>More placements by the road, from the set's mix and its richer kinds, spread evenly along the segment.</summary>
    void Extras()
    {
        int count = PerLength(detail.ExtraPropsPer400, length);
        if (count == 0) return;
        var menu = set.Richer.Length > 0 ? set.Richer : set.Props;
        float slot = length / count;
        for (int i = 0; i < count; i++)
        {
            // Every third from the set's own mix, so the richer kinds add to what Low shows rather than replace it.
            var choice = i % 3 == 2 ? Pick(set.Props) : Pick(menu);
            int side = random.Value < 0.5f ? -1 : 1;
            float z = (i + 0.1f + 0.8f * random.Value) * slot;
            piece.Clear();
            Make(choice, side);
            Place(side, random.Range(choice.Near, choice.Far), z);
            ExtraCount++;
        }
    }

    /// <summary>A second row out on the rising ground, each placement standing where the ground is lowest under it.</summary>
    void BackRow()
    {
        int count = PerLength(detail.BackRowPer400, length);
        if (count == 0 || set.BackRow.Length == 0) return;
        float slot = length / count;
        for (int i = 0; i < count; i++)
        {
            var choice = Pick(set.BackRow);
            int side = i % 2 == 0 ? -1 : 1;
            float z = (i + 0.1f + 0.8f * random.Value) * slot;
            float x = random.Range(choice.Near, choice.Far);
            piece.Clear();
            Make(choice, side);
            if (piece.VertexCount == 0) continue;
            var mesh = piece.ToMesh("piece");
            var b = mesh.Bounds;
            // Clear of the props' band, inside the back row's limit.
            float cx = side > 0 ? MathF.Max(x, Scenery.PropOuter - b.Min.X) : MathF.Min(-x, -Scenery.PropOuter - b.Max.X);
            float inner = side > 0 ? cx + b.Min.X : -(cx + b.Max.X);
            float cz = Math.Clamp(z, MathF.Min(-b.Min.Z, length * 0.5f), MathF.Max(length - b.Max.Z, length * 0.5f));
            // The ground rises outwards: stand on its height at the piece's inner edge and let the rest sink in.
            props.Add(mesh, Matrix4x4.CreateTranslation(cx, GroundHeight(inner) - 0.2f, cz), Color.White);
            ExtraCount++;
        }
    }

    /// <summary>Small detail on the ground between the props: tufts, stones, flowers, drifts.</summary>
    void GroundBits()
    {
        int count = PerLength(detail.GroundBitsPer400, length);
        if (count == 0 || set.GroundBits.Length == 0) return;
        for (int i = 0; i < count; i++)
        {
            var choice = Pick(set.GroundBits);
            int side = i % 2 == 0 ? -1 : 1;
            float x = side * random.Range(choice.Near + 0.8f, choice.Far);
            float z = random.Range(1f, length - 1f);
            piece.Clear();
            Piece(choice.Kind, side);
            if (piece.VertexCount == 0) continue;
            props.Add(piece.ToMesh("bit"), Matrix4x4.CreateRotationY(R(0f, MathF.Tau)) * Matrix4x4.CreateTranslation(x, 0f, z), Color.White);
        }
    }

    PropChoice Pick(PropChoice[] menu)
    {
        float total = 0f;
        foreach (var m in menu) total += m.Weight;
        float pick = random.Value * total;
        foreach (var m in menu)
        {
            if (pick < m.Weight) return m;
            pick -= m.Weight;
        }
        return menu[^1];
    }

    /// <summary>Longest shadow, as a multiple of the prop's height (a low winter sun would lay them far longer).</summary>
    const float LongestShadow = 2.4f;
    const float ShadowLift = 0.06f;
    const int ShadowSides = 12;

    /// <summary>
    /// A shadow on the flat ground for every prop by the road: an ellipse from the prop's foot out to
    /// where the sun lays its top, in the ground's own colour as the sky's ambient alone would light it
    /// (darker where the sun is strong, bluer under a blue sky), kept off the verge and the hills.
    /// </summary>
    void Shadows()
    {
        var up = Vector3.UnitY;
        foreach (var (at, b) in placed)
        {
            float h = b.Max.Y;
            if (h < 0.6f) continue;
            // The crown's radius, a little inside the bounds: they take in every leaf tip.
            float r = 0.35f * MathF.Max(b.Max.X - b.Min.X, b.Max.Z - b.Min.Z);
            var foot = new Vector2(at.X + (b.Min.X + b.Max.X) * 0.5f, at.Z + (b.Min.Z + b.Max.Z) * 0.5f);
            var shape = ShadowShape(foot, h, r, sunDirection);
            if (shape is null) return;
            var (centre, dir, major, minor) = shape.Value;
            var across = new Vector2(-dir.Y, dir.X);
            int side = at.X < 0f ? -1 : 1;
            var colour = Shaded(GroundColourAt(centre.X));
            int first = -1;
            for (int k = 0; k <= ShadowSides; k++)
            {
                Vector2 p;
                if (k == 0) p = centre;
                else
                {
                    float a = MathF.Tau * (k - 1) / ShadowSides;
                    p = centre + dir * (MathF.Cos(a) * major) + across * (MathF.Sin(a) * minor);
                }
                float x = side * Math.Clamp(side * p.X, Scenery.VergeOuter + 0.2f, FlatOuter - 0.5f);
                float z = Math.Clamp(p.Y, 0f, length);
                var v = new Vector3(x, ShadowLift, z);
                int index = ground.AddVertex(v, up, colour, new Vector2(v.X, v.Z) / RoadMeshes.GroundTile);
                if (k == 0) first = index;
            }
            for (int k = 0; k < ShadowSides; k++)
            {
                int a = first + 1 + k, c = first + 1 + (k + 1) % ShadowSides;
                ground.AddTriangle(first, c, a);
            }
            ShadowCount++;
        }
    }

    /// <summary>
    /// The ellipse a prop standing at <paramref name="foot"/>, <paramref name="height"/> tall and
    /// <paramref name="radius"/> round, lays on flat ground under light travelling along
    /// <paramref name="sun"/>: from its foot out to where its top falls (at most
    /// <see cref="LongestShadow"/> heights away), as wide as the prop. None with the sun near or under the horizon.
    /// </summary>
    internal static (Vector2 Centre, Vector2 Along, float Major, float Minor)? ShadowShape(Vector2 foot, float height, float radius, Vector3 sun)
    {
        if (sun.Y > -0.1f) return null;
        var cast = new Vector2(sun.X, sun.Z) / -sun.Y;
        if (cast.Length() > LongestShadow) cast = Vector2.Normalize(cast) * LongestShadow;
        float along = cast.Length();
        var dir = along > 1e-4f ? cast / along : Vector2.UnitY;
        return (foot + cast * (height * 0.5f), dir, radius + along * height * 0.5f, radius);
    }

    /// <summary>The ground colour as the sky's ambient alone lights it: lit by the same shader, it shows what the sun no longer reaches.</summary>
    Color Shaded(Color c)
    {
        if (sky is not SkyLook s) return ModelKit.Shade(c, 0.55f);
        float cos = MathF.Max(0f, -sunDirection.Y);
        static float Share(float ambient, float sun, float cos) => Math.Clamp(ambient / MathF.Max(ambient + sun * cos, 1e-3f), 0.3f, 0.85f);
        return new Color(c.R * Share(s.Ambient.R, s.Sun.R, cos), c.G * Share(s.Ambient.G, s.Sun.G, cos), c.B * Share(s.Ambient.B, s.Sun.B, cos), c.A);
    }

    float R(float a, float b) => random.Range(a, b);

    Color Vary(Color c, float amount = 0.08f) => ModelKit.Vary(c, random, amount);

    int NextSeed() => random.Range(0, int.MaxValue);
}
