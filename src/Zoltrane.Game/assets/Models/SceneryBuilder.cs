using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Assets.Models;

/// <summary>One segment's scenery meshes, and how many props and posts were set down.</summary>
internal sealed record SceneryDressing(Mesh Ground, Mesh Props, Mesh Roadside, Mesh Lamps, int PropCount, int PostCount)
{
    public int ExtraCount { get; init; }
    public int ShadowCount { get; init; }
}

/// <summary>Builds one segment's scenery. Every prop is made on its own, measured, then set down clear of the verge.</summary>
internal sealed partial class SceneryBuilder
{
    readonly ScenerySet set;
    readonly float length;
    readonly RandomSource random;
    readonly MeshBuilder ground = new(), props = new(), roadside = new(), lamps = new();
    readonly MeshBuilder piece = new();
    readonly RoadsideDetail detail;
    readonly Vector3 sunDirection;
    readonly SkyLook? sky;
    /// <summary>Where each prop by the road was set down and how far it reaches, for its shadow.</summary>
    readonly List<(Vector3 At, Bounds Reach)> placed = new();

    public int PropCount, PostCount, ExtraCount, ShadowCount;

    readonly Color groundColour;

    /// <summary>
    /// Without a <paramref name="detail"/>, Low's roadside. Shadows are cast away from the sun of
    /// <paramref name="sky"/> and darkened as its ambient alone would light them.
    /// </summary>
    public SceneryBuilder(ScenerySet set, Color groundColour, float length, int seed, RoadsideDetail? detail = null, SkyLook? sky = null)
    {
        this.set = set;
        this.groundColour = groundColour;
        this.length = length;
        this.detail = detail ?? RoadsideDetail.Low;
        this.sky = sky;
        sunDirection = sky?.SunDirection ?? -Vector3.UnitY;
        random = new RandomSource(seed * 31 + set.Number * 1009 + 7);
    }

    /// <summary>Theme <paramref name="number"/>'s scenery: its set in its ground colour, under its sun, at <paramref name="level"/>.</summary>
    public SceneryBuilder(RowTable<ThemeRow> themes, int number, float length, int seed, GraphicsQuality level = GraphicsQuality.Low)
        : this(themes.SetOf(number), themes.Of(number).Ground, length, seed, RoadsideDetail.For(level), themes.Of(number).Sky) { }

    public SceneryDressing Build()
    {
        Terrain();
        Patches();
        Rails();
        Poles();
        Dress();
        if (detail.AddsAnything)
        {
            // After Low's roadside, so everything Low shows stays as it is under what the level adds.
            Extras();
            BackRow();
            GroundBits();
            if (detail.Shadows) Shadows();
        }
        string t = set.Key;
        return new SceneryDressing(ground.ToMesh(t + "_ground"), props.ToMesh(t + "_props"), roadside.ToMesh(t + "_roadside"),
            lamps.ToMesh(t + "_lamps"), PropCount, PostCount) { ExtraCount = ExtraCount, ShadowCount = ShadowCount };
    }

    // ---- ground ------------------------------------------------------------------------------

    Color GroundColour => groundColour;

    /// <summary>The ground's cross-section: flat out to <see cref="FlatOuter"/>, then rising.</summary>
    static readonly float[] xs = { Scenery.VergeOuter, 26f, 45f, FlatOuter, 95f, 115f, 140f, Scenery.GroundOuter };
    const float FlatOuter = 75f;

    float Height(float x) => x <= FlatOuter ? 0f : MathF.Pow((x - FlatOuter) / (Scenery.GroundOuter - FlatOuter), 1.6f) * set.HillHeight;

    /// <summary>The ground's height at |x| = <paramref name="x"/>, straight between the cross-section's points as the mesh runs.</summary>
    float GroundHeight(float x)
    {
        x = MathF.Abs(x);
        for (int i = 0; i + 1 < xs.Length; i++)
            if (x <= xs[i + 1]) return Height(xs[i]) + (Height(xs[i + 1]) - Height(xs[i])) * Math.Clamp((x - xs[i]) / (xs[i + 1] - xs[i]), 0f, 1f);
        return Height(xs[^1]);
    }

    /// <summary>The colour of the ground's strip at |x| = <paramref name="x"/>.</summary>
    Color GroundColourAt(float x)
    {
        x = MathF.Abs(x);
        int i = 0;
        while (i + 2 < xs.Length && x > xs[i + 1]) i++;
        return StripColour(i);
    }

    Color StripColour(int i) => Color.Lerp(ModelKit.Shade(GroundColour, i == 0 ? 0.96f : 1f), set.FarGround, i / (float)(xs.Length - 2));

    /// <summary>Ground from the verge's edge outwards, flat near the road and rising into hills; the same cross-section at both ends, so segments join.</summary>
    void Terrain()
    {
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i + 1 < xs.Length; i++)
            {
                float x0 = xs[i], x1 = xs[i + 1];
                var c = StripColour(i);
                var p0 = new Vector3(side * x0, Height(x0), 0f);
                var p1 = new Vector3(side * x0, Height(x0), length);
                var p2 = new Vector3(side * x1, Height(x1), length);
                var p3 = new Vector3(side * x1, Height(x1), 0f);
                var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p3 - p0));
                if (n.Y < 0f) n = -n;
                // Texture coordinates in world units, so the ground's grain runs on across segments.
                int a = ground.AddVertex(p0, n, c, new Vector2(p0.X, p0.Z) / RoadMeshes.GroundTile);
                int b1 = ground.AddVertex(p1, n, c, new Vector2(p1.X, p1.Z) / RoadMeshes.GroundTile);
                int b2 = ground.AddVertex(p2, n, c, new Vector2(p2.X, p2.Z) / RoadMeshes.GroundTile);
                int b3 = ground.AddVertex(p3, n, c, new Vector2(p3.X, p3.Z) / RoadMeshes.GroundTile);
                ground.AddTriangle(a, b1, b2);
                ground.AddTriangle(a, b2, b3);
            }
        }
    }

    /// <summary>Low mounds of a darker or lighter shade scattered over the flat ground, so it does not read as one sheet.</summary>
    void Patches()
    {
        int count = Math.Max(1, (int)(length / set.PatchSpacing));
        var baseColour = GroundColour;
        for (int i = 0; i < count; i++)
        {
            int side = i % 2 == 0 ? -1 : 1;
            var r = new Vector3(R(2.5f, 6f), R(0.08f, 0.2f), R(4f, 10f));
            float x = side * (Scenery.PropInner + r.X * 1.1f + R(0f, 30f));
            float z = (i + R(0.1f, 0.9f)) * length / count;
            var c = ModelKit.Shade(baseColour, random.Value < 0.5f ? R(0.86f, 0.93f) : R(1.04f, 1.1f));
            float reach = r.Z * 1.2f;
            if (reach * 2f > length) continue;
            ModelKit.Blob(ground, new Vector3(x, 0f, Math.Clamp(z, reach, length - reach)), r, 0.15f, NextSeed(), c, 0, 0f);
        }
    }

    // ---- roadside furniture ------------------------------------------------------------------

    void Rails()
    {
        var beam = Color.Hex("#b4b9bf");
        var post = Color.Hex("#6c7177");
        float spacing = set.RailPostSpacing;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * Scenery.RailX;
            roadside.AddBox(new Vector3(x, 0.66f, length * 0.5f), new Vector3(0.07f, 0.3f, length), beam);
            roadside.AddBox(new Vector3(x + side * 0.035f, 0.66f, length * 0.5f), new Vector3(0.02f, 0.12f, length), ModelKit.Shade(beam, 0.8f));
            int posts = Math.Max(1, (int)MathF.Round(length / spacing));
            float step = length / posts;
            for (int k = 0; k < posts; k++)
            {
                float z = (k + 0.5f) * step;
                roadside.AddBox(new Vector3(x + side * 0.12f, 0.4f, z), new Vector3(0.14f, 0.8f, 0.14f), post);
                // A reflector on every other post, facing the rider: at speed a string of lights streams past
                // at the road's edge, close to the eye.
                if (k % 2 == 0) Reflector(x - side * 0.04f, 0.66f, z, side < 0 ? ReflectorWhite : ReflectorAmber);
            }
        }
    }

    static readonly Color ReflectorWhite = Color.Hex("#f4f1ea"), ReflectorAmber = Color.Hex("#ffad1f");

    /// <summary>A small glowing plate facing back along the road (towards the oncoming rider).</summary>
    void Reflector(float x, float y, float z, Color colour)
    {
        const float HalfWidth = 0.07f, HalfHeight = 0.09f;
        var n = -Vector3.UnitZ;
        lamps.AddQuad(new Vector3(x - HalfWidth, y - HalfHeight, z), new Vector3(x - HalfWidth, y + HalfHeight, z),
            new Vector3(x + HalfWidth, y + HalfHeight, z), new Vector3(x + HalfWidth, y - HalfHeight, z), n, colour);
    }

    void Poles()
    {
        // Light poles every 50 units, sides alternating; the set's marker posts every 10 on both sides, just
        // beyond the rail, so at speed something whips past on each side several times a second; a road
        // sign every 100, sides alternating, near enough to the road to rush by the eye (the set's spacings).
        var pole = Color.Hex("#8d939b");
        int poles = Math.Max(1, (int)MathF.Round(length / set.PoleSpacing));
        float poleStep = length / poles;
        for (int k = 0; k < poles; k++)
        {
            int side = k % 2 == 0 ? -1 : 1;
            float z = (k + 0.5f) * poleStep;
            float x = side * 15.5f;
            roadside.AddBox(new Vector3(x, 0.25f, z), new Vector3(0.6f, 0.5f, 0.6f), Color.Hex("#9a9a96"));
            ModelKit.Tube(roadside, new Vector3(x, 0.4f, z), new Vector3(x, 9.6f, z), 0.14f, pole, 8);
            ModelKit.Tube(roadside, new Vector3(x, 9.4f, z), new Vector3(side * 13.0f, 9.9f, z), 0.09f, pole, 6);
            roadside.AddBox(new Vector3(side * 12.7f, 9.9f, z), new Vector3(1.1f, 0.22f, 0.42f), ModelKit.Shade(pole, 0.7f));
            lamps.AddBox(new Vector3(side * 12.7f, 9.78f, z), new Vector3(0.9f, 0.05f, 0.3f), Color.White);
            PostCount++;
        }

        int markers = Math.Max(1, (int)MathF.Round(length / set.MarkerSpacing));
        float markerStep = length / markers;
        for (int k = 0; k < markers; k++)
        {
            float z = (k + 0.25f) * markerStep;
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * 13.6f;
                switch (set.Markers)
                {
                    case MarkerPost.Banded:
                        for (int b = 0; b < 3; b++)
                            roadside.AddCylinder(new Vector3(x, 0.4f + b * 0.8f, z), 0.07f, 0.8f, Axis.Y, b % 2 == 0 ? Color.Hex("#f06a16") : Color.Hex("#1c1c1e"), 5, caps: b == 2);
                        break;
                    case MarkerPost.Reflecting:
                        roadside.AddBox(new Vector3(x, 0.55f, z), new Vector3(0.16f, 1.1f, 0.16f), Color.Hex("#f2f0ea"));
                        roadside.AddBox(new Vector3(x, 0.95f, z), new Vector3(0.17f, 0.12f, 0.17f), Color.Hex("#202022"));
                        lamps.AddBox(new Vector3(x - side * 0.05f, 0.8f, z - 0.09f), new Vector3(0.06f, 0.14f, 0.02f), Color.White);
                        break;
                    default:
                        roadside.AddBox(new Vector3(x, 0.5f, z), new Vector3(0.14f, 1.0f, 0.14f), Color.Hex("#f2f0ea"));
                        roadside.AddBox(new Vector3(x, 0.85f, z), new Vector3(0.15f, 0.1f, 0.15f), Color.Hex("#d11f2a"));
                        break;
                }
                PostCount++;
            }
        }

        int signs = Math.Max(1, (int)MathF.Round(length / set.SignSpacing));
        float signStep = length / signs;
        for (int k = 0; k < signs; k++)
            Sign(k % 2 == 0 ? 1 : -1, (k + 0.62f) * signStep, k);
    }

    /// <summary>Where the signs' boards are centred across the road: their inner edge just clear of the rail's post.</summary>
    public const float SignX = 15.4f;

    /// <summary>A roadside sign on two legs, facing the oncoming rider: the set's colours, a pale border and a bold band.</summary>
    void Sign(int side, float z, int n)
    {
        var (board, band) = (set.SignBoard, set.SignBand);
        float x = side * SignX;
        var leg = Color.Hex("#8d939b");
        roadside.AddBox(new Vector3(x - 1.1f, 1.9f, z), new Vector3(0.14f, 3.8f, 0.14f), leg);
        roadside.AddBox(new Vector3(x + 1.1f, 1.9f, z), new Vector3(0.14f, 3.8f, 0.14f), leg);
        roadside.AddBox(new Vector3(x, 3.2f, z - 0.1f), new Vector3(3.2f, 1.7f, 0.08f), Color.Hex("#f2f0ea"));
        roadside.AddBox(new Vector3(x, 3.2f, z - 0.15f), new Vector3(3.0f, 1.5f, 0.06f), board);
        // A chevron pointing along the road on every other sign, two bars of text on the rest.
        if (n % 2 == 0)
        {
            ModelKit.Box(roadside, new Vector3(x - 0.35f, 3.2f, z - 0.2f), new Vector3(0.22f, 1.0f, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.6f), band);
            ModelKit.Box(roadside, new Vector3(x + 0.35f, 3.2f, z - 0.2f), new Vector3(0.22f, 1.0f, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.6f), band);
        }
        else
        {
            roadside.AddBox(new Vector3(x, 3.5f, z - 0.2f), new Vector3(2.2f, 0.26f, 0.03f), band);
            roadside.AddBox(new Vector3(x - 0.3f, 2.9f, z - 0.2f), new Vector3(1.6f, 0.26f, 0.03f), band);
        }
        PostCount++;
    }

    // ---- props -------------------------------------------------------------------------------

    void Dress()
    {
        int count = Scenery.PropBudget(set, length);
        if (count == 0) return;
        var menu = set.Props;
        float total = 0f;
        foreach (var m in menu) total += m.Weight;
        float slot = length / count;
        int firstSide = random.Value < 0.5f ? -1 : 1;
        for (int i = 0; i < count; i++)
        {
            float pick = random.Value * total;
            var choice = menu[^1];
            foreach (var m in menu)
            {
                if (pick < m.Weight) { choice = m; break; }
                pick -= m.Weight;
            }
            int side = i % 2 == 0 ? firstSide : -firstSide;
            float z = (i + 0.15f + 0.7f * random.Value) * slot;
            float x = random.Range(choice.Near, choice.Far);
            piece.Clear();
            Make(choice, side);
            Place(side, x, z);
            PropCount++;
        }
    }

    /// <summary>Moves the finished piece out to |x| = <paramref name="x"/> (or further, so nothing reaches the verge) and adds it.</summary>
    void Place(int side, float x, float z)
    {
        if (piece.VertexCount == 0) return;
        var mesh = piece.ToMesh("piece");
        var b = mesh.Bounds;
        float cx = side > 0 ? MathF.Max(x, Scenery.PropInner - b.Min.X) : MathF.Min(-x, -Scenery.PropInner - b.Max.X);
        // Keep far props inside the outer limit where they can be.
        if (side > 0 && cx + b.Max.X > Scenery.PropOuter) cx = MathF.Max(Scenery.PropInner - b.Min.X, Scenery.PropOuter - b.Max.X);
        if (side < 0 && cx + b.Min.X < -Scenery.PropOuter) cx = MathF.Min(-Scenery.PropInner - b.Max.X, -Scenery.PropOuter - b.Min.X);
        float cz = Math.Clamp(z, MathF.Min(-b.Min.Z, length * 0.5f), MathF.Max(length - b.Max.Z, length * 0.5f));
        props.Add(mesh, Matrix4x4.CreateTranslation(cx, 0f, cz), Color.White);
        if (detail.Shadows) placed.Add((new Vector3(cx, 0f, cz), b));
    }
}
